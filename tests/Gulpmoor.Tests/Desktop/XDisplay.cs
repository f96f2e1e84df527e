using System.Diagnostics;
using Gulpmoor.Desktop;

namespace Gulpmoor.Tests.Desktop;

/// <summary>An X display for tests that open the real window: the session's own when it has one, else a private
/// Xvfb started on a free display number (and stopped again afterwards).</summary>
public sealed class XDisplay : IDisposable
{
    private readonly Process? xvfb;

    public XDisplay() : this("1366x768x24", privateWhenPossible: false) { }

    /// <param name="screen">The private server's screen, WIDTHxHEIGHTxDEPTH.</param>
    /// <param name="privateWhenPossible">Start a private Xvfb even when the session has a display (a screen of a known
    /// size, no other windows over ours); the session's display only when there is no Xvfb.</param>
    internal XDisplay(string screen, bool privateWhenPossible)
    {
        if (DisplayCheck.HasDisplay(out _) && (!privateWhenPossible || FindXvfb() is null))
        {
            Name = Environment.GetEnvironmentVariable("DISPLAY");
            return;
        }
        if (FindXvfb() is not { } program) return;
        // -displayfd picks a free display number and writes it once the server accepts connections.
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp", "-noreset" })
            info.ArgumentList.Add(a);
        xvfb = Process.Start(info)!;
        xvfb.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (serverLog) serverLog.Add(e.Data); };
        xvfb.BeginErrorReadLine();
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(15)) && int.TryParse(line.Result, out var number))
            Name = ":" + number;
        else
            StartProblem = "Xvfb did not report a display: " + string.Join(" | ", serverLog);
    }

    private readonly List<string> serverLog = [];

    private const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>Value for DISPLAY, or null when there is no display to be had.</summary>
    public string? Name { get; }

    /// <summary>Why a private Xvfb could not be started, if it was tried.</summary>
    public string? StartProblem { get; }

    /// <summary>True when a display exists or Xvfb is there to make one (decided without starting anything).</summary>
    public static bool CanProvide => DisplayCheck.HasDisplay(out _) || FindXvfb() is not null;

    private static string? FindXvfb()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, "Xvfb");
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public void Dispose()
    {
        if (xvfb is null) return;
        try
        {
            // A terminated server removes its socket and lock file; a killed one leaves them behind.
            if (!xvfb.HasExited && (kill(xvfb.Id, SigTerm) != 0 || !xvfb.WaitForExit(5000))) xvfb.Kill();
            xvfb.WaitForExit(5000);
        }
        catch (InvalidOperationException) { /* already gone */ }
        xvfb.Dispose();
    }
}

/// <summary>A fact that runs only where a window can be opened (a display, or Xvfb to start one).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute() => Skip = WhyNoWindow();

    internal static string? WhyNoWindow() =>
        !OperatingSystem.IsLinux() ? "The end-to-end window test runs on Linux (under the session's X server or Xvfb)."
        : !XDisplay.CanProvide ? "No display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb), so the real window cannot be opened."
        : null;
}

/// <summary>A table of cases that runs only where a window can be opened.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute() => Skip = DisplayFactAttribute.WhyNoWindow();
}

/// <summary>The tests that open the real window: one collection, so they run one after another on one display; the
/// collection runs beside the rest of the suite and starts first (<see cref="WindowCollectionFirst"/>).</summary>
[CollectionDefinition(Name)]
public sealed class DesktopWindowCollection : ICollectionFixture<XDisplay>
{
    public const string Name = "Desktop window";
}

/// <summary>The online end-to-end game mostly waits for a scripted game to run out of lives in real time, so it runs
/// on a display of its own beside the other window tests instead of after them.</summary>
[CollectionDefinition(Name)]
public sealed class OnlineWindowCollection : ICollectionFixture<XDisplay>
{
    public const string Name = "Desktop window, online";
}

/// <summary>The screenshot run: a private display of its own for each window size it pictures, side by side with the
/// other window tests.</summary>
[CollectionDefinition(Name)]
public sealed class ScreenshotWindowCollection : ICollectionFixture<ScreenshotDisplays>
{
    public const string Name = "Desktop window, screenshots";
}

/// <summary>One private X display per window size of the screenshot run, each with a screen just that size.</summary>
public sealed class ScreenshotDisplays : IDisposable
{
    public static readonly IReadOnlyList<(int Width, int Height)> Sizes = [(1024, 600), (1920, 1080)];

    public IReadOnlyList<XDisplay> Displays { get; } = [.. Sizes.Select(s => new XDisplay($"{s.Width}x{s.Height}x24", privateWhenPossible: true))];

    public void Dispose()
    {
        foreach (var d in Displays) d.Dispose();
    }
}
