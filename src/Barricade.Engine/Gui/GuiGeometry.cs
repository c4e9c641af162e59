using System.Numerics;

namespace Barricade.Engine.Gui;

/// <summary>
/// Turns GUI draw commands into screen geometry without touching the GPU: which part of a
/// texture lands in which screen rectangle (mirroring, fit and crop, the pivot scale), and where
/// each line of a label goes (wrap, alignment, scaled font size).
/// </summary>
public static class GuiGeometry
{
    /// <summary>A texture draw: the source rectangle in texels (negative width mirrors) and the screen rectangle.</summary>
    public readonly record struct TextureQuad(Rect Source, Rect Destination);

    /// <summary>One line of a label at its screen position (top-left of the line) and width.</summary>
    public readonly record struct TextLine(string Text, float X, float Y, float Width);

    /// <summary>Height of a line relative to the font size.</summary>
    public const float LineSpacing = 1.15f;

    /// <summary>
    /// Where a texture command draws, or null when nothing shows (an empty rectangle). A negative
    /// width on screen (given, or from a negative pivot scale) mirrors the image left to right.
    /// </summary>
    public static TextureQuad? MapTexture(in GuiDrawCommand command, int textureWidth, int textureHeight)
    {
        var r = command.ScreenRect;
        var mirrorX = r.Width < 0;
        var mirrorY = r.Height < 0;
        var dest = new Rect(mirrorX ? r.X + r.Width : r.X, mirrorY ? r.Y + r.Height : r.Y, MathF.Abs(r.Width), MathF.Abs(r.Height));
        if (dest.Width <= 0 || dest.Height <= 0 || textureWidth <= 0 || textureHeight <= 0)
            return null;
        var src = new Rect(0, 0, textureWidth, textureHeight);
        var texAspect = textureWidth / (float)textureHeight;
        var destAspect = dest.Width / dest.Height;
        switch (command.ScaleMode)
        {
            case ScaleMode.ScaleToFit:
                if (destAspect > texAspect)
                {
                    var w = dest.Height * texAspect;
                    dest = dest with { X = dest.X + (dest.Width - w) / 2, Width = w };
                }
                else
                {
                    var h = dest.Width / texAspect;
                    dest = dest with { Y = dest.Y + (dest.Height - h) / 2, Height = h };
                }
                break;
            case ScaleMode.ScaleAndCrop:
                if (destAspect > texAspect)
                {
                    var h = textureWidth / destAspect;
                    src = src with { Y = (textureHeight - h) / 2, Height = h };
                }
                else
                {
                    var w = textureHeight * destAspect;
                    src = src with { X = (textureWidth - w) / 2, Width = w };
                }
                break;
        }
        if (mirrorX)
            src = src with { Width = -src.Width };
        if (mirrorY)
            src = src with { Height = -src.Height };
        return new TextureQuad(src, dest);
    }

    /// <summary>The font size on screen: the style's size times the vertical pivot scale.</summary>
    public static float ScreenFontSize(in GuiDrawCommand command)
    {
        var size = (command.Style ?? TextStyle.Default).FontSize;
        return MathF.Max(1f, size * MathF.Abs(command.Transform.M22));
    }

    /// <summary>
    /// Lays a label out in its screen rectangle: splits at line breaks, wraps words when the
    /// style asks for it, and places the block by the style's alignment.
    /// </summary>
    /// <param name="command">A text command: its text, screen rectangle, style and transform.</param>
    /// <param name="measure">Width of a text at a font size, in pixels.</param>
    public static IReadOnlyList<TextLine> LayoutText(in GuiDrawCommand command, Func<string, float, float> measure)
    {
        ArgumentNullException.ThrowIfNull(measure);
        var style = command.Style ?? TextStyle.Default;
        var text = command.Text ?? "";
        var size = ScreenFontSize(command);
        var r = command.ScreenRect;
        var rect = new Rect(MathF.Min(r.X, r.XMax), MathF.Min(r.Y, r.YMax), MathF.Abs(r.Width), MathF.Abs(r.Height));
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (!style.WordWrap || rect.Width <= 0)
            {
                lines.Add(paragraph);
                continue;
            }
            Wrap(paragraph, rect.Width, size, measure, lines);
        }
        var lineHeight = size * LineSpacing;
        var blockHeight = lines.Count * lineHeight;
        var (col, row) = Split(style.Alignment);
        var top = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - blockHeight) / 2,
            _ => rect.YMax - blockHeight,
        };
        var result = new List<TextLine>(lines.Count);
        for (var i = 0; i < lines.Count; i++)
        {
            var w = measure(lines[i], size);
            var x = col switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - w) / 2,
                _ => rect.XMax - w,
            };
            result.Add(new TextLine(lines[i], x, top + i * lineHeight, w));
        }
        return result;
    }

    private static void Wrap(string paragraph, float width, float size, Func<string, float, float> measure, List<string> lines)
    {
        var words = paragraph.Split(' ');
        var current = "";
        foreach (var word in words)
        {
            var candidate = current.Length == 0 ? word : current + " " + word;
            if (current.Length > 0 && measure(candidate, size) > width)
            {
                lines.Add(current);
                current = word;
            }
            else
                current = candidate;
        }
        lines.Add(current);
    }

    // Column (0 left, 1 centre, 2 right) and row (0 top, 1 middle, 2 bottom) of an anchor.
    private static (int col, int row) Split(TextAnchor a) => ((int)a % 3, (int)a / 3);

    /// <summary>The colour a command draws with: the style's colour (for text) times the tint.</summary>
    public static Color DrawColor(in GuiDrawCommand command) =>
        command.Kind == DrawKind.Text ? (command.Style ?? TextStyle.Default).Color * command.Tint : command.Tint;

    /// <summary>The screen rectangle of a fill, with negative sizes turned positive.</summary>
    public static Rect FillRect(in GuiDrawCommand command)
    {
        var r = command.ScreenRect;
        return new Rect(MathF.Min(r.X, r.XMax), MathF.Min(r.Y, r.YMax), MathF.Abs(r.Width), MathF.Abs(r.Height));
    }

    /// <summary>A point of the GUI frame (origin top-left) in the pointer frame (origin bottom-left).</summary>
    public static Vector2 ToPointer(Vector2 gui, int screenHeight) => new(gui.X, screenHeight - gui.Y);
}
