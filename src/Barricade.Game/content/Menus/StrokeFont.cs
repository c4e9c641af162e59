using System.Globalization;
using System.Numerics;

namespace Barricade.Game.Content.Menus;

/// <summary>
/// The game's own stroke font: capitals, digits and a few signs as centre lines on a grid six
/// units tall (y down, baseline at 6). Text is painted by thickening these lines, so one set of
/// outlines serves every size.
/// </summary>
internal static class StrokeFont
{
    public const float CapHeight = 6f;
    public const float Spacing = 1.5f;
    public const float SpaceWidth = 2.6f;

    /// <summary>One glyph: its advance width and its strokes (each a polyline).</summary>
    public sealed record Glyph(float Width, IReadOnlyList<Vector2[]> Strokes);

    // Paths: "M x,y" starts a stroke, "L x,y" draws to a point, "A cx,cy,rx,ry,from,to" sweeps an
    // elliptic arc (degrees; 0 is right, 90 is down). Dots are zero-length strokes.
    private static readonly Dictionary<char, Glyph> Glyphs = new()
    {
        ['A'] = G(4, "M 0,6 L 2,0 L 4,6 M 0.7,4 L 3.3,4"),
        ['B'] = G(4, "M 0,3 L 2.6,3 A 2.6,4.5,1.4,1.5,-90,90 L 0,6 L 0,0 L 2.4,0 A 2.4,1.5,1.3,1.5,-90,90 L 0,3"),
        ['C'] = G(4, "A 2.1,3,2.1,3,-40,-320"),
        ['D'] = G(4, "M 0,0 L 0,6 L 1.6,6 A 1.6,3,2.4,3,90,-90 L 0,0"),
        ['E'] = G(3.6f, "M 3.6,0 L 0,0 L 0,6 L 3.6,6 M 0,3 L 2.8,3"),
        ['F'] = G(3.6f, "M 3.6,0 L 0,0 L 0,6 M 0,3 L 2.8,3"),
        ['G'] = G(4.2f, "A 2.1,3,2.1,3,-40,-360 L 2.4,3"),
        ['H'] = G(4, "M 0,0 L 0,6 M 4,0 L 4,6 M 0,3 L 4,3"),
        ['I'] = G(0, "M 0,0 L 0,6"),
        ['J'] = G(3.4f, "M 3.4,0 L 3.4,4.3 A 1.7,4.3,1.7,1.7,0,180"),
        ['K'] = G(4, "M 0,0 L 0,6 M 4,0 L 0,3.8 M 1.4,2.5 L 4,6"),
        ['L'] = G(3.6f, "M 0,0 L 0,6 L 3.6,6"),
        ['M'] = G(5, "M 0,6 L 0,0 L 2.5,4 L 5,0 L 5,6"),
        ['N'] = G(4, "M 0,6 L 0,0 L 4,6 L 4,0"),
        ['O'] = G(4.4f, "A 2.2,3,2.2,3,0,360"),
        ['P'] = G(4, "M 0,6 L 0,0 L 2.4,0 A 2.4,1.6,1.6,1.6,-90,90 L 0,3.2"),
        ['Q'] = G(4.4f, "A 2.2,3,2.2,3,0,360 M 2.7,4.3 L 4.4,6.2"),
        ['R'] = G(4, "M 0,6 L 0,0 L 2.4,0 A 2.4,1.6,1.6,1.6,-90,90 L 0,3.2 M 2,3.2 L 4,6"),
        ['S'] = G(4, "A 2,1.5,1.9,1.5,-25,-270 A 2,4.5,2,1.5,-90,155"),
        ['T'] = G(4, "M 0,0 L 4,0 M 2,0 L 2,6"),
        ['U'] = G(4, "M 0,0 L 0,4 A 2,4,2,2,180,0 L 4,0"),
        ['V'] = G(4.2f, "M 0,0 L 2.1,6 L 4.2,0"),
        ['W'] = G(5.6f, "M 0,0 L 1.4,6 L 2.8,1.4 L 4.2,6 L 5.6,0"),
        ['X'] = G(4, "M 0,0 L 4,6 M 4,0 L 0,6"),
        ['Y'] = G(4, "M 0,0 L 2,3.2 L 4,0 M 2,3.2 L 2,6"),
        ['Z'] = G(4, "M 0,0 L 4,0 L 0,6 L 4,6"),
        ['0'] = G(3.6f, "A 1.8,3,1.8,3,0,360"),
        ['1'] = G(2.4f, "M 0,1.3 L 1.4,0 L 1.4,6 M 0,6 L 2.4,6"),
        ['2'] = G(3.8f, "A 1.9,1.8,1.9,1.8,-165,25 L 0,6 L 3.8,6"),
        ['3'] = G(3.8f, "A 1.9,1.5,1.8,1.5,-160,90 A 1.9,4.5,1.9,1.5,-90,160"),
        ['4'] = G(4, "M 3,6 L 3,0 L 0,4.2 L 4,4.2"),
        ['5'] = G(3.9f, "M 3.7,0 L 0.4,0 L 0.2,2.9 A 1.9,4.1,2,1.9,-140,150"),
        ['6'] = G(3.9f, "A 2.1,3.2,1.9,3.2,-55,-180 L 0.2,4.2 M 3.9,4.2 A 2.05,4.2,1.85,1.8,0,360"),
        ['7'] = G(4, "M 0,0 L 4,0 L 1.5,6"),
        ['8'] = G(3.8f, "A 1.9,1.5,1.6,1.5,0,360 M 3.8,4.5 A 1.9,4.5,1.9,1.5,0,360"),
        ['9'] = G(3.9f, "A 1.95,1.8,1.85,1.8,0,360 M 3.8,1.8 L 3.8,3.2 A 1.95,3.2,1.85,2.8,0,125"),
        ['.'] = G(0, "M 0,6 L 0,6"),
        [','] = G(0.5f, "M 0.5,5.8 L 0,7"),
        ['!'] = G(0, "M 0,0 L 0,4 M 0,6 L 0,6"),
        ['?'] = G(3.6f, "A 1.8,1.6,1.8,1.6,-160,70 L 1.9,3.7 L 1.9,4.1 M 1.9,6 L 1.9,6"),
        ['-'] = G(2.4f, "M 0,3.4 L 2.4,3.4"),
        ['+'] = G(3, "M 0,3.2 L 3,3.2 M 1.5,1.7 L 1.5,4.7"),
        [':'] = G(0, "M 0,1.8 L 0,1.8 M 0,5.6 L 0,5.6"),
        ['\''] = G(0, "M 0,0 L 0,1.6"),
        ['/'] = G(3, "M 3,0 L 0,6"),
        // Icons for the settings toggles: a speaker with sound waves, and four screen corners.
        ['~'] = G(5.4f, "M 0,2.1 L 1.3,2.1 L 3,0.5 L 3,5.5 L 1.3,3.9 L 0,3.9 L 0,2.1 M 4.1,1.9 A 3,3,1.2,1.3,-55,55 M 5.2,0.8 A 3.2,3,2.4,2.6,-55,55"),
        ['#'] = G(6, "M 0,1.7 L 0,0 L 1.7,0 M 4.3,0 L 6,0 L 6,1.7 M 6,4.3 L 6,6 L 4.3,6 M 1.7,6 L 0,6 L 0,4.3"),
    };

    public static Glyph? Get(char c) => Glyphs.TryGetValue(char.ToUpperInvariant(c), out var g) ? g : null;

    /// <summary>The glyph of a character, or null for a space.</summary>
    /// <exception cref="ArgumentException">When the font has no such character, so missing art shows at start-up.</exception>
    public static Glyph? For(char c)
    {
        if (c == ' ')
            return null;
        return Get(c) ?? throw new ArgumentException($"the menu font has no glyph for '{c}'", nameof(c));
    }

    /// <summary>Width of one line of text in grid units.</summary>
    public static float Measure(string line)
    {
        var w = 0f;
        for (var k = 0; k < line.Length; k++)
        {
            var g = For(line[k]);
            w += g is null ? SpaceWidth : g.Width;
            if (k < line.Length - 1)
                w += Spacing;
        }
        return w;
    }

    private static Glyph G(float width, string path) => new(width, Parse(path));

    private static List<Vector2[]> Parse(string path)
    {
        var strokes = new List<Vector2[]>();
        var current = new List<Vector2>();
        var parts = path.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (var k = 0; k < parts.Length; k += 2)
        {
            var n = parts[k + 1].Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            switch (parts[k])
            {
                case "M":
                    Flush();
                    current.Add(new Vector2(n[0], n[1]));
                    break;
                case "L":
                    current.Add(new Vector2(n[0], n[1]));
                    break;
                case "A":
                    var segments = Math.Max(6, (int)(MathF.Abs(n[5] - n[4]) / 10f));
                    for (var s = 0; s <= segments; s++)
                    {
                        var a = (n[4] + (n[5] - n[4]) * s / segments) * MathF.PI / 180f;
                        current.Add(new Vector2(n[0] + n[2] * MathF.Cos(a), n[1] + n[3] * MathF.Sin(a)));
                    }
                    break;
                default:
                    throw new FormatException($"unknown path command '{parts[k]}'");
            }
        }
        Flush();
        return strokes;

        void Flush()
        {
            if (current.Count > 0)
                strokes.Add(current.ToArray());
            current.Clear();
        }
    }
}
