/*
 * Computes the game's textures pixel by pixel. Each public method hands Paint a function from a
 * point in 0..1 texture space to a colour; Paint samples it across the image and stores bytes
 * through B. Patterns come from seeded Noise, so the same arguments give the same picture on every
 * run. The surface materials ask for a repeating texture, while the kit face, the glow and the
 * plain fills do not. Nothing is cached: every call paints a new texture.
 */
using System.Numerics;
using Barricade.Engine.Rendering;

namespace Barricade.Game.Content;

/// <summary>Paints the game's textures from noise and patterns.</summary>
public static class TextureFactory
{
    /// <summary>
    /// Adding 0.5 before the cast rounds to the nearest step, so 0.5 becomes 128. Painters may
    /// overshoot 1: 1.2 gives 306, which is held at 255.
    /// </summary>
    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private static Texture2D Paint(string name, int w, int h, Func<float, float, Vector4> color, bool repeat)
    {
        var t = new Texture2D(name, w, h) { Repeat = repeat };
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Sampling at pixel centres keeps u and v strictly between 0 and 1, so a cell
                // index such as (int)(v * rows) stays below rows.
                var c = color((x + 0.5f) / w, (y + 0.5f) / h);
                t.SetPixel(x, y, B(c.X), B(c.Y), B(c.Z), B(c.W));
            }
        }
        return t;
    }

    private static Vector4 Rgb(float r, float g, float b, float a = 1f) => new(r, g, b, a);

    /// <summary>Worn concrete floor tiles with cracks and stains (one tile of 2 m).</summary>
    public static Texture2D Concrete(int size = 256)
    {
        var n = new Noise(11);
        var cracks = new Noise(12);
        return Paint("concrete", size, size, (u, v) =>
        {
            var g = 0.36f + 0.22f * n.Fbm(u, v, 8, 5);
            // Fbm repeats with every whole unit of u and v, so this offset reads a different patch
            // of the same noise and still wraps.
            var stain = n.Fbm(u + 0.37f, v + 0.71f, 3, 3);
            g *= 0.85f + 0.3f * stain;
            // The noise passes through 0.5 along winding contours; keeping only points this close
            // to it leaves thin lines.
            var crack = MathF.Abs(cracks.Fbm(u, v, 4, 4) - 0.5f);
            if (crack < 0.008f)
                g *= 0.55f;
            // tile seams every half texture
            var su = MathF.Abs(u * 2 - MathF.Round(u * 2));
            var sv = MathF.Abs(v * 2 - MathF.Round(v * 2));
            // At 256 pixels the centres nearest a seam are 0.0039 away and the next 0.0117, so one
            // pixel darkens on each side. At 64 the nearest is 0.0156 away and the seam vanishes.
            if (su < 0.008f || sv < 0.008f)
                g *= 0.6f;
            return Rgb(g * 1.02f, g, g * 0.95f);
        }, repeat: true);
    }

    /// <summary>Dirty brick wall: staggered rows, mortar lines, per-brick tint.</summary>
    public static Texture2D Brick(int size = 256)
    {
        var n = new Noise(21);
        var rng = new Random(22);
        var tints = new float[64];
        for (var i = 0; i < tints.Length; i++)
            tints[i] = (float)rng.NextDouble();
        return Paint("brick", size, size, (u, v) =>
        {
            const int rows = 8;
            const int cols = 4;
            var row = (int)(v * rows);
            var bu = u * cols + (row % 2) * 0.5f;
            var col = (int)MathF.Floor(bu);
            var fu = bu - col;
            var fv = v * rows - row;
            // The vertical limits are double the horizontal ones because bricks are 1/4 wide but
            // 1/8 high: both joints come out 0.01 thick.
            var mortar = fu < 0.04f || fu > 0.96f || fv < 0.08f || fv > 0.92f;
            var grain = n.Fbm(u, v, 16, 4);
            if (mortar)
            {
                var m = 0.45f + 0.15f * grain;
                return Rgb(m, m * 0.97f, m * 0.9f);
            }
            // Wrapping col gives both halves of a brick cut by the edge one tint: in row 1, u =
            // 0.95 gives col 4, wrapped to 0, and u = 0.05 gives col 0, so both read entry 27. The
            // mask needs 64 tints.
            var t = tints[((row * 7 + (col % cols + cols) % cols) * 13) & 63];
            var r = 0.45f + 0.18f * t + 0.15f * (grain - 0.5f);
            var dirt = n.Fbm(u + 0.5f, v * 0.5f, 2, 3);
            var shade = 0.75f + 0.35f * dirt;
            return Rgb(r * shade, (0.22f + 0.08f * t) * shade, (0.17f + 0.05f * t) * shade);
        }, repeat: true);
    }

    /// <summary>Wooden planks with grain, for logs, stands and crates.</summary>
    public static Texture2D Wood(int size = 128)
    {
        var n = new Noise(31);
        return Paint("wood", size, size, (u, v) =>
        {
            var plank = (int)(u * 4);
            var grain = MathF.Sin((v * 40 + n.Fbm(u, v, 4, 3) * 12 + plank * 3.1f)) * 0.5f + 0.5f;
            var k = 0.75f + 0.25f * grain;
            var fu = u * 4 - plank;
            if (fu < 0.03f || fu > 0.97f)
                k *= 0.5f;
            return Rgb(0.48f * k, 0.31f * k, 0.17f * k);
        }, repeat: true);
    }

    /// <summary>Dark brushed metal for guns.</summary>
    public static Texture2D Metal(int size = 64)
    {
        var n = new Noise(41);
        return Paint("metal", size, size, (u, v) =>
        {
            // Four cells across against 64 down stretch the noise into streaks along u.
            var k = 0.25f + 0.12f * n.Value(u * 4, v * 64, 64) + 0.05f * n.Fbm(u, v, 4, 2);
            return Rgb(k, k, k * 1.05f);
        }, repeat: true);
    }

    /// <summary>Mottled rotting skin.</summary>
    public static Texture2D ZombieSkin(int size = 128)
    {
        var n = new Noise(51);
        return Paint("zombie_skin", size, size, (u, v) =>
        {
            var a = n.Fbm(u, v, 6, 4);
            var b = n.Fbm(u + 0.3f, v + 0.6f, 12, 3);
            var r = 0.42f + 0.2f * a;
            var g = 0.5f + 0.15f * a;
            var bl = 0.33f + 0.1f * b;
            if (b > 0.68f)
                return Rgb(0.35f + 0.2f * b, 0.05f, 0.04f);
            return Rgb(r, g, bl);
        }, repeat: true);
    }

    /// <summary>Torn, stained cloth.</summary>
    public static Texture2D Cloth(string name, Vector3 baseColor, int seed, int size = 128)
    {
        var n = new Noise(seed);
        return Paint(name, size, size, (u, v) =>
        {
            // The phase advances 1.6 radians per pixel, so a thread spans about four pixels at any
            // size.
            var weave = (MathF.Sin(u * size * 1.6f) * MathF.Sin(v * size * 1.6f)) * 0.04f;
            var k = 0.7f + 0.4f * n.Fbm(u, v, 8, 4) + weave;
            var blood = n.Fbm(u + 0.2f, v + 0.9f, 4, 3);
            var c = baseColor * k;
            // Stains fade in above the threshold: 0.76 blends 80 percent, and 0.785 or more is
            // full blood.
            if (blood > 0.66f)
                c = Vector3.Lerp(c, new Vector3(0.35f, 0.03f, 0.02f), MathF.Min(1f, (blood - 0.66f) * 8f));
            return Rgb(c.X, c.Y, c.Z);
        }, repeat: true);
    }

    /// <summary>The supply kit's face: white box with a red cross.</summary>
    public static Texture2D KitFace(int size = 64)
    {
        var n = new Noise(61);
        return Paint("kit_face", size, size, (u, v) =>
        {
            var k = 0.85f + 0.1f * n.Fbm(u, v, 4, 2);
            var du = MathF.Abs(u - 0.5f);
            var dv = MathF.Abs(v - 0.5f);
            if ((du < 0.1f && dv < 0.3f) || (dv < 0.1f && du < 0.3f))
                return Rgb(0.8f * k, 0.08f, 0.06f);
            if (u < 0.05f || u > 0.95f || v < 0.05f || v > 0.95f)
                return Rgb(0.6f * k, 0.6f * k, 0.6f * k);
            return Rgb(k, k, k);
        }, repeat: false);
    }

    /// <summary>A soft round glow (muzzle flash, lights), white with falling alpha.</summary>
    public static Texture2D Glow(int size = 64) =>
        Paint("glow", size, size, (u, v) =>
        {
            var d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.5f)) * 2;
            // Corners lie at d = 1.41; without the floor at 0, squaring would turn -0.41 into a
            // visible 0.17.
            var a = MathF.Max(0, 1 - d);
            return Rgb(1, 0.9f, 0.6f, a * a);
        }, repeat: false);

    /// <summary>A plain white texture.</summary>
    public static Texture2D White() => Paint("white", 4, 4, (_, _) => Vector4.One, repeat: false);

    /// <summary>A plain black texture (fade overlays).</summary>
    public static Texture2D Black() => Paint("black", 4, 4, (_, _) => Rgb(0, 0, 0), repeat: false);
}
