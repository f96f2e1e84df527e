namespace Gulpmoor.Engine;

/// <summary>Persistent key-value store of 32-bit integers and strings.</summary>
public interface IPreferences
{
    bool HasKey(string key);
    /// <summary>Every stored key (a recording keeps the whole store it started from).</summary>
    IReadOnlyCollection<string> Keys { get; }
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    void DeleteKey(string key);
    /// <summary>Writes the store to its backing file (no-op for in-memory stores).</summary>
    void Save();
}
