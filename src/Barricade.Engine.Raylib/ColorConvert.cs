using Barricade.Engine.Rendering;
using Rl = Raylib_cs;

namespace Barricade.Engine.Raylib;

/// <summary>The game's 0..1 colours as raylib's byte colours.</summary>
internal static class ColorConvert
{
    internal static Rl.Color ToRl(Engine.Gui.Color c) => new(ColorBytes.ToByte(c.R), ColorBytes.ToByte(c.G), ColorBytes.ToByte(c.B), ColorBytes.ToByte(c.A));
}
