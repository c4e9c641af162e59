/*
 * Checks which source wins when stored options, a settings file and the command line disagree.
 * Each test applies LaunchOverrides to a headless host's world first and then calls
 * GameOptions.Install, reading the outcome from the returned controls and from the platform.
 * Stored preferences are read again after some frames to show that overrides do not leak into
 * them.
 */
using Barricade.Engine.Hosting;
using Barricade.Game.Options;

namespace Barricade.Tests;

/// <summary>The settings file's keys and the window options win over the stored options for one run, and are not stored.</summary>
public sealed class LaunchOverrideTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("barricade-launch-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private GameSettings Settings(string json)
    {
        var path = Path.Combine(_folder, "settings.json");
        File.WriteAllText(path, json);
        return GameSettings.Load(path);
    }

    /// <summary>
    /// The stored values differ from the overrides used in the tests, so each check can tell which
    /// source won. Sensitivity is stored in hundredths: 300 is read back as 3.0.
    /// </summary>
    private static GameHost StoredHost()
    {
        var host = GameHost.CreateHeadless();
        host.Prefs.SetInt(OptionKeys.MouseSensitivity, 300);
        host.Prefs.SetInt(OptionKeys.InvertLook, 1);
        host.Prefs.SetInt(OptionKeys.Fullscreen, 1);
        host.Prefs.SetInt(OptionKeys.Quality, 0);
        host.Prefs.SetString(OptionKeys.WindowSize, "1600x900");
        return host;
    }

    [Fact]
    public void Given_keys_win_for_the_run_and_the_stored_options_stay()
    {
        using var host = StoredHost();
        LaunchOverrides.Apply(host.World, CommandLine.Parse(["--windowed"]), Settings("""{ "mouseSensitivity": 2.0, "quality": 1 }"""));

        var options = GameOptions.Install(host.World);
        Assert.Equal(2f, options.Controls.MouseSensitivity);
        // Neither the file nor the command line mentions invertLook or a size, so the stored
        // values come through for both.
        Assert.True(options.Controls.InvertLook);
        Assert.Equal(1, host.World.Platform.QualityLevel);
        Assert.False(host.World.Platform.Fullscreen);
        Assert.Equal((1600, 900), host.World.Platform.WindowSize);
        // Frames are run before the preferences are read, to catch an override that is written
        // back while the game runs.
        host.RunFrames(2);
        Assert.Equal(300, host.Prefs.GetInt(OptionKeys.MouseSensitivity));
        Assert.Equal(0, host.Prefs.GetInt(OptionKeys.Quality));
        Assert.Equal(1, host.Prefs.GetInt(OptionKeys.Fullscreen));
    }

    [Fact]
    public void Without_launch_settings_the_stored_options_apply_and_size_and_benchmarks_override()
    {
        using var host = StoredHost();
        LaunchOverrides.Apply(host.World, CommandLine.Parse(["--size", "1024x768", "--bench-zombies", "10"]), new GameSettings());

        Assert.Equal(3f, GameOptions.Install(host.World).Controls.MouseSensitivity);
        Assert.True(host.World.Platform.Fullscreen);
        Assert.Equal(0, host.World.Platform.QualityLevel);
        Assert.Equal((1024, 768), host.World.Platform.WindowSize);
        // No option here names vsync or a frame limit: --bench-zombies turns both off, 0 meaning
        // no limit.
        Assert.False(host.World.Platform.VSync);
        Assert.Equal(0, host.World.Platform.FrameRateLimit);
    }

    [Fact]
    public void An_out_of_range_launch_sensitivity_is_brought_into_range_with_a_line()
    {
        using var host = GameHost.CreateHeadless();
        LaunchOverrides.Apply(host.World, CommandLine.Parse([]), Settings("""{ "mouseSensitivity": 15 }"""));
        Assert.Equal(10f, GameOptions.Install(host.World).Controls.MouseSensitivity);
        // The log speaks in stored units: 15 would be 1500, is limited to 1000, and reaches the
        // controls as 10.
        Assert.Single(host.Log.Lines, l => l.Contains("opt_mouse_sensitivity", StringComparison.Ordinal) && l.Contains("using 1000", StringComparison.Ordinal));
    }
}
