using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.InteropServices;
using Gulpmoor.Engine;

namespace Game;

/// <summary>
/// Generated pictures, models and sounds kept in one file of the cache folder, so a start reads them, each when first
/// asked for, instead of generating them all. The file is stamped with <see cref="BuildVersion"/>: a file from another
/// build, or a damaged one, is ignored (with a log line) and written anew once the content is built.
/// </summary>
public sealed class ContentCache : IDisposable
{
    public const string FileName = "content.pack";

    private readonly Action<string> log;
    private readonly string version;
    private readonly AssetPackReader? pack;
    private readonly ConcurrentDictionary<string, object[]> made = new();
    private int loaded, built, forgotten;

    private ContentCache(string path, string version, AssetPackReader? pack, Action<string> log)
    {
        Path = path;
        this.version = version;
        this.pack = pack;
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

    /// <summary>Whether an intact file of this build was found: entries are read from it as they are asked for.</summary>
    public bool FromFile => pack is not null;

    /// <summary>Entries taken from the file so far.</summary>
    public int Loaded => loaded;

    /// <summary>Entries made so far because the file lacked them (or had them damaged).</summary>
    public int Built => built;

    /// <summary>Opens the file in <paramref name="folder"/>; a missing, unreadable, damaged or other build's file gives
    /// an empty cache (said in <paramref name="log"/>, except a missing file) that <see cref="Save"/> fills.</summary>
    public static ContentCache Open(string folder, Action<string> log, string? version = null)
    {
        version ??= BuildVersion;
        var path = System.IO.Path.Combine(folder, FileName);
        AssetPackReader? pack = null;
        try
        {
            // Kept open while the game runs; the next build's start may still replace or remove it meanwhile.
            var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1 << 16);
            var reader = AssetPackReader.Open(file, version);
            if (reader.Status == AssetPackStatus.Loaded) pack = reader;
            else if (reader.Status == AssetPackStatus.OtherVersion) log($"The content cache {path} is from another build; the content is built anew.");
            else log($"The content cache {path} is damaged ({reader.Problem}); the content is built anew.");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // First start: nothing kept yet.
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"Cannot read the content cache {path}: {e.Message}; the content is built anew.");
        }
        return new ContentCache(path, version, pack, log);
    }

    /// <summary>The content under <paramref name="key"/>: from the file when it holds it intact and in the shape asked
    /// for, else made by <paramref name="make"/>. <typeparamref name="T"/> is a texture, mesh or clip, or an array of one
    /// of them. A damaged entry is logged and the file removed, so the next start writes it whole again.</summary>
    public T Get<T>(string key, Func<T> make) where T : class
    {
        string? problem = null;
        if (pack is not null && pack.Read(key, out problem) is { } items && Shape<T>(items) is { } found)
        {
            Interlocked.Increment(ref loaded);
            return found;
        }
        if (problem is not null && Interlocked.Exchange(ref forgotten, 1) == 0)
        {
            log($"The content cache {Path} is damaged ({problem}); it is built anew on the next start.");
            try { File.Delete(Path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        var value = make();
        Interlocked.Increment(ref built);
        // Without a file all content is made, and kept for the file Save writes.
        if (pack is null) made[key] = value is Array array ? [.. array.Cast<object>()] : [value];
        return value;
    }

    /// <summary>Without an intact file: writes everything made so far; returns whether it wrote. A failure is logged and
    /// leaves the old file (or none): the next start builds again.</summary>
    public bool Save()
    {
        if (pack is not null || built == 0) return false;
        try
        {
            // Not flushed to the disk: a file cut off by a power cut fails its checksums and is built again.
            AtomicFile.Write(Path, s => AssetPack.Write(s, version, made.OrderBy(e => e.Key, StringComparer.Ordinal)), flushToDisk: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            log($"Cannot write the content cache {Path}: {e.Message}");
            return false;
        }
    }

    public void Dispose() => pack?.Dispose();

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
