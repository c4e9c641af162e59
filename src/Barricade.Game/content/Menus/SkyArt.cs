/*
 * Paints the backdrop from back to front into one canvas. Make first sets each pixel to an opaque
 * mix of gradient, star, haze and moon; PaintSkyline then blends houses, ground, fence, windows
 * and two trees on top, so it has to run after that loop. The variation comes from hash noise with
 * fixed seeds, which makes the picture repeatable for a given size. House, post and window widths
 * are in pixels while heights are fractions of the canvas, so a wider canvas shows more houses,
 * not wider ones.
 */
using Barricade.Engine.Gui;
using Barricade.Engine.Rendering;

namespace Barricade.Game.Content.Menus;

/// <summary>
/// The title screen's backdrop: a dusk sky fading from night blue into a red horizon, stars, a
/// low moon, and the black silhouette of a boarded-up town with bare trees and a broken fence.
/// </summary>
internal static class SkyArt
{
    public static Texture2D Make(string name, int width, int height)
    {
        var canvas = new Canvas(width, height);
        var stops = new (float at, Color c)[]
        {
            (0.00f, new Color(0.03f, 0.03f, 0.10f)),
            (0.35f, new Color(0.12f, 0.07f, 0.22f)),
            (0.60f, new Color(0.42f, 0.12f, 0.20f)),
            (0.75f, new Color(0.85f, 0.33f, 0.14f)),
            (0.82f, new Color(0.98f, 0.62f, 0.25f)),
            (1.00f, new Color(0.30f, 0.06f, 0.05f)),
        };
        var moonX = width * 0.74f;
        var moonY = height * 0.30f;
        var moonR = height * 0.075f;
        for (var py = 0; py < height; py++)
        {
            var v = (py + 0.5f) / height;
            var sky = Gradient(stops, v);
            for (var px = 0; px < width; px++)
            {
                var c = sky;
                // Stars fade out towards the horizon.
                var star = Noise.Hash(px, py, 77);
                if (star > 0.9985f && v < 0.55f)
                {
                    // Rescales the narrow range above the threshold to 0..1, then dims it with
                    // height. A hash of 0.99925 at v = 0.275 gives 0.5 * 0.5 = 0.25.
                    var b = (star - 0.9985f) / 0.0015f * (1f - v / 0.55f);
                    c = Color.Lerp(c, new Color(1f, 0.95f, 0.9f), b);
                }
                // Thin bands of haze.
                var haze = Noise.Smooth(px * 0.25f, py * 2.2f, 40f, 3);
                // The stretched coordinates make noise cells 160 px wide but only about 18 px
                // tall, hence flat bands. Only noise above 0.62 shows, mixed in by at most 0.19.
                c = Color.Lerp(c, new Color(0.55f, 0.2f, 0.25f), MathF.Max(0f, haze - 0.62f) * 0.5f * (v > 0.3f && v < 0.8f ? 1f : 0f));
                // The moon with a soft glow.
                var dx = px + 0.5f - moonX;
                var dy = py + 0.5f - moonY;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                // Reaches zero four moon radii from the centre. At the moon's rim it is 0.75,
                // which squared and scaled gives a mix of about 0.2.
                var glow = MathF.Max(0f, 1f - d / (moonR * 4f));
                c = Color.Lerp(c, new Color(1f, 0.85f, 0.7f), glow * glow * 0.35f);
                var crater = Noise.Smooth(px, py, moonR * 0.35f, 9) * 0.18f;
                // The disc is mixed in last, so it hides any star or haze behind it.
                c = Color.Lerp(c, new Color(0.98f - crater, 0.93f - crater, 0.82f - crater), Canvas.Coverage(d - moonR));
                canvas.Set(px, py, c with { A = 1f });
            }
        }
        PaintSkyline(canvas);
        return canvas.ToTexture(name);
    }

    private static Color Gradient((float at, Color c)[] stops, float v)
    {
        // Starts at 1 because each step blends from the stop before. Stops must rise strictly in
        // position, or the division below could be by zero. For v = 0.475 the pair is 0.35 and
        // 0.60, mixed half and half.
        for (var k = 1; k < stops.Length; k++)
        {
            if (v <= stops[k].at)
                return Color.Lerp(stops[k - 1].c, stops[k].c, (v - stops[k - 1].at) / (stops[k].at - stops[k - 1].at));
        }
        return stops[^1].c;
    }

    // Roof lines, fence posts and trees are height maps over x, painted in near-black.
    private static void PaintSkyline(Canvas canvas)
    {
        var w = canvas.Width;
        var h = canvas.Height;
        var dark = new Color(0.02f, 0.01f, 0.02f);
        var far = new Color(0.16f, 0.05f, 0.08f);
        for (var px = 0; px < w; px++)
        {
            var fx = px + 0.5f;
            // Far houses in a haze colour, near ones black.
            var farTop = h * (0.80f - 0.08f * Step(Noise.Hash(px / 70, 0, 41)) - 0.03f * Noise.Smooth(fx, 0, 30f, 2));
            var block = px / 90;
            // The window loop further down repeats this formula with the same hash arguments to
            // find the roof again, so change both together.
            var roof = h * (0.86f - 0.13f * Noise.Hash(block, 1, 43));
            var inBlock = (px % 90) / 90f;
            // Smaller y is higher, so subtracting raises the roof: by 0.06 of the height in the
            // middle of the block, by half that a quarter of the way in, and by nothing at its
            // left edge.
            var peak = Noise.Hash(block, 2, 43) > 0.5f ? roof - h * 0.06f * (1f - MathF.Abs(inBlock - 0.5f) * 2f) : roof;
            var ground = h * (0.93f + 0.01f * MathF.Sin(fx * 0.01f));
            for (var py = (int)(farTop - 1); py < h; py++)
            {
                var fy = py + 0.5f;
                // Rows below a line have a negative distance and get full coverage; the row it
                // crosses gets part. The haze colour goes first so that the near houses cover it.
                canvas.Blend(px, py, far, Canvas.Coverage(farTop - fy));
                canvas.Blend(px, py, dark, Canvas.Coverage(peak - fy));
                canvas.Blend(px, py, dark, Canvas.Coverage(ground - fy));
            }
            // Fence posts along the ground.
            if (px % 38 < 5)
            {
                // The index px / 38 is the same for all five columns of a post, so they share one
                // random height.
                var postTop = ground - h * (0.05f + 0.03f * Noise.Hash(px / 38, 3, 47));
                for (var py = (int)postTop; py < ground; py++)
                    canvas.Blend(px, py, dark, 1f);
            }
        }
        // Boarded windows glow faintly in a few houses.
        for (var block = 0; block < w / 90; block++)
        {
            if (Noise.Hash(block, 5, 51) < 0.55f)
                continue;
            var roof = h * (0.86f - 0.13f * Noise.Hash(block, 1, 43));
            var wx = block * 90 + 30;
            var wy = (int)(roof + h * 0.02f);
            for (var py = wy; py < wy + (int)(h * 0.03f); py++)
            {
                for (var px = wx; px < wx + 22; px++)
                {
                    // Two rows in every six are drawn at 0.3 strength, which leaves dark boards
                    // across the glow.
                    var board = (py - wy) % 6 < 2 ? 0.3f : 1f;
                    canvas.Blend(px, py, new Color(0.95f, 0.55f, 0.15f), 0.55f * board);
                }
            }
        }
        PaintTree(canvas, w * 0.12f, h * 0.93f, h * 0.42f, 61, dark);
        PaintTree(canvas, w * 0.90f, h * 0.94f, h * 0.34f, 67, dark);
    }

    private static float Step(float v) => v > 0.5f ? 1f : 0f;

    private static void PaintTree(Canvas canvas, float x, float y, float size, int seed, Color c)
    {
        // With y pointing down, an angle of minus a quarter turn makes the trunk grow upwards from
        // its foot at (x, y).
        Branch(canvas, x, y, -MathF.PI / 2f, size * 0.35f, size * 0.035f, 0, seed, c);
    }

    /// <summary>
    /// Draws one tapering branch as a row of overlapping discs, then calls itself for two thinner,
    /// shorter ones from its tip. Thickness is the disc radius, not the full width.
    /// </summary>
    private static void Branch(Canvas canvas, float x, float y, float angle, float length, float thickness, int depth, int seed, Color c)
    {
        var ex = x + MathF.Cos(angle) * length;
        var ey = y + MathF.Sin(angle) * length;
        // Keeps the discs less than 0.7 px apart so the line has no gaps. The added 1 also
        // prevents a division by zero for very short branches.
        var steps = (int)(length / 0.7f) + 1;
        for (var s = 0; s <= steps; s++)
        {
            var t = s / (float)steps;
            var cx = x + (ex - x) * t;
            var cy = y + (ey - y) * t;
            var r = thickness * (1f - 0.4f * t);
            for (var py = (int)(cy - r - 1); py <= (int)(cy + r + 1); py++)
            {
                for (var px = (int)(cx - r - 1); px <= (int)(cx + r + 1); px++)
                {
                    var dx = px + 0.5f - cx;
                    var dy = py + 0.5f - cy;
                    canvas.Blend(px, py, c, Canvas.Coverage(MathF.Sqrt(dx * dx + dy * dy) - r));
                }
            }
        }
        // Ends the recursion after depths 0 to 5, which is 63 branches per tree; each further
        // level would double the newest ones.
        if (depth >= 5)
            return;
        var spread = 0.35f + Noise.Hash(depth, seed, 3) * 0.35f;
        var shrink = 0.68f + Noise.Hash(seed, depth, 4) * 0.12f;
        // The two children get different seeds (61 leads to 184 and 185), so their own forks
        // differ. Their thickness starts near the 0.6 to which this branch has tapered, which
        // keeps the joint even.
        Branch(canvas, ex, ey, angle - spread, length * shrink, thickness * 0.65f, depth + 1, seed * 3 + 1, c);
        Branch(canvas, ex, ey, angle + spread * 0.8f, length * shrink * 0.9f, thickness * 0.6f, depth + 1, seed * 3 + 2, c);
    }
}
