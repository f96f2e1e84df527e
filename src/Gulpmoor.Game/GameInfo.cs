using System.Reflection;
using Gulpmoor.Engine;

namespace Game;

/// <summary>Names shared by the game's hosts.</summary>
public static class GameInfo
{
    public const string Title = "Gulpmoor AR";

    /// <summary>The colour behind the main menu: a window shows it while the game starts, so the menu appears on it.</summary>
    public static Color StartColor => MenuLooks.Sea;

    /// <summary>The build's version from git (a tag, else the commit), stamped into every assembly at build time.</summary>
    public static string Version { get; } =
        typeof(GameInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unversioned";

    /// <summary>"Gulpmoor AR 1.2.0 (linux-x64)": the line a bug report or log starts with.</summary>
    public static string VersionLine => $"{Title} {Version} ({System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier})";
}
