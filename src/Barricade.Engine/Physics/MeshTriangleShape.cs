using Jitter2.Collision.Shapes;

namespace Barricade.Engine.Physics;

// One triangle of a mesh collider; knows the collider it stands for.
internal sealed class MeshTriangleShape : TriangleShape
{
    public MeshTriangleShape(MeshCollider collider, TriangleMesh mesh, int index)
        : base(mesh, index)
    {
        Collider = collider;
    }

    public MeshCollider Collider { get; }
}
