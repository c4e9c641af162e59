/*
 * Writes a PNG by hand: Write emits the signature bytes and then the chunks IHDR, IDAT and IEND in
 * that order. Chunk frames each one with a big-endian length in front and a checksum behind. The
 * whole picture is compressed in memory first, because the length of IDAT must be written before
 * its data.
 */
using System.IO.Compression;
using System.Text;

namespace Barricade.Game.Tests.Menus;

/// <summary>Writes RGBA8 pixels as a PNG file, for looking at generated art by eye.</summary>
internal static class PngWriter
{
    /// <summary>
    /// The rgba array holds rows from top to bottom without padding, so it needs at least width *
    /// height * 4 bytes.
    /// </summary>
    public static void Write(string path, int width, int height, byte[] rgba)
    {
        using var file = File.Create(path);
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        WriteBigEndian(header, 0, width);
        WriteBigEndian(header, 4, height);
        header[8] = 8;
        header[9] = 6;
        Chunk(file, "IHDR", header);
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (var row = 0; row < height; row++)
            {
                // Each row begins with filter type 0, which means its bytes follow unfiltered.
                z.WriteByte(0);
                z.Write(rgba, row * width * 4, width * 4);
            }
        }
        // The compressor is disposed by now, which flushes the end of the zlib stream; leaveOpen
        // kept raw readable for this.
        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", []);
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBigEndian(len, 0, data.Length);
        s.Write(len);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        var crc = new byte[4];
        // The checksum covers the type and the data, but not the length.
        WriteBigEndian(crc, 0, (int)Crc(typeBytes, data));
        s.Write(crc);
    }

    private static void WriteBigEndian(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }

    private static uint Crc(byte[] a, byte[] b)
    {
        var c = 0xFFFFFFFFu;
        foreach (var part in new[] { a, b })
        {
            foreach (var x in part)
            {
                c ^= x;
                for (var k = 0; k < 8; k++)
                    c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
        }
        return ~c;
    }
}
