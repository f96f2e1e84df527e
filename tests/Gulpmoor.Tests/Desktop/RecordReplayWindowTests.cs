/*
 * Runs the desktop program with a script and judges it by its exit code, its printed lines and the
 * files it leaves. One test records a session, replays it in the window and through GameReplay,
 * and compares hash, score, coins and best score; then it cuts the recording short and replays it
 * once more. The others provoke bug reports by a forced fault, by F9 and by a command-line switch,
 * and check the contents through AssertParts. Scripts, recordings and game data share one
 * temporary folder per test.
 */
using System.Text.RegularExpressions;
using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Desktop;

/// <summary>The real program records a scripted session, plays it back in the window and headless, and leaves a bug
/// report behind when it crashes or is asked for one.</summary>
[Collection(DesktopWindowCollection.Name)]
public sealed partial class RecordReplayWindowTests(XDisplay display) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("gulpmoor-replay-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // Through the menu (the daily gift taken, so coins change), into a game without AR, clicks over the board, a
    // round or two left to run. The waits are in game time, which a slow frame does not outrun.
    private static readonly string Session = MenuScripts.GiftThenPlayWithoutAr() + """
        wait 3
        click 0.45 0.7
        wait 0.3
        click 0.5 0.7
        wait 0.3
        click 0.55 0.7
        wait 8
        quit
        """;

    /// <summary>
    /// Writes known preferences before the program starts. The best score of 7 is a marker: the
    /// recording test expects to find it unchanged in the recorded line.
    /// </summary>
    private string DataFolder()
    {
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{"tutorial": 0, "googleplayserviceslogin": 0, "bestscore": 7}""");
        return data;
    }

    /// <summary>
    /// The name is fixed, so a second call in the same test would overwrite the first script.
    /// </summary>
    private string Script(string text)
    {
        var path = Path.Combine(folder, "run.txt");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// One pattern reads both the line of the recording run and that of the replay run; the hash
    /// has to be exactly sixteen lower-case hex digits.
    /// </summary>
    [GeneratedRegex(@"state (?<hash>[0-9a-f]{16}), score (?<score>\d+), coins (?<coins>\d+), best (?<best>\d+)")]
    private static partial Regex StateLine();

    /// <summary>
    /// Takes the first output line that starts with the prefix and turns it into a tuple, so two
    /// runs can be compared in a single assertion. A missing or malformed line fails with the text
    /// that was found instead of a parse error.
    /// </summary>
    private static (string Hash, int Score, int Coins, int Best) State(string output, string prefix)
    {
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
        Assert.True(line is not null, $"no '{prefix}' line in: {output}");
        var m = StateLine().Match(line);
        Assert.True(m.Success, line);
        return (m.Groups["hash"].Value, int.Parse(m.Groups["score"].Value), int.Parse(m.Groups["coins"].Value), int.Parse(m.Groups["best"].Value));
    }

    private static void AssertRan(DesktopProgram.Result run, int exit = 0) =>
        Assert.True(run.ExitCode == exit, $"exit {run.ExitCode}\nstdout: {run.Output}\nstderr: {run.Error}");

    [DisplayFact]
    public void A_scripted_desktop_session_replays_in_the_window_and_headless_to_the_same_score_coins_and_best()
    {
        Assert.True(display.Name is not null, display.StartProblem ?? "no display");
        var recording = Path.Combine(folder, "session" + RecordingFile.Extension);

        var live = DesktopProgram.Run(["--script", Script(Session), "--window", "1024x600", "--data-dir", DataFolder(), "--record", recording], display.Name);
        AssertRan(live);
        var recorded = State(live.Output, "recorded ");
        // The gift was taken; the stored best is untouched by a game that did not end.
        Assert.True(recorded.Coins > 0 && recorded.Best == 7, live.Output);

        // No script or data folder is passed here, yet the coins and best score must still come
        // out as recorded.
        var window = DesktopProgram.Run(["--replay", recording, "--replay-speed", "8"], display.Name);
        AssertRan(window);
        Assert.Contains("to its end", window.Output);
        Assert.Equal(recorded, State(window.Output, "replay "));

        var headless = GameReplay.Run(recording);
        var played = headless.Replay;
        Assert.True(played.Matches && played.Complete, played.Divergence?.Message ?? played.StoppedEarly ?? "no end mark");
        // The cast gives the probed score the int type it has in the parsed tuple, so both sides
        // compare as the same tuple type.
        Assert.Equal(recorded, (played.FinalHash, (int)played.Final[GameStateProbe.Score], headless.Coins, headless.Best));
        // A slow machine draws fewer frames in the same game time, so the recording holds fewer checks; every one is met,
        // and even at the slowest frame time the session is long enough for a few.
        var interval = played.Header.CheckInterval;
        // Division rounded up, so a last, partly filled interval counts as a check too. With an
        // interval of 60, 121 frames give (121 + 59) / 60 = 3, while 120 give 179 / 60 = 2.
        var held = (played.Frames + interval - 1) / interval;
        Assert.True(played.ChecksPassed == held && held >= 3,
            $"{played.ChecksPassed} of the recording's {held} checks met ({played.Frames} frames, a check every {interval})");

        // Cut inside its last blocks, it plays up to the cut and says so, without a crash or a bug report.
        var bytes = File.ReadAllBytes(recording);
        // Overwrites the recording without its last 25 bytes, so the comparisons that need the
        // intact file have to come before this step.
        File.WriteAllBytes(recording, bytes[..^25]);
        var cut = DesktopProgram.Run(["--replay", recording, "--replay-speed", "16"], display.Name);
        // A damaged recording ends with exit code 1, distinct from the 3 of a crash and the 0 of a
        // full replay.
        AssertRan(cut, exit: 1);
        Assert.Contains("up to the damage", cut.Output);
        Assert.Contains("stopped early: the recording is cut off", cut.Error);
        Assert.DoesNotContain("bug report", cut.Output);
    }

    private static string ReportFolder(string output)
    {
        // Finds the first report line and takes the rest of it as the path. Trim removes a
        // carriage return that splitting at line feeds would leave behind.
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("bug report ", StringComparison.Ordinal));
        Assert.True(line is not null, $"no bug report line in: {output}");
        var path = line["bug report ".Length..].Trim();
        Assert.True(Directory.Exists(path), path);
        return path;
    }

    /// <summary>
    /// Checks one report folder part by part. The stack argument states whether a stack file must
    /// be there: true after a crash, false for a report written on request.
    /// </summary>
    private static void AssertParts(string report, bool stack)
    {
        var files = Directory.GetFiles(report).Select(Path.GetFileName).ToHashSet();
        string[] expected = [BugReport.RecordingName, BugReport.LogName, BugReport.VersionName, BugReport.SystemName, BugReport.ScreenshotName, BugReport.ReadMeName];
        foreach (var name in expected) Assert.Contains(name, files);
        // Compared in both directions, so a stack file in a requested report fails just as a
        // missing one does after a crash.
        Assert.Equal(stack, files.Contains(BugReport.StackName));
        Assert.Contains(GameInfo.Version, File.ReadAllText(Path.Combine(report, BugReport.VersionName)));
        var system = File.ReadAllText(Path.Combine(report, BugReport.SystemName));
        Assert.Contains("system: ", system);
        Assert.Contains("OpenGL renderer: ", system);
        Assert.Contains(GameInfo.VersionLine, File.ReadAllText(Path.Combine(report, BugReport.LogName)));
        var png = File.ReadAllBytes(Path.Combine(report, BugReport.ScreenshotName));
        // The first four bytes of the PNG signature, enough to tell a real picture from an empty
        // or differently encoded file.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        // The enclosed recording must be playable: no divergence and more than 60 frames.
        // Completeness is not asked for, only that what is there replays faithfully.
        var replay = GameReplay.Run(Path.Combine(report, BugReport.RecordingName));
        Assert.True(replay.Replay.Divergence is null && replay.Replay.Frames > 60, replay.Replay.Divergence?.Message ?? $"{replay.Replay.Frames} frames");
    }

    [DisplayFact]
    public void A_crash_writes_a_bug_report_with_the_recording_log_version_system_stack_and_screenshot()
    {
        Assert.True(display.Name is not null, display.StartProblem ?? "no display");
        var data = DataFolder();

        // The fault is forced at frame 150, which leaves room for the more than 60 frames
        // AssertParts wants to replay.
        var run = DesktopProgram.Run(["--script", Script(Session), "--window", "800x500", "--data-dir", data, "--throw-at-frame", "150"], display.Name);

        AssertRan(run, exit: 3);
        Assert.Contains("stopped on an unexpected error", run.Error);
        var report = ReportFolder(run.Output);
        Assert.StartsWith(Path.Combine(data, BugReport.FolderName), report);
        AssertParts(report, stack: true);
        var stack = File.ReadAllText(Path.Combine(report, BugReport.StackName));
        Assert.Contains("a fault forced at frame 150", stack);
        // The engine's step must appear in the stack, which shows the fault went off inside the
        // running game and not during start-up.
        Assert.Contains("World.Step", stack);
    }

    [DisplayFact]
    public void F9_and_report_bug_write_a_bug_report_each_and_the_key_shows_where()
    {
        Assert.True(display.Name is not null, display.StartProblem ?? "no display");
        var data = DataFolder();
        var shot = Path.Combine(folder, "toast.png");

        // Two triggers in one run, the scripted F9 key and the --report-bug switch, account for
        // the two reports counted below. The short wait after the key gives the message time to
        // appear before the screenshot.
        var run = DesktopProgram.Run(["--script", Script($"wait 2.5\nkey F9\nwait 0.3\nscreenshot {shot}\nquit\n"), "--window", "800x500", "--data-dir", data, "--report-bug"], display.Name);

        AssertRan(run);
        var reports = Directory.GetDirectories(Path.Combine(data, BugReport.FolderName));
        Assert.Equal(2, reports.Length);
        foreach (var report in reports) AssertParts(report, stack: false);
        // ReportFolder returns the first report named in the output, so the one made with F9 has
        // to be printed first.
        Assert.Contains("asked for with F9", File.ReadAllText(Path.Combine(ReportFolder(run.Output), BugReport.ReadMeName)));
        Assert.True(File.Exists(shot));
    }
}
