using System.Diagnostics;

namespace Gulpmoor.Desktop;

/// <summary>Finds a TrueType font that has the letters Slovak needs.</summary>
public static class FontLocator
{
    private static readonly string[] Loadable = [".ttf", ".otf", ".ttc"];

    /// <summary>Folder beside the program holding the DejaVu Sans faces the build ships.</summary>
    public static string BundledFolder => Path.Combine(AppContext.BaseDirectory, "fonts");

    /// <summary>The shipped regular and bold faces, or null when the build lacks them.</summary>
    public static (string Regular, string Bold)? FindBundled(string? folder = null)
    {
        folder ??= BundledFolder;
        var regular = Path.Combine(folder, "DejaVuSans.ttf");
        var bold = Path.Combine(folder, "DejaVuSans-Bold.ttf");
        if (!File.Exists(regular)) return null;
        return (regular, File.Exists(bold) ? bold : regular);
    }

    /// <summary>File in the cache folder that keeps the faces found, so later starts need no fontconfig processes.</summary>
    public const string CacheFileName = "fonts.txt";
    private const string CacheHeader = "gulpmoor fonts 1";

    /// <summary>A TrueType or OpenType file raylib can load, judged by its name.</summary>
    public static bool IsLoadableFontFile(string path) =>
        Loadable.Contains(Path.GetExtension(path).ToLowerInvariant());

    /// <summary>The regular and bold faces: as kept in <paramref name="cacheFolder"/> while those files still exist, else
    /// from fontconfig (and then kept). A damaged or unreadable cache file is ignored and written anew.</summary>
    public static (string? Regular, string? Bold) Find(string? cacheFolder)
    {
        var file = cacheFolder is null ? null : Path.Combine(cacheFolder, CacheFileName);
        if (file is not null && ReadCache(file) is { } kept) return kept;
        var regular = FindWithFontconfig();
        var bold = regular is null ? null : FindBoldWithFontconfig();
        if (file is not null && regular is not null) WriteCache(file, regular, bold);
        return (regular, bold);
    }

    /// <summary>Drops the kept faces (they no longer load).</summary>
    public static void ForgetCache(string? cacheFolder)
    {
        if (cacheFolder is null) return;
        try { File.Delete(Path.Combine(cacheFolder, CacheFileName)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static (string, string?)? ReadCache(string file)
    {
        try
        {
            if (!File.Exists(file)) return null;
            var lines = File.ReadAllLines(file);
            if (lines.Length != 3 || lines[0] != CacheHeader) return null;
            var (regular, bold) = (lines[1], lines[2]);
            if (!Usable(regular) || (bold.Length > 0 && !Usable(bold))) return null;
            return (regular, bold.Length > 0 ? bold : null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        static bool Usable(string path) => Path.IsPathFullyQualified(path) && IsLoadableFontFile(path) && File.Exists(path);
    }

    private static void WriteCache(string file, string regular, string? bold)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var temp = file + ".tmp";
            File.WriteAllLines(temp, [CacheHeader, regular, bold ?? ""]);
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a cache: the next start asks fontconfig again.
        }
    }

    /// <summary>The best sans-serif font with Slovak coverage that fontconfig knows, or null.</summary>
    public static string? FindWithFontconfig()
    {
        // lang=sk makes fontconfig prefer fonts covering the Slovak alphabet; -s lists fallbacks in order.
        foreach (var pattern in new[] { "sans-serif:lang=sk", "DejaVu Sans:lang=sk" })
        {
            var output = Run("fc-match", ["-s", "--format=%{file}\\n", pattern]);
            if (output is null) return null;
            foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                if (IsLoadableFontFile(line) && File.Exists(line)) return line;
        }
        return null;
    }

    /// <summary>The bold face of the same family, or null.</summary>
    public static string? FindBoldWithFontconfig()
    {
        var output = Run("fc-match", ["-s", "--format=%{file}\\n", "sans-serif:bold:lang=sk"]);
        if (output is null) return null;
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (IsLoadableFontFile(line) && File.Exists(line)) return line;
        return null;
    }

    private static string? Run(string program, string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(program)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info);
            if (p is null) return null;
            var stdout = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(5000))
            {
                p.Kill();
                return null;
            }
            return p.ExitCode == 0 ? stdout.Result : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null; // fontconfig is not installed
        }
    }
}
