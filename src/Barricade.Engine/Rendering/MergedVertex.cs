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
    /// <summary>Bytes per vertex.</summary>
    public const int Stride = 36;
    /// <summary>Byte offset of <see cref="Normal"/>.</summary>
    public const int NormalOffset = 12;
    /// <summary>Byte offset of <see cref="Uv"/>.</summary>
    public const int UvOffset = 24;
    /// <summary>Byte offset of <see cref="Color"/>.</summary>
    public const int ColorOffset = 32;

    /// <summary>World position.</summary>
    public Vector3 Position;
    /// <summary>World-space normal.</summary>
    public Vector3 Normal;
    /// <summary>Texture coordinate.</summary>
    public Vector2 Uv;
    /// <summary>Packed colour, see <see cref="PackColor"/>.</summary>
    public uint Color;

    /// <summary>A 0..1 RGBA colour as four bytes, red lowest; channels are rounded and clamped.</summary>
    public static uint PackColor(Vector4 c) =>
        ColorBytes.ToByte(c.X) | (uint)ColorBytes.ToByte(c.Y) << 8 | (uint)ColorBytes.ToByte(c.Z) << 16 | (uint)ColorBytes.ToByte(c.W) << 24;
}
