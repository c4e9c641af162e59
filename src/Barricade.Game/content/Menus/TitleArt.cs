/*
 * Paints the title banner pixel by pixel on the CPU and hands it back as a texture. Make creates
 * one canvas that the later steps all blend into, so their order decides what lies on top: planks,
 * then each plank's nails, then the lettering. Shapes are drawn from signed distances that
 * Canvas.Coverage turns into blend weights, with negative values lying inside the shape. Most
 * sizes are fractions of the canvas, while rims and the ragged plank ends are in pixels.
 */
using Barricade.Engine.Gui;
using Barricade.Engine.Rendering;

namespace Barricade.Game.Content.Menus;

/// <summary>The title banner: the game's name in blood red, nailed onto boarded-up planks.</summary>
internal static class TitleArt
{
    private static readonly TextStyleArt Name = new()
    {
        Weight = 0.62f,
        FillTop = new Color(0.95f, 0.18f, 0.10f),
        FillBottom = new Color(0.45f, 0.02f, 0.02f),
        Outline = new Color(0.96f, 0.90f, 0.78f),
        OutlineFraction = 0.045f,
        Shadow = new Color(0f, 0f, 0f, 0.8f),
        ShadowFraction = 0.07f,
        Tracking = 1.6f,
    };

    /// <summary>
    /// The name only labels the texture; the painted word is fixed.
    /// </summary>
    public static Texture2D Make(string name, int width, int height)
    {
        var canvas = new Canvas(width, height);
        PaintPlanks(canvas);
        var cap = height * 0.56f;
        TextPainter.Paint(canvas, ["BARRICADE"], width / 2f, height / 2f, cap, Name);
        return canvas.ToTexture(name);
    }

    // Two long planks, slightly tilted, with grain, dark gaps and nail heads.
    private static void PaintPlanks(Canvas canvas)
    {
        var w = canvas.Width;
        var h = canvas.Height;
        var planks = new[]
        {
            (top: h * 0.08f, bottom: h * 0.50f, tilt: -0.012f, seed: 11),
            (top: h * 0.50f, bottom: h * 0.92f, tilt: 0.009f, seed: 23),
        };
        var left = w * 0.12f;
        var right = w * 0.88f;
        foreach (var (top, bottom, tilt, seed) in planks)
        {
            for (var py = 0; py < h; py++)
            {
                for (var px = 0; px < w; px++)
                {
                    var fx = px + 0.5f;
                    var fy = py + 0.5f;
                    var shift = (fx - w / 2f) * tilt;
                    // Undoes the tilt, so the plank can be tested as an upright rectangle. With w
                    // = 1000 and tilt -0.012, column 880 shifts by about -4.6 pixels, raising that
                    // end.
                    var t = fy - shift;
                    var edge = MathF.Min(t - top, bottom - t);
                    // Integer division gives six rows in a row the same hash offset, so the ends
                    // break off in steps rather than a straight cut.
                    var ends = MathF.Min(fx - left + Noise.Hash(py / 6, 0, seed) * 14f, right - fx + Noise.Hash(py / 6, 1, seed) * 14f);
                    var inside = MathF.Min(edge, ends);
                    if (inside < -1f)
                        continue;
                    var v = (t - top) / (bottom - top);
                    var grain = Noise.Smooth(fx * 0.08f, t * 1.6f, 3f, seed) * 0.5f + Noise.Smooth(fx * 0.02f, t * 0.9f, 2f, seed + 1) * 0.5f;
                    var ring = MathF.Abs(MathF.Sin((grain * 9f + t * 0.05f) * MathF.PI));
                    var k = 0.72f + grain * 0.35f - ring * 0.12f;
                    var wood = new Color(0.42f * k, 0.27f * k, 0.15f * k);
                    // Rounded plank edges: lit on top, shaded below.
                    var lip = Math.Clamp(inside / (h * 0.05f), 0f, 1f);
                    // At the rim lip is 0, giving 1.35 in the upper half and 0.5 in the lower;
                    // both reach 1 at 5% of the canvas height inward.
                    var light = v < 0.5f ? 1f + (1f - lip) * 0.35f : 1f - (1f - lip) * 0.5f;
                    wood = new Color(Math.Min(1f, wood.R * light), Math.Min(1f, wood.G * light), Math.Min(1f, wood.B * light));
                    canvas.Blend(px, py, new Color(0.06f, 0.03f, 0.02f), Canvas.Coverage(-inside - 0f));
                    // Starts two pixels further in than the dark coat beneath, which stays visible
                    // as the gap around the plank.
                    canvas.Blend(px, py, wood, Canvas.Coverage(-inside + 2f));
                }
            }
            // Runs after the plank's pixels, or the wood would cover the nails; the height follows
            // the same tilt.
            foreach (var nx in new[] { left + h * 0.14f, right - h * 0.14f })
                PaintNail(canvas, nx, (top + bottom) / 2f + (nx - w / 2f) * tilt, h * 0.045f);
        }
    }

    private static void PaintNail(Canvas canvas, float cx, float cy, float r)
    {
        for (var py = (int)(cy - r - 2); py <= (int)(cy + r + 2); py++)
        {
            for (var px = (int)(cx - r - 2); px <= (int)(cx + r + 2); px++)
            {
                var dx = px + 0.5f - cx;
                var dy = py + 0.5f - cy;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                // Light comes from the upper left: about 0.80 at that rim, 0.55 in the centre and
                // 0.30 at the lower right.
                var shade = 0.55f - (dx + dy) / (2f * r) * 0.35f;
                canvas.Blend(px, py, new Color(shade, shade * 0.97f, shade * 0.92f), Canvas.Coverage(d - r));
            }
        }
    }
}
