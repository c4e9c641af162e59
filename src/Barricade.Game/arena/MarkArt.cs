using System.Numerics;
using Barricade.Engine.Rendering;
using Barricade.Game.Content;

namespace Barricade.Game.Arena;

/// <summary>The marks' meshes, flat on +Y and a unit across: ragged blood splats with drops, and a bullet hole with its chipped rim.</summary>
internal static class MarkArt
{
    private static readonly Lazy<Mesh[]> Splats = new(() => [Splat(0), Splat(1), Splat(2)]);
    private static readonly Lazy<Mesh> HoleMesh = new(MakeHole);

    public static Mesh[] BloodSplats => Splats.Value;

    public static Mesh Hole => HoleMesh.Value;

    // A ragged pool with a darker, thicker middle, and a few drops thrown around it.
    private static Mesh Splat(int seed)
    {
        var rng = new Random(900 + seed);
        var b = new MeshBuilder();
        AddBlob(b, Vector3.Zero, 0.5f, 18, 0.35f, rng, Vector4.One);
        AddBlob(b, new Vector3(0.03f, 0.0005f, -0.02f), 0.28f, 12, 0.3f, rng, new Vector4(0.6f, 0.6f, 0.6f, 1f));
        for (var i = 0; i < 5; i++)
        {
            var a = (float)rng.NextDouble() * MathF.Tau;
            var d = 0.45f + (float)rng.NextDouble() * 0.3f;
            AddBlob(b, new Vector3(MathF.Cos(a) * d, 0.0005f, MathF.Sin(a) * d), 0.04f + (float)rng.NextDouble() * 0.07f, 7, 0.25f, rng, Vector4.One);
        }
        return b.Build("blood_splat_" + seed);
    }

    private static Mesh MakeHole()
    {
        var rng = new Random(77);
        var b = new MeshBuilder();
        // the chipped rim, lighter than the bricks around it, and the dark hole itself
        AddBlob(b, Vector3.Zero, 0.5f, 10, 0.5f, rng, new Vector4(0.32f, 0.28f, 0.25f, 1f));
        AddBlob(b, new Vector3(0, 0.001f, 0), 0.22f, 8, 0.2f, rng, new Vector4(0.02f, 0.02f, 0.02f, 1f));
        return b.Build("bullet_hole");
    }

    // A flat fan facing +Y whose edge wanders by up to half of rough × radius.
    private static void AddBlob(MeshBuilder b, Vector3 center, float radius, int points, float rough, Random rng, Vector4 color)
    {
        b.Color = color;
        var ring = new Vector3[points];
        for (var i = 0; i < points; i++)
        {
            var a = MathF.Tau * i / points;
            var r = radius * (1f - rough / 2 + (float)rng.NextDouble() * rough);
            ring[i] = center + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
        }
        for (var i = 0; i < points; i++)
            b.AddTriangle(center, ring[i], ring[(i + 1) % points], Vector3.UnitY, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.UnitX);
    }
}
