using Barricade.Engine.Scene;
using Barricade.Game.Options;

namespace Barricade;

/// <summary>
/// Puts the player's stored options in place before the first frame, then lets what the launch
/// asked for win for this run without storing it: the settings file's keys that it gives, and
/// --fullscreen, --windowed and --size. A benchmark runs without vsync or a frame-rate cap.
/// </summary>
public static class LaunchOverrides
{
    public static void Apply(World world, LaunchOptions launch, GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(launch);
        ArgumentNullException.ThrowIfNull(settings);
        var options = GameOptions.Install(world);
        var given = settings.GivenKeys;
        if (given.Contains("mouseSensitivity"))
            options.Override(OptionKeys.MouseSensitivity, (int)MathF.Round(settings.MouseSensitivity * 100));
        if (given.Contains("invertLook"))
            options.Override(OptionKeys.InvertLook, settings.InvertLook ? 1 : 0);
        if (given.Contains("quality"))
            options.Override(OptionKeys.Quality, settings.Quality);
        if (launch.Fullscreen is { } fullscreen)
            options.Override(OptionKeys.Fullscreen, fullscreen ? 1 : 0);
        else if (given.Contains("fullscreen"))
            options.Override(OptionKeys.Fullscreen, settings.Fullscreen ? 1 : 0);
        // A benchmark measures the renderer, not the monitor's refresh rate.
        if (launch.Benchmark)
        {
            options.Override(OptionKeys.VSync, 0);
            options.Override(OptionKeys.FrameRateCap, 0);
        }
        else if (given.Contains("vsync"))
            options.Override(OptionKeys.VSync, settings.VSync ? 1 : 0);
        if (launch.SizeGiven)
            world.Platform.WindowSize = (launch.Width, launch.Height);
    }
}
