/*
 * Runs the Barricade.PrefsWriter program as child processes and checks the prefs and log files
 * they leave when killed, run side by side or denied read access. Start launches a writer whose
 * first argument picks "loop", "once" or "log", and WaitForLine holds the test until the child
 * reports a state. WholeSet then parses the prefs file and checks that its values come from one
 * round, while the log test matches lines against WholeLine. The children work inside this
 * instance's temporary folder, which Dispose deletes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.Versioning;
using System.Text.RegularExpressions;
using Barricade.Engine.Diagnostics;
using Barricade.Engine.Storage;

namespace Barricade.Engine.Tests;

/// <summary>Prefs and log files against real processes: killed mid-write, two at once, another user.</summary>
public sealed partial class PrefsProcessTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("barricade-prefs-proc-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string WriterDll() => Path.Combine(AppContext.BaseDirectory, "Barricade.PrefsWriter.dll");

    private static Process Start(params string[] args)
    {
        // Redirecting the streams requires UseShellExecute to be false. ArgumentList passes each
        // argument whole, so a path with spaces needs no quoting.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(WriterDll());
        foreach (var a in args)
            info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    // Reads lines until one equals the text; false when the process ends first.
    private static bool WaitForLine(Process p, string text, List<string>? seen = null)
    {
        // ReadLine blocks until a line or the end of the output arrives, and there is no time
        // limit. Lines read here are gone for later readers, so a caller that needs them passes a
        // list.
        while (p.StandardOutput.ReadLine() is { } line)
        {
            seen?.Add(line);
            if (line == text)
                return true;
        }
        return false;
    }

    // One whole set: the twenty numbers and the text all hold the same round.
    private static int WholeSet(string path)
    {
        var reading = PrefsFileFormat.Read(File.ReadAllBytes(path));
        Assert.Null(reading.Damage);
        // The first number sets the round for the rest. If k0 held 42 and k7 held 41, the file
        // would mix two saves and the loop would fail.
        var round = (int)reading.Values["k0"];
        for (var k = 1; k < 20; k++)
            Assert.Equal(round, (int)reading.Values["k" + k.ToString(CultureInfo.InvariantCulture)]);
        Assert.Equal(round.ToString(CultureInfo.InvariantCulture), (string)reading.Values["set"]);
        return round;
    }

    [Fact]
    public void A_writer_killed_at_random_moments_always_leaves_one_whole_set()
    {
        // The seed fixes the sequence of delays, but which folder draws which delay depends on
        // thread timing. Random is not thread-safe, hence the lock around Next, which gives 0 to
        // 24 ms.
        var random = new Random(20);
        // five folders side by side, ten kills in each, one after the other
        Parallel.For(0, 5, new ParallelOptions { MaxDegreeOfParallelism = 5 }, folder =>
        {
            var path = Path.Combine(_dir, folder.ToString(CultureInfo.InvariantCulture), "prefs.json");
            int delay;
            for (var kill = 0; kill < 10; kill++)
            {
                lock (random)
                    delay = random.Next(0, 25);
                using var p = Start("loop", path);
                if (!WaitForLine(p, "ready"))
                    Assert.Fail("the writer ended early: " + p.StandardError.ReadToEnd());
                Thread.Sleep(delay);
                p.Kill();
                // Kill does not wait for the process to end. Without this wait the file could
                // still be changing, or still be held when the next writer starts.
                p.WaitForExit();
                Assert.True(WholeSet(path) >= 1);
            }
            // the next start reads it without a word and clears what the kills left behind
            var log = new GameLog();
            using (var prefs = new PrefsStore(path, log))
                Assert.Empty(log.Lines);
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp"));
        });
    }

    [Fact]
    public void A_second_game_plays_read_only_while_the_first_writes_and_reads_never_tear()
    {
        var path = Path.Combine(_dir, "prefs.json");
        using var first = Start("loop", path);
        Assert.True(WaitForLine(first, "ready"));
        var said = new List<string>();
        // This writer ends by itself, as the timed wait further down expects, while the first one
        // runs until it is killed.
        using var second = Start("loop", path, "2000");
        Assert.True(WaitForLine(second, "ready", said));
        var last = 0;
        for (var read = 0; read < 300; read++)
        {
            var round = WholeSet(path);
            // The file's round may stand still or rise. A drop, say from 57 to 3, would mean that
            // the game started later had written its own count.
            Assert.True(round >= last, $"round {round} after {last}: the second game wrote");
            last = round;
        }
        Assert.True(second.WaitForExit(60_000));
        Assert.Contains("not owner", said);
        Assert.Single(said, l => l.Contains("another Barricade is running", StringComparison.Ordinal) && l.Contains("read-only", StringComparison.Ordinal));
        first.Kill();
        first.WaitForExit();
        Assert.True(WholeSet(path) >= last);
        using var next = Start("once", path);
        // The first game was killed without disposing its store, so "owner" here shows that a dead
        // process does not keep the file locked.
        Assert.Equal("owner", next.StandardOutput.ReadLine());
        Assert.True(next.WaitForExit(60_000));
    }

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public void A_file_the_game_may_not_read_is_left_untouched()
    {
        if (!OperatingSystem.IsLinux())
            Assert.Skip("permission bits and setpriv are checked on Linux");
        var path = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(path, "{\"ints\": {\"sound\": 1}}");
        File.SetUnixFileMode(path, UnixFileMode.None);
        // root reads every file: the writer then runs as the unprivileged user "nobody"
        var asRoot = Environment.UserName == "root";
        if (asRoot && !File.Exists("/usr/bin/setpriv"))
            Assert.Skip("running as root without setpriv");
        // A temporary folder made by CreateTempSubdirectory is open to its creator alone on Unix.
        // Opening it lets the other user reach the file, so that the refusal comes from the file's
        // own mode.
        if (asRoot)
            File.SetUnixFileMode(_dir, (UnixFileMode)0b111_111_111);
        var info = new ProcessStartInfo(asRoot ? "/usr/bin/setpriv" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (asRoot)
        {
            // setpriv takes its options first and then the command to run, so "dotnet" stands last
            // here and the writer's arguments added below follow it on both routes.
            foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet" })
                info.ArgumentList.Add(a);
            // The unprivileged user cannot count on root's home folder, so dotnet is pointed at
            // one it can write to.
            info.Environment["HOME"] = _dir;
            info.Environment["DOTNET_CLI_HOME"] = _dir;
        }
        info.ArgumentList.Add(WriterDll());
        info.ArgumentList.Add("once");
        info.ArgumentList.Add(path);
        using var p = Process.Start(info)!;
        // Reading to the end before waiting keeps the child from blocking on a full output pipe.
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        if (asRoot && output.Length == 0)
            Assert.Skip("the unprivileged user cannot run dotnet here: " + p.StandardError.ReadToEnd());
        Assert.Equal(0, p.ExitCode);
        Assert.Single(output.Split('\n'), l => l.StartsWith("prefs: cannot read", StringComparison.Ordinal));
        // Read permission has to come back before the test itself can compare the content.
        File.SetUnixFileMode(path, UnixFileMode.UserRead);
        Assert.Equal("{\"ints\": {\"sound\": 1}}", File.ReadAllText(path));
    }

    [Fact]
    public void Two_games_logging_at_once_leave_whole_timestamped_lines_within_the_size_limit()
    {
        var path = Path.Combine(_dir, "barricade.log");
        // 2 × 5,000 lines of about 100 bytes fill more than two files of 400 KB, and all of them fit in three
        const int MaxBytes = 400 * 1024;
        // ToList starts both processes now. Select alone is lazy, and the loop below would start
        // the second writer after the first had ended, so they would not overlap.
        var writers = Enumerable.Range(0, 2).Select(_ => Start("log", path, "5000", MaxBytes.ToString(CultureInfo.InvariantCulture))).ToList();
        foreach (var w in writers)
        {
            Assert.True(w.WaitForExit(60_000));
            Assert.Equal(0, w.ExitCode);
        }
        var files = Directory.GetFiles(_dir, "barricade.log*").Where(f => !f.EndsWith(".lock", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToList();
        // About 1,000,000 bytes lie between two files (819,200) and three (1,228,800), so exactly
        // these three are expected. Ordinal order puts the bare path before ".1" and ".2".
        Assert.Equal([path, path + ".1", path + ".2"], files);
        var byWriter = new Dictionary<string, int>();
        foreach (var f in files)
        {
            Assert.True(new FileInfo(f).Length <= MaxBytes, $"{f} is {new FileInfo(f).Length} bytes");
            foreach (var line in File.ReadAllText(f).Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                var m = WholeLine().Match(line);
                Assert.True(m.Success, $"a cut or mixed line in {Path.GetFileName(f)}: '{line}'");
                // The first number after "pressed" tells the two writers apart, so a lost line
                // shows as a count below 5000.
                byWriter[m.Groups[1].Value] = byWriter.GetValueOrDefault(m.Groups[1].Value) + 1;
            }
        }
        // none lost, none cut
        Assert.Equal([5000, 5000], byWriter.Values);
    }

    /// <summary>
    /// Anchored at both ends with exactly 60 x: a cut line has too few, and two lines run together
    /// do not match.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z pressed (\d+) \d+ x{60}$")]
    private static partial Regex WholeLine();
}
