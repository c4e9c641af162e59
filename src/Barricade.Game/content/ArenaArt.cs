using System.Numerics;
using Barricade.Engine.Rendering;
using Barricade.Game.Scenes;

namespace Barricade.Game.Content;

/// <summary>
/// The arena's dressing: the night sky over the open room, the room floor with its light baked in
/// at start (pools under the wall lamps, shade along walls, pillars and crates), the wall lamps,
/// rubble and litter, and heavy frames round both doorways.
/// </summary>
public static class ArenaArt
{
    private static Vector4 Rgb(float r, float g, float b) => new(r, g, b, 1f);

    /// <summary>Where the wall lamps hang (on the inner face of a wall) and which way they face.</summary>
    public static readonly IReadOnlyList<(Vector3 Position, Vector3 Facing)> WallLamps =
    [
        (new(4f, 3.1f, ArenaLayout.HalfSize), -Vector3.UnitZ),
        (new(-9f, 3.1f, ArenaLayout.HalfSize), -Vector3.UnitZ),
        (new(-5f, 3.1f, -ArenaLayout.HalfSize), Vector3.UnitZ),
        (new(5f, 3.1f, -ArenaLayout.HalfSize), Vector3.UnitZ),
        (new(-ArenaLayout.HalfSize, 3.1f, 0f), Vector3.UnitX),
        (new(ArenaLayout.HalfSize, 3.1f, -7f), -Vector3.UnitX),
    ];

    /// <summary>Radius of the sky dome, kept inside the nearest draw distance.</summary>
    public const float SkyRadius = 42f;

    /// <summary>
    /// The sky: an inward dome from below the horizon to the zenith, dark blue fading to the fog's
    /// grey at the horizon, with stars and a moon with its halo. Drawn unlit, centred on the eye.
    /// </summary>
    public static Mesh SkyDome()
    {
        var b = new MeshBuilder();
        const int segments = 28;
        const int rings = 9;
        var zenith = Rgb(0.015f, 0.02f, 0.06f);
        var horizon = Rgb(0.07f, 0.075f, 0.095f);
        var start = b.VertexCount;
        var rows = new List<int>();
        for (var r = 0; r <= rings; r++)
        {
            // from 12 degrees below the horizon to the top
            var elevation = -0.21f + (MathF.PI / 2 + 0.21f) * r / rings;
            var t = MathF.Max(0f, MathF.Sin(elevation));
            var color = Vector4.Lerp(horizon, zenith, MathF.Pow(t, 0.6f));
            rows.Add(b.VertexCount);
            for (var s = 0; s <= segments; s++)
            {
                var a = MathF.Tau * s / segments;
                var d = new Vector3(MathF.Cos(elevation) * MathF.Cos(a), MathF.Sin(elevation), MathF.Cos(elevation) * MathF.Sin(a));
                b.Color = color;
                b.AddPoint(d * SkyRadius, -d, new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = rows[r] + s;
                var c = rows[r + 1] + s;
                b.Join(a, a + 1, c + 1);
                b.Join(a, c + 1, c);
            }
        }
        _ = start;
        var rng = new Random(4242);
        for (var i = 0; i < 260; i++)
        {
            var a = (float)rng.NextDouble() * MathF.Tau;
            var e = MathF.Asin(0.12f + 0.88f * (float)rng.NextDouble());
            var d = new Vector3(MathF.Cos(e) * MathF.Cos(a), MathF.Sin(e), MathF.Cos(e) * MathF.Sin(a));
            var bright = 0.35f + 0.65f * MathF.Pow((float)rng.NextDouble(), 3f);
            var size = (0.05f + 0.09f * bright) * SkyRadius / 40f;
            Disc(b, d * SkyRadius * 0.99f, -d, size, 4, new Vector4(bright, bright, bright * 1.05f, 1f), null);
        }
        var moon = Vector3.Normalize(new Vector3(-0.5f, 0.36f, 0.8f));
        var behind = Vector4.Lerp(horizon, zenith, MathF.Pow(moon.Y, 0.6f));
        Disc(b, moon * SkyRadius * 0.985f, -moon, SkyRadius * 0.11f, 20, behind + Rgb(0.1f, 0.1f, 0.11f), behind);
        Disc(b, moon * SkyRadius * 0.98f, -moon, SkyRadius * 0.045f, 20, Rgb(0.95f, 0.93f, 0.82f), Rgb(0.85f, 0.84f, 0.76f));
        return b.Build("sky_dome");
    }

    // A flat fan facing along the normal; the rim takes its own colour when given (a halo).
    private static void Disc(MeshBuilder b, Vector3 center, Vector3 normal, float radius, int points, Vector4 color, Vector4? rim)
    {
        var u = Vector3.Normalize(Vector3.Cross(normal, MathF.Abs(normal.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY));
        var v = Vector3.Cross(normal, u);
        b.Color = color;
        var c = b.AddPoint(center, normal, new Vector2(0.5f, 0.5f));
        b.Color = rim ?? color;
        for (var i = 0; i <= points; i++)
        {
            var a = MathF.Tau * i / points;
            b.AddPoint(center + (u * MathF.Cos(a) + v * MathF.Sin(a)) * radius, normal, Vector2.Zero);
        }
        for (var i = 0; i < points; i++)
            b.Join(c, c + 1 + i, c + 2 + i, normal);
    }

    /// <summary>
    /// The room's floor as a grid of half-metre cells whose colours hold the light baked at start:
    /// shade within a metre of walls, pillars and crates, and a warm pool under every wall lamp.
    /// </summary>
    public static Mesh LitFloor()
    {
        const float cell = 0.5f;
        var half = ArenaLayout.HalfSize;
        var n = (int)(2 * half / cell);
        var b = new MeshBuilder();
        var blockers = ArenaLayout.WallPieces().Concat(ArenaLayout.PillarBoxes()).Select(w => (w.Min, w.Max))
            .Concat(ArenaLayout.Crates.Select(c => (c.Center - c.Size / 2, c.Center + c.Size / 2))).ToArray();
        var first = b.VertexCount;
        for (var j = 0; j <= n; j++)
        {
            for (var i = 0; i <= n; i++)
            {
                var p = new Vector3(-half + i * cell, 0f, -half + j * cell);
                var light = BakedFloorLight(p, blockers);
                b.Color = new Vector4(light.X, light.Y, light.Z, 1f);
                // the concrete texture in 2 m tiles, as the yard's ground
                b.AddPoint(p, Vector3.UnitY, new Vector2(p.X / 2f, p.Z / 2f));
            }
        }
        for (var j = 0; j < n; j++)
        {
            for (var i = 0; i < n; i++)
            {
                var a = first + j * (n + 1) + i;
                var c = a + n + 1;
                b.Join(a, a + 1, c + 1, Vector3.UnitY);
                b.Join(a, c + 1, c, Vector3.UnitY);
            }
        }
        return b.Build("room_floor_lit");
    }

    /// <summary>The baked light at a floor point: 0..1 per channel (ambient shade times, plus lamp pools).</summary>
    public static Vector3 BakedFloorLight(Vector3 p, (Vector3 Min, Vector3 Max)[] blockers)
    {
        ArgumentNullException.ThrowIfNull(blockers);
        // distance on the floor to the nearest solid footprint: the nearer, the more shade
        var nearest = float.MaxValue;
        foreach (var (min, max) in blockers)
        {
            var dx = MathF.Max(0f, MathF.Max(min.X - p.X, p.X - max.X));
            var dz = MathF.Max(0f, MathF.Max(min.Z - p.Z, p.Z - max.Z));
            nearest = MathF.Min(nearest, MathF.Sqrt(dx * dx + dz * dz));
        }
        var occlusion = 0.55f + 0.45f * MathF.Min(1f, MathF.Pow(nearest / 1.3f, 0.7f));
        var light = new Vector3(0.45f, 0.45f, 0.48f) * occlusion;
        foreach (var (pos, facing) in WallLamps)
        {
            var foot = new Vector3(pos.X, 0f, pos.Z) + facing * 1.2f;
            var d = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(foot.X, foot.Z));
            var pool = MathF.Max(0f, 1f - d / 5f);
            light += new Vector3(0.5f, 0.36f, 0.17f) * MathF.Pow(pool, 1.5f);
        }
        return Vector3.Min(light, Vector3.One);
    }

    /// <summary>A wall lamp facing +Z from its wall plate at the origin: plate, arm, shade and cage (the bulb is its own mesh).</summary>
    public static Mesh WallLamp()
    {
        var b = new MeshBuilder();
        var iron = Rgb(0.28f, 0.28f, 0.3f);
        b.Color = iron;
        b.AddBevelBox(new Vector3(0, 0, 0.015f), new Vector3(0.18f, 0.26f, 0.03f), 0.008f);
        b.AddBevelBox(new Vector3(0, 0.05f, 0.16f), new Vector3(0.035f, 0.035f, 0.28f), 0.008f);
        b.Transform = Matrix4x4.CreateTranslation(0, -0.04f, 0.3f);
        b.AddCylinder(new Vector3(0, 0.02f, 0), 0.14f, 0.09f, 14, 0.05f);
        for (var i = 0; i < 4; i++)
        {
            var a = MathF.Tau * i / 4 + 0.4f;
            b.AddBox(new Vector3(MathF.Cos(a) * 0.085f, -0.04f, MathF.Sin(a) * 0.085f), new Vector3(0.01f, 0.12f, 0.01f));
        }
        b.Transform = Matrix4x4.Identity;
        return b.Build("wall_lamp");
    }

    /// <summary>The soft glow a lamp throws on its wall: a quad facing +Z, brightest round the lamp, given the glow texture.</summary>
    public static Mesh LampGlow()
    {
        var b = new MeshBuilder();
        const float w = 1.3f;
        b.AddQuad(new Vector3(-w, -w * 1.1f, 0), new Vector3(w, -w * 1.1f, 0), new Vector3(w, w * 0.7f, 0), new Vector3(-w, w * 0.7f, 0), Vector3.UnitZ,
            new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));
        return b.Build("lamp_glow");
    }

    /// <summary>The lamp's bulb, under the shade (drawn glowing, unlit).</summary>
    public static Mesh LampBulb()
    {
        var b = new MeshBuilder();
        b.AddSphere(new Vector3(0, -0.06f, 0.3f), new Vector3(0.055f, 0.065f, 0.055f), 10, 6);
        return b.Build("lamp_bulb");
    }

    /// <summary>
    /// Rubble and litter on the room's floor, kept to the sides and corners: broken bricks and
    /// concrete chunks, splintered planks and scattered paper, all flat enough to walk over.
    /// </summary>
    public static Mesh Debris()
    {
        var rng = new Random(5151);
        var b = new MeshBuilder();
        var half = ArenaLayout.HalfSize;
        var clusters = new List<Vector3>
        {
            new(-half + 0.8f, 0, -half + 0.8f), new(half - 0.8f, 0, -half + 0.9f), new(-half + 0.9f, 0, half - 0.9f), new(half - 1f, 0, half - 1f),
            new(-4f, 0, half - 1.6f), new(half - 1.6f, 0, 3f), new(-5f, 0, -3f), new(5f, 0, 5f), new(0.5f, 0, -half + 0.7f), new(-half + 0.7f, 0, -5f),
        };
        var solids = ArenaLayout.SolidBoxes();
        foreach (var centre in clusters)
        {
            for (var k = 0; k < 9; k++)
            {
                var p = centre + new Vector3(((float)rng.NextDouble() - 0.5f) * 2.2f, 0, ((float)rng.NextDouble() - 0.5f) * 2.2f);
                if (MathF.Abs(p.X) > half - 0.1f || MathF.Abs(p.Z) > half - 0.1f || solids.Any(s => s.Min.Y >= -0.5f && Inside(s, p)))
                    continue;
                var yaw = (float)rng.NextDouble() * MathF.Tau;
                var kind = rng.Next(4);
                Vector3 size;
                Vector4 color;
                switch (kind)
                {
                    case 0: // a broken brick
                        size = new Vector3(0.2f, 0.06f, 0.1f) * (0.6f + 0.5f * (float)rng.NextDouble());
                        color = Rgb(0.55f, 0.25f, 0.18f);
                        break;
                    case 1: // a lump of concrete
                        size = new Vector3(0.14f, 0.08f, 0.12f) * (0.5f + 0.8f * (float)rng.NextDouble());
                        color = Rgb(0.5f, 0.49f, 0.46f);
                        break;
                    case 2: // a splintered plank
                        size = new Vector3(0.12f, 0.025f, 0.5f + 0.5f * (float)rng.NextDouble());
                        color = Rgb(0.42f, 0.3f, 0.18f);
                        break;
                    default: // a sheet of paper
                        size = new Vector3(0.21f, 0.004f, 0.28f);
                        color = Rgb(0.75f, 0.72f, 0.62f);
                        break;
                }
                var tilt = kind == 2 ? 0.12f * ((float)rng.NextDouble() - 0.5f) : 0.25f * ((float)rng.NextDouble() - 0.5f);
                b.Color = color;
                b.Transform = Matrix4x4.CreateRotationX(tilt) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(p + new Vector3(0, size.Y / 2 + 0.003f, 0));
                // plain boxes: a quarter of a bevelled one's vertices, and too small to show the bevel
                b.AddBox(Vector3.Zero, size);
            }
        }
        b.Transform = Matrix4x4.Identity;
        return b.Build("debris");
    }

    private static bool Inside(Barricade.Platform.FirstPerson.WallBox s, Vector3 p) =>
        p.X > s.Min.X - 0.2f && p.X < s.Max.X + 0.2f && p.Z > s.Min.Z - 0.2f && p.Z < s.Max.Z + 0.2f;

    /// <summary>Heavy bevelled frames round both doorways: posts, a lintel beam and a stone sill and plinths.</summary>
    public static Mesh DoorFrames()
    {
        var b = new MeshBuilder();
        const float f = 0.22f;
        var t = ArenaLayout.WallThickness + 0.14f;
        var w = ArenaLayout.DoorWidth;
        var h = ArenaLayout.DoorHeight;
        foreach (var (door, alongX) in new[] { (ArenaLayout.DoorA, true), (ArenaLayout.DoorB, false) })
        {
            Vector3 At(float a, float y, float n) => alongX ? door + new Vector3(a, y, n) : door + new Vector3(n, y, a);
            Vector3 Size(float a, float y, float n) => alongX ? new Vector3(a, y, n) : new Vector3(n, y, a);
            b.Color = Vector4.One;
            b.AddBevelBox(At(-w / 2 - f / 2, h / 2, 0), Size(f, h, t), 0.03f);
            b.AddBevelBox(At(w / 2 + f / 2, h / 2, 0), Size(f, h, t), 0.03f);
            b.AddBevelBox(At(0, h + f * 0.6f, 0), Size(w + 2.6f * f, f * 1.2f, t + 0.08f), 0.035f);
            b.Color = Rgb(0.55f, 0.52f, 0.5f);
            b.AddBevelBox(At(0, 0.02f, 0), Size(w + 2 * f, 0.04f, t + 0.1f), 0.012f);
            foreach (var side in new[] { -1f, 1f })
                b.AddBevelBox(At(side * (w / 2 + f / 2), 0.12f, 0), Size(f + 0.08f, 0.24f, t + 0.06f), 0.02f);
        }
        return b.Build("door_frames");
    }
}
