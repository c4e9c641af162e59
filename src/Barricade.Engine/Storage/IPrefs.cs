namespace Barricade.Engine.Storage;

/// <summary>
/// Stored preferences: key and value pairs that survive restarts. An absent integer reads 0 and
/// an absent text reads empty.
/// </summary>
public interface IPrefs
{
    /// <summary>The integer stored under <paramref name="key"/>; 0 when absent or a text.</summary>
    int GetInt(string key);

    /// <summary>Stores an integer under <paramref name="key"/>, replacing any value there.</summary>
    void SetInt(string key, int value);

    /// <summary>The text stored under <paramref name="key"/>; empty when absent or an integer.</summary>
    string GetString(string key);

    /// <summary>Stores a text under <paramref name="key"/> (null stored as empty), replacing any value there.</summary>
    void SetString(string key, string value);

    /// <summary>Whether any value is stored under <paramref name="key"/>.</summary>
    bool HasKey(string key);

    /// <summary>Removes the value under <paramref name="key"/>; an absent key is ignored.</summary>
    void DeleteKey(string key);

    /// <summary>Writes pending changes out now (a no-op for the in-memory store).</summary>
    void Save();
}
