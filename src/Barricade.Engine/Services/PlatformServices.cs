using Barricade.Engine.Diagnostics;

namespace Barricade.Engine.Services;

/// <summary>
/// The platform services every backend shares: the page address, checked address opening,
/// fullscreen, vsync, frame-rate limit, window size, quality and quit. The backend supplies the launcher and reacts to the flags.
/// </summary>
public sealed class PlatformServices : IPlatform
{
    private readonly IUrlLauncher _launcher;
    private readonly GameLog _log;
    private readonly List<string> _opened = new();
    private int _quality = 2;
    private int _frameRateLimit;
    private (int, int) _windowSize = (1280, 720);

    /// <summary>Services for a game started from <paramref name="pageAddress"/> (null kept as empty) that open addresses through <paramref name="launcher"/> and say what they refused in <paramref name="log"/>.</summary>
    public PlatformServices(string pageAddress, IUrlLauncher launcher, GameLog log)
    {
        PageAddress = pageAddress ?? "";
        _launcher = launcher;
        _log = log;
    }

    /// <inheritdoc />
    public string PageAddress { get; set; }

    /// <summary>Addresses handed to the launcher so far.</summary>
    public IReadOnlyList<string> OpenedUrls => _opened;

    /// <inheritdoc />
    public bool Fullscreen { get; set; }

    /// <inheritdoc />
    public bool VSync { get; set; } = true;

    /// <summary>At most this many frames a second; 0 sets no limit, a negative value is kept as 0.</summary>
    public int FrameRateLimit
    {
        get => _frameRateLimit;
        set => _frameRateLimit = Math.Max(0, value);
    }

    /// <summary>The window's size when not fullscreen, in pixels, clamped to 320x200 .. 16384x16384.</summary>
    public (int Width, int Height) WindowSize
    {
        get => _windowSize;
        set => _windowSize = (Math.Clamp(value.Width, 320, 16384), Math.Clamp(value.Height, 200, 16384));
    }

    /// <summary>Graphics quality level, clamped to 0 (low) .. 2 (high).</summary>
    public int QualityLevel
    {
        get => _quality;
        set => _quality = Math.Clamp(value, 0, 2);
    }

    /// <inheritdoc />
    public bool QuitRequested { get; private set; }

    /// <summary>Opens an absolute http or https address through the launcher; anything else, or a launcher that fails, gets a log line and false.</summary>
    public bool OpenUrl(string address)
    {
        if (!UrlCheck.IsOpenable(address, out var uri))
        {
            _log.Write($"browser: refused to open \"{address}\": only absolute http and https addresses are opened");
            return false;
        }
        try
        {
            _launcher.Launch(uri!);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log.Write($"browser: could not open {uri}: {e.Message}");
            return false;
        }
        _opened.Add(uri!.AbsoluteUri);
        return true;
    }

    /// <inheritdoc />
    public void Quit() => QuitRequested = true;
}
