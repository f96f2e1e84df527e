using System.Text;

namespace Gulpmoor.Desktop;

/// <summary>The game's freedesktop menu entry and hicolor icons for the current user, under the XDG data folder.</summary>
/// <remarks>
/// The entry lists every file and folder the install made (relative to the data folder), so the uninstall removes
/// exactly those: icons it wrote, folders it created once they are empty, and the entry itself. A listed path outside
/// the shapes the install writes is ignored, so an edited entry cannot make the uninstall delete anything else.
/// </remarks>
public sealed class DesktopEntry(string dataHome)
{
    public const string AppId = "gulpmoor";
    public const string FileName = AppId + ".desktop";
    private const string FilesKey = "X-Gulpmoor-Files";
    private const string FoldersKey = "X-Gulpmoor-Folders";

    /// <summary>The XDG data folder: $XDG_DATA_HOME when it is an absolute path, else ~/.local/share.</summary>
    public string DataHome { get; } = Path.GetFullPath(dataHome);

    public string EntryPath => Path.Combine(DataHome, "applications", FileName);

    public static DesktopEntry ForUser(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var xdg = environment("XDG_DATA_HOME");
        // The base directory spec ignores relative values.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return new DesktopEntry(xdg);
        var home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return new DesktopEntry(Path.Combine(home, ".local", "share"));
    }

    /// <summary>The command that starts this program: the executable itself, or the dotnet host and the program's
    /// assembly when it runs through dotnet.</summary>
    public static IReadOnlyList<string> CurrentCommand()
    {
        var process = Environment.ProcessPath ?? throw new InvalidOperationException("The program's own path is not known.");
        if (Path.GetFileNameWithoutExtension(process).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            return [process, Path.Combine(AppContext.BaseDirectory, "Gulpmoor.dll")];
        return [process];
    }

    /// <summary>Writes the icons and the entry; an earlier install of the game is replaced. Returns what was written.</summary>
    public IReadOnlyList<string> Install(IReadOnlyList<string> command, string version)
    {
        // Folders an earlier install created stay ours to remove.
        var created = new List<string>(ReadList(FoldersKey) ?? []);
        var files = new List<string>();
        foreach (var size in IconFiles.HicolorSizes)
        {
            var relative = IconPath(size);
            CreateFolders(Path.GetDirectoryName(relative)!, created);
            WriteAtomically(Path.Combine(DataHome, relative), IconFiles.Png(size));
            files.Add(relative);
        }
        CreateFolders("applications", created);
        WriteAtomically(EntryPath, Encoding.UTF8.GetBytes(Render(command, version, files, created)));
        return [.. files.Select(f => Path.Combine(DataHome, f)), EntryPath];
    }

    /// <summary>Removes what <see cref="Install"/> wrote; null when there is no entry of the game to remove.</summary>
    public IReadOnlyList<string>? Uninstall()
    {
        var files = ReadList(FilesKey);
        if (files is null) return null;
        var removed = new List<string>();
        foreach (var relative in files.Where(IsIconPath).Distinct())
        {
            var path = Path.Combine(DataHome, relative);
            if (!File.Exists(path)) continue;
            File.Delete(path);
            removed.Add(path);
        }
        var folders = ReadList(FoldersKey) ?? [];
        File.Delete(EntryPath);
        removed.Add(EntryPath);
        // Deepest first, and only those the install made and nothing else has filled since.
        foreach (var relative in folders.Where(IsOwnFolder).Distinct().OrderByDescending(f => f.Length))
        {
            var path = Path.Combine(DataHome, relative);
            if (Directory.Exists(path) && !Directory.EnumerateFileSystemEntries(path).Any())
            {
                Directory.Delete(path);
                removed.Add(path + Path.DirectorySeparatorChar);
            }
        }
        return removed;
    }

    internal static string IconPath(int size) => $"icons/hicolor/{size}x{size}/apps/{AppId}.png";

    private static bool IsIconPath(string relative) => IconFiles.HicolorSizes.Any(s => relative == IconPath(s));

    // The folders on the way to an icon or the entry, never the data folder itself.
    private static bool IsOwnFolder(string relative) =>
        relative == "applications" || IconFiles.HicolorSizes.Any(s =>
        {
            var icon = IconPath(s);
            return icon.StartsWith(relative + "/", StringComparison.Ordinal) && relative.Length > 0;
        });

    private void CreateFolders(string relative, List<string> created)
    {
        var parts = relative.Split('/');
        for (var i = 1; i <= parts.Length; i++)
        {
            var sub = string.Join('/', parts[..i]);
            var path = Path.Combine(DataHome, sub);
            if (Directory.Exists(path)) continue;
            Directory.CreateDirectory(path);
            if (!created.Contains(sub)) created.Add(sub);
        }
    }

    private static void WriteAtomically(string path, byte[] bytes)
    {
        var temp = path + ".tmp-" + Environment.ProcessId;
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    // The list under `key` in the game's entry; null when there is no entry or it is not the game's.
    private string[]? ReadList(string key)
    {
        if (!File.Exists(EntryPath)) return null;
        string[]? files = null, found = null;
        foreach (var line in File.ReadLines(EntryPath))
        {
            var eq = line.IndexOf('=');
            if (eq <= 0) continue;
            var name = line[..eq].Trim();
            var values = line[(eq + 1)..].Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (name == FilesKey) files = values;
            if (name == key) found = values;
        }
        // Without the list of its files the entry was not written by the game.
        return files is null ? null : found ?? [];
    }

    private static string Render(IReadOnlyList<string> command, string version, IEnumerable<string> files, IEnumerable<string> folders)
    {
        var exec = string.Join(' ', command.Select(QuoteArgument));
        var sb = new StringBuilder();
        sb.Append("[Desktop Entry]\n");
        sb.Append("Type=Application\n");
        sb.Append("Version=1.4\n");
        sb.Append("Name=").Append(Game.GameInfo.Title).Append('\n');
        sb.Append("GenericName=Arcade game\n");
        sb.Append("GenericName[sk]=Arkádová hra\n");
        sb.Append("Comment=Three hungry sharks on a floating board: eat the good food, break the bad barrels\n");
        sb.Append("Comment[sk]=Tri hladné žraloky na plávajúcej doske: zjedz dobré jedlo, rozbi zlé sudy\n");
        sb.Append("Exec=").Append(EscapeString(exec)).Append('\n');
        sb.Append("TryExec=").Append(EscapeString(command[0])).Append('\n');
        sb.Append("Icon=").Append(AppId).Append('\n');
        sb.Append("Terminal=false\n");
        sb.Append("Categories=Game;ArcadeGame;\n");
        sb.Append("Keywords=shark;arcade;board;\n");
        sb.Append("StartupNotify=true\n");
        sb.Append("X-Gulpmoor-Version=").Append(EscapeString(version)).Append('\n');
        sb.Append(FilesKey).Append('=').Append(string.Join(';', files)).Append(";\n");
        sb.Append(FoldersKey).Append('=').Append(string.Join(';', folders)).Append(";\n");
        return sb.ToString();
    }

    private const string Reserved = " \t\n\"'\\><~|&;$*?#()`";

    /// <summary>One argument of an Exec line: quoted when it holds a reserved character, with " ` $ \ escaped inside
    /// the quotes, and % doubled (a lone % starts a field code).</summary>
    public static string QuoteArgument(string argument)
    {
        var text = argument.Replace("%", "%%", StringComparison.Ordinal);
        if (text.Length > 0 && !text.Any(c => Reserved.Contains(c))) return text;
        var sb = new StringBuilder("\"");
        foreach (var c in text)
        {
            if (c is '"' or '`' or '$' or '\\') sb.Append('\\');
            sb.Append(c);
        }
        return sb.Append('"').ToString();
    }

    /// <summary>A value of the string type: backslash, newline, tab and carriage return escaped.</summary>
    public static string EscapeString(string value) => value
        .Replace("\\", "\\\\", StringComparison.Ordinal)
        .Replace("\n", "\\n", StringComparison.Ordinal)
        .Replace("\t", "\\t", StringComparison.Ordinal)
        .Replace("\r", "\\r", StringComparison.Ordinal);
}
