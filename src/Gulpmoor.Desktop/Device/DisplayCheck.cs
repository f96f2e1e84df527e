namespace Gulpmoor.Desktop;

/// <summary>Tells before the window opens whether there is a display to open it on (raylib may crash without one).</summary>
public static class DisplayCheck
{
    /// <summary>True when a window can be tried; otherwise <paramref name="problem"/> says why not.</summary>
    public static bool HasDisplay(out string problem, Func<string, string?>? environment = null, Func<string, bool>? socketExists = null)
    {
        problem = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var env = environment ?? Environment.GetEnvironmentVariable;
        var exists = socketExists ?? File.Exists;
        var display = env("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            problem = env("WAYLAND_DISPLAY") is { Length: > 0 }
                ? "The game needs an X server (XWayland) but DISPLAY is not set."
                : "No display: DISPLAY is not set. Start the game in a desktop session, or under Xvfb (DISPLAY=:99 after `Xvfb :99 &`).";
            return false;
        }
        // A local display ":N" or "unix:N" has a socket; without it the server is not running.
        var local = display.StartsWith(':') ? display[1..] : display.StartsWith("unix:", StringComparison.Ordinal) ? display[5..] : null;
        if (local is null) return true;
        var number = local.Split('.')[0];
        if (number.Length == 0 || !number.All(char.IsDigit))
        {
            problem = $"DISPLAY '{display}' is not a display name.";
            return false;
        }
        if (!exists($"/tmp/.X11-unix/X{number}"))
        {
            problem = $"No X server is running on display {display} (no /tmp/.X11-unix/X{number}).";
            return false;
        }
        return true;
    }
}
