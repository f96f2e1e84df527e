namespace Gulpmoor.Release;

public enum PlatformKind { Linux, Windows, MacOS }

/// <summary>A platform the game is released for: its runtime identifier and how its archive is laid out.</summary>
public sealed record Platform(string Rid, PlatformKind Kind)
{
    public static readonly Platform[] All =
    [
        new("linux-x64", PlatformKind.Linux),
        new("win-x64", PlatformKind.Windows),
        new("osx-x64", PlatformKind.MacOS),
        new("osx-arm64", PlatformKind.MacOS),
    ];

    public static Platform? Find(string rid) => All.FirstOrDefault(p => p.Rid == rid);

    public string Executable => Kind == PlatformKind.Windows ? "Gulpmoor.exe" : "Gulpmoor";

    public string NativeLibrary => Kind switch
    {
        PlatformKind.Windows => "raylib.dll",
        PlatformKind.MacOS => "libraylib.dylib",
        _ => "libraylib.so",
    };

    public string ArchiveExtension => Kind == PlatformKind.Windows ? ".zip" : ".tar.gz";

    public string ArchiveName(string version) => $"gulpmoor-{version}-{Rid}{ArchiveExtension}";

    /// <summary>The macOS application bundle's folder name.</summary>
    public const string BundleName = "Gulpmoor AR.app";
}
