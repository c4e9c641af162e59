using System.Numerics;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Barricade.Engine.Physics;

/// <summary>
/// A fixed collider made of a mesh's triangles (floors, walls, props). It never moves with a
/// rigid body; a rigid body on its object is ignored for it.
/// </summary>
public sealed class MeshCollider : Collider
{
    [Copied]
    private Mesh? _mesh;

    /// <summary>The mesh whose triangles collide, in the object's space; null collides with nothing.</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set => SetShape(ref _mesh, value);
    }

    internal override bool StaticOnly => true;

    internal override void BuildShapes(Vector3 scale, List<(RigidBodyShape, Vector3, Quaternion)> into)
    {
        if (_mesh is null || _mesh.TriangleCount == 0)
            return;
        var v = _mesh.Vertices;
        var normals = _mesh.Normals;
        var idx = _mesh.Indices;
        var tris = new List<JTriangle>(_mesh.TriangleCount);
        for (var i = 0; i + 2 < idx.Length; i += 3)
        {
            var a = v[idx[i]] * scale;
            var b = v[idx[i + 1]] * scale;
            var c = v[idx[i + 2]] * scale;
            // Degenerate triangles have no normal; leave them out.
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f)
                continue;
            // Rays see a triangle from the side its right-hand normal faces; turn each one to the
            // side its vertex normals give, which is the side that is drawn.
            var n = normals[idx[i]] + normals[idx[i + 1]] + normals[idx[i + 2]];
            if (Vector3.Dot(face, n * scale) < 0)
                (b, c) = (c, b);
            tris.Add(new JTriangle(a.ToJ(), b.ToJ(), c.ToJ()));
        }
        if (tris.Count == 0)
            return;
        var mesh = new TriangleMesh(tris.ToArray(), false);
        for (var i = 0; i < tris.Count; i++)
            into.Add((new MeshTriangleShape(this, mesh, i), Vector3.Zero, Quaternion.Identity));
    }
}
