namespace Barricade.Engine.Diagnostics;

/// <summary>
/// The game's log of plain lines: kept in memory for tests (the newest 100,000), echoed to the
/// console when asked and appended to a log file when one is given.
/// </summary>
public sealed class GameLog : IDisposable
{
    private const int MaxLines = 100_000;
    private readonly List<string> _lines = new();
    private readonly bool _console;
    private StreamWriter? _file;

    public GameLog(bool console = false, string? filePath = null)
    {
        _console = console;
        if (filePath is null)
            return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
            Write($"log: cannot write the log file {filePath}: {e.Message}");
        }
    }

    /// <summary>Every line written so far (the newest 100,000).</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Raised for every line (the window's console overlay listens).</summary>
    public event Action<string>? LineWritten;

    public void Write(string line)
    {
        line ??= "";
        if (_lines.Count >= MaxLines)
            _lines.RemoveRange(0, MaxLines / 10);
        _lines.Add(line);
        if (_console)
            Console.WriteLine(line);
        _file?.WriteLine(line);
        LineWritten?.Invoke(line);
    }

    /// <summary>How many lines equal the text exactly.</summary>
    public int Count(string line) => _lines.Count(l => l == line);

    /// <summary>Lines that start with "error:".</summary>
    public IEnumerable<string> Errors => _lines.Where(l => l.StartsWith("error:", StringComparison.Ordinal));

    public void Clear() => _lines.Clear();

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
