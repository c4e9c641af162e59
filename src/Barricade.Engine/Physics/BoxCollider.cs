using System.Numerics;
using Barricade.Engine.Scene;
using Jitter2.Collision.Shapes;

namespace Barricade.Engine.Physics;

/// <summary>A box centred at <see cref="Center"/> in its object's space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>The box's centre in the object's space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Changed();
        }
    }

    /// <summary>Edge lengths in the object's space.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            Changed();
        }
    }

    internal override void BuildShapes(Vector3 scale, List<(RigidBodyShape, Vector3, Quaternion)> into)
    {
        var size = Vector3.Max(Vector3.Abs(_size * scale), new Vector3(1e-3f));
        into.Add((new BoxShape(size.ToJ()), _center * scale, Quaternion.Identity));
    }

    /// <inheritdoc />
    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (BoxCollider)source;
        _center = s._center;
        _size = s._size;
    }
}
