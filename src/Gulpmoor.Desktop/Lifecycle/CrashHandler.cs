using Gulpmoor.Engine;

namespace Gulpmoor.Desktop;

/// <summary>What happens to an exception that escapes the program's run or one of its threads: what is stored is saved,
/// a bug report with time, version, stack and the last log lines goes into the data folder (or standard error when
/// that cannot be written), its path is printed, and the program ends with <see cref="ExitCode"/>. The next start
/// mentions the report once.</summary>
public sealed class CrashHandler(TextWriter log)
{
    /// <summary>Exit code of a run that crashed.</summary>
    public const int ExitCode = DesktopApp.Crashed;

    private int handled;

    /// <summary>Saves what it can before the report is written; set once the game has a store.</summary>
    public Action? Flush { get; set; }

    /// <summary>The data folder the report goes to; null until it is known.</summary>
    public Func<string?> DataFolder { get; set; } = () => null;

    /// <summary>The last lines the program logged.</summary>
    public Func<string> LogText { get; set; } = () => "";

    /// <summary>Also catches what escapes other threads; the runtime would end the process with nothing saved.</summary>
    public void WatchOtherThreads()
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) Environment.Exit(Handle(ex));
        };
    }

    /// <summary>Saves, reports and returns the exit code; a second crash while handling the first only prints.</summary>
    public int Handle(Exception e)
    {
        if (Interlocked.Exchange(ref handled, 1) != 0)
        {
            log.WriteLine($"A second error while handling a crash: {e}");
            return ExitCode;
        }
        try { Flush?.Invoke(); }
        catch (Exception flushError) { log.WriteLine($"Saving before the crash report failed: {flushError.Message}"); }

        var parts = new BugReportParts
        {
            Version = Game.GameInfo.VersionLine,
            Time = SystemClock.Instance.Now,
            Reason = $"crash: {e.GetType().Name}: {e.Message}",
            NoRecording = "the error came outside the game's frames",
            Log = LogText(),
            StackTrace = e.ToString(),
        };
        if (DataFolder() is { } folder)
        {
            try
            {
                var path = BugReport.Write(folder, parts);
                CrashNotice.Mark(folder, path);
                log.WriteLine($"Gulpmoor crashed: {e.GetType().Name}: {e.Message}. The report is in {path}.");
                return ExitCode;
            }
            catch (IOException writeError)
            {
                log.WriteLine($"The crash report could not be written to {folder}: {writeError.Message}");
            }
        }
        log.WriteLine($"Gulpmoor crashed ({parts.Reason}) at {parts.Time:yyyy-MM-dd HH:mm:ss}, version {parts.Version}.\n## stack\n{parts.StackTrace}\n## last log lines\n{parts.Log}");
        return ExitCode;
    }
}
