/*
 * Paint goes through the draw list in order and blends each texture command over a float RGB
 * buffer that starts black; other kinds of command are skipped. For every covered pixel it maps
 * the pixel centre into the texture, and Sample returns the filtered colour there. The result is
 * converted to opaque RGBA bytes, top row first.
 */
using Barricade.Engine.Gui;

namespace Barricade.Game.Tests.Menus;

/// <summary>
/// Paints a GUI draw list into RGBA pixels in software (textures sampled bilinearly and tinted),
/// so a test can save what a screen would look like.
/// </summary>
internal static class GuiSnapshot
{
    public static byte[] Paint(GuiDrawList list, int width, int height)
    {
        var px = new float[width * height * 3];
        // One buffer serves all pixels; Sample clears it before each use.
        var c = new float[4];
        foreach (var cmd in list.Items)
        {
            if (cmd.Kind != DrawKind.Texture || cmd.Texture is null)
                continue;
            var r = cmd.ScreenRect;
            var tex = cmd.Texture;
            // Rounding outwards takes in partly covered pixels, and the limits keep the loops
            // inside the image. A span from 10.4 to 20.2 visits pixels 10 to 20.
            var x0 = Math.Max(0, (int)MathF.Floor(r.X));
            var x1 = Math.Min(width, (int)MathF.Ceiling(r.XMax));
            var y0 = Math.Max(0, (int)MathF.Floor(r.Y));
            var y1 = Math.Min(height, (int)MathF.Ceiling(r.YMax));
            for (var y = y0; y < y1; y++)
            {
                for (var x = x0; x < x1; x++)
                {
                    // Adding 0.5 takes the pixel's centre, and subtracting 0.5 makes whole numbers
                    // fall on texel centres. With 2 texels over 4 pixels, the first pixel gets u =
                    // -0.25.
                    var u = (x + 0.5f - r.X) / r.Width * tex.Width - 0.5f;
                    var v = (y + 0.5f - r.Y) / r.Height * tex.Height - 0.5f;
                    // Drops pixels whose centre lies outside the rectangle, such as pixel 20 in a
                    // span that ends at 20.2.
                    if (u < -0.5f || v < -0.5f || u > tex.Width - 0.5f || v > tex.Height - 0.5f)
                        continue;
                    Sample(tex.Pixels, tex.Width, tex.Height, u, v, c);
                    var a = c[3] * cmd.Tint.A;
                    var i = (y * width + x) * 3;
                    px[i] = px[i] * (1 - a) + c[0] * cmd.Tint.R * a;
                    px[i + 1] = px[i + 1] * (1 - a) + c[1] * cmd.Tint.G * a;
                    px[i + 2] = px[i + 2] * (1 - a) + c[2] * cmd.Tint.B * a;
                }
            }
        }
        var bytes = new byte[width * height * 4];
        for (var k = 0; k < width * height; k++)
        {
            bytes[k * 4] = (byte)Math.Clamp(px[k * 3] * 255f, 0, 255);
            bytes[k * 4 + 1] = (byte)Math.Clamp(px[k * 3 + 1] * 255f, 0, 255);
            bytes[k * 4 + 2] = (byte)Math.Clamp(px[k * 3 + 2] * 255f, 0, 255);
            bytes[k * 4 + 3] = 255;
        }
        return bytes;
    }

    private static void Sample(byte[] p, int w, int h, float u, float v, float[] c)
    {
        // Floor and not a plain cast, because u can be negative: -0.25 must give -1 with fraction
        // 0.75.
        var ix = (int)MathF.Floor(u);
        var iy = (int)MathF.Floor(v);
        var fx = u - ix;
        var fy = v - iy;
        Array.Clear(c);
        for (var k = 0; k < 4; k++)
        {
            // The low bit of k picks the column and the high bit the row of the four neighbours;
            // clamping repeats the border texels.
            var sx = Math.Clamp(ix + (k & 1), 0, w - 1);
            var sy = Math.Clamp(iy + (k >> 1), 0, h - 1);
            var wgt = ((k & 1) == 1 ? fx : 1 - fx) * ((k >> 1) == 1 ? fy : 1 - fy);
            var i = (sy * w + sx) * 4;
            // Colours are weighted by alpha, so the hidden colour of transparent texels does not
            // bleed into the edges.
            var a = p[i + 3] / 255f;
            c[0] += p[i] / 255f * wgt * a;
            c[1] += p[i + 1] / 255f * wgt * a;
            c[2] += p[i + 2] / 255f * wgt * a;
            c[3] += a * wgt;
        }
        // Takes the alpha weight out again, since Paint multiplies by alpha itself. With no alpha
        // the colour stays zero and nothing is divided by zero.
        if (c[3] > 0)
        {
            c[0] /= c[3];
            c[1] /= c[3];
            c[2] /= c[3];
        }
    }
}
