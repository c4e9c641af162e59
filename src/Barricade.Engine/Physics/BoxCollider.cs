using System.Numerics;
using Barricade.Engine.Scene;
using Jitter2.Collision.Shapes;

namespace Barricade.Engine.Physics;

/// <summary>A box centred at <see cref="Center"/> in its object's space.</summary>
public sealed class BoxCollider : Collider
{
    [Copied]
    private Vector3 _center;
    [Copied]
    private Vector3 _size = Vector3.One;

    /// <summary>The box's centre in the object's space.</summary>
    public Vector3 Center
    {
        get => _center;
        set => SetShape(ref _center, value);
    }

    /// <summary>Edge lengths in the object's space.</summary>
    public Vector3 Size
    {
        get => _size;
        set => SetShape(ref _size, value);
    }

    internal override void BuildShapes(Vector3 scale, List<(RigidBodyShape, Vector3, Quaternion)> into)
    {
        var size = Vector3.Max(Vector3.Abs(_size * scale), new Vector3(1e-3f));
        into.Add((new BoxShape(size.ToJ()), _center * scale, Quaternion.Identity));
    }
}
