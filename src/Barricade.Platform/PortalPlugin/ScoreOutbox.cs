using System.Text.Json;

namespace Barricade.Platform.PortalPlugin;

/// <summary>
/// Scores not yet accepted by the leaderboard, kept in one small JSON file in the user's data
/// folder and written atomically (a temporary file, then a rename) on every change, so a crash
/// loses none and never leaves half a file. A damaged file is set aside with a log line. Without
/// a path the outbox lives in memory. Thread-safe.
/// </summary>
public sealed class ScoreOutbox
{
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    private readonly string? _path;
    private readonly Action<string> _log;
    private readonly List<OutboxEntry> _entries = new();
    private readonly Lock _gate = new();

    public ScoreOutbox(string? path, Action<string> log)
    {
        _path = string.IsNullOrWhiteSpace(path) ? null : Path.GetFullPath(path);
        _log = log ?? (_ => { });
        Load();
    }

    /// <summary>The entries, oldest first (a copy).</summary>
    public IReadOnlyList<OutboxEntry> Entries
    {
        get
        {
            lock (_gate)
                return [.. _entries];
        }
    }

    public void Add(OutboxEntry entry)
    {
        lock (_gate)
        {
            _entries.Add(entry);
            Save();
        }
    }

    public void Remove(string submissionId)
    {
        lock (_gate)
        {
            if (_entries.RemoveAll(e => e.SubmissionId == submissionId) > 0)
                Save();
        }
    }

    private void Load()
    {
        if (_path is null || !File.Exists(_path))
            return;
        try
        {
            var entries = JsonSerializer.Deserialize<List<OutboxEntry>>(File.ReadAllText(_path), Json);
            if (entries is null || entries.Any(e => e is null || string.IsNullOrEmpty(e.SubmissionId) || string.IsNullOrEmpty(e.Name)))
                throw new JsonException("an entry lacks its id or name");
            _entries.AddRange(entries);
            if (_entries.Count > 0)
                _log($"portal: {_entries.Count} score(s) from an earlier run wait to be posted");
        }
        catch (JsonException e)
        {
            var aside = $"{_path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}";
            try
            {
                File.Move(_path, aside);
                _log($"portal: the score outbox {_path} was damaged ({e.Message}); it is kept as {aside}");
            }
            catch (Exception m) when (m is IOException or UnauthorizedAccessException)
            {
                _log($"portal: the score outbox {_path} is damaged ({e.Message}) and could not be moved aside: {m.Message}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"portal: could not read the score outbox {_path}: {e.Message}");
        }
    }

    // Called under the lock. A failed write keeps the entries in memory and says so.
    private void Save()
    {
        if (_path is null)
            return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            var temp = _path + ".tmp";
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(file, _entries, Json);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"portal: could not write the score outbox {_path}: {e.Message}; the scores are kept for this run");
        }
    }
}
