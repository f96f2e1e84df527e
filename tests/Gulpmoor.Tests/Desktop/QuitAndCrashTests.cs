/*
 * Covers runs that end without the player asking for it. The signal tests start the desktop
 * program as a child process, wait for its first preferences file, send a signal, and then judge
 * the exit code and what the file holds afterwards. The crash tests call CrashHandler directly,
 * with the data folder, log text and save step handed in as delegates, and read back the report or
 * the printed text. Both classes work in a temporary folder that Dispose deletes.
 */
using System.Diagnostics;
using System.Text.Json;
using Gulpmoor.Desktop;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Desktop;

/// <summary>The desktop program ended from outside: the signals a desktop sends at logout, shutdown or Ctrl+C.</summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class TerminationSignalTests(XDisplay display) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("gulpmoor-signal-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayTheory]
    [InlineData("TERM", 15)]
    [InlineData("HUP", 1)]
    [InlineData("INT", 2)]
    public void A_signal_quits_through_the_games_quit_path_and_exits_with_128_plus_its_number(string signal, int number)
    {
        Assert.True(display.Name is not null, display.StartProblem ?? "no display");
        var data = Path.Combine(folder, "data");
        var prefs = Path.Combine(data, FilePreferences.DefaultFileName);
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { DesktopProgram.Dll, "--data-dir", data, "--window", "640x400" }) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display.Name;
        using var p = Process.Start(info)!;
        // Both pipes are drained in the background, since a child that fills an unread pipe would
        // block on its next write. The error text is kept for the assertions below.
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();

        // The writer puts the first start's defaults on the disk within a second, sign-in wish included.
        var waited = Stopwatch.StartNew();
        while (!File.Exists(prefs) && waited.Elapsed < TimeSpan.FromSeconds(60) && !p.HasExited) Thread.Sleep(100);
        // The error text is read only once the process has exited: the task completes at the end
        // of the stream, so asking a running game for its result would hang the test.
        Assert.True(File.Exists(prefs), "no preferences were written while the game ran: " + (p.HasExited ? stderr.Result : ""));
        // This 1 is the baseline. Without it, the 0 expected after the signal could have been
        // there from the start and would prove nothing about the quit path.
        Assert.Equal(1, Stored(prefs, "googleplayserviceslogin"));

        using (var kill = Process.Start("kill", ["-" + signal, p.Id.ToString()])) kill.WaitForExit();
        var exited = p.WaitForExit(TimeSpan.FromSeconds(10));
        // A game that ignored the signal is killed before the assertion fails, so it does not
        // outlive the test.
        if (!exited) p.Kill();
        Assert.True(exited, "the game did not end after SIG" + signal);

        // For TERM this is 128 + 15 = 143, the number a shell reports for a process ended by that
        // signal.
        Assert.Equal(128 + number, p.ExitCode);
        // Only the quit path rewrites the wish with the sign-in state of the moment (nobody signed in).
        Assert.Equal(0, Stored(prefs, "googleplayserviceslogin"));
        Assert.DoesNotContain("did not quit within a second", stderr.Result);
    }

    private static int Stored(string prefs, string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(prefs));
        return doc.RootElement.GetProperty(key).GetInt32();
    }
}

public sealed class CrashHandlerTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("gulpmoor-crash-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static Exception Thrown()
    {
        // Thrown and caught rather than just constructed, because an exception gets its stack
        // trace only when thrown. The report is later searched for this method's name.
        try { throw new InvalidOperationException("the board fell off the table"); }
        catch (InvalidOperationException e) { return e; }
    }

    [Fact]
    public void A_crash_saves_first_then_reports_time_version_stack_and_last_log_lines_in_the_data_folder_named_once_at_the_next_start()
    {
        var printed = new StringWriter();
        string? reportAtSave = null;
        var saved = false;
        var handler = new CrashHandler(printed)
        {
            DataFolder = () => folder,
            LogText = () => "two\nthree\n",
            Flush = () =>
            {
                saved = true;
                // Looks at the disk at the moment of saving. Null means no report folder existed
                // yet; since null is also the starting value, the saved flag is needed to show
                // that this ran at all.
                reportAtSave = Directory.Exists(Path.Combine(folder, BugReport.FolderName)) ? "already there" : null;
            },
        };

        var exit = handler.Handle(Thrown());

        Assert.NotEqual(0, exit);
        Assert.True(saved);
        Assert.Null(reportAtSave);   // saved before anything else
        var report = Assert.Single(Directory.GetDirectories(Path.Combine(folder, BugReport.FolderName)));
        Assert.Contains(report, printed.ToString());
        Assert.Contains("InvalidOperationException: the board fell off the table", File.ReadAllText(Path.Combine(report, BugReport.StackName)));
        Assert.Contains(nameof(Thrown), File.ReadAllText(Path.Combine(report, BugReport.StackName)));
        Assert.Equal("two\nthree\n", File.ReadAllText(Path.Combine(report, BugReport.LogName)));
        Assert.Contains(global::Game.GameInfo.Version, File.ReadAllText(Path.Combine(report, BugReport.VersionName)));
        Assert.Contains("crash", File.ReadAllText(Path.Combine(report, BugReport.ReadMeName)));

        Assert.Equal(report, CrashNotice.Take(folder));
        // Taking the notice uses it up, so a second start would not name the same report again.
        Assert.Null(CrashNotice.Take(folder));
    }

    [Fact]
    public void A_data_folder_that_cannot_take_the_report_gets_it_printed_instead()
    {
        var blocked = Path.Combine(folder, "file");
        // A plain file in the folder's place makes creating a directory under that path fail,
        // which forces the fallback to printing.
        File.WriteAllText(blocked, "a file where the folder should be");
        var printed = new StringWriter();
        var handler = new CrashHandler(printed) { DataFolder = () => blocked, LogText = () => "the last line\n" };

        Assert.NotEqual(0, handler.Handle(Thrown()));
        foreach (var part in new[] { "could not be written", "the board fell off the table", "## stack", "the last line" })
            Assert.Contains(part, printed.ToString());
    }
}
