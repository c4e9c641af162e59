using System.Numerics;
using Barricade.Engine.Scene;
using Jitter2.Collision.Shapes;

namespace Barricade.Engine.Physics;

/// <summary>A sphere centred at <see cref="Center"/> in its object's space.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    /// <summary>The sphere's centre in the object's space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Changed();
        }
    }

    /// <summary>Radius in metres (scaled by the object's largest scale).</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            Changed();
        }
    }

    internal override void BuildShapes(Vector3 scale, List<(RigidBodyShape, Vector3, Quaternion)> into)
    {
        // A scaled sphere stays a sphere: the largest scale axis counts.
        var s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        into.Add((new SphereShape(MathF.Max(1e-3f, MathF.Abs(_radius) * s)), _center * scale, Quaternion.Identity));
    }

    /// <inheritdoc />
    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (SphereCollider)source;
        _center = s._center;
        _radius = s._radius;
    }
}
