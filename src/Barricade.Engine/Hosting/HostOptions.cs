namespace Barricade.Engine.Hosting;

/// <summary>How a host is set up.</summary>
public sealed record HostOptions
{
    /// <summary>Screen width in pixels (the headless screen's; a window takes its own).</summary>
    public int Width { get; init; } = 1280;

    /// <summary>Screen height in pixels (the headless screen's; a window takes its own).</summary>
    public int Height { get; init; } = 720;

    /// <summary>Seed of the world's random source.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Real seconds per headless frame (60 frames per second by default).</summary>
    public double FrameTime { get; init; } = 1.0 / 60.0;

    /// <summary>The prefs file; null keeps prefs in memory.</summary>
    public string? PrefsPath { get; init; }

    /// <summary>Flushes a folder's entries to disk after the prefs file is renamed into it; null: none.</summary>
    public Func<string, bool>? FlushFolder { get; init; }

    /// <summary>The log file; null writes none.</summary>
    public string? LogPath { get; init; }

    /// <summary>Whether log lines also go to the console.</summary>
    public bool LogToConsole { get; init; }

    /// <summary>The page address the game reports as started from.</summary>
    public string PageAddress { get; init; } = "";

    /// <summary>At most this many physics steps run in one frame; the rest is dropped.</summary>
    public int MaxStepsPerFrame { get; init; } = 8;
}
