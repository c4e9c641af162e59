namespace Barricade.Engine.Rendering;

/// <summary>Colour channels of 0..1 as the bytes a GPU buffer holds.</summary>
public static class ColorBytes
{
    /// <summary>A channel of 0..1 as a byte, rounded to the nearest; values outside 0..1 clamp to 0 or 255.</summary>
    public static byte ToByte(float value) => (byte)Math.Clamp((int)(value * 255f + 0.5f), 0, 255);
}
