namespace Barricade.Engine.Diagnostics;

/// <summary>
/// The game's log of plain lines: kept in memory for tests (the newest 100,000), echoed to the
/// console when asked and appended to a log file when one is given (with the time of each line,
/// rotated by size: see <see cref="RotatingLogFile"/>).
/// </summary>
public sealed class GameLog : IDisposable
{
    private const int MaxLines = 100_000;
    private readonly List<string> _lines = new();
    private readonly bool _console;
    private RotatingLogFile? _file;

    /// <summary>A log kept in memory, echoed to the console when <paramref name="console"/>, and appended to <paramref name="filePath"/> when given (rotated at <paramref name="maxFileBytes"/>, <paramref name="files"/> kept). A file that cannot be opened gets a log line and the log goes on without it.</summary>
    public GameLog(bool console = false, string? filePath = null, long maxFileBytes = RotatingLogFile.DefaultMaxBytes, int files = RotatingLogFile.DefaultFiles)
    {
        _console = console;
        if (filePath is null)
            return;
        try
        {
            _file = new RotatingLogFile(filePath, maxFileBytes, files);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
            Write($"log: cannot write the log file {LogText.OneLine(filePath)}: {LogText.OneLine(e.Message)}");
        }
    }

    /// <summary>Every line written so far (the newest 100,000).</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Lines written since the start, those no longer kept in memory included.</summary>
    public long LinesWritten { get; private set; }

    /// <summary>Lines starting with "error:" written since the start, those no longer kept in memory included (a long run's count stays true).</summary>
    public long ErrorsWritten { get; private set; }

    /// <summary>Raised for every line (the window's console overlay listens).</summary>
    public event Action<string>? LineWritten;

    /// <summary>Adds a line (null as empty) to memory, the console and the file; a file that fails is reported once and dropped.</summary>
    public void Write(string line)
    {
        line ??= "";
        if (_lines.Count >= MaxLines)
            _lines.RemoveRange(0, MaxLines / 10);
        _lines.Add(line);
        LinesWritten++;
        if (line.StartsWith("error:", StringComparison.Ordinal))
            ErrorsWritten++;
        if (_console)
            Console.WriteLine(line);
        if (_file is not null)
        {
            try
            {
                _file.Append(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // say it once, in memory and on the console, and stop writing the file
                var path = _file.FilePath;
                _file.Dispose();
                _file = null;
                Write($"log: cannot write the log file {LogText.OneLine(path)}: {LogText.OneLine(e.Message)}");
            }
        }
        LineWritten?.Invoke(line);
    }

    /// <summary>How many lines equal the text exactly.</summary>
    public int Count(string line) => _lines.Count(l => l == line);

    /// <summary>Lines that start with "error:".</summary>
    public IEnumerable<string> Errors => _lines.Where(l => l.StartsWith("error:", StringComparison.Ordinal));

    /// <summary>Forgets the lines kept in memory; the file keeps them.</summary>
    public void Clear() => _lines.Clear();

    /// <summary>Closes the log file; later lines stay in memory and on the console.</summary>
    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
