using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Barricade.Engine.Physics;

// A collider's convex shape placed in its body's space; knows the collider it stands for.
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix transformation)
        : base(shape, translation, transformation)
    {
        Collider = collider;
    }

    public Collider Collider { get; }
}
