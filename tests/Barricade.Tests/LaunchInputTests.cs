/*
 * Checks how bad launch input is refused, both in process and by running the built game.
 * Screenshot paths go straight to LaunchChecks, whole command lines go through GameProcess.Run,
 * and random bytes go to GameSettings.Parse. Refusals inside the process are OptionsException;
 * from the child process they are exit code 2 and a line on stderr. The tests that need files
 * share a temporary folder, which is deleted on dispose.
 */
using System.Text;
using Barricade.Tests.Shared;
using CsCheck;

namespace Barricade.Tests;

/// <summary>Bad paths, settings files and numbers stop the real game before the run, with one line and exit code 2.</summary>
public sealed class LaunchInputTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("barricade-launch-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("missing/shot.png", "the folder")]
    [InlineData("", "is a folder")]
    [InlineData("shot.bmp", "must be a file name ending in .png")]
    public void A_screenshot_path_that_cannot_be_written_is_refused_before_the_run(string relative, string message)
    {
        // An empty relative path selects the case where the target exists as a folder: a directory
        // named x.png is created, so the extension is acceptable and only the folder check can
        // refuse it.
        var path = relative.Length == 0 ? _dir + Path.DirectorySeparatorChar + "x.png" : Path.Combine(_dir, relative);
        if (relative.Length == 0)
            Directory.CreateDirectory(path);
        var e = Assert.Throws<OptionsException>(() => LaunchChecks.CheckScreenshotPath(path));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        LaunchChecks.CheckScreenshotPath(Path.Combine(_dir, "fine.png"));
        // Checking a good path must not leave a file behind. GetFiles does not list directories,
        // so the x.png folder does not count here.
        Assert.Empty(Directory.GetFiles(_dir));
    }

    /// <summary>
    /// Each row holds the arguments, the settings file's text, or null to write no file, and a part
    /// of the expected message. The marks {settings} and {dir} are replaced by real paths in the
    /// test, because the temporary folder is not known here.
    /// </summary>
    public static TheoryData<string[], string?, string> BadLaunches => new()
    {
        { ["--settings", "{settings}"], "{ \"ignoredDomains\": null }", "ignoredDomains must be a list of texts" },
        { ["--settings", "{settings}"], "{ \"quality\": \"2\" }", "quality must be 0, 1 or 2, not the text \"2\"" },
        { ["--settings", "{dir}"], null, "is a folder, not a file" },
        { ["--settings", ""], null, "option --settings needs a file path" },
        { ["--screenshot", "", "--frames", "3"], null, "option --screenshot needs a file path" },
        { ["--screenshot", "{dir}/no/such/folder/x.png", "--frames", "3"], null, "does not exist" },
        { ["--bench-zombies", "2147483647"], null, "option --bench-zombies needs at most 50000" },
        { ["--fast-forward", "2147483647"], null, "option --fast-forward needs at most 30000" },
    };

    [Theory]
    [MemberData(nameof(BadLaunches))]
    public void The_game_exits_with_code_2_and_one_line(string[] args, string? settings, string message)
    {
        var settingsPath = Path.Combine(_dir, "settings.json");
        if (settings is not null)
            File.WriteAllText(settingsPath, settings);
        var real = args.Select(a => a.Replace("{settings}", settingsPath, StringComparison.Ordinal).Replace("{dir}", _dir, StringComparison.Ordinal)).ToArray();
        // no display: every one of these must stop before the window would open
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        var (code, stdout, stderr) = GameProcess.Run(real, underXvfb: false, timeoutMs: 60_000, environment: env);
        Assert.True(code == 2, $"exit code {code}\n{stdout}\n{stderr}");
        // Empty entries are dropped, so the final newline does not count as a second line; a stack
        // trace would fail here.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message, line, StringComparison.Ordinal);
    }

    // Random bytes and random JSON, with the real keys and wrong types mixed in.
    private static readonly string[] SettingKeys = ["mouseSensitivity", "invertLook", "quality", "fullscreen", "vsync", "portalHomeUrl", "ignoredDomains", "bannerAdUnitId", "other"];


    [Fact]
    public void Random_settings_files_never_crash_the_loader_and_every_refusal_is_one_line()
    {
        // The numbers are weights: of every six samples, on average one is raw bytes, three are
        // random JSON and two are a damaged good file.
        var bytes = Gen.Frequency(
            (1, Gen.Byte.Array[0, 64]),
            (3, RandomJson.Text(SettingKeys).Select(t => Encoding.UTF8.GetBytes(t))),
            // a good file with one byte changed
            (2, Gen.Select(Gen.Int[0, 40], Gen.Byte, (at, b) =>
            {
                var good = Encoding.UTF8.GetBytes("{ \"quality\": 1, \"ignoredDomains\": [\"a.org\"], \"invertLook\": true }");
                // The text is 65 bytes long and the position ends at 40, the g of a.org, so the
                // change falls in the first two keys or their values. The modulo keeps the index
                // valid should the text become shorter.
                good[at % good.Length] = b;
                return good;
            })));
        bytes.Sample(b =>
        {
            // Parsing may succeed or throw OptionsException; another exception type is not caught
            // and fails the sample.
            try
            {
                GameSettings.Parse(b, "settings.json");
            }
            catch (OptionsException e)
            {
                Assert.DoesNotContain('\n', e.Message);
                Assert.DoesNotContain('\r', e.Message);
                Assert.True(e.Message.Length < 400, e.Message);
            }
        }, iter: 3000, threads: 1);
    }
}
