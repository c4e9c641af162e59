using Rl = Raylib_cs;

namespace Barricade.Engine.Raylib;

/// <summary>The game's 0..1 colours as raylib's byte colours.</summary>
internal static class ColorConvert
{
    internal static Rl.Color ToRl(Engine.Gui.Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    // A colour channel of 0..1 as a byte, rounded.
    internal static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
