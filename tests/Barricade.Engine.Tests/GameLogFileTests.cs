/*
 * Checks GameLog's two sides: the file, which is stamped, rotated and appended to, and the lines
 * held in memory with their running counts. File tests close the log with a using block before
 * they read what it wrote, and share a temporary folder only within one test.
 */
using System.Text.RegularExpressions;
using Barricade.Engine.Diagnostics;

namespace Barricade.Engine.Tests;

public sealed partial class GameLogFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets its own folder, which
    /// Dispose removes.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("barricade-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_log_file_is_rotated_by_size_and_keeps_the_newest_lines_with_their_time()
    {
        var path = Path.Combine(_dir, "barricade.log");
        using (var log = new GameLog(filePath: path, maxFileBytes: 4096, files: 3))
        {
            // Every tenth line carries its number, from 9 to 1999, which makes 200 numbered lines
            // and 1800 of "pressed".
            for (var frame = 0; frame < 2000; frame++)
                log.Write(frame % 10 == 9 ? "frame " + frame : "pressed");
            log.Write("two\nlines");
            // the game's own lines stay exactly as written
            Assert.Equal(1800 + 0, log.Count("pressed"));
            Assert.Equal("two\nlines", log.Lines[^1]);
        }
        // A lock file matches the pattern too and is left out; ordinal order puts the plain name
        // before ".1" and ".2".
        var files = Directory.GetFiles(_dir, "barricade.log*").Where(f => !f.EndsWith(".lock", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal([path, path + ".1", path + ".2"], files);
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 4096));
        var current = File.ReadAllLines(path);
        Assert.All(current, l => Assert.Matches(Stamped(), l));
        // In the file the line break becomes a question mark, so one entry stays one line, while
        // memory keeps the break.
        Assert.EndsWith(" two?lines", current[^1], StringComparison.Ordinal);
        Assert.EndsWith(" frame 1999", current[^2], StringComparison.Ordinal);
        // the oldest lines went with the oldest file
        Assert.DoesNotContain(File.ReadAllLines(path + ".2"), l => l.EndsWith(" frame 9", StringComparison.Ordinal));
    }

    [Fact]
    public void Lines_dropped_from_memory_still_count_as_written_and_errors_among_them_are_not_forgotten()
    {
        var log = new GameLog();
        log.Write("error: early");
        for (var i = 0; i < 100_000; i++)
            log.Write("frame");
        log.Write("error: late");

        // memory keeps only the newest lines, so the early error is gone from it
        Assert.Equal(["error: late"], log.Errors);
        // The two errors and 100,000 frames are all counted, whether or not memory still holds
        // them.
        Assert.Equal(100_002, log.LinesWritten);
        Assert.Equal(2, log.ErrorsWritten);
    }

    [Fact]
    public void An_existing_log_is_appended_to()
    {
        var path = Path.Combine(_dir, "barricade.log");
        // The text ends with a line break, so the appended entry begins a line of its own.
        File.WriteAllText(path, "from an earlier run\n");
        using (var log = new GameLog(filePath: path))
            log.Write("pressed");
        var lines = File.ReadAllLines(path);
        Assert.Equal("from an earlier run", lines[0]);
        Assert.Matches(@"^\S+Z pressed$", lines[1]);
    }

    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z (pressed|frame \d+|two\?lines)$")]
    private static partial Regex Stamped();
}
