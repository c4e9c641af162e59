using System.Numerics;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Navigation;

/// <summary>
/// Walks its object over the baked walkable map towards <see cref="Destination"/>: it follows the
/// shared flow field of its goal, keeps apart from other agents, and is stopped by walls and by
/// obstacles (barricade logs). It turns its object to face where it walks.
/// </summary>
public sealed class NavAgent : Component
{
    private Vector3 _destination;

    internal NavigationSystem? System;
    internal int Index = -1;
    internal bool HasDestination;
    internal Vector3 VelocityValue;
    internal float Remaining;
    internal bool PathFound;

    /// <summary>Where the agent heads; setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>Top speed in units per second.</summary>
    [field: Copied]
    public float Speed { get; set; } = 3.5f;

    /// <summary>Units per second squared the agent speeds up and slows down by.</summary>
    [field: Copied]
    public float Acceleration { get; set; } = 8f;

    /// <summary>Degrees per second the object turns towards its walking direction.</summary>
    [field: Copied]
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent stops this close to its destination.</summary>
    [field: Copied]
    public float StoppingDistance { get; set; }

    /// <summary>The agent's body radius: how close it comes to walls and other agents.</summary>
    [field: Copied]
    public float Radius { get; set; } = 0.5f;

    /// <summary>While stopped the agent brakes to a halt and keeps its destination.</summary>
    [field: Copied]
    public bool IsStopped { get; set; }

    /// <summary>Slow down when coming to the destination (on by default).</summary>
    [field: Copied]
    public bool AutoBraking { get; set; } = true;

    /// <summary>Whether the agent turns its object to face its walking direction.</summary>
    [field: Copied]
    public bool UpdateRotation { get; set; } = true;

    /// <summary>The current velocity in units per second.</summary>
    public Vector3 Velocity => VelocityValue;

    /// <summary>Distance left along the path (straight-line when there is no path).</summary>
    public float RemainingDistance => Remaining;

    /// <summary>True when the destination can be reached over the map from where the agent stands.</summary>
    public bool HasPath => PathFound && HasDestination;

    /// <summary>Sets a new destination; false when the agent is not on a world with navigation.</summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        HasDestination = true;
        return System is not null;
    }

    /// <summary>Forgets the destination; the agent brakes to a halt.</summary>
    public void ResetPath()
    {
        HasDestination = false;
        PathFound = false;
        Remaining = 0f;
    }

    /// <summary>Moves the agent to a point at once, without walking.</summary>
    public void Warp(Vector3 position)
    {
        Owner.Position = System?.SnapToFloor(position) ?? position;
        VelocityValue = Vector3.Zero;
    }

    /// <inheritdoc />
    protected override void OnLoad() => World.Navigation().Add(this);

    /// <inheritdoc />
    protected override void OnDestroyed() => System?.Remove(this);

    /// <inheritdoc />
    protected override void OnEnabledChanged()
    {
        if (!Enabled)
            VelocityValue = Vector3.Zero;
    }
}
