using System.Globalization;
using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>Records a world's session as it plays: reseeds it, writes the header, loads the start scene, then writes
/// every frame's input (taken at the start of each frame, after the host fed it) and a state check every
/// <see cref="RecordingHeader.CheckInterval"/> frames.</summary>
/// <remarks>Calls the host or the player make on the platform between frames (pausing, answering the sign-in dialog,
/// closing the share sheet) are kept with the next frame; the same calls made by the game inside a frame are not, as
/// the replay makes them itself. A stream that fails stops the recording with one report; the game plays on.</remarks>
public sealed class SessionRecorder : IDisposable
{
    public const string CameraPermissionSetting = "camera-permission";
    public const string TrackingErrorSetting = "tracking-error";

    private readonly World world;
    private readonly RecordingWriter writer;
    private readonly IReporter reporter;
    private readonly FrameInput frame = new();
    private readonly List<HostAction> actions = [];
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private readonly HashSet<Key> held = [];
    private (int, int) screen;
    private Vector2? pointer;
    private Vector2 lookAfterFrame;
    private DateTime clock;
    private bool stopped;

    private SessionRecorder(World world, RecordingWriter writer, IReporter reporter)
    {
        this.world = world;
        this.writer = writer;
        this.reporter = reporter;
        screen = (world.Screen.Width, world.Screen.Height);
        pointer = world.Input.PointerPosition;
        clock = writer.Header.Clock;
        foreach (var k in world.Input.KeysHeld) held.Add(k);
        world.FrameStarting += OnFrameStarting;
        world.FrameEnded += OnFrameEnded;
        world.ApplicationPaused += OnPaused;
        world.Services.Games.Acted += OnAction;
        world.Services.Share.Acted += OnAction;
    }

    /// <summary>Reseeds <paramref name="world"/> with <paramref name="seed"/>, writes the header to <paramref name="output"/>
    /// and loads <paramref name="startScene"/>; the world must not have loaded a scene yet.</summary>
    /// <param name="settings">The host's start-up options that change play, kept in the header by name.</param>
    public static SessionRecorder Start(World world, Stream output, string startScene, int seed,
        IReadOnlyDictionary<string, string>? settings = null, int checkInterval = 60, IReporter? reporter = null, int framesPerBlock = 30)
    {
        if (world.ActiveSceneName is not null) throw new InvalidOperationException("A recording starts before the first scene is loaded.");
        if (!world.HasScene(startScene)) throw new ArgumentException($"Unknown scene '{startScene}'.", nameof(startScene));
        world.Random.Reseed(seed);
        var all = new Dictionary<string, string>(StringComparer.Ordinal);
        var tracking = world.Services.Tracking;
        all[CameraPermissionSetting] = tracking.CameraPermissionGranted ? "allow" : "deny";
        if (tracking.FailAfterSeconds is { } after) all[TrackingErrorSetting] = after.ToString("R", CultureInfo.InvariantCulture);
        if (settings is not null) foreach (var (k, v) in settings) all[k] = v;
        var header = new RecordingHeader
        {
            GameVersion = world.GameVersion,
            CreatedUtc = world.Services.Device.Now.ToUniversalTime(),
            Seed = seed,
            Width = world.Screen.Width,
            Height = world.Screen.Height,
            Language = world.Services.Device.LanguageName,
            StartScene = startScene,
            Clock = WholeSeconds(world.Services.Device.Now),
            CheckInterval = Math.Max(1, checkInterval),
            StateParts = [.. world.StateProbe.Parts],
            KeyNames = Enum.GetNames<Key>(),
            Settings = all,
            Preferences = RecordingHeader.SnapshotOf(world.Services.Preferences),
            GamesProfile = world.Services.Games.ProfileSnapshot(),
        };
        var recorder = new SessionRecorder(world, new RecordingWriter(output, header, framesPerBlock), reporter ?? ConsoleReporter.Instance);
        world.LoadSceneNow(startScene);
        return recorder;
    }

    public RecordingHeader Header => writer.Header;

    /// <summary>Frames recorded so far.</summary>
    public long Frames => writer.Frames;

    /// <summary>Bytes written so far.</summary>
    public long Bytes => writer.BytesWritten;

    /// <summary>False once the recording was finished, stopped, or its stream failed.</summary>
    public bool IsRecording => !stopped;

    /// <summary>Writes everything kept so far (a crash handler calls this before the program goes).</summary>
    public void Flush() => Guard(writer.Flush);

    /// <summary>A complete recording of the session up to the frame now playing, while recording goes on: what
    /// <paramref name="output"/> (the stream this recording writes to) holds, closed by an end mark. A finished game is
    /// sent to the games server this way; its replay ends at that game's last frame. Null when recording has stopped.</summary>
    public byte[]? CopySoFar(MemoryStream output) => CopySoFar(output.ToArray);

    /// <inheritdoc cref="CopySoFar(MemoryStream)"/>
    /// <param name="written">Gives every byte written so far (empty when it no longer has them).</param>
    public byte[]? CopySoFar(Func<byte[]> written)
    {
        if (stopped) return null;
        byte[]? copy = null;
        Guard(() =>
        {
            writer.Flush();
            var bytes = written();
            if (bytes.Length > 0) copy = [.. bytes, .. writer.EndMarkBlock()];
        });
        return copy;
    }

    /// <summary>Takes a last state check, writes the end mark and stops.</summary>
    public void Finish()
    {
        if (stopped) return;
        Guard(() =>
        {
            if (writer.Frames > 0 && writer.Frames % writer.Header.CheckInterval != 0) writer.WriteCheck(Snapshot());
            writer.Finish();
        });
        Stop();
    }

    /// <summary>Stops without an end mark, writing what is kept: the file reads as a recording that was cut short.</summary>
    public void Dispose()
    {
        if (stopped) return;
        Guard(writer.Flush);
        Stop();
    }

    private void Stop()
    {
        stopped = true;
        world.FrameStarting -= OnFrameStarting;
        world.FrameEnded -= OnFrameEnded;
        world.ApplicationPaused -= OnPaused;
        world.Services.Games.Acted -= OnAction;
        world.Services.Share.Acted -= OnAction;
    }

    private void OnPaused(bool paused)
    {
        if (!world.IsStepping) actions.Add(paused ? HostAction.Pause : HostAction.Resume);
    }

    private void OnAction(HostAction action)
    {
        if (!world.IsStepping) actions.Add(action);
    }

    private void OnFrameStarting(float dt)
    {
        var input = world.Input;
        var f = frame;
        f.Clear();
        f.DeltaTime = dt;
        var size = (world.Screen.Width, world.Screen.Height);
        if (size != screen) { f.Resize = size; screen = size; }
        if (input.PointerPosition != pointer) { pointer = input.PointerPosition; f.Pointer = (pointer, true); }
        f.Scroll = input.ScrollDelta;
        f.Touches.AddRange(input.Touches);
        // Walked in the keys' order over a fixed list: sorted, and without an enumerator to allocate every frame.
        foreach (var k in AllKeys)
        {
            var down = input.GetKeyDown(k);
            var now = input.GetKey(k);
            if (down) f.KeysPressed.Add(k);
            if ((down || held.Contains(k)) && !now) f.KeysReleased.Add(k);
            if (now) held.Add(k);
            else held.Remove(k);
        }
        f.Look = world.Services.Tracking.Camera.PendingLook - lookAfterFrame;
        var second = WholeSeconds(world.Services.Device.Now);
        if (second != clock) { f.Clock = second; clock = second; }
        f.Actions.AddRange(actions);
        actions.Clear();
        Guard(static (w, input) => w.WriteFrame(input), f);
    }

    private void OnFrameEnded()
    {
        lookAfterFrame = world.Services.Tracking.Camera.PendingLook;
        if (writer.Frames % writer.Header.CheckInterval == 0) Guard(static (w, s) => w.WriteCheck(s), Snapshot());
    }

    private StateSnapshot Snapshot() => StateSnapshot.Take(world) with { Frame = writer.Frames };

    private void Guard(Action write) => Guard(static (_, a) => a(), write);

    private void Guard<T>(Action<RecordingWriter, T> write, T arg)
    {
        if (stopped) return;
        try { write(writer, arg); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            reporter.Report($"the recording stopped after {writer.Frames} frames: {e.Message}");
            Stop();
        }
    }

    /// <summary>The clock as a recording keeps it: whole seconds.</summary>
    public static DateTime WholeSeconds(DateTime t) => new(t.Ticks - t.Ticks % TimeSpan.TicksPerSecond, t.Kind);
}
