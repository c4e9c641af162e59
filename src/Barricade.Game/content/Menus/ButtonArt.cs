/*
 * Paints the plate first and the centred label over it on one canvas, then turns that into a
 * texture.
 */
using Barricade.Engine.Rendering;

namespace Barricade.Game.Content.Menus;

/// <summary>Makes a labelled button texture: a bevelled plate with the label painted on it.</summary>
internal static class ButtonArt
{
    public static readonly TextStyleArt Label = new() { Tracking = 0.5f };

    public static Texture2D Make(string name, string label, int width, int height, PlatePainter.Look look, int seed)
    {
        var canvas = new Canvas(width, height);
        PlatePainter.Paint(canvas, look, seed);
        var lines = label.Split('\n');
        // Several lines get a smaller height limit: at height 100, 26 instead of 42. Fitting and
        // painting must share one style.
        var cap = TextPainter.Fit(lines, height * (lines.Length == 1 ? 0.42f : 0.26f), width * 0.82f, Label);
        TextPainter.Paint(canvas, lines, width / 2f, height / 2f, cap, Label);
        return canvas.ToTexture(name);
    }
}
