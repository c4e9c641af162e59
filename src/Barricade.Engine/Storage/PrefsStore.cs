using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Barricade.Engine.Diagnostics;

namespace Barricade.Engine.Storage;

/// <summary>
/// Stored preferences kept in memory and, when a file is given, written to one JSON file.
/// Writes only mark the store dirty; the file is written atomically (temporary file, then
/// rename) by <see cref="Save"/>, which the host calls at scene loads, at quit and at most once
/// a second — so the five keys the game writes on every zombie hit never touch the disk per hit.
/// A damaged file is moved aside with a log line and play goes on with an empty store.
/// </summary>
public sealed class PrefsStore : IPrefs
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly GameLog? _log;
    private double _lastSave = double.NegativeInfinity;

    /// <summary>An in-memory store (tests, or when no folder can be used).</summary>
    public PrefsStore()
    {
    }

    /// <summary>A store backed by a JSON file, read now.</summary>
    public PrefsStore(string path, GameLog? log)
    {
        _path = path;
        _log = log;
        Load();
    }

    public string? FilePath => _path;

    /// <summary>True while there are writes not yet on disk.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>How many times the file has been written (for tests and benchmarks).</summary>
    public int SaveCount { get; private set; }

    public int GetInt(string key) => _values.TryGetValue(key, out var v) && v is int i ? i : 0;

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old is int o && o == value)
            return;
        _values[key] = value;
        IsDirty = true;
    }

    public string GetString(string key) => _values.TryGetValue(key, out var v) && v is string s ? s : "";

    public void SetString(string key, string value)
    {
        value ??= "";
        if (_values.TryGetValue(key, out var old) && old is string o && o == value)
            return;
        _values[key] = value;
        IsDirty = true;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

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

    public void Save()
    {
        if (_path is null)
        {
            IsDirty = false;
            return;
        }
        if (!IsDirty)
            return;
        var ints = new JsonObject();
        var texts = new JsonObject();
        foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (v is int i)
                ints[k] = i;
            else
                texts[k] = (string)v;
        }
        var doc = new JsonObject { ["version"] = 1, ["ints"] = ints, ["texts"] = texts };
        var temp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            File.WriteAllText(temp, doc.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(temp, _path, overwrite: true);
            IsDirty = false;
            SaveCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep the values in memory and dirty: the next save tries again.
            _log?.Write($"prefs: cannot write {_path}: {e.Message}");
        }
    }

    private void Load()
    {
        if (_path is null || !File.Exists(_path))
            return;
        string text;
        try
        {
            text = File.ReadAllText(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Write($"prefs: cannot read {_path}: {e.Message}; playing with empty preferences");
            return;
        }
        try
        {
            var root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("the top level is not an object");
            if (root["ints"] is JsonObject ints)
            {
                foreach (var (k, v) in ints)
                    _values[k] = v!.GetValue<int>();
            }
            if (root["texts"] is JsonObject texts)
            {
                foreach (var (k, v) in texts)
                    _values[k] = v!.GetValue<string>();
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException)
        {
            _values.Clear();
            SetAside(e.Message);
        }
    }

    private void SetAside(string reason)
    {
        var aside = _path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            File.Move(_path!, aside, overwrite: false);
            _log?.Write($"prefs: {_path} is damaged ({reason}); moved it to {aside} and started with empty preferences");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Write($"prefs: {_path} is damaged ({reason}) and could not be moved aside ({e.Message}); it is left as it is and not overwritten until a preference changes");
        }
    }
}
