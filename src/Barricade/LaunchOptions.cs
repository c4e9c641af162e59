namespace Barricade;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public string Scene { get; init; } = "zm_menu";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>True when --size was given: it wins over the stored window size.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>True for fullscreen, false for a window, null to follow the settings.</summary>
    public bool? Fullscreen { get; init; }

    public string PageUrl { get; init; } = "";

    /// <summary>The shared leaderboard service; wins over the settings file's leaderboardUrl.</summary>
    public string? LeaderboardUrl { get; init; }

    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; init; }

    /// <summary>Save the last frame as a PNG here before quitting.</summary>
    public string? ScreenshotPath { get; init; }

    public string? SettingsPath { get; init; }

    /// <summary>Draw this many zombies in the arena and report the frame rate.</summary>
    public int BenchZombies { get; init; }

    /// <summary>Let this many zombies from the arena's template walk to the doors and report the frame rate.</summary>
    public int BenchCrowd { get; init; }

    /// <summary>Fight this many zombies, one killed a frame and the dead replaced, and report the frame rate.</summary>
    public int BenchFight { get; init; }

    /// <summary>Whether the scene is drawn a frame ahead of the screen; null: the window decides (on under a software GL).</summary>
    public bool? SceneAhead { get; init; }

    /// <summary>Whether the GL calls run on a drawing thread of their own; null: the window decides (on where the context can move).</summary>
    public bool? DrawingThread { get; init; }

    /// <summary>True when the run measures the frame rate.</summary>
    public bool Benchmark => BenchZombies > 0 || BenchCrowd > 0 || BenchFight > 0;

    /// <summary>Seed of the random source; null seeds from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Game milliseconds each frame moves on by; null follows the real clock.</summary>
    public int? FrameTimeMs { get; init; }

    /// <summary>Physics steps run at the fastest pace before real time starts.</summary>
    public int FastForwardSteps { get; init; }

    /// <summary>Input played in by frame number.</summary>
    public InputScript Script { get; init; } = InputScript.Empty;

    public bool ShowHelp { get; init; }
}
