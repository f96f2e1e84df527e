using System.Globalization;
using Game;
using Gulpmoor.Engine;
using Raylib_cs;

namespace Gulpmoor.Desktop;

/// <summary>The session's recording (always kept in memory as a flight recorder, and in a file with --record), the
/// replay of a recording in the window, and bug reports.</summary>
public sealed partial class DesktopApp : IReplayHost
{
    /// <summary>Exit code of a run that stopped on an unexpected error (a bug report was written).</summary>
    public const int Crashed = 3;

    /// <summary>Exit code of a replay that did not play the same as its recording.</summary>
    public const int ReplayDiffered = 1;

    /// <summary>The flight recorder's limit; at the game's few kilobytes a minute, many hours of play.</summary>
    public const long FlightRecorderBytes = 64L << 20;


    private RecordingOutput? recordingOutput;
    private SessionRecorder? recorder;
    private RecordingReader? replayReader;
    private ReplaySession? replay;
    private string? replayFolder;
    private string? pendingBugReport;
    private int exitCode;

    private bool Replaying => replayReader is not null;

    /// <summary>Opens the replay file or the record file before the window, so a bad one stops the start with a message.</summary>
    private bool PrepareRecording()
    {
        if (options.ReplayFile is { } file)
        {
            try { replayReader = RecordingReader.Open(file); }
            catch (RecordingException e)
            {
                log.WriteLine($"Cannot replay {file}: {e.Message}.");
                return false;
            }
            var h = replayReader.Header;
            if (h.GameVersion != GameInfo.Version)
            {
                log.WriteLine($"Cannot replay {file}: it was recorded by version {h.GameVersion} of the game; this is version {GameInfo.Version}.");
                return false;
            }
            // The replay plays in a folder of its own: the player's saves are neither read nor touched.
            replayFolder = Path.Combine(Path.GetTempPath(), "gulpmoor-replay-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
            options = options with { Window = new WindowSize(Math.Max(h.Width, WindowSize.Min), Math.Max(h.Height, WindowSize.Min)), DataDir = replayFolder };
            return true;
        }
        if (options.BenchFrames is not null) return true;
        recordingOutput = new RecordingOutput(FlightRecorderBytes, reporter);
        if (options.RecordFile is { } record && !recordingOutput.AddFile(record, out var problem))
        {
            log.WriteLine($"Cannot write the recording {record}: {problem}");
            return false;
        }
        return true;
    }

    /// <summary>The seed of this run: the one asked for, else a fresh one (a recording needs to know it).</summary>
    /// <remarks>From a new GUID's random bits: the system's random source, without loading the crypto library (about
    /// 5 MB resident and its start-up), which nothing else of a start needs.</remarks>
    private int Seed() => options.Seed ?? (int)(BitConverter.ToUInt32(Guid.NewGuid().ToByteArray()) & int.MaxValue);

    /// <summary>Loads the first scene: through the recorder, or as the replay's header says.</summary>
    private void StartSession(string startScene, int seed)
    {
        var w = world!;
        if (replayReader is not null)
        {
            // A file cut off by a crash or damaged part way plays up to there, and says so.
            replay = new ReplaySession(w, replayReader, this, new ReplayOptions { PlayUpToDamage = true });
            log.WriteLine($"Replaying {options.ReplayFile} ({replayReader.Header.GameVersion}, seed {replayReader.Header.Seed}) at {options.ReplaySpeed.ToString(CultureInfo.InvariantCulture)}x; Escape stops it.");
            return;
        }
        if (recordingOutput is null)
        {
            w.LoadSceneNow(startScene);
            return;
        }
        var session = recorder = SessionRecorder.Start(w, recordingOutput, startScene, seed, reporter: reporter);
        var output = recordingOutput;
        if (recordingOutput.FilePath is { } path) log.WriteLine($"Recording to {path}");
        // A finished game goes to the games server with the session so far, which the server replays to check its score.
        games!.GameOver += score =>
        {
            if (games.Online is not null && session.CopySoFar(output.Snapshot) is { } copy) games.SubmitGame(score, copy);
        };
    }

    void IReplayHost.SetClock(DateTime now) => device!.SetClock(now);

    void IReplayHost.SetLanguage(string language) => device!.LanguageName = language;

    // Plays the recorded frames that fit in the time since the last picture, drawing the last of them.
    private void ReplayLoop()
    {
        var session = replay!;
        var w = world!;
        double ahead = 0;
        string? stoppedBy = null;
        while (stoppedBy is null)
        {
            if (Raylib.WindowShouldClose()) { stoppedBy = "the window was closed"; break; }
            if (Raylib.IsKeyPressed(KeyboardKey.Escape)) { stoppedBy = "Escape"; break; }
            ahead += Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f) * options.ReplaySpeed;
            var stepped = 0;
            var ended = false;
            while (stepped < 256)
            {
                // Slower than recorded, some pictures show the same frame again.
                if (ahead <= 0 && session.Frames > 0) break;
                if (!session.NextFrame(out var dt)) { ended = true; break; }
                ahead -= dt;
                stepped++;
                var draw = ahead < dt || stepped == 256;
                games!.Update();
                w.Step(dt, draw ? Draw : null);
                if (draw) Present();
                audio!.Update(dt);
                device!.Toasts.Update(dt);
                if (draw) break;
            }
            if (ended) break;
            if (stepped == 0) { Draw(); Present(); }
            if (ahead > 1) ahead = 1; // a slow machine plays on rather than racing to catch up
        }
        var result = session.Result();
        var f = result.Final;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"replay {result.Frames} frames, state {result.FinalHash}, score {f[GameStateProbe.Score]}, coins {f[GameStateProbe.Coins]}, best {f[GameStateProbe.Best]}, {(result.Complete ? "to its end" : stoppedBy is not null ? "stopped by " + stoppedBy : result.StoppedEarly is not null ? "up to the damage" : "to its last saved frame")}"));
        if (result.StoppedEarly is { } why)
        {
            log.WriteLine($"Replay of {options.ReplayFile} stopped early: {why}.");
            exitCode = ReplayDiffered;
        }
        if (result.Divergence is { } d)
        {
            log.WriteLine($"Replay of {options.ReplayFile}: {d.Message}.");
            exitCode = ReplayDiffered;
        }
    }

    /// <summary>Live frames: F9 asks for a bug report, written once this frame is on screen.</summary>
    private void CheckBugReportKey()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F9)) pendingBugReport = "asked for with F9";
    }

    /// <summary>After the toast is drawn and before the frame is shown: a bug report asked for this frame gets its picture.</summary>
    private void WritePendingBugReport()
    {
        if (pendingBugReport is not { } reason) return;
        pendingBugReport = null;
        Rlgl.DrawRenderBatchActive();
        if (WriteBugReport(reason, null, CaptureWindowPng()) is { } path) device!.ShowToast($"Bug report saved in {path}");
    }

    /// <summary>Writes the bug report folder and prints its path; null (with a message) when the folder cannot be written.</summary>
    private string? WriteBugReport(string reason, Exception? error, byte[]? screenshot)
    {
        recorder?.Flush();
        var recording = recordingOutput is { MemoryFull: false } o ? o.Snapshot() : null;
        var parts = new BugReportParts
        {
            Version = GameInfo.VersionLine,
            Time = SystemClock.Instance.Now,
            Reason = reason,
            Recording = recording,
            NoRecording = Replaying ? $"this run replayed {options.ReplayFile}"
                : recordingOutput is null ? "frame timing runs are not recorded"
                : recordingOutput.MemoryFull ? $"the session passed {FlightRecorderBytes >> 20} MB of recording" : null,
            Log = logTail.Text(),
            System = SystemInfo.Describe(world?.Screen.Width ?? 0, world?.Screen.Height ?? 0),
            StackTrace = error?.ToString(),
            Screenshot = screenshot,
        };
        var folder = Replaying ? DataPaths.Resolve(null).DataFolder : DataPaths.Resolve(options.DataDir).DataFolder;
        try
        {
            var path = BugReport.Write(folder, parts);
            Console.Out.WriteLine($"bug report {path}");
            log.WriteLine($"Bug report saved in {path}");
            return path;
        }
        catch (IOException e)
        {
            log.WriteLine($"Could not write a bug report into {folder}: {e.Message}");
            return null;
        }
    }

    /// <summary>The session ends in good order: the recording gets its end mark; --report-bug writes its report now.</summary>
    private void FinishRecording()
    {
        if (options.ReportBug && !Replaying)
        {
            // One more picture of the game as it stands, for the report.
            Draw();
            Rlgl.DrawRenderBatchActive();
            var png = CaptureWindowPng();
            Present();
            WriteBugReport("asked for with --report-bug", null, png);
        }
        if (recorder is not { } r) return;
        r.Finish();
        var f = StateSnapshot.Take(world!);
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"recorded {r.Frames} frames{(recordingOutput?.FilePath is { } path ? " to " + path : "")}, state {f.Hash}, score {f[GameStateProbe.Score]}, coins {f[GameStateProbe.Coins]}, best {f[GameStateProbe.Best]}"));
    }

    /// <summary>An unexpected error ends the run: the report takes what the window still shows.</summary>
    private int Crash(Exception e)
    {
        log.WriteLine($"Gulpmoor stopped on an unexpected error: {e.GetType().Name}: {e.Message}");
        // What the player earned goes to the disk before anything else is tried.
        FlushWhatCan();
        byte[]? png = null;
        try { png = windowOpen ? CaptureWindowPng() : null; }
        catch (Exception shot) when (shot is not OutOfMemoryException) { log.WriteLine($"No screenshot for the report: {shot.Message}"); }
        if (WriteBugReport($"crash: {e.GetType().Name}: {e.Message}", e, png) is { } report && !Replaying)
            CrashNotice.Mark(DataPaths.Resolve(options.DataDir).DataFolder, report);
        return Crashed;
    }

    private void DisposeRecording()
    {
        recorder?.Dispose();
        recorder = null;
        recordingOutput?.Dispose();
        recordingOutput = null;
        if (replayFolder is null) return;
        try { Directory.Delete(replayFolder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
