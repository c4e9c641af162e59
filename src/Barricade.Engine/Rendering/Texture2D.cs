namespace Barricade.Engine.Rendering;

/// <summary>
/// An RGBA8 image made by the game's content code. The backend uploads it on first use and again
/// whenever <see cref="Version"/> changes; headless runs never upload anything.
/// </summary>
public sealed class Texture2D
{
    /// <summary>A <paramref name="width"/> x <paramref name="height"/> image (both at least 1), transparent black unless <paramref name="pixels"/> (RGBA, top row first, taken as is) are given; throws when they are the wrong size.</summary>
    public Texture2D(string name, int width, int height, byte[]? pixels = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4)
            throw new ArgumentException($"texture '{name}' needs {width * height * 4} bytes, got {Pixels.Length}", nameof(pixels));
    }

    /// <summary>The name used in log lines.</summary>
    public string Name { get; }
    /// <summary>Width in pixels.</summary>
    public int Width { get; }
    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Row-major RGBA bytes, top row first.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bumped by <see cref="MarkChanged"/> so the backend knows to re-upload.</summary>
    public int Version { get; private set; }

    /// <summary>Smooth sampling when true, nearest-pixel when false.</summary>
    public bool Bilinear { get; set; } = true;

    /// <summary>Repeat when sampled outside 0..1 (3D materials), clamp when false.</summary>
    public bool Repeat { get; set; }

    /// <summary>Slot for the backend's uploaded copy; the engine never reads it.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Writes one pixel (no bounds check beyond the array's); call <see cref="MarkChanged"/> after the changes so the window uploads them.</summary>
    public void SetPixel(int x, int y, byte r, byte g, byte b, byte a = 255)
    {
        var i = (y * Width + x) * 4;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }

    /// <summary>Marks the pixels changed, so the backend uploads them again.</summary>
    public void MarkChanged() => Version++;

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Width}x{Height})";
}
