/*
 * Covers a canvas with a rounded plate, deriving each pixel from its signed distance to the
 * plate's edge. Paint blends border, body and rim in that order, each over the last. The body
 * colour is finished first, from gradient, gloss, grime and bevel, and blended once. The seed
 * changes only the grime, so plates of one size share their shape.
 */
using System.Numerics;
using Barricade.Engine.Gui;

namespace Barricade.Game.Content.Menus;

/// <summary>Paints the rounded, bevelled plate behind a button label.</summary>
internal static class PlatePainter
{
    private static readonly Vector2 Light = Vector2.Normalize(new Vector2(-0.35f, -1f));

    public sealed record Look(Color Top, Color Bottom, Color Rim, Color Border, float Grime);

    public static readonly Look Blood = new(new Color(0.50f, 0.12f, 0.09f), new Color(0.20f, 0.04f, 0.03f), new Color(0.95f, 0.52f, 0.20f), new Color(0.05f, 0.02f, 0.01f), 0.10f);
    public static readonly Look Steel = new(new Color(0.30f, 0.33f, 0.34f), new Color(0.11f, 0.12f, 0.13f), new Color(0.70f, 0.76f, 0.78f), new Color(0.03f, 0.03f, 0.04f), 0.12f);
    public static readonly Look Panel = new(new Color(0.10f, 0.07f, 0.07f, 0.93f), new Color(0.04f, 0.03f, 0.03f, 0.93f), new Color(0.80f, 0.28f, 0.14f), new Color(0.02f, 0.01f, 0.01f), 0.06f);

    /// <summary>Signed distance to a rounded rectangle (negative inside).</summary>
    public static float Distance(float px, float py, float x0, float y0, float x1, float y1, float r)
    {
        var cx = (x0 + x1) / 2f;
        var cy = (y0 + y1) / 2f;
        var qx = MathF.Abs(px - cx) - ((x1 - x0) / 2f - r);
        var qy = MathF.Abs(py - cy) - ((y1 - y0) / 2f - r);
        var outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length();
        // Inside, the first term is zero and the larger of qx and qy gives the depth. For a 10x10
        // square with r = 2, the centre has qx = qy = -3, so the result is 0 - 3 - 2 = -5, the
        // distance to the nearest side.
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    public static void Paint(Canvas canvas, Look look, int seed)
    {
        var w = canvas.Width;
        var h = canvas.Height;
        // The empty margin leaves room for the smoothed edge. Its 2 px floor matters on low
        // plates: a height of 54 would give only 1.62 px.
        var margin = MathF.Max(2f, h * 0.03f);
        var radius = h * 0.2f;
        var border = MathF.Max(2f, h * 0.035f);
        var bevel = h * 0.09f;
        float x0 = margin, y0 = margin, x1 = w - margin, y1 = h - margin;
        for (var py = 0; py < h; py++)
        {
            for (var px = 0; px < w; px++)
            {
                var fx = px + 0.5f;
                var fy = py + 0.5f;
                var d = Distance(fx, fy, x0, y0, x1, y1, radius);
                if (d > 1f)
                    continue;
                canvas.Blend(px, py, look.Border, Canvas.Coverage(d));
                // Moving the edge inwards by the border width leaves a ring of border colour
                // around the body.
                var inner = d + border;
                var cover = Canvas.Coverage(inner);
                if (cover <= 0f)
                    continue;
                var v = (fy - y0) / (y1 - y0);
                var body = Color.Lerp(look.Top, look.Bottom, v);
                // A soft gloss over the upper half and grime from the noise.
                var gloss = MathF.Max(0f, 1f - v * 2.2f) * 0.18f;
                var grime = (Noise.Smooth(fx, fy, h * 0.18f, seed) - 0.5f) * look.Grime
                            + (Noise.Hash(px, py, seed) - 0.5f) * look.Grime * 0.5f;
                // Together the two noises swing by at most 0.75 times Grime, so Blood's 0.10 keeps
                // this factor between 0.925 and 1.075.
                var k = 1f + grime;
                body = new Color(body.R * k + gloss, body.G * k + gloss, body.B * k + gloss, body.A);
                // The bevel: near the edge the face tilts outward and catches or loses the light.
                var depth = -inner;
                if (depth < bevel)
                {
                    var gx = Distance(fx + 1f, fy, x0, y0, x1, y1, radius) - Distance(fx - 1f, fy, x0, y0, x1, y1, radius);
                    var gy = Distance(fx, fy + 1f, x0, y0, x1, y1, radius) - Distance(fx, fy - 1f, x0, y0, x1, y1, radius);
                    var g = new Vector2(gx, gy);
                    // Where the differences cancel out there is no direction, and normalizing a
                    // zero vector would turn the colour into NaN.
                    if (g.LengthSquared() > 1e-6f)
                    {
                        var facing = Vector2.Dot(Vector2.Normalize(g), -Light);
                        // Fades to zero at depth = bevel, so the slope meets the flat face without
                        // a step.
                        var amount = (1f - depth / bevel) * 0.55f;
                        body = facing >= 0f
                            ? Color.Lerp(body, new Color(1f, 0.95f, 0.85f, body.A), facing * amount)
                            : Color.Lerp(body, new Color(0f, 0f, 0f, body.A), -facing * amount);
                    }
                }
                canvas.Blend(px, py, body, cover);
                // A thin bright rim just inside the border.
                var rim = 1f - MathF.Abs(inner + border * 0.5f) / (border * 0.5f);
                // The rim peaks half a border inside the body's edge and is gone both at that edge
                // and one full border in.
                if (rim > 0f)
                    canvas.Blend(px, py, look.Rim.WithAlpha(0.55f), rim);
            }
        }
    }
}
