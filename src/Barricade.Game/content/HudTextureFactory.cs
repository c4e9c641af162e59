/*
 * Draws square HUD icons in coordinates from 0 to 1 on both axes. A shape function gives each
 * pixel's signed distance, a fill function its colour, and the shared icon loop turns both into
 * colour and alpha. The blood overlay and the scope run their own pixel loops, since their alpha
 * comes from noise or several layered masks. Each call paints a new texture and keeps nothing, so
 * callers should hold on to the result.
 */
using System.Numerics;
using Barricade.Engine.Rendering;

namespace Barricade.Game.Content;

/// <summary>
/// Paints the combat HUD's textures from signed distances, with soft anti-aliased edges and a dark
/// outline so they read over any background.
/// </summary>
public static class HudTextureFactory
{
    /// <summary>
    /// Signed distance to the outline as a fraction of the texture's side, negative inside. Taking
    /// the Min of two shapes joins them, and the Max keeps their overlap.
    /// </summary>
    private delegate float Shape(Vector2 p);

    private static float Box(Vector2 p, Vector2 c, Vector2 half)
    {
        // Outside, the positive parts of d give the distance to the nearest edge or corner;
        // inside, the larger negative part gives the depth.
        var d = Vector2.Abs(p - c) - half;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0);
    }

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    // Fill colour inside the shape, a dark rim of `outline` around it, transparent outside.
    private static Texture2D Icon(string name, int size, Shape shape, Func<Vector2, Vector3> fill, float outline = 0.04f)
    {
        var t = new Texture2D(name, size, size);
        var px = 1f / size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * px, (y + 0.5f) * px);
                var d = shape(p);
                // Dividing by px turns the distance into pixels, so coverage falls from 1 to 0
                // across the one pixel centred on the outline.
                var inside = Math.Clamp(0.5f - d / px, 0, 1);
                var rim = Math.Clamp(0.5f - (d - outline) / px, 0, 1);
                // Colour fades to black as coverage falls, which is what makes the rim dark; alpha
                // then keeps that rim visible.
                var c = fill(p) * inside;
                var a = MathF.Max(inside, rim * 0.85f);
                t.SetPixel(x, y, ToByte(c.X), ToByte(c.Y), ToByte(c.Z), ToByte(a));
            }
        }
        return t;
    }

    /// <summary>
    /// Adding 0.5 rounds to nearest, and the clamp catches fills brighter than 1: 1.05 becomes 268,
    /// then 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255 + 0.5f), 0, 255);

    /// <summary>Three brass cartridges.</summary>
    public static Texture2D Ammo() => Icon("hud_ammo", 64, p =>
    {
        var d = float.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            var cx = 0.25f + i * 0.25f;
            var body = Box(p, new Vector2(cx, 0.62f), new Vector2(0.07f, 0.22f));
            var tip = Circle(p, new Vector2(cx, 0.36f), 0.07f);
            // Cuts the tip's circle off at y = 0.42, just below the body's top at 0.40, so the two
            // overlap without a gap.
            var tipCap = Box(p, new Vector2(cx, 0.32f), new Vector2(0.07f, 0.1f));
            d = MathF.Min(d, MathF.Min(body, MathF.Max(tip, tipCap)));
        }
        return d;
    }, p => p.Y < 0.42f ? new Vector3(0.75f, 0.45f, 0.25f) : new Vector3(0.95f, 0.75f, 0.3f) * (0.8f + 0.4f * p.X));

    /// <summary>A red cross.</summary>
    public static Texture2D Health() => Icon("hud_health", 64, p =>
        MathF.Min(Box(p, new Vector2(0.5f), new Vector2(0.14f, 0.38f)), Box(p, new Vector2(0.5f), new Vector2(0.38f, 0.14f))) - 0.03f,
        p => new Vector3(0.9f, 0.12f, 0.1f) * (1.1f - 0.4f * p.Y));

    /// <summary>A gold coin with a rim.</summary>
    public static Texture2D Coins() => Icon("hud_coins", 64, p => Circle(p, new Vector2(0.5f), 0.4f), p =>
    {
        var r = Vector2.Distance(p, new Vector2(0.5f));
        var k = r > 0.32f ? 0.75f : 1f;
        var shine = 1.1f - 0.5f * (p.X + p.Y) / 2;
        return new Vector3(1f, 0.8f, 0.2f) * k * shine;
    });

    /// <summary>A door bar segment: a bevelled wooden plank (tint it to show health).</summary>
    public static Texture2D DoorBar() => Icon("hud_door_bar", 64, p => Box(p, new Vector2(0.5f), new Vector2(0.45f, 0.18f)) - 0.02f,
        p => new Vector3(1f) * (1.05f - 0.6f * MathF.Abs(p.Y - 0.45f)), outline: 0.03f);

    /// <summary>Four ticks around a gap, white on transparent.</summary>
    public static Texture2D Crosshair() => Icon("hud_crosshair", 64, p =>
    {
        // The ticks run from 0.14 to 0.42 out from the centre, and a dot of radius 0.03 sits in
        // the gap.
        var c = new Vector2(0.5f);
        var d = MathF.Min(Box(p, c + new Vector2(0, 0.28f), new Vector2(0.025f, 0.14f)), Box(p, c - new Vector2(0, 0.28f), new Vector2(0.025f, 0.14f)));
        d = MathF.Min(d, MathF.Min(Box(p, c + new Vector2(0.28f, 0), new Vector2(0.14f, 0.025f)), Box(p, c - new Vector2(0.28f, 0), new Vector2(0.14f, 0.025f))));
        return MathF.Min(d, Circle(p, c, 0.03f));
    }, _ => new Vector3(1f), outline: 0.03f);

    /// <summary>Red splatters that thicken toward the edges, transparent in the middle.</summary>
    public static Texture2D BloodOverlay(int w = 256, int h = 144)
    {
        var n = new Noise(71);
        var t = new Texture2D("hud_blood", w, h);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var u = (x + 0.5f) / w;
                var v = (y + 0.5f) / h;
                var edge = MathF.Max(MathF.Abs(u - 0.5f), MathF.Abs(v - 0.5f)) * 2;
                var splat = n.Fbm(u, v, 6, 5);
                // Noise decides how far the blood reaches inward. With splat at 0.5, edge 1 gives
                // 1.05, capped at 0.9, while edge 0.5 gives a negative value and stays clear.
                var a = Math.Clamp((edge * 0.9f + splat * 0.8f - 0.95f) * 3f, 0, 0.9f);
                var k = 0.45f + 0.4f * splat;
                t.SetPixel(x, y, ToByte(k), ToByte(0.02f), ToByte(0.02f), ToByte(a));
            }
        }
        return t;
    }

    /// <summary>The sniper scope: black with a clear round lens, fine cross and range marks.</summary>
    public static Texture2D SniperScope(int size = 512)
    {
        var t = new Texture2D("hud_scope", size, size);
        var px = 1f / size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * px, (y + 0.5f) * px);
                var r = Vector2.Distance(p, new Vector2(0.5f));
                var lens = Math.Clamp((r - 0.46f) / px, 0, 1);
                var ax = MathF.Abs(p.X - 0.5f);
                var ay = MathF.Abs(p.Y - 0.5f);
                var thin = (ax < px * 0.8f || ay < px * 0.8f) ? 1f : 0f;
                var thick = ((ax < px * 3 && ay > 0.12f) || (ay < px * 3 && ax > 0.12f)) ? 1f : 0f;
                // Marks fall where ay is a multiple of 1/40, so at 0.025, 0.05, 0.075 and 0.1
                // above and below the centre; the lower limit skips the centre itself.
                var mark = (ax < px * 1.5f && MathF.Abs((ay * 40) - MathF.Round(ay * 40)) < 0.08f && ay < 0.12f && ay > 0.01f) ? 1f : 0f;
                var vignette = Math.Clamp((r - 0.38f) * 6, 0, 0.6f);
                // Every pixel is black, so alpha alone draws the scope; Max stops overlapping
                // layers from adding up.
                var a = MathF.Max(MathF.Max(lens, vignette), MathF.Max(thin, MathF.Max(thick, mark)));
                t.SetPixel(x, y, 0, 0, 0, ToByte(a));
            }
        }
        return t;
    }
}
