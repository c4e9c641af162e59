namespace Barricade.Engine.Storage;

/// <summary>
/// Stored preferences: key and value pairs that survive restarts. An absent integer reads 0 and
/// an absent text reads empty.
/// </summary>
public interface IPrefs
{
    int GetInt(string key);

    void SetInt(string key, int value);

    string GetString(string key);

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    /// <summary>Writes pending changes out now (a no-op for the in-memory store).</summary>
    void Save();
}
