/*
 * Turns the source checkout into one packed archive per call of Build. Build empties a work
 * folder, has Publish run dotnet publish into it, has Stage lay out the program, README, licences
 * and icons as the player will see them, and packs that layout with WriteZip or WriteTarGz. The
 * order matters: Stage reads what Publish left, and RuntimePack searches the NuGet package folder,
 * which the publish may have just filled. Version ties the archive name, README, plist and program
 * together.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using Gulpmoor.Desktop;

namespace Gulpmoor.Release;

/// <summary>
/// Program prints the message after "release failed:" when Build throws this, so it has to tell the
/// person running the release what went wrong.
/// </summary>
public sealed class ReleaseException(string message) : Exception(message);

/// <summary>Publishes the desktop program for a platform and packs it with its player README, licence notes and icons
/// into artifacts/gulpmoor-VERSION-RID.tar.gz (.zip for Windows), one folder of the same name inside.</summary>
public sealed class ReleaseBuilder(string checkout, string output, TextWriter log)
{
    /// <summary>
    /// Also handed to the publish as GulpmoorVersion, so the program is built with the version its
    /// archive is named after.
    /// </summary>
    public string Version { get; } = Game.GameInfo.Version;

    private string Project => Path.Combine(checkout, "src", "Gulpmoor.Desktop", "Gulpmoor.Desktop.csproj");

    /// <summary>
    /// Climbs from the tool's own folder first, so a tool built inside the checkout finds it from
    /// any working directory; only then from the current directory. Parent is null at the root,
    /// which ends each climb.
    /// </summary>
    public static string FindCheckout()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Gulpmoor.slnx"))) return dir.FullName;
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Gulpmoor.slnx"))) return dir.FullName;
        throw new ReleaseException("run the release from inside the source checkout (no Gulpmoor.slnx found).");
    }

    /// <summary>Builds one platform's archive and returns its path.</summary>
    public string Build(Platform platform)
    {
        var work = Path.Combine(output, "obj", platform.Rid);
        // Leftovers of an earlier run would be packed too, and CopyTree's File.Copy throws when a
        // target already exists.
        if (Directory.Exists(work)) Directory.Delete(work, recursive: true);
        Directory.CreateDirectory(work);
        var published = Path.Combine(work, "publish");
        Publish(platform, published, work);

        var name = Path.GetFileNameWithoutExtension(Path.GetFileNameWithoutExtension(platform.ArchiveName(Version)));
        var stage = Path.Combine(work, "stage", name);
        Stage(platform, published, stage);

        var archive = Path.Combine(output, platform.ArchiveName(Version));
        // Packed under a temporary name and renamed when complete, so a failure while packing
        // leaves an earlier archive of the same name as it was.
        var temp = archive + ".tmp";
        // The packers get the parent of the stage folder, so each entry name starts with that
        // folder and unpacking gives a single folder.
        if (platform.Kind == PlatformKind.Windows) WriteZip(Path.GetDirectoryName(stage)!, temp);
        else WriteTarGz(Path.GetDirectoryName(stage)!, temp, platform);
        File.Move(temp, archive, overwrite: true);
        log.WriteLine($"{platform.Rid}: {archive} ({new FileInfo(archive).Length / (1024 * 1024)} MiB)");
        return archive;
    }

    private void Publish(Platform platform, string folder, string work)
    {
        List<string> args =
        [
            "publish", Project, "-c", "Release", "-r", platform.Rid, "-o", folder, "-nologo", "-v", "quiet",
            $"-p:GulpmoorVersion={Version}",
        ];
        // The icon has to exist before the publish, as it is built into the .exe; Stage therefore
        // adds none for Windows.
        if (platform.Kind == PlatformKind.Windows)
        {
            var ico = Path.Combine(work, "gulpmoor.ico");
            File.WriteAllBytes(ico, IconFiles.Ico());
            args.Add($"-p:ApplicationIcon={ico}");
        }
        log.WriteLine($"{platform.Rid}: dotnet {string.Join(' ', args)}");
        // ArgumentList passes each argument whole, so a checkout path with spaces needs no
        // quoting; the logged line is only for reading.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new ReleaseException("dotnet could not be started.");
        // Both pipes are drained while the child runs: if one filled up unread, dotnet would block
        // on it and WaitForExit would not return.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new ReleaseException($"dotnet publish for {platform.Rid} failed (exit {p.ExitCode}):\n{stdout.Result}{stderr.Result}");
        // A publish can exit with 0 and still lack a file the game needs, so the program, the
        // native library and the font are looked for by name.
        foreach (var file in new[] { platform.Executable, platform.NativeLibrary, "fonts/DejaVuSans.ttf" })
            if (!File.Exists(Path.Combine(folder, file))) throw new ReleaseException($"the {platform.Rid} build has no {file}.");
    }

    private void Stage(Platform platform, string published, string stage)
    {
        Directory.CreateDirectory(stage);
        // On macOS the published files go inside the bundle, while the README and licences stay
        // beside it.
        var program = platform.Kind == PlatformKind.MacOS ? Path.Combine(stage, Platform.BundleName, "Contents", "MacOS") : stage;
        CopyTree(published, program);

        File.WriteAllText(Path.Combine(stage, "README.txt"), PlayerReadme.Text(platform, Version));
        var licenses = Path.Combine(stage, "licenses");
        Directory.CreateDirectory(licenses);
        File.Copy(Path.Combine(checkout, "packaging", "THIRD-PARTY-NOTICES.txt"), Path.Combine(licenses, "THIRD-PARTY-NOTICES.txt"));
        File.Copy(Path.Combine(published, "fonts", "LICENSE-DejaVu.txt"), Path.Combine(licenses, "DejaVu-fonts.txt"));
        var runtime = RuntimePack(platform);
        File.Copy(Path.Combine(runtime, "LICENSE.TXT"), Path.Combine(licenses, "dotnet-runtime-LICENSE.txt"));
        File.Copy(Path.Combine(runtime, "THIRD-PARTY-NOTICES.TXT"), Path.Combine(licenses, "dotnet-runtime-THIRD-PARTY-NOTICES.txt"));

        switch (platform.Kind)
        {
            case PlatformKind.Linux:
                // For file managers and for players who make their own launcher; --install-desktop-entry does the rest.
                File.WriteAllBytes(Path.Combine(stage, "gulpmoor.png"), IconFiles.Png(256));
                break;
            case PlatformKind.MacOS:
                var contents = Path.Combine(stage, Platform.BundleName, "Contents");
                Directory.CreateDirectory(Path.Combine(contents, "Resources"));
                File.WriteAllBytes(Path.Combine(contents, "Resources", MacBundle.IconFile), IconFiles.Icns());
                File.WriteAllText(Path.Combine(contents, "Info.plist"), MacBundle.InfoPlist(Version));
                File.WriteAllText(Path.Combine(contents, "PkgInfo"), "APPL????");
                break;
        }
    }

    // The runtime pack the publish used, for the runtime's licence and notices.
    private static string RuntimePack(Platform platform)
    {
        var root = Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } n
            ? n
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
        var packs = Path.Combine(root, $"microsoft.netcore.app.runtime.{platform.Rid}");
        var exact = Path.Combine(packs, Environment.Version.ToString());
        if (File.Exists(Path.Combine(exact, "LICENSE.TXT"))) return exact;
        // Compared as versions, not as text, so 10.0.1 comes before 9.0.11. A name that does not
        // parse, such as 10.0.0-rc.1, counts as 0.0 and comes last.
        var newest = Directory.Exists(packs)
            ? Directory.GetDirectories(packs).Where(d => File.Exists(Path.Combine(d, "LICENSE.TXT")))
                .OrderByDescending(d => System.Version.TryParse(Path.GetFileName(d), out var v) ? v : new Version()).FirstOrDefault()
            : null;
        return newest ?? throw new ReleaseException($"the .NET runtime pack for {platform.Rid} is not in {root}.");
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        // Folders first, since File.Copy does not create them; empty ones are carried over as
        // well.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // Symbols are embedded in the assemblies; a stray .pdb is not for players.
            if (file.EndsWith(".pdb", StringComparison.OrdinalIgnoreCase)) continue;
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }

    /// <summary>
    /// Mode 644 in octal; Runnable adds the three execute bits and makes it 755.
    /// </summary>
    private const UnixFileMode Plain = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    private const UnixFileMode Runnable = Plain | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    // Entries in name order with fixed owners and modes, so the archive does not depend on who built it.
    private static IEnumerable<(string Name, string Path, bool IsFolder)> Entries(string root)
    {
        // Ordinal order puts a folder before its contents, as its name is a prefix of theirs:
        // fonts, then fonts/DejaVuSans.ttf. Names use / on every system, as both archive formats
        // expect.
        var all = Directory.GetFileSystemEntries(root, "*", SearchOption.AllDirectories)
            .Select(p => (Name: Path.GetRelativePath(root, p).Replace('\\', '/'), Path: p, IsFolder: Directory.Exists(p)))
            .OrderBy(e => e.Name, StringComparer.Ordinal);
        return all;
    }

    /// <summary>
    /// Judged by name rather than by the file on disk, because a build on Windows has no execute
    /// bits to read.
    /// </summary>
    private static bool IsRunnable(string name, Platform platform) =>
        Path.GetFileName(name) == platform.Executable || name.EndsWith(".so", StringComparison.Ordinal) || name.EndsWith(".dylib", StringComparison.Ordinal);

    private static void WriteTarGz(string root, string archive, Platform platform)
    {
        // Disposed in reverse order on return: the tar writer ends the archive, gzip writes its
        // last block, then the file closes, all before Build renames it.
        using var file = File.Create(archive);
        using var gzip = new GZipStream(file, CompressionLevel.Optimal);
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax, leaveOpen: false);
        // SOURCE_DATE_EPOCH (the reproducible-builds convention) pins the times; else the time of the build.
        var stamp = long.TryParse(Environment.GetEnvironmentVariable("SOURCE_DATE_EPOCH"), out var epoch)
            ? DateTimeOffset.FromUnixTimeSeconds(epoch)
            : new DateTimeOffset(Gulpmoor.Engine.SystemClock.Instance.Now);
        foreach (var (name, path, isFolder) in Entries(root))
        {
            var entry = new PaxTarEntry(isFolder ? TarEntryType.Directory : TarEntryType.RegularFile, isFolder ? name + "/" : name)
            {
                Mode = isFolder || IsRunnable(name, platform) ? Runnable : Plain,
                ModificationTime = stamp,
                Uid = 0,
                Gid = 0,
            };
            if (isFolder) { tar.WriteEntry(entry); continue; }
            using var data = File.OpenRead(path);
            entry.DataStream = data;
            tar.WriteEntry(entry);
        }
    }

    private static void WriteZip(string root, string archive)
    {
        using var file = File.Create(archive);
        using var zip = new ZipArchive(file, ZipArchiveMode.Create);
        foreach (var (name, path, isFolder) in Entries(root))
        {
            // File names carry their folders, so only empty folders are left out.
            if (isFolder) continue;
            var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
            // Closed at the end of each pass, which a ZipArchive in Create mode needs before the
            // next entry can be opened.
            using var to = entry.Open();
            using var from = File.OpenRead(path);
            from.CopyTo(to);
        }
    }
}
