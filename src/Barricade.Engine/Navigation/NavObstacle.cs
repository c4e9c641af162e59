using System.Numerics;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Navigation;

/// <summary>
/// A box that agents cannot walk through (a barricade log): it blocks the map cells under it
/// while its object is active and the component enabled, and frees them when it is destroyed.
/// It follows its object when the object moves.
/// </summary>
public sealed class NavObstacle : Component
{
    [Copied]
    private Vector3 _center;
    [Copied]
    private Vector3 _size = Vector3.One;

    internal NavigationSystem? System;
    internal int[] Cells = [];
    internal int SyncedVersion = -1;
    internal bool Dirty;

    /// <summary>The box's centre in the object's space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            System?.MarkDirty(this);
        }
    }

    /// <summary>The box's edge lengths in the object's space.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            System?.MarkDirty(this);
        }
    }

    /// <inheritdoc />
    protected override void OnLoad() => World.Navigation().Add(this);

    /// <inheritdoc />
    protected override void OnDestroyed() => System?.Remove(this);

    /// <inheritdoc />
    protected override void OnEnabledChanged() => System?.MarkDirty(this);

    /// <inheritdoc />
    protected override void OnActiveChanged(bool active) => System?.MarkDirty(this);
}
