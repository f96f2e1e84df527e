/*
 * Integers and strings share one dictionary with case-sensitive keys, so setting a key replaces
 * its value whichever type it had.
 */
namespace Gulpmoor.Engine;

/// <summary>Preferences held in memory only (tests, and the fallback when no folder is writable).</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);
    /// <summary>
    /// A live view, so adding a key while enumerating it makes the enumeration throw.
    /// </summary>
    public IReadOnlyCollection<string> Keys => values.Keys;
    /// <summary>
    /// A stored string yields the default too; the inherited HasInt detects it by getting 1, then
    /// 2.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public void SetInt(string key, int value) => values[key] = value;
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetString(string key, string value) => values[key] = value;
    public void DeleteKey(string key) => values.Remove(key);
    /// <summary>
    /// The inherited RequestSave calls this, so it counts too.
    /// </summary>
    public void Save() => SaveCount++;
}
