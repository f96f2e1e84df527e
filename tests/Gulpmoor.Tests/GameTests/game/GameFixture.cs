using System.Numerics;
using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.GameTests.game;

/// <summary>Records every display call the game controller makes, as "Name(args)".</summary>
internal sealed class RecordingDisplay : Behaviour, IGameDisplay
{
    public List<string> Calls { get; } = [];

    protected internal override void Awake() => World.Provide<IGameDisplay>(this);

    public int Count(string call) => Calls.Count(c => c == call);

    public bool Has(string call) => Calls.Contains(call);

    private void Log(string name, params object?[] args) =>
        Calls.Add($"{name}({string.Join(", ", args.Select(a => a switch { bool b => b ? "true" : "false", null => "null", _ => a.ToString() }))})");

    public void UpdateUI(GameState gameState) => Log(nameof(UpdateUI), gameState);
    public void SetActivePauseButtonUI(bool isActive) => Log(nameof(SetActivePauseButtonUI), isActive);
    public void SetActiveStartButtonUI(bool isActive) => Log(nameof(SetActiveStartButtonUI), isActive);
    public void SetLifesActive(bool active) => Log(nameof(SetLifesActive), active);
    public void InitLifes(int lifes) => Log(nameof(InitLifes), lifes);
    public void DowncreaseLifes(int lifes) => Log(nameof(DowncreaseLifes), lifes);
    public void SetScoreActive(bool isActive) => Log(nameof(SetScoreActive), isActive);
    public void InitScore(int score) => Log(nameof(InitScore), score);
    public void IncreaseScore(int score) => Log(nameof(IncreaseScore), score);
    public void SetCoinsText(int count) => Log(nameof(SetCoinsText), count);
    public void PlayCoinsIncreaseAnimation() => Log(nameof(PlayCoinsIncreaseAnimation));
    public void SetCoinsRewardText(int count) => Log(nameof(SetCoinsRewardText), count);
    public void PlayCoinsRewardAnimation() => Log(nameof(PlayCoinsRewardAnimation));
    public void ClearTextResult() => Log(nameof(ClearTextResult));
    public void GenerateTextResultSuccess(bool isTutorial) => Log(nameof(GenerateTextResultSuccess), isTutorial);
    public void GenerateTextResultFail(bool isTutorial) => Log(nameof(GenerateTextResultFail), isTutorial);
    public void SetTextTutorial(string text) => Log(nameof(SetTextTutorial), text);
    public void ClearTextTutorial() => Log(nameof(ClearTextTutorial));
    public void SetTextTutorialProgress(int indexTutorialProgress) => Log(nameof(SetTextTutorialProgress), indexTutorialProgress);
    public void SetActiveTutorialWelcomeUI(bool isActive) => Log(nameof(SetActiveTutorialWelcomeUI), isActive);
    public void SetActiveScaleInstructionUI(bool isActive) => Log(nameof(SetActiveScaleInstructionUI), isActive);
    public void SetActiveRotationInstructionUI(bool isActive) => Log(nameof(SetActiveRotationInstructionUI), isActive);
    public void SetActivePositionYInstructionUI(bool isActive) => Log(nameof(SetActivePositionYInstructionUI), isActive);
    public void SetActiveSharkUI(bool active, bool isMobile) => Log(nameof(SetActiveSharkUI), active, isMobile);
    public void StartSpeechSharkUI() => Log(nameof(StartSpeechSharkUI));
    public void SetImageScreenshot(Texture? texture) => Log(nameof(SetImageScreenshot), texture?.Name);
    public void SetImageScreenshotEnabled(bool enabled) => Log(nameof(SetImageScreenshotEnabled), enabled);
}

internal sealed class FakeGestures : Behaviour, IBoardGestures
{
    protected internal override void Awake() => World.Provide<IBoardGestures>(this);
    public bool EnabledScale { get; set; } = true;
    public bool EnabledPosition { get; set; } = true;
    public bool EnabledRotation { get; set; } = true;
}

internal sealed class FakeCapture : Behaviour, IScreenCapture
{
    public List<long> RequestedAtFrame { get; } = [];
    public Texture? Screenshot { get; } = new(2, 2, name: "last-capture");
    protected internal override void Awake() => World.Provide<IScreenCapture>(this);
    public void RequestCapture() => RequestedAtFrame.Add(World.Time.FrameCount);
}

internal sealed class FakeReporter : Behaviour, IBestScoreReporter
{
    public int Reports { get; private set; }
    protected internal override void Awake() => World.Provide<IBestScoreReporter>(this);
    public void CheckAndUpdateBestScoreData() => Reports++;
}

/// <summary>Preferences that count writes per key, so "not written again" can be seen.</summary>
internal sealed class CountingPreferences : IPreferences
{
    private readonly MemoryPreferences inner = new();
    public Dictionary<string, int> Writes { get; } = [];
    public int Saves => inner.SaveCount;

    public bool HasKey(string key) => inner.HasKey(key);
    public IReadOnlyCollection<string> Keys => inner.Keys;
    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public void DeleteKey(string key) => inner.DeleteKey(key);
    public void Save() => inner.Save();

    public void SetInt(string key, int value)
    {
        Writes[key] = Writes.GetValueOrDefault(key) + 1;
        inner.SetInt(key, value);
    }

    public void SetString(string key, string value)
    {
        Writes[key] = Writes.GetValueOrDefault(key) + 1;
        inner.SetString(key, value);
    }
}

/// <summary>A headless game scene with the board placed, a recording display and stand-ins for the later parts.</summary>
internal sealed class GameFixture : IDisposable
{
    private GameFixture(HeadlessHost host, CountingPreferences prefs)
    {
        Host = host;
        Prefs = prefs;
    }

    public HeadlessHost Host { get; }
    public CountingPreferences Prefs { get; }
    public GameController Gc { get; private set; } = null!;
    public RecordingDisplay Display { get; private set; } = null!;
    public FakeGestures Gestures { get; private set; } = null!;
    public FakeCapture Capture { get; private set; } = null!;
    public FakeReporter Reporter { get; private set; } = null!;
    public World World => Host.World;

    /// <summary>
    /// Loads the game scene with the stored "tutorial" value given and places the board; steps the start-up frames.
    /// With tutorial 0 a normal game is started at once (as the start button does) unless <paramref name="startGame"/> is false.
    /// </summary>
    public static GameFixture Create(
        int tutorial = 0, int seed = 7, bool startGame = true, Action<IPreferences>? preset = null, Action<World>? beforeBoard = null)
    {
        var prefs = new CountingPreferences();
        prefs.SetInt("tutorial", tutorial);
        preset?.Invoke(prefs);
        prefs.Writes.Clear();
        var host = new HeadlessHost(new HeadlessOptions { Seed = seed, Preferences = prefs });
        var f = new GameFixture(host, prefs);
        GameScene.Register(host.World);
        host.LoadScene(GameScene.NAME);
        var seams = new SceneObject(host.World, "Seams");
        f.Display = seams.Add<RecordingDisplay>();
        f.Gestures = seams.Add<FakeGestures>();
        f.Capture = seams.Add<FakeCapture>();
        f.Reporter = seams.Add<FakeReporter>();
        beforeBoard?.Invoke(host.World);
        GameScene.PlaceBoardForTesting(host.World);
        f.Gc = GameController.Instance!;
        // Frame 1: start-up, Loading -> Playing; frame 2: the strings are ready and the start-up goes on.
        host.Step(2);
        if (tutorial == 0 && startGame) f.Gc.InitGame();
        return f;
    }

    public GamePreferences Stored => GamePreferences.Instance!;

    public Camera Camera => Camera.Main(World)!;

    public Shark Shark(int i) => Gc.Sharks[i];
    public Barrel Barrel(int i) => Gc.Barrels[i];
    public Blowfish Blowfish(int i) => Gc.Blowfishs[i];
    public Dolphin Dolphin => Gc.Dolphin!;

    /// <summary>Screen pixel of a creature's centre.</summary>
    public Vector2 ScreenPoint(Component creature)
    {
        var p = Camera.WorldToScreenPoint(creature.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A real tap at the creature's place on screen (down one frame, up the next).</summary>
    public void TapOn(Component creature) => Host.Tap(ScreenPoint(creature));

    /// <summary>Lays out a fresh round at <paramref name="level"/> with <paramref name="score"/>, as the game would after that many wins.</summary>
    public void NewRound(int level, int? score = null)
    {
        Gc.ClearGameField();
        Gc.ClearItemsOnGameField();
        Gc.levelDifficulty = level;
        Gc.score = score ?? level;
        Gc.SetGameValuesByDifficulty();
        Gc.StartNewRound();
    }

    /// <summary>Lays out rounds at <paramref name="level"/> until one has (or lacks) a dolphin; the seeded source makes it repeatable.</summary>
    public void FindRound(int level, bool withDolphin)
    {
        for (var n = 0; n < 100; n++)
        {
            NewRound(level);
            if (Gc.IsReleaseDolphin == withDolphin) return;
        }
        throw new InvalidOperationException("no such round in 100 tries");
    }

    public void StepUntil(Func<bool> condition, float maxSeconds = 30, string what = "condition")
    {
        if (!Host.StepUntil(condition, maxSeconds)) throw new TimeoutException($"Timed out waiting for {what}.");
    }

    /// <summary>Steps until the round's sharks are released and have grown to full size, so a ray can hit them.</summary>
    public void WaitForSharksGrown()
    {
        StepUntil(() => !Gc.IsReleaseSharks, what: "shark release");
        StepUntil(() => Enumerable.Range(0, Gc.MaxSharksAndBarrels).All(i => Shark(i).ScaleSize >= 1), 5, "sharks grown");
    }

    /// <summary>The jaws that make shark <paramref name="i"/> happy with its barrel.</summary>
    public Jaws RightJaws(int i) => Barrel(i).FoodType == FoodType.Good ? Jaws.Open : Jaws.Close;

    /// <summary>Taps shark <paramref name="i"/> if its jaws differ from <paramref name="wanted"/>.</summary>
    public void SetJawsByTap(int i, Jaws wanted)
    {
        if (Shark(i).Jaws == wanted) return;
        TapOn(Shark(i));
        Assert.Equal(wanted, Shark(i).Jaws);
    }

    /// <summary>Steps until a round ends by the result text (or by the game-over screen).</summary>
    public void WaitForRoundEnd(float maxSeconds = 30)
    {
        var before = Display.Calls.Count(IsRoundEnd);
        StepUntil(() => Display.Calls.Count(IsRoundEnd) > before, maxSeconds, "round end");

        static bool IsRoundEnd(string c) =>
            c.StartsWith("GenerateTextResult", StringComparison.Ordinal) || c == "UpdateUI(GameOver)";
    }

    public void Dispose() => Host.Dispose();
}
