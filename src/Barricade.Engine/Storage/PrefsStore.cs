using System.Globalization;
using Barricade.Engine.Diagnostics;

namespace Barricade.Engine.Storage;

/// <summary>
/// Stored preferences kept in memory and, when a file is given, written to one JSON file.
/// Writes only mark the store dirty; <see cref="Save"/> (at scene loads, at quit and at most once
/// a second) writes the whole set to a temporary file of its own, flushes it to disk, renames it
/// over the file and flushes the folder, so a crash or power loss leaves the old set or the new
/// one, never a mix. One game owns the file through an advisory lock beside it; a second one
/// plays with its preferences read-only. The store never writes over a file it could not read,
/// a read-only file, or a damaged file it could not move aside; it says so once in the log.
/// </summary>
public sealed class PrefsStore : IPrefs, IDisposable
{
    /// <summary>A prefs file larger than this is taken as damaged rather than read.</summary>
    public const int MaxFileBytes = 16 << 20;

    private const int AsideNames = 100;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly GameLog? _log;
    private readonly Func<DateTime> _clock;
    private readonly Func<string, bool>? _flushFolder;
    private FileStream? _lock;
    private double _lastSave = double.NegativeInfinity;
    private string? _lastWriteError;
    private long _writes;

    /// <summary>An in-memory store (tests, or when no folder can be used).</summary>
    public PrefsStore()
    {
        _clock = () => DateTime.UtcNow;
    }

    /// <summary>
    /// A store backed by a JSON file, read now. <paramref name="flushFolder"/> flushes a folder's
    /// entries to disk after a rename (the platform gives it; without it a rename is left to the OS).
    /// </summary>
    public PrefsStore(string path, GameLog? log, Func<string, bool>? flushFolder = null)
        : this(path, log, () => DateTime.UtcNow, flushFolder)
    {
    }

    internal PrefsStore(string path, GameLog? log, Func<DateTime> clock, Func<string, bool>? flushFolder = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _path = Path.GetFullPath(path);
        _log = log;
        _clock = clock;
        _flushFolder = flushFolder;
        TakeLock();
        Load();
    }

    /// <summary>The file's full path, or null for a store kept in memory.</summary>
    public string? FilePath => _path;

    /// <summary>True while there are writes not yet on disk.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>How many times the file has been written (for tests and benchmarks).</summary>
    public int SaveCount { get; private set; }

    /// <summary>Why the file is left as it is (null while changes are written to it).</summary>
    public string? ReadOnlyReason { get; private set; }

    /// <summary>True when this store owns the file (no other game holds its lock).</summary>
    public bool OwnsFile => _lock is not null;

    private string Shown => LogText.OneLine(_path);

    /// <inheritdoc />
    public int GetInt(string key) => _values.TryGetValue(key, out var v) && v is int i ? i : 0;

    /// <inheritdoc />
    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old is int o && o == value)
            return;
        _values[key] = value;
        IsDirty = true;
    }

    /// <inheritdoc />
    public string GetString(string key) => _values.TryGetValue(key, out var v) && v is string s ? s : "";

    /// <inheritdoc />
    public void SetString(string key, string value)
    {
        value ??= "";
        if (_values.TryGetValue(key, out var old) && old is string o && o == value)
            return;
        _values[key] = value;
        IsDirty = true;
    }

    /// <inheritdoc />
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <inheritdoc />
    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
            IsDirty = true;
    }

    /// <summary>Writes the file when there are changes and a second has passed since the last write.</summary>
    public void SaveIfDue(double realTimeSeconds)
    {
        if (!IsDirty || realTimeSeconds - _lastSave < 1.0)
            return;
        _lastSave = realTimeSeconds;
        Save();
    }

    /// <summary>Writes the file now when there are changes, unless the file is left alone (<see cref="ReadOnlyReason"/>); in memory it only clears <see cref="IsDirty"/>.</summary>
    public void Save()
    {
        if (_path is null)
        {
            IsDirty = false;
            return;
        }
        if (!IsDirty || ReadOnlyReason is not null)
            return;
        string? temp = null;
        try
        {
            // through a symbolic link to the file it names, so the link stays a link
            var target = FinalTarget(_path);
            if (File.Exists(target) && File.GetAttributes(target).HasFlag(FileAttributes.ReadOnly))
            {
                LeaveAsItIs("it was made read-only", $"prefs: {Shown} was made read-only; leaving it as it is (changes are not saved)");
                return;
            }
            var folder = Path.GetDirectoryName(target)!;
            Directory.CreateDirectory(folder);
            // a name of this write's own: another game's or an earlier write's temporary file is never shared
            temp = Path.Combine(folder, $"{Path.GetFileName(target)}.{Environment.ProcessId}-{++_writes}.tmp");
            var bytes = PrefsFileFormat.Write(_values);
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            if (!OperatingSystem.IsWindows() && File.Exists(target))
                File.SetUnixFileMode(temp, File.GetUnixFileMode(target));
            File.Move(temp, target, overwrite: true);
            temp = null;
            _flushFolder?.Invoke(folder);
            IsDirty = false;
            SaveCount++;
            _lastWriteError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep the values in memory and dirty: the next save tries again; the log hears of
            // each new kind of failure once, not every second.
            var line = $"prefs: cannot write {Shown}: {LogText.OneLine(e.Message)}; the preferences stay in memory";
            if (line != _lastWriteError)
                _log?.Write(line);
            _lastWriteError = line;
        }
        finally
        {
            if (temp is not null)
                TryDelete(temp);
        }
    }

    /// <summary>Releases the lock on the file (after a last <see cref="Save"/> by the owner).</summary>
    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }

    // The lock is a file of its own beside the prefs: the prefs file itself is replaced on every write.
    private void TakeLock()
    {
        var lockPath = _path + ".lock";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            _lock = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (e is IOException io && HeldByAnother(io))
                LeaveAsItIs("another game owns it", $"prefs: another Barricade is running and owns {Shown}; this one plays with its preferences read-only (changes are not saved)");
            else
                LeaveAsItIs("its folder cannot be used", $"prefs: cannot use the folder of {Shown} ({LogText.OneLine(e.Message)}); playing with preferences in memory (changes are not saved)");
        }
    }

    // The error of a lock that another process holds: EWOULDBLOCK on Linux and macOS, a sharing
    // or lock violation on Windows. Anything else (a read-only disk, say) is not another game.
    private static bool HeldByAnother(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    private void Load()
    {
        var path = _path!;
        if (Directory.Exists(path))
        {
            LoadFolderInTheWay(path);
            return;
        }
        if (!File.Exists(path) && !IsLink(path))
            return;
        byte[] bytes;
        string target;
        bool readOnly;
        bool tooLarge;
        try
        {
            target = FinalTarget(path);
            // a link to nothing yet: the first write creates the file it names
            if (!File.Exists(target))
                return;
            readOnly = File.GetAttributes(target).HasFlag(FileAttributes.ReadOnly);
            tooLarge = new FileInfo(target).Length > MaxFileBytes;
            bytes = tooLarge ? [] : File.ReadAllBytes(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LeaveAsItIs("it could not be read", $"prefs: cannot read {Shown} ({LogText.OneLine(e.Message)}); playing on from memory and leaving the file as it is (changes are not saved)");
            return;
        }
        if (OwnsFile)
            RemoveStaleTemporaries(target);
        var reading = tooLarge
            ? new PrefsFileFormat.Reading(new(StringComparer.Ordinal), $"it is larger than {MaxFileBytes >> 20} MB", true)
            : PrefsFileFormat.Read(bytes);
        foreach (var (k, v) in reading.Values)
            _values[k] = v;
        if (reading.Damage is not null)
        {
            if (readOnly)
                LeaveAsItIs("it is read-only", $"prefs: {Shown} is damaged ({LogText.OneLine(reading.Damage)}) and read-only; playing with {Kept(reading)} and leaving it as it is (changes are not saved)");
            else
                Damaged(target, reading.Damage, reading);
            return;
        }
        if (readOnly)
            LeaveAsItIs("it is read-only", $"prefs: {Shown} is read-only; playing with its preferences and leaving it as it is (changes are not saved)");
    }

    private static string Kept(PrefsFileFormat.Reading reading) =>
        reading.Whole || reading.Values.Count == 0 ? "empty preferences" : $"the {reading.Values.Count} good preferences";

    // A folder where the file belongs: moved aside when this game owns the prefs, so play can save again.
    private void LoadFolderInTheWay(string path)
    {
        if (!OwnsFile)
            return;
        var aside = MoveAside(path, isFolder: true, out var why);
        if (aside is not null)
            _log?.Write($"prefs: {Shown} is a folder, not a file; moved it to {LogText.OneLine(aside)} and started with empty preferences");
        else
            LeaveAsItIs("a folder is in its place", $"prefs: {Shown} is a folder, not a file, and could not be moved aside ({why}); playing with preferences in memory (changes are not saved)");
    }

    private void Damaged(string target, string reason, PrefsFileFormat.Reading reading)
    {
        var shownReason = LogText.OneLine(reason);
        if (!OwnsFile)
        {
            _log?.Write($"prefs: {Shown} is damaged ({shownReason}); playing with {Kept(reading)} and leaving it to the game that owns it");
            return;
        }
        var aside = MoveAside(target, isFolder: false, out var why);
        if (aside is null)
        {
            LeaveAsItIs("it is damaged and could not be moved aside", $"prefs: {Shown} is damaged ({shownReason}) and could not be moved aside ({why}); playing with {Kept(reading)} and leaving it as it is (changes are not saved)");
            return;
        }
        _log?.Write($"prefs: {Shown} is damaged ({shownReason}); moved it to {LogText.OneLine(aside)} and {(Kept(reading) == "empty preferences" ? "started with empty preferences" : "kept " + Kept(reading))}");
        // the good values go back into a clean file at the next save
        IsDirty = reading.Values.Count > 0;
    }

    // Moves the entry to the first free name prefs.json.damaged-TIME[-N]; null when none could be used.
    private string? MoveAside(string path, bool isFolder, out string why)
    {
        why = "no free name";
        var stem = path + ".damaged-" + _clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 1; n <= AsideNames; n++)
        {
            var aside = n == 1 ? stem : $"{stem}-{n}";
            if (File.Exists(aside) || Directory.Exists(aside) || IsLink(aside))
                continue;
            try
            {
                if (isFolder)
                    Directory.Move(path, aside);
                else
                    File.Move(path, aside, overwrite: false);
                _flushFolder?.Invoke(Path.GetDirectoryName(path)!);
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                why = LogText.OneLine(e.Message);
                // the name was taken in the meantime: try the next; anything else will not get better
                if (!File.Exists(aside) && !Directory.Exists(aside))
                    return null;
            }
        }
        return null;
    }

    private void LeaveAsItIs(string reason, string line)
    {
        ReadOnlyReason ??= reason;
        _log?.Write(line);
    }

    // Temporary files of writes that a kill or power loss cut short; only the owner may remove them.
    private static void RemoveStaleTemporaries(string target)
    {
        try
        {
            foreach (var stale in Directory.EnumerateFiles(Path.GetDirectoryName(target)!, Path.GetFileName(target) + ".*tmp"))
                TryDelete(stale);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // left for a later start
        }
    }

    private static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // The file a chain of symbolic links ends at (the path itself when it is no link).
    private static string FinalTarget(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is null)
            return path;
        var final = info.ResolveLinkTarget(returnFinalTarget: true) ?? throw new IOException("the link names nothing");
        return final.FullName;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a leftover temporary file is removed at a later start
        }
    }
}
