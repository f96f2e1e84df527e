/*
 * Runs one install or uninstall of the menu entry through DesktopEntry and turns the returned
 * paths, or a file error, into console lines and an exit code.
 */
namespace Gulpmoor.Desktop;

/// <summary>--install-desktop-entry and --uninstall-desktop-entry: what they did, or why they could not, in plain lines.</summary>
public static class DesktopEntryCommand
{
    public static int Run(DesktopEntryAction action, TextWriter output, TextWriter error, DesktopEntry? entry = null)
    {
        // A caller that passes its own entry skips the platform check, so the command can then
        // work on that entry's data folder on other systems too.
        if (entry is null && !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            error.WriteLine("The menu entry is for Linux desktops; on this system start the game from its own folder or bundle.");
            return DesktopApp.StartFailed;
        }
        entry ??= DesktopEntry.ForUser();
        try
        {
            if (action == DesktopEntryAction.Install)
            {
                var written = entry.Install(DesktopEntry.CurrentCommand(), Game.GameInfo.Version);
                foreach (var path in written) output.WriteLine($"wrote {path}");
                output.WriteLine($"{Game.GameInfo.Title} is in the application menu. If the game's folder moves, run --install-desktop-entry again.");
                return 0;
            }
            var removed = entry.Uninstall();
            // Null, unlike a list, means no entry of the game was found; that still exits with 0,
            // so a second uninstall succeeds.
            if (removed is null)
            {
                output.WriteLine($"There is no menu entry of the game at {entry.EntryPath}; nothing removed.");
                return 0;
            }
            // Uninstall ends folder paths with a separator and file paths without one, which tells
            // them apart here: files are listed, folders only counted.
            foreach (var path in removed.Where(p => !Path.EndsInDirectorySeparator(p))) output.WriteLine($"removed {path}");
            var folders = removed.Count(Path.EndsInDirectorySeparator);
            if (folders > 0) output.WriteLine($"removed {folders} empty folders the install had made");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Could not {(action == DesktopEntryAction.Install ? "install" : "remove")} the menu entry under {entry.DataHome}: {e.Message}");
            return DesktopApp.StartFailed;
        }
    }
}
