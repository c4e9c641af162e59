using System.Numerics;
using System.Runtime.InteropServices;

namespace Barricade.Engine.Rendering;

/// <summary>
/// One vertex of a merged crowd buffer, already in world space: position, normal, texture
/// coordinate and colour (RGBA, one byte each, red in the lowest byte), 36 bytes interleaved.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct MergedVertex
{
    public const int Stride = 36;
    public const int NormalOffset = 12;
    public const int UvOffset = 24;
    public const int ColorOffset = 32;

    public Vector3 Position;
    public Vector3 Normal;
    public Vector2 Uv;
    public uint Color;

    public static uint PackColor(Vector4 c) =>
        ColorBytes.ToByte(c.X) | (uint)ColorBytes.ToByte(c.Y) << 8 | (uint)ColorBytes.ToByte(c.Z) << 16 | (uint)ColorBytes.ToByte(c.W) << 24;
}
