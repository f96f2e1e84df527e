using System.Globalization;
using System.Text;
using System.Text.Json;
using Gulpmoor.Engine;

namespace Gulpmoor.Desktop;

/// <summary>Passes everything to the store and appends every change, with the wall-clock time it was made, to a
/// journal: the kill tool compares the file left after a kill with what the game held at that moment.</summary>
/// <remarks>A line is "milliseconds key i|s|- json-value"; it is handed to the system before the change is made, so a
/// killed process leaves every change it made in the journal.</remarks>
public sealed class JournalingPreferences(IPreferences inner, string journalPath) : IPreferences, IDisposable
{
    private readonly FileStream journal = new(journalPath, FileMode.Append, FileAccess.Write, FileShare.Read);
    private readonly Lock gate = new();

    public IReadOnlyCollection<string> Keys => inner.Keys;
    public bool HasKey(string key) => inner.HasKey(key);
    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public bool HasInt(string key) => inner.HasInt(key);
    public bool HasString(string key) => inner.HasString(key);
    public void Save() => inner.Save();
    public void RequestSave() => inner.RequestSave();

    public void SetInt(string key, int value)
    {
        if (!inner.HasInt(key) || inner.GetInt(key) != value) Write(key, "i", value.ToString(CultureInfo.InvariantCulture));
        inner.SetInt(key, value);
    }

    public void SetString(string key, string value)
    {
        if (!inner.HasString(key) || inner.GetString(key) != value) Write(key, "s", JsonSerializer.Serialize(value ?? ""));
        inner.SetString(key, value ?? "");
    }

    public void DeleteKey(string key)
    {
        if (inner.HasKey(key)) Write(key, "-", "null");
        inner.DeleteKey(key);
    }

    private void Write(string key, string kind, string value)
    {
        var line = string.Create(CultureInfo.InvariantCulture, $"{new DateTimeOffset(SystemClock.Instance.UtcNow).ToUnixTimeMilliseconds()} {key} {kind} {value}\n");
        lock (gate)
        {
            journal.Write(Encoding.UTF8.GetBytes(line));
            journal.Flush();   // to the system, which keeps it when the process is killed
        }
    }

    public void Dispose() => journal.Dispose();
}
