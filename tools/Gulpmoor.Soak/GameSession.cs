using System.Numerics;
using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Soak;

/// <summary>How a headless game is set up for a bot.</summary>
public sealed record SessionOptions
{
    public int Seed { get; init; } = 1;
    public float FrameTime { get; init; } = 1f / 60f;
    /// <summary>Stored "tutorial" value at the start: 0 plays normal games, 1 the tutorial first.</summary>
    public int Tutorial { get; init; }
    /// <summary>Preferences to play on; an in-memory store when null.</summary>
    public IPreferences? Preferences { get; init; }
    /// <summary>Where recovered troubles go; kept in a list when null, so long runs do not flood the console.</summary>
    public IReporter? Reporter { get; init; }
    /// <summary>Every scene of the game (the menu too), not only the game scene.</summary>
    public bool AllScenes { get; init; }
    /// <summary>Place the board as soon as the game scene loads; false leaves it to the game's own placement.</summary>
    public bool PlaceBoard { get; init; } = true;
    /// <summary>Record the session in memory from its first scene, so a fault can be written out as a file.</summary>
    public bool Record { get; init; }
}

/// <summary>A headless game scene with its interface and board, a <see cref="RoundObserver"/> on every load of it,
/// and the frame loop a bot plays in: the bot queues input, one frame runs, the checks look at the result.</summary>
public sealed class GameSession : IDisposable
{
    public GameSession(SessionOptions? options = null)
    {
        Options = options ?? new SessionOptions();
        var prefs = Options.Preferences ?? new MemoryPreferences();
        if (!prefs.HasKey(GamePreferences.KEY_TUTORIAL)) prefs.SetInt(GamePreferences.KEY_TUTORIAL, Options.Tutorial);
        Host = new HeadlessHost(new HeadlessOptions
        {
            Seed = Options.Seed,
            FrameTime = Options.FrameTime,
            Preferences = prefs,
            Reporter = Options.Reporter ?? new ListReporter(),
        });
        if (Options.AllScenes) GameScenes.RegisterAll(Host.World);
        else GameScene.Register(Host.World);
        Host.World.SceneLoaded += OnSceneLoaded;
    }

    public SessionOptions Options { get; }
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public RoundLog Log { get; } = new();

    /// <summary>Scene loads of the game scene so far (the first one included).</summary>
    public int GameSceneLoads { get; private set; }

    /// <summary>The live game controller, or null (no board yet, or another scene).</summary>
    public GameController? Game => GameController.Instance is { Object.IsDestroyed: false } g && g.World == World ? g : null;

    public Camera? Camera => Camera.Main(World);

    /// <summary>Loads the game scene; the board is placed as the player would have placed it.</summary>
    public void LoadGame() => Start(GameScene.NAME);

    /// <summary>Loads the first scene, recording from here when the options ask for it.</summary>
    public void Start(string scene)
    {
        if (!Options.Record)
        {
            Host.LoadScene(scene);
            return;
        }
        recording = new MemoryStream();
        var settings = new Dictionary<string, string> { [GameRecording.PlaceBoardSetting] = Options.PlaceBoard ? "1" : "0" };
        recorder = Host.StartRecording(recording, scene, settings);
    }

    private MemoryStream? recording;
    private SessionRecorder? recorder;

    /// <summary>The session's recording so far, or null when it is not recorded.</summary>
    public byte[]? RecordingBytes()
    {
        if (recorder is null || recording is null) return null;
        recorder.Flush();
        return recording.ToArray();
    }

    /// <summary>Ends the recording with a last state check and its end mark and gives its bytes; null when not recorded.</summary>
    public byte[]? FinishRecording()
    {
        if (recorder is null || recording is null) return null;
        recorder.Finish();
        return recording.ToArray();
    }

    /// <summary>Writes the recording so far into <paramref name="folder"/> as "NAME.gulprec" and returns its path; null when not recorded.</summary>
    public string? SaveRecording(string folder, string name)
    {
        if (RecordingBytes() is not { } bytes) return null;
        Directory.CreateDirectory(folder);
        var path = Path.GetFullPath(Path.Combine(folder, name + RecordingFile.Extension));
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private void OnSceneLoaded(string name)
    {
        if (name != GameScene.NAME) return;
        GameSceneLoads++;
        new SceneObject(World, "RoundObserver").Add<RoundObserver>().Log = Log;
        if (Options.PlaceBoard && Game is null) GameScene.PlaceBoardForTesting(World);
    }

    /// <summary>Runs one frame: <paramref name="bot"/> queues its input, the frame is stepped, <paramref name="check"/> looks.</summary>
    public void Frame(IBot? bot, Action? check = null)
    {
        bot?.BeforeFrame(this);
        Host.Step();
        check?.Invoke();
    }

    // ---- reading the screen ----

    /// <summary>Screen pixel of a world point through the main camera, or null when behind it or off screen.</summary>
    public Vector2? ScreenPoint(Vector3 world)
    {
        if (Camera is not { } cam) return null;
        var p = cam.WorldToScreenPoint(world);
        if (p.Z <= 0 || p.X < 0 || p.Y < 0 || p.X >= Host.Screen.Width || p.Y >= Host.Screen.Height) return null;
        return new Vector2(p.X, p.Y);
    }

    private static readonly Vector2[] Offsets =
    [
        Vector2.Zero, new(0, 12), new(0, -12), new(12, 0), new(-12, 0), new(0, 24), new(0, -24), new(24, 0), new(-24, 0),
    ];

    /// <summary>A screen point where a tap's ray reaches <paramref name="target"/> first and no interface element
    /// covers it, or null when none of a few points around its centre does.</summary>
    public Vector2? TapPointOn(Component target)
    {
        if (!target.Object.ActiveInHierarchy) return null;
        if (ScreenPoint(target.Transform.Position) is not { } centre) return null;
        foreach (var offset in Offsets)
        {
            var p = centre + offset;
            if (World.Ui.IsPointerOverUi(p)) continue;
            if (World.Physics.RaycastFromScreen(p) is { } hit && IsOn(hit.Transform, target.Transform)) return p;
        }
        return null;
    }

    private static bool IsOn(Transform hit, Transform target)
    {
        for (var t = hit; t is not null; t = t.Parent)
            if (t == target) return true;
        return false;
    }

    /// <summary>Centre of the visible part of the named control if a tap there reaches it; null otherwise.</summary>
    public Vector2? ButtonPoint(string objectName)
    {
        foreach (var o in World.Objects)
        {
            if (o.Name != objectName || o.IsDestroyed || o.Get<Selectable>() is not { } s) continue;
            if (!s.Interactable || !Host.CanClick(s) || o.Get<UiRect>() is not { } rect) continue;
            var visible = rect.Rect;
            if (rect.ClipRect is { } clip) visible = visible.Intersect(clip);
            visible = visible.Intersect(new PixelRect(0, 0, Host.Screen.Width, Host.Screen.Height));
            return visible.Center;
        }
        return null;
    }

    /// <summary>Queues a tap if no gesture is playing; false when one still is.</summary>
    public bool TryTap(Vector2 point)
    {
        if (!Host.Script.IsIdle) return false;
        Host.Script.Tap(point);
        return true;
    }

    public void Dispose()
    {
        recorder?.Dispose();
        World.SceneLoaded -= OnSceneLoaded;
        Host.Dispose();
    }
}

/// <summary>A player fed one frame at a time: it looks at the game and queues taps on the host's script.</summary>
public interface IBot
{
    void BeforeFrame(GameSession session);
}
