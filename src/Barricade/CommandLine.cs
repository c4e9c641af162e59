/*
 * Reads the arguments in one pass from left to right, folding each option into a new copy of
 * LaunchOptions, so the last use of a repeated option wins. The switch picks the option, a local
 * function takes its value and moves the index past it, and small helpers check the text before it
 * is stored. Values they refuse end the pass with an OptionsException, so the caller never gets
 * half-read options. The one rule that joins two options is checked after the loop, when their
 * order no longer matters.
 */
using System.Globalization;
using Barricade.Engine.Diagnostics;

namespace Barricade;

/// <summary>Reads the command line into <see cref="LaunchOptions"/>.</summary>
public static class CommandLine
{
    /// <summary>
    /// The limits here are plain text that repeats Ranges and ParseSize, so a limit must be changed
    /// in both places. The indentation of the closing quotes is stripped from the lines.
    /// </summary>
    public const string Usage = """
        usage: Barricade [options]
          --scene NAME        scene to start (default zm_menu)
          --size WxH          window size in pixels, 320x200 to 16384x16384 (default 1280x720)
          --windowed          open in a window
          --fullscreen        open fullscreen
          --page-url URL      the page address the game reports as started from
          --frames N          quit after N frames, 1 to 2147483647
          --screenshot PATH   save the last frame as a PNG (a .png file in a folder that exists)
                              before quitting
          --settings FILE     a JSON settings file
          --leaderboard-url URL
                              post scores to the shared leaderboard service at URL
          --bench-zombies N   draw N zombies and report the frame rate, 1 to 50000
          --bench-crowd N     N zombies from the arena's template walk to the doors (zm_arena);
                              report the frame rate, 1 to 50000
          --bench-fight N     a fight of N zombies (zm_arena): one killed a frame, the corpses
                              lying 10 s, the spawner replacing the dead; report the frame rate,
                              1 to 50000
          --seed N            seed of the game's random source, 1 to 2147483647 (default: the clock)
          --frame-time MS     every frame moves the game on by MS milliseconds, however long it
                              took, 1 to 250 (with --seed: the same fight in every benchmark run)
          --scene-ahead on|off
                              draw the scene a frame ahead of the screen, so a software GL
                              fills it while the game updates (default: on under a software GL)
          --drawing-thread on|off
                              issue the GL calls on a thread of their own, so a frame is drawn
                              while the game runs the next (default: on where the GL allows it)
          --fast-forward N    run N physics steps at the fastest pace first, 1 to 30000
                              (ten minutes of game time)
          --script TEXT       scripted input by frame, e.g. "40 click 150 265; 90 key p; 120 hold Attack;
                              200 send zombie applyDamage 1000"; also "N keydown W", "N keyup W",
                              "N mouse DX DY", "N rightdown", "N rightup", "N touch X Y [FRAMES]",
                              "N type TEXT"
          --help              show this text
        """;

    // The range of every numeric option, as --help states it. The crowd sizes and the steps run
    // before the first frame are bounded so that a large number cannot hang the start.
    private static readonly Dictionary<string, (int min, int max, string unit)> Ranges = new(StringComparer.Ordinal)
    {
        ["--frames"] = (1, int.MaxValue, "frames"),
        ["--bench-zombies"] = (1, 50_000, "zombies"),
        ["--bench-crowd"] = (1, 50_000, "zombies"),
        ["--bench-fight"] = (1, 50_000, "zombies"),
        ["--seed"] = (1, int.MaxValue, ""),
        // no longer than the longest frame the real clock gives
        ["--frame-time"] = (1, 250, "milliseconds"),
        ["--fast-forward"] = (1, 30_000, "steps"),
    };

    /// <exception cref="OptionsException">When an option is unknown, lacks its value or has a bad one.</exception>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var o = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Takes the next argument and advances i, so that the loop does not read the value as
            // an option. Text starting with two dashes counts as the next option: "--scene
            // --windowed" fails with "option --scene needs a value". A single dash passes, so the
            // -5 of "--frames -5" is left for PositiveInt to refuse.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new OptionsException($"option {a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--scene":
                    o = o with { Scene = Value() };
                    break;
                case "--size":
                    var (w, h) = ParseSize(Value());
                    // SizeGiven tells a size that was asked for from the default, even when both
                    // are 1280x720.
                    o = o with { Width = w, Height = h, SizeGiven = true };
                    break;
                case "--windowed":
                    // Writes the same field as --fullscreen, so the later of the two decides.
                    o = o with { Fullscreen = false };
                    break;
                case "--fullscreen":
                    o = o with { Fullscreen = true };
                    break;
                case "--page-url":
                    o = o with { PageUrl = Value() };
                    break;
                case "--leaderboard-url":
                    var url = Value();
                    // The address is only tested for null here; what is stored is the text as
                    // typed.
                    if (GameSettings.LeaderboardAddress(url) is null)
                        throw new OptionsException($"option --leaderboard-url needs an http or https address, not '{LogText.OneLine(url, 80)}'");
                    o = o with { LeaderboardUrl = url };
                    break;
                case "--frames":
                    // PositiveInt finds the limits by option name, so a new numeric option needs a
                    // row in Ranges, or the lookup throws KeyNotFoundException.
                    o = o with { Frames = PositiveInt(a, Value()) };
                    break;
                case "--screenshot":
                    o = o with { ScreenshotPath = PathValue(a, Value()) };
                    break;
                case "--settings":
                    o = o with { SettingsPath = PathValue(a, Value()) };
                    break;
                case "--bench-zombies":
                    o = o with { BenchZombies = PositiveInt(a, Value()) };
                    break;
                case "--bench-crowd":
                    o = o with { BenchCrowd = PositiveInt(a, Value()) };
                    break;
                case "--bench-fight":
                    // The three bench sizes are separate fields and may be given together;
                    // BenchMeter's report line then names the fight before the crowd.
                    o = o with { BenchFight = PositiveInt(a, Value()) };
                    break;
                case "--scene-ahead":
                    o = o with { SceneAhead = OnOff(a, Value()) };
                    break;
                case "--drawing-thread":
                    o = o with { DrawingThread = OnOff(a, Value()) };
                    break;
                case "--seed":
                    o = o with { Seed = PositiveInt(a, Value()) };
                    break;
                case "--frame-time":
                    o = o with { FrameTimeMs = PositiveInt(a, Value()) };
                    break;
                case "--fast-forward":
                    o = o with { FastForwardSteps = PositiveInt(a, Value()) };
                    break;
                case "--script":
                    o = o with { Script = InputScript.Parse(Value()) };
                    break;
                case "--help" or "-h":
                    // Help does not end the pass: a bad option after it still throws.
                    o = o with { ShowHelp = true };
                    break;
                default:
                    throw new OptionsException($"unknown option '{LogText.OneLine(a, 60)}'");
            }
        }
        // Tested after the loop so that --frames may follow --screenshot. PositiveInt refuses 0,
        // so zero frames here means the option was not given.
        if (o.ScreenshotPath is not null && o.Frames == 0)
            throw new OptionsException("--screenshot needs --frames N (the screenshot is the last frame)");
        return o;
    }

    /// <summary>
    /// Matches the exact lower-case words, so "On" and "true" are refused.
    /// </summary>
    private static bool OnOff(string option, string text) => text switch
    {
        "on" => true,
        "off" => false,
        _ => throw new OptionsException($"option {option} needs on or off, not '{LogText.OneLine(text, 40)}'"),
    };

    /// <summary>
    /// NumberStyles.None refuses signs, spaces and separators, and a number too large for an int
    /// does not parse either, so "+5", "1,000" and "2147483648" all get the first message, as does
    /// "0".
    /// </summary>
    private static int PositiveInt(string option, string text)
    {
        var (min, max, unit) = Ranges[option];
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
            throw new OptionsException($"option {option} needs a positive whole number from {min} to {max}, not '{LogText.OneLine(text, 40)}'");
        // Zero is gone by now and every min in the table is 1, so only the maximum can be broken
        // and the message names only that: --frame-time 251 gives "needs at most 250 milliseconds,
        // not 251". A min above 1 would need other words.
        if (n < min || n > max)
            throw new OptionsException($"option {option} needs at most {max}{(unit.Length > 0 ? " " + unit : "")}, not {n}");
        return n;
    }

    /// <summary>
    /// Checks the text alone; whether the file or its folder exists is not tested here.
    /// </summary>
    private static string PathValue(string option, string text)
    {
        if (string.IsNullOrWhiteSpace(text))
            throw new OptionsException($"option {option} needs a file path, not an empty text");
        // .NET's file calls throw an ArgumentException for a zero character in a path; refusing it
        // here reports it as an option error instead.
        if (text.Contains('\0', StringComparison.Ordinal))
            throw new OptionsException($"option {option} needs a file path without a zero character");
        return text;
    }

    /// <summary>
    /// Either case of x separates the numbers and the limits are inclusive: "800x600" gives (800,
    /// 600). "800" has one part, "800x600x2" three and "x600" an empty width, so each fails with
    /// the same message as a size out of range.
    /// </summary>
    private static (int, int) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w >= 320 && h >= 200 && w <= 16384 && h <= 16384)
            return (w, h);
        throw new OptionsException($"option --size needs WIDTHxHEIGHT between 320x200 and 16384x16384, not '{LogText.OneLine(text, 40)}'");
    }
}
