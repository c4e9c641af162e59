using System.Numerics;
using Barricade.Engine.Scene;
using Jitter2.Collision.Shapes;

namespace Barricade.Engine.Physics;

/// <summary>
/// A capsule centred at <see cref="Center"/>: <see cref="Height"/> is the whole length along
/// <see cref="Direction"/>, caps included.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Copied]
    private Vector3 _center;
    [Copied]
    private float _radius = 0.5f;
    [Copied]
    private float _height = 2f;
    [Copied]
    private CapsuleAxis _direction = CapsuleAxis.Y;

    /// <summary>The capsule's centre in the object's space.</summary>
    public Vector3 Center
    {
        get => _center;
        set => SetShape(ref _center, value);
    }

    /// <summary>Radius of the caps and the shaft, in metres (scaled by the object's largest cross-axis scale).</summary>
    public float Radius
    {
        get => _radius;
        set => SetShape(ref _radius, value);
    }

    /// <summary>Whole length along <see cref="Direction"/>, caps included, in metres (scaled along that axis); at or under twice the radius the capsule is a sphere.</summary>
    public float Height
    {
        get => _height;
        set => SetShape(ref _height, value);
    }

    /// <summary>The local axis the height runs along.</summary>
    public CapsuleAxis Direction
    {
        get => _direction;
        set => SetShape(ref _direction, value);
    }

    internal override void BuildShapes(Vector3 scale, List<(RigidBodyShape, Vector3, Quaternion)> into)
    {
        var (radius, cylinder, offset, rotation) = Dimensions(scale);
        RigidBodyShape shape = cylinder > 1e-4f ? new CapsuleShape(radius, cylinder) : new SphereShape(radius);
        into.Add((shape, offset, rotation));
    }

    internal override bool ReshapeInto(RigidBodyShape shape, Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        (var radius, var cylinder, offset, rotation) = Dimensions(scale);
        switch (shape)
        {
            case CapsuleShape capsule when cylinder > 1e-4f:
                (capsule.Radius, capsule.Length) = (radius, cylinder);
                return true;
            case SphereShape sphere when cylinder <= 1e-4f:
                sphere.Radius = radius;
                return true;
            default:
                return false;
        }
    }

    private (float radius, float cylinder, Vector3 offset, Quaternion rotation) Dimensions(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        var (along, across, rotation) = _direction switch
        {
            CapsuleAxis.X => (a.X, MathF.Max(a.Y, a.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)),
            CapsuleAxis.Z => (a.Z, MathF.Max(a.X, a.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)),
            _ => (a.Y, MathF.Max(a.X, a.Z), Quaternion.Identity),
        };
        var radius = MathF.Max(1e-3f, MathF.Abs(_radius) * across);
        var height = MathF.Abs(_height) * along;
        var cylinder = MathF.Max(0f, height - 2f * radius);
        return (radius, cylinder, _center * scale, rotation);
    }
}
