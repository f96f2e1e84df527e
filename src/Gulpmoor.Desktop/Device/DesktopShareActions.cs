/*
 * Offers clipboard copying and folder opening to the share sheet. Both methods report failure by
 * returning false with a reason in error, which stays empty on success.
 */
using System.Diagnostics;
using Gulpmoor.Engine;
using Raylib_cs;

namespace Gulpmoor.Desktop;

/// <summary>The share sheet's device offers on the desktop: the window's clipboard and the system file manager.</summary>
public sealed class DesktopShareActions(string picturesFolder) : IShareActions
{
    public string PicturesFolder { get; } = picturesFolder;

    public bool CopyText(string text, out string error)
    {
        error = "";
        // The clipboard goes through raylib's window, so without one nothing is copied.
        if (!Raylib.IsWindowReady())
        {
            error = "there is no window to own the clipboard";
            return false;
        }
        Raylib.SetClipboardText(text);
        return true;
    }

    public bool OpenFolder(string folder, out string error)
    {
        error = "";
        var program = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        // ArgumentList passes the path as one argument, so spaces need no quoting.
        info.ArgumentList.Add(Path.GetFullPath(folder));
        try
        {
            using var p = Process.Start(info);
            // True means only that the program started; its exit code is not read. Disposing p
            // leaves it running.
            if (p is not null) return true;
            error = $"{program} did not start";
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            error = $"{program}: {e.Message}";
        }
        return false;
    }
}
