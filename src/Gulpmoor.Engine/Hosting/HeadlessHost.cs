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
    /// <summary>Preferences store; an in-memory one when null.</summary>
    public IPreferences? Preferences { get; init; }
    /// <summary>Frame time of <see cref="HeadlessHost.Step"/>.</summary>
    public float FrameTime { get; init; } = 1f / 60f;
}

/// <summary>Runs a world without a window, frame by frame at a fixed frame time, for tests and tools.</summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(HeadlessOptions? options = null)
    {
        Options = options ?? new HeadlessOptions();
        DataFolder = Options.DataFolder ?? Path.Combine(Path.GetTempPath(), "gulpmoor-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Screen = new Screen(Options.Width, Options.Height);
        Preferences = Options.Preferences ?? new MemoryPreferences();
        var clock = Options.Clock ?? (() => new DateTime(2026, 12, 22, 12, 0, 0, DateTimeKind.Local));
        Device = new HeadlessDevice(Screen, Options.Language, clock, DataFolder);
        Audio = new HeadlessAudio();
        World = new World(new PlatformServices { Screen = Screen, Preferences = Preferences, Device = Device, Audio = Audio }, Options.Seed, seeded: true);
        World.SceneLoadRequested += SceneLoads.Add;
    }

    public HeadlessOptions Options { get; }
    public World World { get; }
    public Screen Screen { get; }
    public IPreferences Preferences { get; }
    public HeadlessDevice Device { get; }
    public HeadlessAudio Audio { get; }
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
        World.Step(dt);
        Audio.Update(dt);
    }

    public T? Find<T>() where T : Component => World.FindObjectOfType<T>();

    public SceneObject? FindObject(string name) => World.FindByName(name);

    public void Dispose() => World.Dispose();
}
