using System.Numerics;
using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.GameTests.ui.game;

/// <summary>The real game scene with its interface, the audio holder and the board placed, run headless.</summary>
internal sealed class GameUiFixture : IDisposable
{
    private GameUiFixture(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public GameController Gc => GameController.Instance!;
    public UIController Ui => UIController.Instance!;
    public CameraCaptureController Capture => CameraCaptureController.Instance!;
    public RecordingShareActions ShareActions { get; private set; } = null!;
    public ShareSheet Share => World.Services.Share;

    /// <summary>
    /// Loads GameAR with the stored tutorial setting and places the board. With tutorial 0 the start button is pressed
    /// unless <paramref name="startGame"/> is false. <paramref name="beforeBoard"/> runs after the scene is built.
    /// </summary>
    public static GameUiFixture Create(
        int tutorial = 0, bool startGame = true, int seed = 7, Action<World>? beforeBoard = null, bool placeBoard = true)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(GamePreferences.KEY_TUTORIAL, tutorial);
        prefs.SetInt(GamePreferences.KEY_MUSIC, 0);
        var host = new HeadlessHost(new HeadlessOptions { Seed = seed, Preferences = prefs });
        var f = new GameUiFixture(host);
        f.ShareActions = new RecordingShareActions(host.Device.PicturesPath);
        host.World.Services.Share.Actions = f.ShareActions;
        host.World.KeepAcrossLoads(host.World.Instantiate(AudioHolderTemplate.Template));
        GameScene.Register(host.World);
        host.LoadScene(GameScene.NAME);
        beforeBoard?.Invoke(host.World);
        if (!placeBoard) return f;
        GameScene.PlaceBoardForTesting(host.World);
        host.Step(3);
        if (tutorial == 0 && startGame) host.Click(GameUiBuilder.START_BUTTON);
        return f;
    }

    public int ButtonSounds => Host.Audio.Played.Count(p => p.Clip == "ui_button");

    public bool Shown(SceneObject? element) => element is { ActiveSelf: true, ActiveInHierarchy: true };

    public string Text(Label? label) => label?.Text ?? throw new InvalidOperationException("label not wired");

    public string Str(string key) => LanguageController.Instance!.GetLanguageString(key);

    public Camera Camera => Camera.Main(World)!;

    /// <summary>Turns the camera away from the board (true) or back at it (false) and steps one frame.</summary>
    public void LookAway(bool away)
    {
        var t = Camera.Transform;
        t.LookAt(away ? t.Position + new Vector3(0, 0, -50) : GameScene.DefaultBoardPosition + new Vector3(0, 2, -1));
        Host.Step();
    }

    /// <summary>Steps until the current round's sharks are out and swimming.</summary>
    public void WaitForSharks()
    {
        if (!Host.StepUntil(() => !Gc.IsReleaseSharks && Gc.Sharks[0].ScaleSize >= 1, 10)) throw new TimeoutException("sharks not released");
    }

    /// <summary>Takes the last life at once and steps until the round has played out to the game-over panel.</summary>
    public void ReachGameOver()
    {
        // Lives are lost only once the sharks swim, after the round's capture; taking it earlier would stop the
        // round's timers for good.
        var captures = Capture.CaptureCount;
        if (!Host.StepUntil(() => Capture.CaptureCount > captures, 10)) throw new TimeoutException("no capture");
        Gc.life = 1;
        Gc.DowncreaseLife();
        if (!Host.StepUntil(() => Ui.ShownState == GameState.GameOver, 30)) throw new TimeoutException("no game over");
    }

    public void Dispose()
    {
        CameraCaptureController.isCapture = false;
        Host.Dispose();
    }
}
