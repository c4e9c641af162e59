/*
 * Lays text out as line segments, turns them into one field holding each pixel's distance to the
 * nearest segment, and shades shadow, outline and face from that field. Fit can be called first to
 * choose a cap height for Paint; both measure with LineWidth, so the fitted and the drawn widths
 * agree. Stroke weight is in font grid units, while outline and shadow are fractions of the cap
 * height. Nothing is kept between calls.
 */
using System.Numerics;
using Barricade.Engine.Gui;

namespace Barricade.Game.Content.Menus;

/// <summary>
/// Paints stroke-font text into a canvas: the strokes are turned into a distance field, which
/// gives anti-aliased edges, the outline, the shadow and a bevelled, lit face in one go.
/// </summary>
internal static class TextPainter
{
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.45f, -0.8f, 0.9f));

    /// <summary>Width in pixels of a text line at a cap height.</summary>
    public static float LineWidth(string line, float capPx, TextStyleArt style) =>
        (StrokeFont.Measure(line) + style.Tracking * Math.Max(0, line.Length - 1)) * capPx / StrokeFont.CapHeight;

    /// <summary>The largest cap height up to <paramref name="capPx"/> at which every line fits the width.</summary>
    public static float Fit(string[] lines, float capPx, float maxWidth, TextStyleArt style)
    {
        // Width grows in proportion to cap height, so measuring at 1 px is enough. The added term
        // is the stroke's radius at both ends; outline and shadow are not counted. With Weight 0.6
        // and no tracking, "HI" gives 5.5 / 6 + 0.2, about 1.12, so 100 px allows a cap height of
        // about 89.5. An empty array makes Max throw.
        var widest = lines.Max(l => LineWidth(l, 1f, style) + 2f * style.Weight / StrokeFont.CapHeight);
        return Math.Min(capPx, maxWidth / widest);
    }

    /// <summary>Paints lines of text centred on a point, one line under the other.</summary>
    public static void Paint(Canvas canvas, string[] lines, float centreX, float centreY, float capPx, TextStyleArt style)
    {
        var unit = capPx / StrokeFont.CapHeight;
        var radius = style.Weight * unit;
        var outline = style.OutlineFraction * capPx;
        var shadow = style.ShadowFraction * capPx;
        var lineStep = capPx * style.LineHeight;
        // The block is one cap height plus a step for each further line. Four lines at cap height
        // 10 and LineHeight 1.9 take 10 + 3 * 19 = 67 px, so the top lies 33.5 px above the
        // centre.
        var top = centreY - (capPx + (lines.Length - 1) * lineStep) / 2f;

        var segments = new List<(Vector2 a, Vector2 b)>();
        for (var l = 0; l < lines.Length; l++)
        {
            var penX = centreX - LineWidth(lines[l], capPx, style) / 2f;
            var baseY = top + l * lineStep;
            foreach (var c in lines[l])
            {
                var glyph = StrokeFont.For(c);
                if (glyph is null)
                {
                    // This advance has to match what LineWidth counts for a space, or lines
                    // containing spaces would be off centre.
                    penX += (StrokeFont.SpaceWidth + StrokeFont.Spacing + style.Tracking) * unit;
                    continue;
                }
                foreach (var stroke in glyph.Strokes)
                {
                    for (var k = 0; k < stroke.Length; k++)
                    {
                        var a = new Vector2(penX, baseY) + stroke[k] * unit;
                        var b = k + 1 < stroke.Length ? new Vector2(penX, baseY) + stroke[k + 1] * unit : a;
                        // A stroke of n points gives n - 1 segments, so the last point adds none,
                        // except that a lone point becomes a zero-length segment and is drawn as a
                        // dot.
                        if (k + 1 < stroke.Length || stroke.Length == 1)
                            segments.Add((a, b));
                    }
                }
                penX += (glyph.Width + StrokeFont.Spacing + style.Tracking) * unit;
            }
        }
        if (segments.Count == 0)
            return;

        // Distances are computed only this close to a segment, so the margin has to hold stroke,
        // outline and shifted shadow, plus some pixels for smoothing and rounding.
        var margin = radius + outline + shadow + 3f;
        var w = canvas.Width;
        var h = canvas.Height;
        var field = new float[w * h];
        // The largest float marks pixels that no segment has reached; Sample depends on this
        // marker.
        Array.Fill(field, float.MaxValue);
        int minX = w, minY = h, maxX = 0, maxY = 0;
        foreach (var (a, b) in segments)
        {
            var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - margin));
            var x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + margin));
            var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - margin));
            var y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + margin));
            minX = Math.Min(minX, x0);
            minY = Math.Min(minY, y0);
            maxX = Math.Max(maxX, x1);
            maxY = Math.Max(maxY, y1);
            var ab = b - a;
            var len2 = Vector2.Dot(ab, ab);
            for (var py = y0; py <= y1; py++)
            {
                for (var px = x0; px <= x1; px++)
                {
                    var p = new Vector2(px + 0.5f, py + 0.5f);
                    // Dots have zero length, so t stays 0 and the distance is simply the one to
                    // the point, without a division by zero.
                    var t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
                    var d = Vector2.Distance(p, a + ab * t);
                    ref var f = ref field[py * w + px];
                    // Keeping the smallest distance merges crossing strokes into one shape, so no
                    // seam or double edge shows where they meet.
                    if (d < f)
                        f = d;
                }
            }
        }

        var textTop = top;
        var textHeight = capPx + (lines.Length - 1) * lineStep;
        // Whole-pixel offsets let the shadow reuse the same field, read up and to the left of the
        // pixel. A shadow of 0.5 px or less rounds to nothing and is skipped.
        var sx = (int)MathF.Round(shadow * 0.6f);
        var sy = (int)MathF.Round(shadow);
        var bevel = radius * 0.55f;
        for (var py = minY; py <= maxY; py++)
        {
            for (var px = minX; px <= maxX; px++)
            {
                if (sx != 0 || sy != 0)
                {
                    var qx = px - sx;
                    var qy = py - sy;
                    if (qx >= 0 && qy >= 0 && qx < w && qy < h)
                        canvas.Blend(px, py, style.Shadow, Canvas.Coverage(field[qy * w + qx] - radius - outline));
                }
                var d = field[py * w + px];
                // This test must come after the shadow, which can fall on pixels well outside the
                // letter itself.
                if (d > radius + outline + 1f)
                    continue;
                // Fills the whole widened stroke, not just a ring; the face blended later covers
                // its middle.
                canvas.Blend(px, py, style.Outline, Canvas.Coverage(d - radius - outline));
                var face = Canvas.Coverage(d - radius);
                if (face <= 0f)
                    continue;
                // Inside the line the face is lit like a bevelled bar: flat in the middle, sloping at the edges.
                var gx = Sample(field, w, h, px + 1, py) - Sample(field, w, h, px - 1, py);
                var gy = Sample(field, w, h, px, py + 1) - Sample(field, w, h, px, py - 1);
                var g = new Vector2(gx, gy);
                // Zero on the flat middle, rising to 1 at the stroke's edge. With radius 10 the
                // bevel is 5.5, so the slope starts at 4.5 and is 0.5 at distance 7.25. The 0.5
                // floor keeps very thin strokes from dividing by almost nothing.
                var slope = Math.Clamp((d - (radius - bevel)) / MathF.Max(bevel, 0.5f), 0f, 1f);
                var normal = g.LengthSquared() > 1e-6f
                    ? Vector3.Normalize(new Vector3(Vector2.Normalize(g) * slope * 1.3f, 1f))
                    : Vector3.UnitZ;
                // Dividing by Light.Z makes the flat middle exactly 1, so it keeps its fill
                // colour. Edges facing the upper left go up to about 1.4 and opposite ones can
                // fall below zero, hence the clamps.
                var shade = Vector3.Dot(normal, Light) / Light.Z;
                // The gradient spans the whole block from the first cap top to the last baseline,
                // so several lines share one fade.
                var fill = Color.Lerp(style.FillTop, style.FillBottom, (py - textTop) / textHeight);
                var lit = new Color(
                    Math.Clamp(fill.R * shade, 0f, 1f),
                    Math.Clamp(fill.G * shade, 0f, 1f),
                    Math.Clamp(fill.B * shade, 0f, 1f),
                    fill.A);
                canvas.Blend(px, py, lit, face);
            }
        }
    }

    private static float Sample(float[] field, int w, int h, int x, int y)
    {
        x = Math.Clamp(x, 0, w - 1);
        y = Math.Clamp(y, 0, h - 1);
        var v = field[y * w + x];
        // Replaces the marker before the caller subtracts and squares, since the square of the
        // largest float overflows to infinity and leaves no usable direction.
        return v == float.MaxValue ? 1e4f : v;
    }
}
