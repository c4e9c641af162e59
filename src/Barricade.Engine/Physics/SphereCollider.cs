using System.Numerics;
using Barricade.Engine.Scene;
using Jitter2.Collision.Shapes;

namespace Barricade.Engine.Physics;

/// <summary>A sphere centred at <see cref="Center"/> in its object's space.</summary>
public sealed class SphereCollider : Collider
{
    [Copied]
    private Vector3 _center;
    [Copied]
    private float _radius = 0.5f;

    /// <summary>The sphere's centre in the object's space.</summary>
    public Vector3 Center
    {
        get => _center;
        set => SetShape(ref _center, value);
    }

    /// <summary>Radius in metres (scaled by the object's largest scale).</summary>
    public float Radius
    {
        get => _radius;
        set => SetShape(ref _radius, value);
    }

    internal override void BuildShapes(Vector3 scale, List<(RigidBodyShape, Vector3, Quaternion)> into) =>
        into.Add((new SphereShape(ScaledRadius(scale)), _center * scale, Quaternion.Identity));

    internal override bool ReshapeInto(RigidBodyShape shape, Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        (offset, rotation) = (_center * scale, Quaternion.Identity);
        if (shape is not SphereShape sphere)
            return false;
        sphere.Radius = ScaledRadius(scale);
        return true;
    }

    // A scaled sphere stays a sphere: the largest scale axis counts.
    private float ScaledRadius(Vector3 scale) =>
        MathF.Max(1e-3f, MathF.Abs(_radius) * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))));
}
