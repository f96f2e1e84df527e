using System.Text;
using System.Text.Json;

namespace Gulpmoor.Engine;

/// <summary>Preferences kept in a JSON file: an object whose values are 32-bit integers or strings.</summary>
/// <remarks>
/// <see cref="Save"/> writes a temporary file in the same folder, flushes it to disk and renames it over the old one,
/// so a crash leaves either the old or the new file, never half of one. A file that cannot be read as a whole
/// (truncated, garbage, wrong value types, too large, not UTF-8) is moved aside as "name.damaged-TIMESTAMP" and reported
/// once; the store starts with every entry that could still be read. When the folder cannot be written the store keeps
/// working in memory and says so once. Nothing here throws into the game.
/// </remarks>
public sealed class FilePreferences : IPreferences
{
    public const string DefaultFileName = "prefs.json";

    /// <summary>Files larger than this are not preferences; only their start is read.</summary>
    public const int MaxFileBytes = 1 << 20;

    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly IReporter reporter;
    private readonly Func<DateTime> clock;
    private bool dirty;
    private bool saveFailureReported;
    private bool keepOffDisk;

    /// <summary>Opens (or starts) the store at <paramref name="path"/>.</summary>
    public FilePreferences(string path, IReporter? reporter = null, Func<DateTime>? clock = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.reporter = reporter ?? ConsoleReporter.Instance;
        this.clock = clock ?? (() => SystemClock.Instance.UtcNow);
        Load();
    }

    /// <summary>The store in the user's data folder (see <see cref="DataPaths"/>).</summary>
    public static FilePreferences OpenDefault(string? overrideFolder = null, IReporter? reporter = null) =>
        new(System.IO.Path.Combine(DataPaths.Resolve(overrideFolder).DataFolder, DefaultFileName), reporter);

    public string Path { get; }

    /// <summary>Where a damaged file was moved at opening, or null.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>False after a save failed (the values are then only in memory until a later save succeeds).</summary>
    public bool LastSaveSucceeded { get; private set; } = true;

    public IReadOnlyCollection<string> Keys => values.Keys;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? "");

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty = true;
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        values[key] = value;
        dirty = true;
    }

    /// <summary>Writes the store if anything changed since the last successful save.</summary>
    public void Save()
    {
        if (!dirty && File.Exists(Path)) return;
        if (keepOffDisk)
        {
            ReportSaveFailure($"the damaged file {Path} could not be moved aside, so it is not overwritten");
            return;
        }
        var folder = System.IO.Path.GetDirectoryName(Path)!;
        var temp = System.IO.Path.Combine(folder, System.IO.Path.GetFileName(Path) + ".tmp-" + Environment.ProcessId);
        try
        {
            Directory.CreateDirectory(folder);
            var bytes = Serialize();
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            // The rename is atomic; readers see the old file or the new one.
            File.Move(temp, Path, overwrite: true);
            dirty = false;
            LastSaveSucceeded = true;
            saveFailureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            TryDelete(temp);
            ReportSaveFailure(e.Message);
        }
    }

    private void ReportSaveFailure(string why)
    {
        LastSaveSucceeded = false;
        if (saveFailureReported) return;
        saveFailureReported = true;
        reporter.Report($"cannot save preferences to {Path}: {why}. Settings are kept for this session only.");
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                if (v is int i) w.WriteNumber(k, i);
                else w.WriteString(k, (string)v);
            }
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    // ---- reading ----

    private void Load()
    {
        RemoveStaleTemporaryFiles();
        byte[] bytes;
        bool tooLarge;
        try
        {
            if (!File.Exists(Path)) return;
            using var fs = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var buffer = new byte[MaxFileBytes + 1];
            var read = 0;
            while (read < buffer.Length)
            {
                var n = fs.Read(buffer, read, buffer.Length - read);
                if (n == 0) break;
                read += n;
            }
            tooLarge = read > MaxFileBytes;
            bytes = buffer.AsSpan(0, Math.Min(read, MaxFileBytes)).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable, not damaged: leave it alone and do not write over it.
            keepOffDisk = true;
            reporter.Report($"cannot read preferences {Path}: {e.Message}. Starting with defaults; the file is left untouched.");
            return;
        }

        // Even an oversized file gives back the entries in its first megabyte.
        var parsed = Parse(bytes);
        var problem = tooLarge ? $"larger than {MaxFileBytes} bytes" : parsed;
        if (problem is null) return;
        SetAside(problem);
    }

    /// <summary>Reads every valid entry into <see cref="values"/>; returns what was wrong, or null for a sound file.</summary>
    private string? Parse(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        string? problem = null;
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        else if (span.Length >= 2 && ((span[0] == 0xFF && span[1] == 0xFE) || (span[0] == 0xFE && span[1] == 0xFF)))
        {
            // Someone saved it as UTF-16: readable, but not how we write it.
            var text = (span[0] == 0xFF ? Encoding.Unicode : Encoding.BigEndianUnicode).GetString(span[2..]);
            span = Encoding.UTF8.GetBytes(text);
            problem = "written as UTF-16";
        }
        if (span.IsEmpty) return "empty";

        var reader = new Utf8JsonReader(span, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return "not a JSON object";
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject)
                {
                    if (reader.Read()) return problem ?? "text after the end";
                    return problem;
                }
                var key = reader.GetString()!;
                if (!reader.Read()) return "cut off";
                switch (reader.TokenType)
                {
                    case JsonTokenType.Number when reader.TryGetInt32(out var i):
                        values[key] = i;
                        break;
                    case JsonTokenType.String:
                        values[key] = reader.GetString()!;
                        break;
                    default:
                        problem ??= $"\"{key}\" is neither a 32-bit integer nor a string";
                        if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
                        break;
                }
            }
            return "cut off";
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return (reader.BytesConsumed >= span.Length - 1 ? "cut off" : "not valid JSON") + $" ({e.GetType().Name} at byte {reader.BytesConsumed})";
        }
    }

    private void SetAside(string problem)
    {
        var stamp = clock().ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var target = Path + ".damaged-" + stamp;
        for (var n = 1; File.Exists(target); n++) target = Path + ".damaged-" + stamp + "-" + n;
        try
        {
            File.Move(Path, target);
            SetAsidePath = target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Copy(Path, target);
                SetAsidePath = target;
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
                keepOffDisk = true;
                reporter.Report($"preferences {Path} are damaged ({problem}) and could not be moved aside ({e.Message}); " +
                    $"kept {values.Count} readable entries; the file is left untouched.");
                return;
            }
        }
        dirty = true;
        reporter.Report($"preferences {Path} were damaged ({problem}); kept {values.Count} readable entries and moved the file to {target}.");
    }

    // A save cut short by a crash leaves its temporary file behind; one whose writer is no longer running is junk.
    private void RemoveStaleTemporaryFiles()
    {
        var folder = System.IO.Path.GetDirectoryName(Path)!;
        var prefix = System.IO.Path.GetFileName(Path) + ".tmp-";
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (var file in Directory.EnumerateFiles(folder, prefix + "*"))
            {
                var pid = System.IO.Path.GetFileName(file.AsSpan())[prefix.Length..];
                if (int.TryParse(pid, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id)
                    && (id == Environment.ProcessId || !IsRunning(id)))
                    TryDelete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static bool IsRunning(int processId)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(processId);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception) { return false; }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
