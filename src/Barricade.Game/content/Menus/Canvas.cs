using Barricade.Engine.Gui;
using Barricade.Engine.Rendering;

namespace Barricade.Game.Content.Menus;

/// <summary>A float RGBA painting surface (straight alpha) that ends as an RGBA8 texture.</summary>
internal sealed class Canvas
{
    private readonly float[] _px;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Lays a colour over a pixel with the given coverage ("over" compositing).</summary>
    public void Blend(int x, int y, Color c, float coverage)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            return;
        var a = Math.Clamp(c.A * coverage, 0f, 1f);
        if (a <= 0f)
            return;
        var i = (y * Width + x) * 4;
        var da = _px[i + 3];
        var outA = a + da * (1f - a);
        if (outA <= 0f)
            return;
        var keep = da * (1f - a);
        _px[i] = (c.R * a + _px[i] * keep) / outA;
        _px[i + 1] = (c.G * a + _px[i + 1] * keep) / outA;
        _px[i + 2] = (c.B * a + _px[i + 2] * keep) / outA;
        _px[i + 3] = outA;
    }

    public void Set(int x, int y, Color c)
    {
        var i = (y * Width + x) * 4;
        _px[i] = c.R;
        _px[i + 1] = c.G;
        _px[i + 2] = c.B;
        _px[i + 3] = c.A;
    }

    public Color Get(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return new Color(_px[i], _px[i + 1], _px[i + 2], _px[i + 3]);
    }

    public Texture2D ToTexture(string name)
    {
        var bytes = new byte[Width * Height * 4];
        for (var i = 0; i < bytes.Length; i++)
            bytes[i] = (byte)Math.Clamp((int)MathF.Round(_px[i] * 255f), 0, 255);
        return new Texture2D(name, Width, Height, bytes);
    }

    /// <summary>Coverage of a pixel by a shape edge at signed distance d (negative inside), one pixel of smoothing.</summary>
    public static float Coverage(float d) => Math.Clamp(0.5f - d, 0f, 1f);
}
