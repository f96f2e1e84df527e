using System.Globalization;

namespace Gulpmoor.Engine;

/// <summary>How a replay is run.</summary>
public sealed record ReplayOptions
{
    /// <summary>Called after every frame with the number of frames played.</summary>
    public Action<long>? AfterFrame { get; init; }

    /// <summary>Called once the header is applied and before the start scene loads (the game's own start-up hooks).</summary>
    public Action<RecordingHeader, World>? Setup { get; init; }

    /// <summary>Stop after this many frames (a time budget for recordings from elsewhere).</summary>
    public long MaxFrames { get; init; } = long.MaxValue;

    /// <summary>A recording cut off or damaged part way plays up to there instead of being refused (bug reports).</summary>
    public bool PlayUpToDamage { get; init; }
}

/// <summary>The first state check a replay did not meet.</summary>
public sealed record ReplayDivergence(long Frame, IReadOnlyList<(string Part, long Recorded, long Replayed)> Differences)
{
    public string Message => $"the replay differs from the recording at frame {Frame}: " +
        string.Join("; ", Differences.Select(d => string.Create(CultureInfo.InvariantCulture, $"{d.Part} (recorded {d.Recorded}, replayed {d.Replayed})")));
}

/// <summary>What a replay did.</summary>
public sealed record ReplayResult
{
    public required RecordingHeader Header { get; init; }

    /// <summary>Frames played.</summary>
    public long Frames { get; init; }

    /// <summary>The state after the last frame played.</summary>
    public required StateSnapshot Final { get; init; }

    /// <summary>Hash of <see cref="Final"/>.</summary>
    public string FinalHash => Final.Hash;

    /// <summary>State checks met.</summary>
    public int ChecksPassed { get; init; }

    /// <summary>The recording's end mark was reached: it was closed in good order and played to its end.</summary>
    public bool Complete { get; init; }

    /// <summary>The first check that failed; the replay stopped there.</summary>
    public ReplayDivergence? Divergence { get; init; }

    /// <summary>Why the replay stopped before the end of the file (damage with <see cref="ReplayOptions.PlayUpToDamage"/>, the frame limit).</summary>
    public string? StoppedEarly { get; init; }

    /// <summary>No check failed and the whole recording played.</summary>
    public bool Matches => Divergence is null && StoppedEarly is null;
}

/// <summary>The parts of a host a replay sets from the header that the world cannot set itself.</summary>
public interface IReplayHost
{
    /// <summary>From now on the device clock reads <paramref name="now"/>.</summary>
    void SetClock(DateTime now);

    void SetLanguage(string language);
}

/// <summary>Plays a recording into a world frame by frame: applies the header (seed, screen, language, clock, stored
/// values, games profile, tracking options), loads the start scene, then gives each frame's input to the world before
/// the host steps it, and compares every state check with the world's own state.</summary>
public sealed class ReplaySession
{
    private readonly World world;
    private readonly RecordingReader reader;
    private readonly IReplayHost host;
    private readonly ReplayOptions options;
    private int checksPassed;
    private bool complete;
    private string? stoppedEarly;

    /// <exception cref="RecordingException">The recording belongs to another version or is damaged.</exception>
    public ReplaySession(World world, RecordingReader reader, IReplayHost host, ReplayOptions? options = null)
    {
        if (world.ActiveSceneName is not null || world.Time.FrameCount > 0)
            throw new InvalidOperationException("A replay needs a world that has not loaded a scene or stepped a frame.");
        this.world = world;
        this.reader = reader;
        this.host = host;
        this.options = options ?? new ReplayOptions();
        var h = reader.Header;
        if (h.GameVersion != world.GameVersion)
            throw new RecordingException($"the recording was made by version {h.GameVersion} of the game; this is version {world.GameVersion}");
        if (!h.StateParts.SequenceEqual(world.StateProbe.Parts))
            throw new RecordingException($"the recording checks {string.Join(", ", h.StateParts)}; this game checks {string.Join(", ", world.StateProbe.Parts)}");
        if (!world.HasScene(h.StartScene))
            throw new RecordingException($"the recording starts in the scene '{h.StartScene}', which this game does not have");
        Apply(h);
        this.options.Setup?.Invoke(h, world);
        world.LoadSceneNow(h.StartScene);
    }

    public RecordingHeader Header => reader.Header;

    /// <summary>Frames given to the world so far.</summary>
    public long Frames { get; private set; }

    /// <summary>The first failed check, after which <see cref="NextFrame"/> gives no more frames.</summary>
    public ReplayDivergence? Divergence { get; private set; }

    /// <summary>Reads up to the next frame, checking the state against the checks on the way, and feeds the frame's
    /// input; false at the end, at a divergence or at the frame limit.</summary>
    public bool NextFrame(out float deltaTime)
    {
        deltaTime = 0;
        if (Divergence is not null || complete || stoppedEarly is not null) return false;
        if (Frames >= options.MaxFrames)
        {
            stoppedEarly = $"stopped at the limit of {options.MaxFrames} frames";
            return false;
        }
        while (true)
        {
            object? item;
            try { item = reader.Next(); }
            catch (RecordingException e) when (options.PlayUpToDamage)
            {
                stoppedEarly = e.Message;
                return false;
            }
            switch (item)
            {
                case null:
                    return false;
                case RecordingEnd:
                    complete = true;
                    return false;
                case StateCheck check:
                    if (check.Frame != Frames)
                        throw new RecordingException($"the recording is damaged: a state check for frame {check.Frame} after frame {Frames}");
                    if (Compare(check) is { } divergence)
                    {
                        Divergence = divergence;
                        return false;
                    }
                    checksPassed++;
                    break;
                case FrameInput frame:
                    Feed(frame);
                    Frames++;
                    deltaTime = frame.DeltaTime;
                    return true;
            }
        }
    }

    /// <summary>The result so far (call when <see cref="NextFrame"/> returned false).</summary>
    public ReplayResult Result() => new()
    {
        Header = reader.Header,
        Frames = Frames,
        Final = StateSnapshot.Take(world) with { Frame = Frames },
        ChecksPassed = checksPassed,
        Complete = complete,
        Divergence = Divergence,
        StoppedEarly = stoppedEarly,
    };

    private ReplayDivergence? Compare(StateCheck check)
    {
        var now = StateSnapshot.Take(world);
        if (check.Values.Length != now.Values.Length)
            throw new RecordingException($"the recording is damaged: a state check of {check.Values.Length} parts");
        List<(string, long, long)>? differences = null;
        for (var i = 0; i < now.Values.Length; i++)
            if (check.Values[i] != now.Values[i]) (differences ??= []).Add((now.Parts[i], check.Values[i], now.Values[i]));
        return differences is null ? null : new ReplayDivergence(check.Frame, differences);
    }

    private void Feed(FrameInput f)
    {
        var services = world.Services;
        foreach (var a in f.Actions)
        {
            switch (a)
            {
                case HostAction.Pause: world.SendApplicationPause(true); break;
                case HostAction.Resume: world.SendApplicationPause(false); break;
                case HostAction.SignInAccepted: services.Games.AnswerSignIn(true); break;
                case HostAction.SignInDeclined: services.Games.AnswerSignIn(false); break;
                case HostAction.CloseGamesScreen: services.Games.CloseTopScreen(); break;
                case HostAction.SignOut: services.Games.SignOut(); break;
                case HostAction.ShareClose: services.Share.Close(); break;
                case HostAction.ShareSaveCopy: services.Share.SaveCopyToPictures(); break;
                case HostAction.ShareCopyText: services.Share.CopyText(); break;
                case HostAction.ShareOpenFolder: services.Share.OpenFolder(); break;
            }
        }
        if (f.Resize is { } size) world.Screen.Resize(size.Width, size.Height);
        if (f.Clock is { } clock) host.SetClock(clock);
        var input = world.Input;
        if (f.Pointer.Changed) input.PointerPosition = f.Pointer.Position;
        input.ScrollDelta = f.Scroll;
        if (f.Touches.Count > 0) input.SetTouches(f.Touches);
        foreach (var k in f.KeysPressed) input.PressKey(k);
        foreach (var k in f.KeysReleased) input.ReleaseKey(k);
        if (f.Look != default) services.Tracking.Camera.AddLook(f.Look);
    }

    private void Apply(RecordingHeader h)
    {
        world.Screen.Resize(h.Width, h.Height);
        world.Random.Reseed(h.Seed);
        host.SetLanguage(h.Language);
        host.SetClock(h.Clock);
        var prefs = world.Services.Preferences;
        foreach (var key in prefs.Keys.ToArray()) prefs.DeleteKey(key);
        foreach (var (key, value) in h.Preferences)
        {
            if (value is int i) prefs.SetInt(key, i);
            else prefs.SetString(key, (string)value);
        }
        if (h.GamesProfile.Length > 0 && !world.Services.Games.RestoreProfile(h.GamesProfile))
            throw new RecordingException("the recording is damaged: its games profile does not read");
        var tracking = world.Services.Tracking;
        tracking.CameraPermissionGranted = h.Setting(SessionRecorder.CameraPermissionSetting) != "deny";
        tracking.FailAfterSeconds = float.TryParse(h.Setting(SessionRecorder.TrackingErrorSetting), NumberStyles.Float, CultureInfo.InvariantCulture, out var after)
            ? after : null;
    }
}
