using System.Numerics;
using Barricade.Engine.Rendering;

namespace Barricade.Game.Content;

/// <summary>
/// Builds triangle meshes from boxes, cylinders, spheres and quads. Every triangle is wound so
/// that it faces along its normal in the renderer; shapes take a transform so parts can be placed
/// and turned inside one mesh.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Vector4> _colors = new();
    private readonly List<int> _indices = new();

    /// <summary>Colour given to the vertices added next (multiplied with the material).</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Transform applied to everything added next.</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    public int VertexCount => _positions.Count;

    /// <summary>A quad a-b-c-d (in order around its edge) facing along the normal.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        var i = AddVertex(a, normal, uvA);
        AddVertex(b, normal, uvB);
        AddVertex(c, normal, uvC);
        AddVertex(d, normal, uvD);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>
    /// A box with its centre and full size; texture coordinates run in metres divided by
    /// <paramref name="uvScale"/> (0 stretches the texture once over each face).
    /// </summary>
    public void AddBox(Vector3 center, Vector3 size, float uvScale = 0f)
    {
        var h = size / 2f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes spanning the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var hu = MathF.Abs(Vector3.Dot(h, u));
            var hv = MathF.Abs(Vector3.Dot(h, v));
            var hn = MathF.Abs(Vector3.Dot(h, n));
            var c = center + n * hn;
            var su = uvScale > 0 ? 2 * hu / uvScale : 1f;
            var sv = uvScale > 0 ? 2 * hv / uvScale : 1f;
            AddQuad(c - u * hu - v * hv, c + u * hu - v * hv, c + u * hu + v * hv, c - u * hu + v * hv, n,
                new Vector2(0, 0), new Vector2(su, 0), new Vector2(su, sv), new Vector2(0, sv));
        }
    }

    /// <summary>A capped cylinder along local Y from <paramref name="bottom"/> up by <paramref name="length"/>.</summary>
    public void AddCylinder(Vector3 bottom, float radius, float length, int segments = 12, float topRadius = -1f)
    {
        if (topRadius < 0)
            topRadius = radius;
        var top = bottom + new Vector3(0, length, 0);
        for (var s = 0; s < segments; s++)
        {
            var a0 = s * MathF.Tau / segments;
            var a1 = (s + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var slope = (radius - topRadius) / MathF.Max(length, 1e-4f);
            var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0));
            var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            var i = AddVertex(bottom + d0 * radius, n0, new Vector2(s / (float)segments, 0));
            AddVertex(bottom + d1 * radius, n1, new Vector2((s + 1) / (float)segments, 0));
            AddVertex(top + d1 * topRadius, n1, new Vector2((s + 1) / (float)segments, 1));
            AddVertex(top + d0 * topRadius, n0, new Vector2(s / (float)segments, 1));
            AddTriangle(i, i + 1, i + 2, (n0 + n1) / 2);
            AddTriangle(i, i + 2, i + 3, (n0 + n1) / 2);
            // caps
            var c0 = AddVertex(top, Vector3.UnitY, new Vector2(0.5f, 0.5f));
            AddVertex(top + d0 * topRadius, Vector3.UnitY, new Vector2(0.5f + d0.X / 2, 0.5f + d0.Z / 2));
            AddVertex(top + d1 * topRadius, Vector3.UnitY, new Vector2(0.5f + d1.X / 2, 0.5f + d1.Z / 2));
            AddTriangle(c0, c0 + 1, c0 + 2, Vector3.UnitY);
            var c1 = AddVertex(bottom, -Vector3.UnitY, new Vector2(0.5f, 0.5f));
            AddVertex(bottom + d0 * radius, -Vector3.UnitY, new Vector2(0.5f + d0.X / 2, 0.5f + d0.Z / 2));
            AddVertex(bottom + d1 * radius, -Vector3.UnitY, new Vector2(0.5f + d1.X / 2, 0.5f + d1.Z / 2));
            AddTriangle(c1, c1 + 1, c1 + 2, -Vector3.UnitY);
        }
    }

    /// <summary>An ellipsoid with the given centre and radii.</summary>
    public void AddSphere(Vector3 center, Vector3 radii, int segments = 12, int rings = 8)
    {
        var start = _positions.Count;
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var theta = MathF.Tau * s / segments;
                var unit = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                var n = Vector3.Normalize(unit / radii);
                AddVertex(center + unit * radii, n, new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        var row = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = start + r * row + s;
                var b = a + 1;
                var c = a + row + 1;
                var d = a + row;
                if (r > 0)
                    AddTriangle(a, b, c);
                if (r < rings - 1)
                    AddTriangle(a, c, d);
            }
        }
    }

    public Mesh Build(string name) =>
        new(name, _positions.ToArray(), _normals.ToArray(), _uvs.ToArray(), _indices.ToArray(), _colors.ToArray());

    private int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(Vector3.Transform(position, Transform));
        _normals.Add(Vector3.Normalize(Vector3.TransformNormal(normal, Transform)));
        _uvs.Add(uv);
        _colors.Add(Color);
        return _positions.Count - 1;
    }

    // The renderer's front faces wind so that the edge cross product points away from the normal.
    private void AddTriangle(int a, int b, int c, Vector3? faceNormal = null)
    {
        var pa = _positions[a];
        var cross = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
        var n = faceNormal is { } f ? Vector3.TransformNormal(f, Transform) : _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(cross, n) > 0)
            (b, c) = (c, b);
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }
}
