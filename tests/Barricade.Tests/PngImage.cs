/*
 * Decodes a PNG file into RGBA bytes so that tests can look at single pixels. Read walks the
 * chunks, gathers the IDAT data, inflates it as one stream, undoes each row's filter and then
 * widens the result to four bytes a pixel. At reads colours from the finished array. Chunk
 * checksums are not compared, and chunk types other than IHDR, IDAT and IEND are skipped.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Barricade.Tests;

/// <summary>A small PNG reader for 8-bit RGB and RGBA images (what the game's screenshots are).</summary>
internal sealed class PngImage
{
    public int Width { get; private init; }
    public int Height { get; private init; }

    /// <summary>RGBA bytes, top row first.</summary>
    public byte[] Pixels { get; private init; } = [];

    public static PngImage Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(signature))
            throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, colorType = 0;
        using var idat = new MemoryStream();
        var pos = 8;
        while (pos + 8 <= bytes.Length)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // In IHDR, byte 8 is the bit depth, byte 9 the colour type (2 is RGB, 6 is RGBA)
                // and byte 12 the interlace method. The row arithmetic below holds only for these
                // formats.
                if (data[8] != 8 || (data[9] != 2 && data[9] != 6) || data[12] != 0)
                    throw new InvalidDataException("only 8-bit, non-interlaced RGB or RGBA PNGs are read here");
                colorType = data[9];
            }
            else if (type == "IDAT")
                idat.Write(data);
            else if (type == "IEND")
                break;
            // A chunk is 4 bytes of length, 4 of type, the data and a 4-byte checksum, hence 12
            // besides the data.
            pos += 12 + len;
        }
        var bpp = colorType == 6 ? 4 : 3;
        var stride = width * bpp;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        // Each row is preceded by one filter byte, hence stride + 1: an RGB image 10 wide has rows
        // of 31 bytes.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);
        var rows = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var dst = rows.AsSpan(y * stride, stride);
            // The row above the first one counts as all zeros.
            var up = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (var i = 0; i < stride; i++)
            {
                // The neighbours are a to the left, b above and c above left, one whole pixel
                // away. They come from rows already decoded, not from raw, so rows and bytes must
                // be handled in ascending order.
                int a = i >= bpp ? dst[i - bpp] : 0, b = up[i], c = i >= bpp ? up[i - bpp] : 0;
                dst[i] = filter switch
                {
                    0 => src[i],
                    1 => (byte)(src[i] + a),
                    2 => (byte)(src[i] + b),
                    3 => (byte)(src[i] + (a + b) / 2),
                    4 => (byte)(src[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"bad PNG row filter {filter}"),
                };
            }
        }
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            rgba[i * 4] = rows[i * bpp];
            rgba[i * 4 + 1] = rows[i * bpp + 1];
            rgba[i * 4 + 2] = rows[i * bpp + 2];
            rgba[i * 4 + 3] = bpp == 4 ? rows[i * bpp + 3] : (byte)255;
        }
        return new PngImage { Width = width, Height = height, Pixels = rgba };
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. With a = 10, b = 20, c =
    /// 15 the estimate is 15, so c is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// Leaves out alpha. The origin is the top left, and x must be below Width, or the index runs
    /// on into the next row.
    /// </summary>
    public (byte r, byte g, byte b) At(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }
}
