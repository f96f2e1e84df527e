using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>Options of a headless run.</summary>
public sealed record HeadlessOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public int Seed { get; init; } = 12345;
    public string Language { get; init; } = "English";
    /// <summary>Local clock; defaults to a fixed date so runs repeat.</summary>
    public Func<DateTime>? Clock { get; init; }
    /// <summary>Folder for files the game writes; a fresh temporary folder when null.</summary>
    public string? DataFolder { get; init; }
    /// <summary>Preferences store; when null, an in-memory one (or a file in the data folder with <see cref="FilePreferences"/>).</summary>
    public IPreferences? Preferences { get; init; }
    /// <summary>With no <see cref="Preferences"/> given, keep them in "prefs.json" of the data folder, as the desktop does.</summary>
    public bool FilePreferences { get; init; }
    /// <summary>Where recovered troubles (damaged preferences...) are reported; standard error when null.</summary>
    public IReporter? Reporter { get; init; }
    /// <summary>Frame time of <see cref="HeadlessHost.Step"/>.</summary>
    public float FrameTime { get; init; } = 1f / 60f;
}

/// <summary>Runs a world without a window, frame by frame at a fixed frame time, for tests and tools.</summary>
public sealed partial class HeadlessHost : IDisposable
{
    public HeadlessHost(HeadlessOptions? options = null)
    {
        Options = options ?? new HeadlessOptions();
        ownsDataFolder = Options.DataFolder is null;
        DataFolder = Options.DataFolder ?? Path.Combine(Path.GetTempPath(), "gulpmoor-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Screen = new Screen(Options.Width, Options.Height);
        Preferences = Options.Preferences ?? (Options.FilePreferences
            ? new FilePreferences(Path.Combine(DataFolder, Engine.FilePreferences.DefaultFileName), Options.Reporter)
            : new MemoryPreferences());
        var clock = Options.Clock ?? (() => new DateTime(2026, 12, 22, 12, 0, 0, DateTimeKind.Local));
        Device = new HeadlessDevice(Screen, Options.Language, () => replayClock ?? clock(), DataFolder);
        Audio = new HeadlessAudio();
        Games = new GamesService(Path.Combine(DataFolder, GamesProfileFile.DefaultFileName), Options.Reporter, clock);
        World = new World(new PlatformServices { Screen = Screen, Preferences = Preferences, Device = Device, Audio = Audio, Games = Games, Reporter = Options.Reporter ?? ConsoleReporter.Instance }, Options.Seed, seeded: true);
        World.SceneLoadRequested += SceneLoads.Add;
    }

    public HeadlessOptions Options { get; }
    public World World { get; }
    public Screen Screen { get; }
    public IPreferences Preferences { get; }
    public HeadlessDevice Device { get; }
    public HeadlessAudio Audio { get; }

    /// <summary>The games service, with its profile in the data folder; tests answer its sign-in dialog with <see cref="GamesService.AnswerSignIn"/>.</summary>
    public GamesService Games { get; }
    public string DataFolder { get; }

    /// <summary>Scene loads requested by the game, in order.</summary>
    public List<string> SceneLoads { get; } = [];

    /// <summary>Loads a scene at once (between frames).</summary>
    public void LoadScene(string name) => World.LoadSceneNow(name);

    /// <summary>Steps <paramref name="frames"/> frames at the fixed frame time.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) StepOne(Options.FrameTime);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of frame time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / Options.FrameTime - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 60)
    {
        var limit = (int)MathF.Ceiling(maxSeconds / Options.FrameTime);
        for (var i = 0; i < limit; i++)
        {
            if (condition()) return true;
            StepOne(Options.FrameTime);
        }
        return condition();
    }

    private void StepOne(float dt)
    {
        Script.Feed(World.Input, dt);
        Games.Update();
        World.Step(dt);
        Audio.Update(dt);
    }

    // ---- input ----

    /// <summary>Gestures and keys fed into each frame; queue on it directly to interleave input with your own steps.</summary>
    public TouchScripter Script { get; } = new();

    /// <summary>Steps frames until every queued gesture has played (at most <paramref name="maxSeconds"/>).</summary>
    public void RunScript(float maxSeconds = 60)
    {
        if (!StepUntil(() => Script.IsIdle, maxSeconds))
            throw new TimeoutException($"Scripted input did not finish within {maxSeconds} s.");
    }

    /// <summary>Taps at a screen point in pixels (origin lower-left): down one frame, up the next; both frames are stepped.</summary>
    public void Tap(float x, float y) => Tap(new Vector2(x, y));

    public void Tap(Vector2 point)
    {
        Script.Tap(point);
        RunScript();
    }

    /// <summary>Taps at a fraction of the screen (0,0 lower-left, 1,1 upper-right).</summary>
    public void TapFraction(float fx, float fy) => Tap(fx * Screen.Width, fy * Screen.Height);

    /// <summary>Drags one finger from <paramref name="from"/> to <paramref name="to"/> over <paramref name="seconds"/>, stepping every frame of it.</summary>
    public void Drag(Vector2 from, Vector2 to, float seconds)
    {
        Script.Drag(from, to, seconds);
        RunScript();
    }

    /// <summary>Two-finger pinch around <paramref name="center"/>: fingers go from <paramref name="startDistance"/> to <paramref name="endDistance"/> apart.</summary>
    public void Pinch(Vector2 center, float startDistance, float endDistance, float seconds)
    {
        Script.Pinch(center, startDistance, endDistance, seconds);
        RunScript();
    }

    /// <summary>Presses a key for one frame (stepped).</summary>
    public void PressKey(Key key)
    {
        Script.PressKey(key);
        RunScript();
    }

    /// <summary>The game pad the host feeds (plug it in with <see cref="Gamepad.Connected"/>; sticks and buttons hold until changed).</summary>
    public Gamepad Pad => World.Input.Pad;

    /// <summary>Presses a pad button for one frame and lets it go the next (stepped).</summary>
    public void PressPad(PadButton button)
    {
        Pad.SetButton(button, true);
        Step();
        Pad.SetButton(button, false);
        Step();
    }

    /// <summary>Turns the mouse wheel by <paramref name="notches"/> (positive = up) with the pointer at <paramref name="at"/> for one frame.</summary>
    public void Scroll(Vector2 at, float notches)
    {
        Script.Scroll(at, new Vector2(0, notches));
        RunScript();
    }

    /// <summary>Clicks a button or toggle the way a player would: a tap at the centre of its visible part.</summary>
    /// <exception cref="InvalidOperationException">The control is inactive, off screen, clipped away or covered by another element.</exception>
    public void Click(Selectable control)
    {
        if (WhyNotClickable(control, out var at) is { } reason)
            throw new InvalidOperationException($"Cannot click '{control.Object.Name}': {reason}.");
        Tap(at);
    }

    /// <summary>Clicks the first active, reachable control on an object named <paramref name="objectName"/>.</summary>
    public void Click(string objectName)
    {
        string? reason = null;
        foreach (var o in World.Objects)
        {
            if (o.Name != objectName || o.IsDestroyed || o.Get<Selectable>() is not { } s) continue;
            reason = WhyNotClickable(s, out _);
            if (reason is null) { Click(s); return; }
        }
        throw new InvalidOperationException(reason is null
            ? $"No object named '{objectName}' with a button or toggle."
            : $"Cannot click '{objectName}': {reason}.");
    }

    /// <summary>True if <see cref="Click(Selectable)"/> would reach the control (interactable or not).</summary>
    public bool CanClick(Selectable control) => WhyNotClickable(control, out _) is null;

    private string? WhyNotClickable(Selectable control, out Vector2 at)
    {
        at = default;
        if (control.Object.IsDestroyed) return "it was destroyed";
        if (!control.Object.ActiveInHierarchy) return "it is not active";
        if (control.Object.Get<UiRect>() is not { } rect) return "it has no UiRect";
        World.Ui.ApplyLayouts();
        var visible = rect.Rect;
        if (rect.ClipRect is { } clip) visible = visible.Intersect(clip);
        visible = visible.Intersect(new PixelRect(0, 0, Screen.Width, Screen.Height));
        if (visible.Width <= 0 || visible.Height <= 0) return "it is outside the screen or clipped away";
        at = visible.Center;
        var hit = World.Ui.Raycast(at);
        if (hit is null) return "nothing catches the pointer at its centre (no raycast-target graphic)";
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            if (t.Object.Get<Selectable>() is { } s) return s == control ? null : $"'{s.Object.Name}' is on top of it";
        }
        return $"'{hit.Object.Name}' is on top of it";
    }

    // ---- queries ----

    /// <summary>First component of type <typeparamref name="T"/> on an active object, or null.</summary>
    public T? Find<T>() where T : Component => World.FindObjectOfType<T>();

    /// <summary>Every component of type <typeparamref name="T"/> (active objects only unless asked).</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : Component => World.FindObjectsOfType<T>(includeInactive);

    /// <summary>First live object named <paramref name="name"/>, active or not.</summary>
    public SceneObject? FindObject(string name) => World.FindByName(name);

    /// <summary>Like <see cref="FindObject"/> but throws with a clear message when missing.</summary>
    public SceneObject GetObject(string name) =>
        World.FindByName(name) ?? throw new InvalidOperationException($"No live object named '{name}'.");

    /// <summary>Text of the label on the object named <paramref name="name"/> (or on its first labelled descendant).</summary>
    public string LabelText(string name) =>
        GetObject(name).GetInChildren<Label>()?.Text ?? throw new InvalidOperationException($"'{name}' has no label.");

    private readonly bool ownsDataFolder;

    /// <summary>Ends the run; a temporary data folder the host made itself is removed.</summary>
    public void Dispose()
    {
        World.Dispose();
        if (!ownsDataFolder) return;
        try { Directory.Delete(DataFolder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
