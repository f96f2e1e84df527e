using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.InteropServices;
using Gulpmoor.Engine;

namespace Game;

/// <summary>
/// Generated pictures, models and sounds kept in one file of the cache folder, so a start loads them instead of
/// generating them again. The file is stamped with <see cref="BuildVersion"/>: a file from another build, or a damaged
/// one, is ignored (with a log line) and written anew once the content is built.
/// </summary>
public sealed class ContentCache
{
    public const string FileName = "content.pack";

    private readonly Action<string> log;
    private readonly string version;
    private readonly IReadOnlyDictionary<string, object[]> kept;
    private readonly ConcurrentDictionary<string, object[]> used = new();
    private int loaded, built;

    private ContentCache(string path, string version, IReadOnlyDictionary<string, object[]> kept, Action<string> log)
    {
        Path = path;
        this.version = version;
        this.kept = kept;
        this.log = log;
    }

    /// <summary>What generated the content: the code of the game and the engine (their build ids change with any change
    /// to them), the runtime and the processor kind, whose arithmetic the generators rely on.</summary>
    public static string BuildVersion { get; } = string.Join("; ",
        "game " + typeof(ContentCache).Assembly.ManifestModule.ModuleVersionId,
        "engine " + typeof(Texture).Assembly.ManifestModule.ModuleVersionId,
        RuntimeInformation.FrameworkDescription,
        RuntimeInformation.ProcessArchitecture,
        "vector " + Vector<byte>.Count);

    public string Path { get; }

    /// <summary>Entries taken from the file so far.</summary>
    public int Loaded => loaded;

    /// <summary>Entries generated so far because the file lacked them.</summary>
    public int Built => built;

    /// <summary>Reads the file in <paramref name="folder"/>; a missing, unreadable, damaged or other build's file gives
    /// an empty cache (said in <paramref name="log"/>, except a missing file).</summary>
    public static ContentCache Open(string folder, Action<string> log, string? version = null)
    {
        version ??= BuildVersion;
        var path = System.IO.Path.Combine(folder, FileName);
        IReadOnlyDictionary<string, object[]> kept = new Dictionary<string, object[]>();
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            var contents = AssetPack.Read(file, version);
            if (contents.Status == AssetPackStatus.Loaded) kept = contents.Entries;
            else if (contents.Status == AssetPackStatus.OtherVersion) log($"The content cache {path} is from another build; the content is built anew.");
            else log($"The content cache {path} is damaged ({contents.Problem}); the content is built anew.");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // First start: nothing kept yet.
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"Cannot read the content cache {path}: {e.Message}; the content is built anew.");
        }
        return new ContentCache(path, version, kept, log);
    }

    /// <summary>The content under <paramref name="key"/>: from the file when it holds it in the shape asked for, else
    /// made by <paramref name="make"/>. <typeparamref name="T"/> is a texture, mesh or clip, or an array of one of them.</summary>
    public T Get<T>(string key, Func<T> make) where T : class
    {
        if (kept.TryGetValue(key, out var items) && Shape<T>(items) is { } found)
        {
            Interlocked.Increment(ref loaded);
            used[key] = items;
            return found;
        }
        var made = make();
        Interlocked.Increment(ref built);
        used[key] = made is Array array ? [.. array.Cast<object>()] : [made];
        return made;
    }

    /// <summary>Writes everything asked for so far, when any of it had to be built; returns whether it wrote. A failure
    /// is logged and leaves the old file (or none): the next start builds again.</summary>
    public bool Save()
    {
        if (built == 0) return false;
        try
        {
            // Not flushed to the disk: a file cut off by a power cut fails its checksum and is built again.
            AtomicFile.Write(Path, s => AssetPack.Write(s, version, used.OrderBy(e => e.Key, StringComparer.Ordinal)), flushToDisk: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            log($"Cannot write the content cache {Path}: {e.Message}");
            return false;
        }
    }

    private static T? Shape<T>(object[] items) where T : class
    {
        if (!typeof(T).IsArray) return items is [T one] ? one : null;
        var element = typeof(T).GetElementType()!;
        var array = Array.CreateInstance(element, items.Length);
        for (var i = 0; i < items.Length; i++)
        {
            if (!element.IsInstanceOfType(items[i])) return null;
            array.SetValue(items[i], i);
        }
        return (T)(object)array;
    }
}
