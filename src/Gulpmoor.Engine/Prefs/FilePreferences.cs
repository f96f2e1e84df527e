using System.Text.Json;

namespace Gulpmoor.Engine;

/// <summary>Preferences kept in a JSON file: an object whose values are 32-bit integers or strings.</summary>
/// <remarks>
/// A save goes through <see cref="AtomicFile"/>, so a crash or a power cut leaves either the old or the new file, never
/// half of one. With <see cref="StartWriteBehind"/> changes are saved on a thread of their own at most a delay after
/// they were made, so a kill loses at most that much. A file that cannot be read as a whole (truncated, garbage, values
/// of other types, too large, not UTF-8) is moved aside as "name.damaged-TIMESTAMP" and reported once with every
/// problem found; the store starts with every entry that could still be read, whatever sits beside it. When the folder
/// cannot be written the store keeps working in memory and says so once. Nothing here throws into the game.
/// The store may be used from the frame thread while its writer saves.
/// </remarks>
public sealed class FilePreferences : IPreferences, IDisposable
{
    public const string DefaultFileName = "prefs.json";

    /// <summary>Files larger than this are not preferences; only their start is read.</summary>
    public const int MaxFileBytes = 1 << 20;

    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly object ioGate = new();
    private readonly IReporter reporter;
    private readonly Func<DateTime> clock;
    private long changes;       // under `values`: changes made so far
    private long savedChanges;  // under `values`: changes on the disk
    private bool saveFailureReported;
    private bool keepOffDisk;
    private WriteBehind? writer;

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

    /// <summary>Raised (on the saving thread) when a save fails after the last one succeeded, and when saving works again.</summary>
    public event Action<bool>? SavingChanged;

    public IReadOnlyCollection<string> Keys
    {
        get { lock (values) return [.. values.Keys]; }
    }

    /// <summary>Saves that reached the disk so far.</summary>
    public int SaveCount => Volatile.Read(ref saveCount);

    private int saveCount;

    /// <summary>True while changes wait for the disk.</summary>
    public bool HasUnsavedChanges
    {
        get { lock (values) return changes != savedChanges; }
    }

    public bool HasKey(string key)
    {
        lock (values) return values.ContainsKey(key);
    }

    public bool HasInt(string key)
    {
        lock (values) return values.TryGetValue(key, out var v) && v is int;
    }

    public bool HasString(string key)
    {
        lock (values) return values.TryGetValue(key, out var v) && v is string;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (values) return values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (values) return values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? "");

    public void DeleteKey(string key)
    {
        lock (values)
        {
            if (!values.Remove(key)) return;
            changes++;
        }
        writer?.Changed();
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (values)
        {
            if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
            values[key] = value;
            changes++;
        }
        writer?.Changed();
    }

    /// <summary>From now on changes are saved on a thread of their own, at most <paramref name="delay"/> after they were made;
    /// a failed save is tried again every <paramref name="retryDelay"/> (default 5 s).</summary>
    public void StartWriteBehind(TimeSpan delay, TimeSpan? retryDelay = null)
    {
        if (writer is not null) return;
        writer = new WriteBehind(TrySave, delay, "preferences writer", retryDelay);
        if (HasUnsavedChanges) writer.Changed();
    }

    /// <summary>Waits until the writer has saved the changes made so far (tests and tools).</summary>
    public bool WaitForWriter(TimeSpan timeout) => writer?.WaitIdle(timeout) ?? true;

    /// <summary>Saves soon without waiting: on the writer's thread when there is one, else at once.</summary>
    public void RequestSave()
    {
        if (writer is { } w) w.Now();
        else Save();
    }

    /// <summary>Writes the store if anything changed since the last successful save; waits for the disk.</summary>
    public void Save() => TrySave();

    private bool TrySave()
    {
        lock (ioGate)
        {
            byte[] bytes;
            long taken;
            lock (values)
            {
                if (changes == savedChanges && File.Exists(Path)) return true;
                taken = changes;
                if (!keepOffDisk) bytes = Serialize();
                else bytes = [];
            }
            if (keepOffDisk)
            {
                ReportSaveFailure($"the damaged file {Path} could not be moved aside, so it is not overwritten");
                return false;
            }
            try
            {
                AtomicFile.Write(Path, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
            {
                ReportSaveFailure(e.Message);
                return false;
            }
            lock (values) savedChanges = Math.Max(savedChanges, taken);
            Interlocked.Increment(ref saveCount);
            if (!LastSaveSucceeded)
            {
                LastSaveSucceeded = true;
                saveFailureReported = false;
                reporter.Report($"preferences are saved to {Path} again.");
                SavingChanged?.Invoke(true);
            }
            return true;
        }
    }

    private void ReportSaveFailure(string why)
    {
        var wasOk = LastSaveSucceeded;
        LastSaveSucceeded = false;
        if (wasOk) SavingChanged?.Invoke(false);
        if (saveFailureReported) return;
        saveFailureReported = true;
        reporter.Report($"cannot save preferences to {Path}: {why}. Settings are kept for this session only.");
    }

    /// <summary>Stops the writer and saves what is left.</summary>
    public void Dispose()
    {
        writer?.Dispose();
        writer = null;
        Save();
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
            // A link that leads nowhere cannot be read or written through; the first save puts a regular file in its place.
            if (new FileInfo(Path).LinkTarget is { } target && File.ResolveLinkTarget(Path, returnFinalTarget: true) is not { Exists: true })
            {
                reporter.Report($"preferences {Path} are a link to {target}, which does not exist; a regular file replaces the link at the first save.");
                changes++;
                return;
            }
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
        var problems = PreferencesReader.Read(bytes, values);
        if (tooLarge) problems.Insert(0, $"larger than {MaxFileBytes} bytes");
        if (problems.Count == 0) return;
        SetAside(string.Join("; ", problems));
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
        changes++;
        reporter.Report($"preferences {Path} were damaged ({problem}); kept {values.Count} readable entries and moved the file to {target}.");
    }

    // A save cut short by a crash leaves its temporary file behind; one whose writer is no longer running is junk.
    // Ours may be a save in flight on another store of this file, and our next save writes over it anyway.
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
                    && id != Environment.ProcessId && !IsRunning(id))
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
