using System.Globalization;
using System.Text;

namespace Barricade.Engine.Diagnostics;

/// <summary>
/// A log file that several games may append to at once: every line goes out whole, with its time
/// (UTC), under a lock file beside the log, and at the end of the file as it is now. When a line
/// would take the file past its size, the file is rotated: log → log.1 → log.2 …, the oldest
/// dropped, so the log never holds more than <c>files × maxBytes</c>.
/// </summary>
public sealed class RotatingLogFile : IDisposable
{
    /// <summary>The size a log file may reach before it is rotated.</summary>
    public const long DefaultMaxBytes = 1 << 20;

    /// <summary>How many files are kept: the current one and the older ones.</summary>
    public const int DefaultFiles = 3;

    private readonly string _path;
    private readonly string _lockPath;
    private readonly long _maxBytes;
    private readonly int _files;
    private FileStream? _stream;

    /// <exception cref="IOException">When the folder or the file cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">When the file may not be written.</exception>
    public RotatingLogFile(string path, long maxBytes = DefaultMaxBytes, int files = DefaultFiles)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 256);
        ArgumentOutOfRangeException.ThrowIfLessThan(files, 1);
        _path = Path.GetFullPath(path);
        _lockPath = _path + ".lock";
        _maxBytes = maxBytes;
        _files = files;
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        _stream = OpenLog();
    }

    /// <summary>The log file's full path.</summary>
    public string FilePath => _path;

    /// <summary>Appends one line with its time; line breaks inside it are shown as '?'.</summary>
    /// <exception cref="IOException">When the line cannot be written.</exception>
    public void Append(string line)
    {
        var text = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z' ", CultureInfo.InvariantCulture) + LogText.OneLine(line, 8000) + "\n";
        var bytes = Encoding.UTF8.GetBytes(text);
        using var held = Lock();
        // Another game may have rotated the file since: then the path names a new, shorter file.
        if (_stream is null || !File.Exists(_path) || new FileInfo(_path).Length != _stream.Length)
        {
            _stream?.Dispose();
            _stream = OpenLog();
        }
        if (_stream.Length > 0 && _stream.Length + bytes.Length > _maxBytes)
            Rotate();
        _stream.Seek(0, SeekOrigin.End);
        _stream.Write(bytes);
        _stream.Flush();
    }

    /// <summary>Closes the file.</summary>
    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }

    private FileStream OpenLog() =>
        new(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1);

    private void Rotate()
    {
        _stream!.Dispose();
        _stream = null;
        File.Delete(Numbered(_files - 1));
        for (var i = _files - 2; i >= 1; i--)
        {
            if (File.Exists(Numbered(i)))
                File.Move(Numbered(i), Numbered(i + 1), overwrite: true);
        }
        if (_files > 1)
            File.Move(_path, Numbered(1), overwrite: true);
        else
            File.Delete(_path);
        _stream = OpenLog();
    }

    private string Numbered(int i) => i == 0 ? _path : $"{_path}.{i}";

    // The lock is held only while one line is written; it is waited for up to a fifth of a second,
    // after which the line is written without it rather than lost.
    private FileStream? Lock()
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return new FileStream(_lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            }
            catch (UnauthorizedAccessException)
            {
                return null;
            }
            catch (IOException) when (attempt < 200)
            {
                if (attempt < 20)
                    Thread.Yield();
                else
                {
#pragma warning disable RS0030 // another game holds the log's lock for one line: a 1 ms back-off, bounded to 0.2 s in all
                    Thread.Sleep(1);
#pragma warning restore RS0030
                }
            }
            catch (IOException)
            {
                return null;
            }
        }
    }
}
