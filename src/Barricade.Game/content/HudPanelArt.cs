using System.Numerics;
using Barricade.Engine.Rendering;

namespace Barricade.Game.Content;

/// <summary>
/// The combat HUD's plates: the ammunition panel, the health bar's back and fill, and the soft
/// flash a door bar shows when the door is hit. Rounded, anti-aliased, painted once.
/// </summary>
public static class HudPanelArt
{
    /// <summary>A dark glassy plate with a light rim, for the ammunition panel.</summary>
    public static Texture2D AmmoPanel() => Plate("hud_ammo_panel", 256, 96, 0.22f, (u, v, edge) =>
    {
        var shade = 0.10f + 0.08f * (1 - v);
        var rim = Smooth(0.08f, 0.0f, edge) * 0.55f;
        return new Vector4(shade + rim, shade + rim, shade * 1.1f + rim, 0.78f);
    });

    /// <summary>The bar's back: a dark slot with an inner shadow.</summary>
    public static Texture2D BarBack() => Plate("hud_bar_back", 256, 32, 0.5f, (u, v, edge) =>
    {
        var shade = 0.04f + 0.05f * v;
        var rim = Smooth(0.12f, 0.0f, edge) * 0.35f;
        return new Vector4(shade + rim, shade + rim, shade + rim, 0.85f);
    });

    /// <summary>The bar's fill: a glossy red gradient.</summary>
    public static Texture2D BarFill() => Plate("hud_bar_fill", 256, 32, 0.5f, (u, v, edge) =>
    {
        var gloss = v < 0.45f ? 0.25f * (1 - v / 0.45f) : 0f;
        var r = 0.62f + 0.3f * (1 - v) + gloss;
        var g = 0.06f + 0.1f * (1 - v) + gloss;
        return new Vector4(r, g, g * 0.9f, 1f);
    });

    /// <summary>A soft white glow, tinted and faded by the HUD for a door's damage flash.</summary>
    public static Texture2D Flash()
    {
        const int w = 128, h = 32;
        var t = new Texture2D("hud_flash", w, h);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var dx = (x + 0.5f) / w * 2 - 1;
                var dy = (y + 0.5f) / h * 2 - 1;
                var a = Math.Clamp(1 - MathF.Sqrt(dx * dx * 0.6f + dy * dy), 0, 1);
                t.SetPixel(x, y, 255, 240, 200, (byte)(a * a * 255));
            }
        }
        return t;
    }

    private static float Smooth(float from, float to, float x) => Math.Clamp((x - from) / (to - from), 0, 1);

    // A rounded rectangle; paint gets (u, v, distance to the edge in plate heights).
    private static Texture2D Plate(string name, int w, int h, float radius, Func<float, float, float, Vector4> paint)
    {
        var t = new Texture2D(name, w, h);
        var aspect = w / (float)h;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var u = (x + 0.5f) / w;
                var v = (y + 0.5f) / h;
                var p = new Vector2(u * aspect, v);
                var half = new Vector2(aspect / 2, 0.5f);
                var q = Vector2.Abs(p - half) - half + new Vector2(radius);
                var d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
                var inside = Math.Clamp(0.5f - d * h, 0, 1);
                var c = paint(u, v, -d);
                t.SetPixel(x, y, B(c.X), B(c.Y), B(c.Z), B(c.W * inside));
            }
        }
        return t;
    }

    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255 + 0.5f), 0, 255);
}
