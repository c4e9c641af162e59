using System.Numerics;
using Barricade.Engine.Gui;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;
using Barricade.Game.Content;

namespace Barricade.Game.Combat;

/// <summary>
/// The effect templates of a shot: the muzzle flash (an additive star of soft quads and a point
/// light) and the blood and dirt sprays at the point hit (a soft puff with flying bits). All are
/// drawn unlit, so they read in the dark corners of the arena too.
/// </summary>
internal static class HitEffects
{
    public const string PuffName = "puff";

    private static readonly Lazy<Texture2D> Soft = new(MakeSoft);
    private static readonly Lazy<Mesh> Star = new(() => Quads("flash_star",
    [
        // the face the player sees down the barrel, and two fins along it for the side view
        (Vector3.Zero, Vector3.UnitX * 0.5f, Vector3.UnitY * 0.5f),
        (Vector3.UnitZ * 0.1f, Vector3.UnitX * 0.28f, Vector3.UnitZ * 0.16f),
        (Vector3.UnitZ * 0.1f, Vector3.UnitY * 0.28f, Vector3.UnitZ * 0.16f),
    ]));
    private static readonly Lazy<Mesh> Puff = new(() => Quads("hit_puff",
    [
        (Vector3.Zero, Vector3.UnitX * 0.5f, Vector3.UnitY * 0.5f),
        (Vector3.Zero, Vector3.UnitX * 0.5f, Vector3.UnitZ * 0.5f),
        (Vector3.Zero, Vector3.UnitY * 0.5f, Vector3.UnitZ * 0.5f),
    ]));

    /// <summary>The flash copied under a weapon's muzzle place at each shot.</summary>
    public static SceneObject MuzzleFlash(World world)
    {
        var fx = world.CreateTemplate("muzzle_flash");
        fx.Layer = Layers.Weapon;
        var star = world.CreateTemplate("star", fx);
        star.Layer = Layers.Weapon;
        star.LocalScale = new Vector3(0.22f);
        var r = star.AddComponent<MeshRenderer>();
        r.Mesh = Star.Value;
        r.Material = new Material("muzzle_flash")
        {
            Texture = Soft.Value,
            Color = new Color(1f, 0.78f, 0.4f, 1f),
            EmissionColor = new Color(1f, 0.7f, 0.3f),
            Unlit = true,
            Transparent = true,
            Additive = true,
        };
        r.CastShadows = false;
        var light = world.CreateTemplate("flash_light", fx).AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = new Color(1f, 0.75f, 0.4f);
        light.Range = 6f;
        fx.AddComponent<MuzzleFlash>();
        return fx;
    }

    /// <summary>A red spray where a pellet wounds a zombie.</summary>
    public static SceneObject Blood(World world) =>
        Spray(world, "blood_hit", new Color(0.75f, 0.03f, 0.02f, 0.9f), new Color(0.6f, 0f, 0f), puffSize: 0.36f, bits: 12, bitSize: 0.035f, lifetime: 0.7f, speed: 2.4f);

    /// <summary>A dusty spray and chips where a pellet strikes a surface.</summary>
    public static SceneObject Dirt(World world) =>
        Spray(world, "dirt_hit", new Color(0.88f, 0.83f, 0.74f, 0.95f), new Color(0.16f, 0.13f, 0.1f), puffSize: 0.36f, bits: 10, bitSize: 0.035f, lifetime: 0.6f, speed: 2.8f);

    private static SceneObject Spray(World world, string name, Color puffColor, Color bitColor, float puffSize, int bits, float bitSize, float lifetime, float speed)
    {
        var fx = world.CreateTemplate(name);
        var puff = world.CreateTemplate(PuffName, fx);
        puff.LocalScale = new Vector3(puffSize);
        // off the surface, so it is not cut by the wall or floor it came from
        puff.LocalPosition = new Vector3(0f, puffSize * 0.45f, 0f);
        var pr = puff.AddComponent<MeshRenderer>();
        pr.Mesh = Puff.Value;
        pr.Material = new Material(name + "_puff") { Texture = Soft.Value, Color = puffColor, Unlit = true, Transparent = true };
        pr.CastShadows = false;
        var bitMaterial = Placeholders.Flat(name + "_bits", bitColor, unlit: true);
        for (var i = 0; i < bits; i++)
        {
            var bit = world.CreateTemplate("bit", fx);
            bit.LocalScale = new Vector3(bitSize);
            var br = bit.AddComponent<MeshRenderer>();
            br.Mesh = Placeholders.Box;
            br.Material = bitMaterial;
            br.CastShadows = false;
        }
        var spray = fx.AddComponent<HitSpray>();
        spray.Lifetime = lifetime;
        spray.Speed = speed;
        return fx;
    }

    /// <summary>
    /// The muzzle of a weapon model: the middle of its front-most vertices (barrels point along
    /// +Z), a hair in front of them.
    /// </summary>
    public static Vector3 MuzzleOf(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var front = mesh.BoundsMax.Z;
        var sum = Vector3.Zero;
        var n = 0;
        foreach (var v in mesh.Vertices)
        {
            if (v.Z < front - 0.005f)
                continue;
            sum += v;
            n++;
        }
        var tip = n == 0 ? new Vector3(0f, 0f, front) : sum / n;
        return tip with { Z = front + 0.01f };
    }

    // Double-sided quads, each from its centre and two half-axes.
    private static Mesh Quads(string name, (Vector3 centre, Vector3 a, Vector3 b)[] quads)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        foreach (var (c, a, b) in quads)
        {
            var normal = Vector3.Normalize(Vector3.Cross(a, b));
            var start = v.Count;
            v.AddRange([c - a - b, c + a - b, c + a + b, c - a + b]);
            n.AddRange([normal, normal, normal, normal]);
            uv.AddRange([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
            idx.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
            idx.AddRange([start, start + 2, start + 1, start, start + 3, start + 2]);
        }
        return new Mesh(name, v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
    }

    // White with alpha falling from the middle to nothing at the rim.
    private static Texture2D MakeSoft()
    {
        const int size = 32;
        var t = new Texture2D("soft_spot", size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2 - 1;
                var dy = (y + 0.5f) / size * 2 - 1;
                // a full core that thins out towards the rim
                var a = MathF.Max(0f, 1f - (dx * dx + dy * dy));
                t.SetPixel(x, y, 255, 255, 255, (byte)(255 * a * MathF.Sqrt(a)));
            }
        }
        return t;
    }
}
