/*
 * Checks how the game reads its start-up input: command-line options, the JSON settings file and
 * the folder for preferences. Bad input to the two parsers has to surface as an OptionsException
 * whose message names the option or key and the accepted form, and these texts are compared, so
 * rewording one means changing a row here. Two tests start the real game process to check that
 * such errors reach the exit code and the error stream; the others call the parsing code directly.
 */
namespace Barricade.Tests;

public class CommandLineTests
{
    [Fact]
    public void Defaults_start_the_arena_in_a_1280_by_720_window()
    {
        var o = CommandLine.Parse([]);
        Assert.Equal("zm_menu", o.Scene);
        Assert.Equal((1280, 720), (o.Width, o.Height));
        // Null means that neither --fullscreen nor --windowed was given, which differs from false.
        // Likewise 0 frames can only mean that the option is absent, since --frames refuses 0.
        Assert.Null(o.Fullscreen);
        Assert.Equal(0, o.Frames);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // --screenshot is accepted here because --frames comes with it; alone it is refused.
        var o = CommandLine.Parse(["--scene", "zm_menu", "--size", "800x600", "--fullscreen", "--page-url", "https://example.org/game", "--frames", "5", "--screenshot", "a.png", "--settings", "s.json"]);
        Assert.Equal("zm_menu", o.Scene);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.True(o.Fullscreen);
        Assert.Equal("https://example.org/game", o.PageUrl);
        Assert.Equal(5, o.Frames);
        Assert.Equal("a.png", o.ScreenshotPath);
        Assert.Equal("s.json", o.SettingsPath);
        // When both flags are given, the later one wins.
        Assert.False(CommandLine.Parse(["--fullscreen", "--windowed"]).Fullscreen);
        // Either crowd option also turns Benchmark on, while the long command line above leaves it
        // off.
        var crowd = CommandLine.Parse(["--bench-crowd", "2000"]);
        Assert.Equal(2000, crowd.BenchCrowd);
        Assert.True(crowd.Benchmark);
        var fight = CommandLine.Parse(["--bench-fight", "2000"]);
        Assert.Equal(2000, fight.BenchFight);
        Assert.True(fight.Benchmark);
        Assert.False(o.Benchmark);
        // The on/off options have three states, and null leaves the choice to whoever reads the
        // options.
        Assert.Null(o.SceneAhead);
        Assert.True(CommandLine.Parse(["--scene-ahead", "on"]).SceneAhead);
        Assert.False(CommandLine.Parse(["--scene-ahead", "off"]).SceneAhead);
        Assert.Null(o.DrawingThread);
        Assert.False(CommandLine.Parse(["--drawing-thread", "off"]).DrawingThread);
        Assert.Null(o.FrameTimeMs);
        Assert.Equal(33, CommandLine.Parse(["--frame-time", "33"]).FrameTimeMs);
        Assert.Null(o.LeaderboardUrl);
        Assert.Equal("http://127.0.0.1:5080", CommandLine.Parse(["--leaderboard-url", "http://127.0.0.1:5080"]).LeaderboardUrl);
        // The added slash matters when relative addresses are resolved: "scores" against "/board/"
        // gives "/board/scores", but against "/board" it would give "/scores".
        Assert.Equal(new Uri("http://127.0.0.1:5080/board/"), GameSettings.LeaderboardAddress("http://127.0.0.1:5080/board"));
    }

    /// <summary>
    /// The first text is the expected start of the message; the rest are the arguments. An option
    /// name is not taken as a value, so "--scene --windowed" lacks one. 2147483647 still fits an
    /// int and fails on the limit, while 99999999999 does not fit and is quoted as text. Line break
    /// and escape characters are each shown as "?", so a message cannot steer the terminal.
    /// "localhost:5080" is refused because a URI parser reads "localhost" as the scheme. The blank
    /// screenshot path comes with --frames, so that the missing-frames message does not apply.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fly'", "--fly")]
    [InlineData("option --scene needs a value", "--scene")]
    [InlineData("option --scene needs a value", "--scene", "--windowed")]
    [InlineData("option --size needs WIDTHxHEIGHT", "--size", "big")]
    [InlineData("option --size needs WIDTHxHEIGHT", "--size", "10x10")]
    [InlineData("option --frames needs a positive whole number", "--frames", "-3")]
    [InlineData("option --frames needs a positive whole number", "--frames", "0")]
    [InlineData("--screenshot needs --frames N", "--screenshot", "x.png")]
    [InlineData("option --bench-crowd needs a positive whole number", "--bench-crowd", "many")]
    [InlineData("option --bench-fight needs a positive whole number", "--bench-fight", "0")]
    [InlineData("option --scene-ahead needs on or off", "--scene-ahead", "yes")]
    [InlineData("option --drawing-thread needs on or off", "--drawing-thread", "1")]
    [InlineData("option --frame-time needs a positive whole number", "--frame-time", "0")]
    [InlineData("option --frame-time needs at most 250 milliseconds", "--frame-time", "251")]
    [InlineData("option --settings needs a file path, not an empty text", "--settings", "")]
    [InlineData("option --screenshot needs a file path, not an empty text", "--screenshot", " ", "--frames", "2")]
    [InlineData("option --bench-zombies needs at most 50000 zombies, not 2147483647", "--bench-zombies", "2147483647")]
    [InlineData("option --bench-crowd needs at most 50000 zombies, not 50001", "--bench-crowd", "50001")]
    [InlineData("option --fast-forward needs at most 30000 steps, not 2147483647", "--fast-forward", "2147483647")]
    [InlineData("option --fast-forward needs a positive whole number from 1 to 30000, not '99999999999'", "--fast-forward", "99999999999")]
    [InlineData("option --seed needs a positive whole number from 1 to 2147483647, not '-1'", "--seed", "-1")]
    [InlineData("unknown option '--x??[31m'", "--x\n\u001b[31m")]
    [InlineData("script step '10 send zombie applyDamage NaN' is not", "--script", "10 send zombie applyDamage NaN")]
    [InlineData("script step '10 click 1 Infinity' is not", "--script", "10 click 1 Infinity")]
    [InlineData("option --leaderboard-url needs an http or https address, not 'ftp://scores.example'", "--leaderboard-url", "ftp://scores.example")]
    [InlineData("option --leaderboard-url needs an http or https address, not 'localhost:5080'", "--leaderboard-url", "localhost:5080")]
    public void Bad_options_say_what_is_wrong(string message, params string[] args)
    {
        // Throws accepts this exact type only, so a FormatException or OverflowException escaping
        // from number parsing fails the row.
        var e = Assert.Throws<OptionsException>(() => CommandLine.Parse(args));
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_game_exits_with_code_2_and_a_message_on_a_bad_option()
    {
        // No virtual display is provided, so the options must be refused before the game tries to
        // open a window.
        var (code, _, stderr) = GameProcess.Run(["--size", "huge"], underXvfb: false, timeoutMs: 60_000);
        Assert.Equal(2, code);
        Assert.Contains("option --size needs WIDTHxHEIGHT", stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_display_the_game_says_so_and_exits_with_code_1()
    {
        // Assert.Skip ends the test by throwing, so nothing below it runs on other systems.
        if (!OperatingSystem.IsLinux())
            Assert.Skip("the display check is for Linux");
        // Both variables are cleared, since either one could still lead the game to a display,
        // through X11 or Wayland.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        var (code, _, stderr) = GameProcess.Run(["--frames", "2"], underXvfb: false, timeoutMs: 60_000, environment: env);
        // Code 1 keeps a missing display apart from a bad option, which exits with 2.
        Assert.Equal(1, code);
        Assert.Contains("no display", stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// The expected text may stand anywhere in the message. A value of the wrong kind is named by
    /// kind or quoted as written: 1e400 is too large for a double, yet it appears as "1e400" and
    /// not as infinity. A repeated key is refused, not settled by taking the last one, and a file
    /// of nothing but white space counts as empty.
    /// </summary>
    [Theory]
    [InlineData("{ \"mouseSensitivity\": 0 }", "mouseSensitivity must be above 0")]
    [InlineData("{ \"quality\": 7 }", "quality must be 0, 1 or 2")]
    [InlineData("{ not json", "is not valid")]
    [InlineData("{ \"ignoredDomains\": null }", "ignoredDomains must be a list of texts, such as [\"example.com\"], not null")]
    [InlineData("{ \"ignoredDomains\": [\"a.org\", 3] }", "ignoredDomains must be a list of texts, such as [\"example.com\"], not a list holding something other than texts")]
    [InlineData("{ \"ignoredDomains\": \"a.org\" }", "ignoredDomains must be a list of texts, such as [\"example.com\"], not the text \"a.org\"")]
    [InlineData("{ \"quality\": \"high\" }", "quality must be 0, 1 or 2, not the text \"high\"")]
    [InlineData("{ \"quality\": 1.5 }", "quality must be 0, 1 or 2, not 1.5")]
    [InlineData("{ \"quality\": null }", "quality must be 0, 1 or 2, not null")]
    [InlineData("{ \"mouseSensitivity\": \"fast\" }", "mouseSensitivity must be above 0 and at most 20, not the text \"fast\"")]
    [InlineData("{ \"mouseSensitivity\": 1e400 }", "mouseSensitivity must be above 0 and at most 20, not 1e400")]
    [InlineData("{ \"invertLook\": 1 }", "invertLook must be true or false, not 1")]
    [InlineData("{ \"vsync\": {} }", "vsync must be true or false, not an object")]
    [InlineData("{ \"portalHomeUrl\": [] }", "portalHomeUrl must be a text in double quotes, not a list")]
    [InlineData("{ \"quality\": 1, \"quality\": 2 }", "the key \"quality\" appears twice")]
    [InlineData("[ 1, 2 ]", "must hold one object in braces { }, not a list")]
    [InlineData("null", "must hold one object in braces { }, not null")]
    [InlineData("  \n ", "is empty")]
    [InlineData("{ \"leaderboardUrl\": \"file:///etc/passwd\" }", "leaderboardUrl must be an http or https address, not the text \"file:///etc/passwd\"")]
    public void A_bad_settings_file_is_refused_with_a_reason(string json, string message)
    {
        // GetTempFileName creates the file on disk, so the finally block has to delete it even
        // when a check fails.
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, json);
            var e = Assert.Throws<OptionsException>(() => GameSettings.Load(path));
            Assert.Contains(message, e.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_settings_file_sets_controls_and_quality_and_keeps_later_keys()
    {
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, "{ \"mouseSensitivity\": 2.5, \"invertLook\": true, \"quality\": 0, \"bannerAdUnitId\": \"unit-1\", \"futureKey\": [1, 2] }");
            var s = GameSettings.Load(path);
            Assert.Equal(2.5f, s.MouseSensitivity);
            Assert.True(s.InvertLook);
            Assert.Equal(0, s.Quality);
            Assert.Equal("unit-1", s.BannerAdUnitId);
            // An unknown key is kept in Other and not refused, so a file with keys from a later
            // version still loads.
            Assert.True(s.Other.ContainsKey("futureKey"));
        }
        finally
        {
            File.Delete(path);
        }
        // The finally block has deleted the file by now, so this checks that a missing file is
        // reported as an OptionsException, not as a raw file error.
        Assert.Throws<OptionsException>(() => GameSettings.Load(path));
    }

    /// <summary>
    /// An absolute XDG_CONFIG_HOME wins. If it is unset or relative, the folder falls back to
    /// .config under HOME, so the result does not depend on the working directory.
    /// </summary>
    [Theory]
    [InlineData("/x/cfg", null, false, "/x/cfg/barricade")]
    [InlineData(null, "/home/u", false, "/home/u/.config/barricade")]
    [InlineData("relative", "/home/u", false, "/home/u/.config/barricade")]
    public void Prefs_live_in_the_users_config_folder(string? xdg, string? home, bool windows, string expected)
    {
        // The lookup is passed in as a function, so the test leaves the environment of the process
        // alone; a name not in the dictionary gives null, like an unset variable.
        var env = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, UserFolders.ConfigFolder(k => env.GetValueOrDefault(k), windows));
    }
}
