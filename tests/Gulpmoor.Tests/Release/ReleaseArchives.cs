using System.Formats.Tar;
using System.IO.Compression;
using Game;
using Gulpmoor.Release;
using Gulpmoor.Tests.Desktop;

namespace Gulpmoor.Tests.Release;

/// <summary>The archives the release command wrote into artifacts/ for this build's version.</summary>
public static class ReleaseArchives
{
    /// <summary>Set by CI, which builds the archives before the tests: then a missing archive fails instead of skipping.</summary>
    public const string RequiredVariable = "GULPMOOR_RELEASE_TESTS";

    public static string Folder => Path.Combine(RepoRoot.Find(), "artifacts");

    public static string PathOf(string rid) => Path.Combine(Folder, Platform.Find(rid)!.ArchiveName(GameInfo.Version));

    public static bool Required => Environment.GetEnvironmentVariable(RequiredVariable) is { Length: > 0 } v && v != "0";

    public static bool AllBuilt => Platform.All.All(p => File.Exists(PathOf(p.Rid)));

    /// <summary>Every file of an archive (folders left out) with its bytes and Unix mode.</summary>
    public static Dictionary<string, (byte[] Data, UnixFileMode Mode)> Read(string rid)
    {
        var path = PathOf(rid);
        Assert.True(File.Exists(path), $"{path} was not built; run: dotnet run --project tools/Gulpmoor.Release -- --rid {rid}");
        var files = new Dictionary<string, (byte[], UnixFileMode)>(StringComparer.Ordinal);
        using var file = File.OpenRead(path);
        if (path.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = new ZipArchive(file, ZipArchiveMode.Read);
            foreach (var e in zip.Entries.Where(e => !e.FullName.EndsWith('/')))
            {
                using var s = e.Open();
                files[e.FullName] = (ReadAll(s), (UnixFileMode)(e.ExternalAttributes >> 16));
            }
            return files;
        }
        using var gzip = new GZipStream(file, CompressionMode.Decompress);
        using var tar = new TarReader(gzip);
        while (tar.GetNextEntry() is { } entry)
        {
            if (entry.EntryType is TarEntryType.Directory) continue;
            Assert.True(entry.EntryType is TarEntryType.RegularFile, $"{entry.Name} is a {entry.EntryType}, not a plain file");
            files[entry.Name] = (entry.DataStream is null ? [] : ReadAll(entry.DataStream), entry.Mode);
        }
        return files;
    }

    private static byte[] ReadAll(Stream s)
    {
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }
}

/// <summary>A test on the release archives: skipped with the command to build them when they are missing, unless CI
/// asked for them.</summary>
public sealed class ReleaseTheoryAttribute : TheoryAttribute
{
    public ReleaseTheoryAttribute()
    {
        if (!ReleaseArchives.AllBuilt && !ReleaseArchives.Required)
            Skip = $"The release archives of {GameInfo.Version} are not in artifacts/; build them with: dotnet run --project tools/Gulpmoor.Release";
    }
}

public sealed class ReleaseWindowFactAttribute : FactAttribute
{
    public ReleaseWindowFactAttribute()
    {
        if (!ReleaseArchives.AllBuilt && !ReleaseArchives.Required)
            Skip = $"The release archives of {GameInfo.Version} are not in artifacts/; build them with: dotnet run --project tools/Gulpmoor.Release";
        else if (!OperatingSystem.IsLinux())
            Skip = "The Linux build runs on Linux.";
        else if (!XDisplay.CanProvide)
            Skip = "No display: DISPLAY is not set and Xvfb is not installed.";
    }
}
