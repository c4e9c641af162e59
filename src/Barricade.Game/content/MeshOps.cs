using System.Numerics;
using Barricade.Engine.Rendering;

namespace Barricade.Game.Content;

/// <summary>Copies of meshes moved, turned or scaled, for parts whose pivot or size differs.</summary>
public static class MeshOps
{
    /// <summary>A copy with every vertex transformed and the normals kept perpendicular.</summary>
    public static Mesh Transformed(Mesh source, Matrix4x4 transform, string name)
    {
        ArgumentNullException.ThrowIfNull(source);
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var vertices = new Vector3[source.Vertices.Length];
        var normals = new Vector3[source.Normals.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            vertices[i] = Vector3.Transform(source.Vertices[i], transform);
            var n = Vector3.TransformNormal(source.Normals[i], normalMatrix);
            normals[i] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : n;
        }
        var mesh = new Mesh(name, vertices, normals, (Vector2[])source.Uvs.Clone(), (int[])source.Indices.Clone(),
            source.Colors is null ? null : (Vector4[])source.Colors.Clone());
        // The stand-ins move with the mesh; a solid core box stays one only while no turn tilts it.
        if (source.LowDetail is { } low)
        {
            mesh.LowDetail = Transformed(low, transform, low.Name + "_" + name);
            mesh.LowDetailDistance = source.LowDetailDistance;
        }
        if (source.Occluder is var (min, max) && IsAxisAligned(transform))
        {
            var a = Vector3.Transform(min, transform);
            var b = Vector3.Transform(max, transform);
            mesh.Occluder = (Vector3.Min(a, b), Vector3.Max(a, b));
        }
        return mesh;
    }

    private static bool IsAxisAligned(in Matrix4x4 m) =>
        m.M12 == 0 && m.M13 == 0 && m.M21 == 0 && m.M23 == 0 && m.M31 == 0 && m.M32 == 0;

    /// <summary>A copy scaled so its bounds fill a unit cube centred on the origin.</summary>
    public static Mesh FittedToUnitBox(Mesh source, string name)
    {
        var size = source.BoundsMax - source.BoundsMin;
        var centre = (source.BoundsMax + source.BoundsMin) / 2;
        var scale = new Vector3(Inverse(size.X), Inverse(size.Y), Inverse(size.Z));
        return Transformed(source, Matrix4x4.CreateTranslation(-centre) * Matrix4x4.CreateScale(scale), name);
    }

    private static float Inverse(float v) => v > 1e-6f ? 1f / v : 1f;
}
