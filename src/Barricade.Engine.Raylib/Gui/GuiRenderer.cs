using System.Diagnostics;
using System.Numerics;
using Barricade.Engine.Diagnostics;
using Barricade.Engine.Gui;
using Rl = Raylib_cs;

namespace Barricade.Engine.Raylib.Gui;

/// <summary>
/// Draws the GUI draw list in its order (back to front): textures, filled rectangles and labels.
/// Text uses a TrueType font found through fontconfig, loaded large and drawn scaled down, with
/// raylib's built-in font when none is found.
/// </summary>
internal sealed class GuiRenderer : IDisposable
{
    private const int FontLoadSize = 72;
    private readonly GpuResources _gpu;
    private Rl.Font _font;
    private bool _ownFont;
    private readonly Func<string, float, float> _measure;

    public GuiRenderer(GpuResources gpu, GameLog log)
    {
        _gpu = gpu;
        var path = FindFont();
        if (path is not null)
        {
            var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Append(0x2026).ToArray();
            _font = Rl.Raylib.LoadFontEx(path, FontLoadSize, codepoints, codepoints.Length);
            _ownFont = _font.Texture.Id != 0;
        }
        if (!_ownFont)
        {
            log.Write("gui: no TrueType font found through fontconfig; using the built-in font");
            _font = Rl.Raylib.GetFontDefault();
        }
        else
        {
            Rl.Raylib.GenTextureMipmaps(ref _font.Texture);
            Rl.Raylib.SetTextureFilter(_font.Texture, Rl.TextureFilter.Trilinear);
        }
        _measure = (text, size) => Rl.Raylib.MeasureTextEx(_font, text, size, Spacing(size)).X;
    }

    private static float Spacing(float size) => size / 20f;

    /// <summary>Draws the commands in their order (a copy of a frame's draw list: the game may be building the next).</summary>
    public void Draw(List<GuiDrawCommand> commands)
    {
        foreach (var cmd in commands)
        {
            // A fully transparent draw changes no pixel but still costs its fill (the hidden
            // blood overlay covers the whole screen).
            var color = ColorConvert.ToRl(GuiGeometry.DrawColor(cmd));
            if (color.A == 0)
                continue;
            switch (cmd.Kind)
            {
                case DrawKind.Texture when cmd.Texture is { } t:
                    if (GuiGeometry.MapTexture(cmd, t.Width, t.Height) is { } quad)
                    {
                        var tex = _gpu.Texture(t, mipmaps: false);
                        Rl.Raylib.DrawTexturePro(tex, ToRl(quad.Source), ToRl(quad.Destination), Vector2.Zero, 0, color);
                    }
                    break;
                case DrawKind.Rectangle:
                    Rl.Raylib.DrawRectangleRec(ToRl(GuiGeometry.FillRect(cmd)), color);
                    break;
                case DrawKind.Text:
                    var size = GuiGeometry.ScreenFontSize(cmd);
                    foreach (var line in GuiGeometry.LayoutText(cmd, _measure))
                    {
                        var pos = new Vector2(MathF.Round(line.X), MathF.Round(line.Y));
                        Rl.Raylib.DrawTextEx(_font, line.Text, pos, size, Spacing(size), color);
                        if (cmd.Style?.Bold == true)
                            Rl.Raylib.DrawTextEx(_font, line.Text, pos + new Vector2(MathF.Max(1, size / 28f), 0), size, Spacing(size), color);
                    }
                    break;
            }
        }
    }

    private static Rl.Rectangle ToRl(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    // fontconfig's answer for "sans" (DejaVu Sans on Debian), started without a shell.
    private static string? FindFont()
    {
        try
        {
            var info = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, UseShellExecute = false };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add("sans");
            using var p = Process.Start(info);
            if (p is null)
                return null;
            var path = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(3000);
            return path.Length > 0 && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        if (_ownFont)
            Rl.Raylib.UnloadFont(_font);
        _ownFont = false;
    }
}
