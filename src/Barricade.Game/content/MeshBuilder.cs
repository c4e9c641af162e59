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

    /// <summary>A vertex of the caller's own shape, joined into triangles with <see cref="Join"/>; returns its index.</summary>
    public int AddPoint(Vector3 position, Vector3 normal, Vector2 uv) => AddVertex(position, normal, uv);

    /// <summary>A triangle of vertices made by <see cref="AddPoint"/>, wound to face along their normals (or the face normal given).</summary>
    public void Join(int a, int b, int c, Vector3? faceNormal = null) => AddTriangle(a, b, c, faceNormal);

    /// <summary>A single triangle facing along the normal.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Vector2 uvA, Vector2 uvB, Vector2 uvC)
    {
        var i = AddVertex(a, normal, uvA);
        AddVertex(b, normal, uvB);
        AddVertex(c, normal, uvC);
        AddTriangle(i, i + 1, i + 2);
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

    /// <summary>
    /// A box whose twelve edges are cut by <paramref name="bevel"/> metres: flat faces, slanted
    /// edge strips and corner triangles whose normals lean towards their neighbours', so the light
    /// rolls over the edges instead of breaking on them.
    /// </summary>
    public void AddBevelBox(Vector3 center, Vector3 size, float bevel)
    {
        var h = size / 2f;
        bevel = MathF.Min(bevel, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.9f);
        var inner = h - new Vector3(bevel);
        float In(Vector3 axis) => MathF.Abs(Vector3.Dot(inner, axis));
        float Out(Vector3 axis) => MathF.Abs(Vector3.Dot(h, axis));
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = center + n * Out(n);
            var hu = In(u);
            var hv = In(v);
            AddQuad(c - u * hu - v * hv, c + u * hu - v * hv, c + u * hu + v * hv, c - u * hu + v * hv, n,
                new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));
        }
        // the edge strips: for each axis, the four edges that run along it
        for (var along = 0; along < 3; along++)
        {
            var l = Axis(along);
            foreach (var sa in new[] { -1f, 1f })
            {
                foreach (var sb in new[] { -1f, 1f })
                {
                    var na = Axis((along + 1) % 3) * sa;
                    var nb = Axis((along + 2) % 3) * sb;
                    var onA = center + na * Out(na) + nb * In(nb);
                    var onB = center + nb * Out(nb) + na * In(na);
                    var run = l * In(l);
                    var normalA = Vector3.Normalize(na * 1.3f + nb * 0.7f);
                    var normalB = Vector3.Normalize(nb * 1.3f + na * 0.7f);
                    var i = AddVertex(onA - run, normalA, new Vector2(0, 0));
                    AddVertex(onA + run, normalA, new Vector2(1, 0));
                    AddVertex(onB + run, normalB, new Vector2(1, 1));
                    AddVertex(onB - run, normalB, new Vector2(0, 1));
                    var m = Vector3.Normalize(na + nb);
                    AddTriangle(i, i + 1, i + 2, m);
                    AddTriangle(i, i + 2, i + 3, m);
                }
            }
        }
        // the corner triangles
        for (var k = 0; k < 8; k++)
        {
            var s = new Vector3((k & 1) != 0 ? 1 : -1, (k & 2) != 0 ? 1 : -1, (k & 4) != 0 ? 1 : -1);
            var corner = center + s * inner;
            var i = AddVertex(corner + new Vector3(s.X * bevel, 0, 0), Vector3.Normalize(s * new Vector3(1.6f, 0.7f, 0.7f)), Vector2.Zero);
            AddVertex(corner + new Vector3(0, s.Y * bevel, 0), Vector3.Normalize(s * new Vector3(0.7f, 1.6f, 0.7f)), Vector2.UnitX);
            AddVertex(corner + new Vector3(0, 0, s.Z * bevel), Vector3.Normalize(s * new Vector3(0.7f, 0.7f, 1.6f)), Vector2.UnitY);
            AddTriangle(i, i + 1, i + 2, Vector3.Normalize(s));
        }
    }

    private static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    /// <summary>A capped cylinder (or cone stump) along local Y from <paramref name="bottom"/> up by <paramref name="length"/>.</summary>
    public void AddCylinder(Vector3 bottom, float radius, float length, int segments = 12, float topRadius = -1f, bool caps = true)
    {
        if (topRadius < 0)
            topRadius = radius;
        var top = bottom + new Vector3(0, length, 0);
        var slope = (radius - topRadius) / MathF.Max(length, 1e-4f);
        // The side shares one ring of vertices top and bottom, so it shades smoothly and stays light.
        var side = _positions.Count;
        for (var s = 0; s <= segments; s++)
        {
            var a = s * MathF.Tau / segments;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var n = Vector3.Normalize(d + new Vector3(0, slope, 0));
            AddVertex(bottom + d * radius, n, new Vector2(s / (float)segments, 0));
            AddVertex(top + d * topRadius, n, new Vector2(s / (float)segments, 1));
        }
        for (var s = 0; s < segments; s++)
        {
            var i = side + s * 2;
            AddTriangle(i, i + 2, i + 3);
            AddTriangle(i, i + 3, i + 1);
        }
        if (!caps)
            return;
        foreach (var (center, r, n) in new[] { (top, topRadius, Vector3.UnitY), (bottom, radius, -Vector3.UnitY) })
        {
            var c = AddVertex(center, n, new Vector2(0.5f, 0.5f));
            for (var s = 0; s <= segments; s++)
            {
                var a = s * MathF.Tau / segments;
                var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                AddVertex(center + d * r, n, new Vector2(0.5f + d.X / 2, 0.5f + d.Z / 2));
            }
            for (var s = 0; s < segments; s++)
                AddTriangle(c, c + 1 + s, c + 2 + s, n);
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
