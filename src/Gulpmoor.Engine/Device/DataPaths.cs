namespace Gulpmoor.Engine;

/// <summary>The folders the application keeps its files in.</summary>
/// <remarks>
/// Linux: data in $XDG_DATA_HOME/gulpmoor (else ~/.local/share/gulpmoor), cache in $XDG_CACHE_HOME/gulpmoor (else
/// ~/.cache/gulpmoor); relative XDG values are ignored as the XDG rules say. Elsewhere: the application-data folders.
/// An explicit folder overrides all: data there, cache and pictures in its "cache" and "pictures" subfolders.
/// Nothing is created here; writers create what they need.
/// </remarks>
public sealed record DataPaths(string DataFolder, string CacheFolder, string PicturesFolder)
{
    public const string AppFolderName = "gulpmoor";

    /// <summary>Folders for this user, or under <paramref name="overrideFolder"/> when given.</summary>
    /// <param name="environment">Reads an environment variable; the process environment when null.</param>
    public static DataPaths Resolve(string? overrideFolder = null, Func<string, string?>? environment = null, bool? isLinux = null)
    {
        if (!string.IsNullOrWhiteSpace(overrideFolder))
        {
            var root = Path.GetFullPath(overrideFolder);
            return new DataPaths(root, Path.Combine(root, "cache"), Path.Combine(root, "pictures"));
        }
        var env = environment ?? Environment.GetEnvironmentVariable;
        var home = env("HOME") is { Length: > 0 } h && Path.IsPathRooted(h)
            ? h
            : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (isLinux ?? (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()))
        {
            var data = Path.Combine(Xdg(env, "XDG_DATA_HOME") ?? Path.Combine(home, ".local", "share"), AppFolderName);
            var cache = Path.Combine(Xdg(env, "XDG_CACHE_HOME") ?? Path.Combine(home, ".cache"), AppFolderName);
            var pictures = Xdg(env, "XDG_PICTURES_DIR") ?? Path.Combine(home, "Pictures");
            return new DataPaths(data, cache, pictures);
        }
        var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        var pics = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        var dataRoot = Path.Combine(appData.Length > 0 ? appData : home, "Gulpmoor");
        return new DataPaths(
            dataRoot,
            Path.Combine(local.Length > 0 ? local : dataRoot, "Gulpmoor", "cache"),
            pics.Length > 0 ? pics : Path.Combine(dataRoot, "pictures"));
    }

    private static string? Xdg(Func<string, string?> env, string name) =>
        env(name) is { Length: > 0 } v && Path.IsPathRooted(v) ? v : null;
}
