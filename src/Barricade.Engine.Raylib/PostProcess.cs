using System.Numerics;
using Rl = Raylib_cs;

namespace Barricade.Engine.Raylib;

/// <summary>
/// The off-screen images the main camera draws into, and the pass that puts one on screen:
/// plain, edge-smoothed (FXAA) or tilt-shift blurred. Two images are kept so that, drawing
/// ahead, one can be put on screen while the next is drawn.
/// </summary>
internal sealed unsafe class PostProcess : IDisposable
{
    private readonly ShaderUniforms _uniforms;
    private readonly Rl.Shader _plain;
    private readonly Rl.Shader _smooth;
    private readonly Rl.Shader _blur;
    private readonly Rl.RenderTexture2D[] _targets = new Rl.RenderTexture2D[2];
    private int _drawn = -1;

    /// <param name="wideSmoothing">FXAA with its wider reads along edges (off for a software GL, where they are dear).</param>
    public PostProcess(ShaderUniforms uniforms, bool wideSmoothing)
    {
        _uniforms = uniforms;
        _plain = Load(Shaders.PostPlainFragment);
        _smooth = Load(Shaders.PostSmoothFragment(wideSmoothing));
        _blur = Load(Shaders.PostBlurFragment);
    }

    /// <summary>Scene images drawn so far (the last two are kept).</summary>
    public int ImagesDrawn { get; private set; }

    private static Rl.Shader Load(string fragment)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(fragment + "\0");
        fixed (byte* f = bytes)
            return Rl.Raylib.LoadShaderFromMemory(null, (sbyte*)f);
    }

    /// <summary>
    /// Starts drawing a scene image of <paramref name="width"/> x <paramref name="height"/>
    /// cleared to <paramref name="background"/>; <paramref name="ahead"/> takes the other image
    /// than last time. The image is (re)made when its size changed.
    /// </summary>
    public void BeginImage(int width, int height, bool ahead, Rl.Color background)
    {
        _drawn = ahead ? (_drawn + 1) % _targets.Length : 0;
        ImagesDrawn++;
        ref var target = ref _targets[_drawn];
        if (target.Texture.Width != width || target.Texture.Height != height)
        {
            if (target.Id != 0)
                Rl.Raylib.UnloadRenderTexture(target);
            target = Rl.Raylib.LoadRenderTexture(width, height);
            Rl.Raylib.SetTextureFilter(target.Texture, Rl.TextureFilter.Bilinear);
        }
        Rl.Raylib.BeginTextureMode(target);
        Rl.Raylib.ClearBackground(background);
    }

    public void EndImage() => Rl.Raylib.EndTextureMode();

    /// <summary>Whether there is a last image (or, with <paramref name="previous"/>, one before it) to show.</summary>
    public bool HasImage(bool previous) => ImagesDrawn >= (previous ? 2 : 1);

    /// <summary>
    /// Clears the screen (colour and depth) and stretches the last image, or the one before it,
    /// over it through the blur, the edge smoothing or the plain pass.
    /// </summary>
    public void Present(int screenW, int screenH, bool previous, bool blur, bool smooth)
    {
        var target = _targets[previous ? (_drawn + 1) % _targets.Length : _drawn];
        var post = blur ? _blur : smooth ? _smooth : _plain;
        _uniforms.Set(post, "texel", new Vector2(1f / target.Texture.Width, 1f / target.Texture.Height));
        // The screen's depth is cleared here; the scene image is drawn without depth, so the
        // overlay cameras start from an empty depth buffer.
        Rl.Raylib.ClearBackground(Rl.Color.Black);
        Rl.Raylib.BeginShaderMode(post);
        var src = new Rl.Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        Rl.Raylib.DrawTexturePro(target.Texture, src, new Rl.Rectangle(0, 0, screenW, screenH), Vector2.Zero, 0, Rl.Color.White);
        Rl.Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        foreach (var target in _targets)
        {
            if (target.Id != 0)
                Rl.Raylib.UnloadRenderTexture(target);
        }
        Rl.Raylib.UnloadShader(_plain);
        Rl.Raylib.UnloadShader(_smooth);
        Rl.Raylib.UnloadShader(_blur);
    }
}
