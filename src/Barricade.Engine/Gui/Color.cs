namespace Barricade.Engine.Gui;

/// <summary>A linear RGBA colour with components from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    /// <summary>Opaque white (1, 1, 1, 1).</summary>
    public static Color White => new(1f, 1f, 1f, 1f);
    /// <summary>Opaque black (0, 0, 0, 1).</summary>
    public static Color Black => new(0f, 0f, 0f, 1f);
    /// <summary>Opaque pure red (1, 0, 0, 1).</summary>
    public static Color Red => new(1f, 0f, 0f, 1f);
    /// <summary>Opaque pure green (0, 1, 0, 1).</summary>
    public static Color Green => new(0f, 1f, 0f, 1f);
    /// <summary>Opaque yellow (1, 0.92, 0.016, 1).</summary>
    public static Color Yellow => new(1f, 0.92f, 0.016f, 1f);
    /// <summary>Fully transparent black (0, 0, 0, 0).</summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>The same colour with alpha <paramref name="a"/>.</summary>
    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>Component-wise product (a tint on a colour).</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>The colour <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/>, every component; <paramref name="t"/> is clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Builds a colour from 0–255 byte components.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}
