using System.Numerics;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Navigation;

/// <summary>How to bake the walkable map from the static colliders of the scene.</summary>
public sealed record NavBakeSettings(Vector3 Min, Vector3 Max)
{
    /// <summary>Side of a map cell in metres.</summary>
    public float CellSize { get; init; } = 0.5f;

    /// <summary>Layers whose fixed colliders count as ground and walls.</summary>
    public int LayerMask { get; init; } = Layers.AllMask;

    /// <summary>Space an agent needs above the floor.</summary>
    public float AgentHeight { get; init; } = 1.8f;

    /// <summary>Bumps lower than this are walked over.</summary>
    public float StepHeight { get; init; } = 0.4f;

    /// <summary>Steepest walkable ground, in degrees.</summary>
    public float MaxSlope { get; init; } = 45f;
}
