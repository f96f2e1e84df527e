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
    /// <summary>Writes the store to its backing file and waits for it (no-op for in-memory stores).</summary>
    void Save();

    /// <summary>Writes the store soon without holding up the caller; stores without a writer of their own save at once.</summary>
    void RequestSave() => Save();

    /// <summary>True when the key holds an integer (a missing key or a string is not one).</summary>
    bool HasInt(string key) => HasKey(key) && GetInt(key, 1) == GetInt(key, 2);

    /// <summary>True when the key holds a string.</summary>
    bool HasString(string key) => HasKey(key) && GetString(key, "\u0001") == GetString(key, "\u0002");
}
