using System.Numerics;
using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.GameTests.creatures;

/// <summary>
/// A board with the factory's creatures and a game controller that stands still (no start-up, no round timers), so a test
/// drops barrels and releases swimmers itself. Lives, sadness and the round end still go through the real controller.
/// The audio holder and the preferences store are present, so the sounds the creatures ask for are recorded.
/// </summary>
internal sealed class CreatureBoard : IDisposable
{
    public static readonly Vector3 DropPoint = new(0, GameController.UNFOLD_START_POSITION_Y, 0);

    public CreatureBoard()
    {
        Host = new HeadlessHost();
        Prefs = new SceneObject(World, "Preferences").Add<GamePreferences>();
        Prefs.Music = 0;
        World.Instantiate(AudioHolderTemplate.Template);

        var cam = new SceneObject(World, "Camera");
        cam.Transform.LocalPosition = new Vector3(0, 14, -16);
        cam.Transform.LocalEulerAngles = new Vector3(40, 0, 0);
        cam.Add<Camera>().IsMain = true;

        World.BeginBuild();
        var board = new SceneObject(World, "Board");
        var sharks = new SceneObject(World, "Sharks", board.Transform);
        var barrels = new SceneObject(World, "Barrels", board.Transform);
        var warnings = new SceneObject(World, "Warnings", board.Transform);
        var blowfishs = new SceneObject(World, "Blowfishs", board.Transform);
        var dolphin = new SceneObject(World, "DolphinParent", board.Transform);
        for (var i = 0; i < 3; i++)
        {
            CreatureFactory.BuildShark(World, sharks.Transform, i);
            CreatureFactory.BuildBarrel(World, barrels.Transform, i);
            CreatureFactory.BuildWarning(World, warnings.Transform, i);
            CreatureFactory.BuildBlowfish(World, blowfishs.Transform, i);
        }
        CreatureFactory.BuildDolphin(World, dolphin.Transform);
        Controller = board.Add<GameController>();
        Controller.Enabled = false;
        Controller.parentSharks = sharks;
        Controller.parentBarrels = barrels;
        Controller.parentWarnings = warnings;
        Controller.parentBlowfishs = blowfishs;
        Controller.parentDolphin = dolphin;
        World.EndBuild();

        Controller.InitGameField();
        Controller.InitBarrels();
        Controller.InitWarnings();
        Controller.InitSharks();
        Controller.InitBlowfishs();
        Controller.InitDolphin();
        Controller.maxSharksAndBarrels = 3;
        Controller.maxBlowfishs = 3;
        Controller.life = GameController.START_LIFES;
        Controller.GameState = GameState.Playing;
        Host.Step();
        Host.Audio.Played.Clear();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public GamePreferences Prefs { get; }
    public GameController Controller { get; }
    public Shark Shark(int i) => Controller.Sharks[i];
    public Barrel Barrel(int i) => Controller.Barrels[i];
    public Warning Warning(int i) => Controller.Warnings[i];
    public Blowfish Blowfish(int i) => Controller.Blowfishs[i];
    public Dolphin Dolphin => Controller.Dolphin!;

    /// <summary>Names of the clips played since the last clear.</summary>
    public List<string> Sounds => [.. Host.Audio.PlayedClips];

    public void ClearSounds() => Host.Audio.Played.Clear();

    /// <summary>The cell in row <paramref name="row"/> (0 at z = 4) and column <paramref name="column"/> (0 at x = -4).</summary>
    public static Vector3 Cell(int row, int column) => GameController.CellPosition(row, column);

    /// <summary>Drops barrel <paramref name="i"/> onto a cell and lets it land.</summary>
    public Barrel LandBarrel(int i, Vector3 cell, FoodType food)
    {
        var b = Barrel(i);
        b.Object.SetActive(true);
        b.StartMoveToDestinationPosition(DropPoint, cell, food);
        Assert.True(Host.StepUntil(() => !b.IsFalling, 2f), "the barrel never landed");
        return b;
    }

    public Blowfish LandBlowfish(int i, Vector3 cell)
    {
        var f = Blowfish(i);
        f.Object.SetActive(true);
        f.StartMoveToDestinationPosition(DropPoint, cell);
        Assert.True(Host.StepUntil(() => !f.IsFalling, 2f), "the blowfish never landed");
        return f;
    }

    /// <summary>Releases shark <paramref name="i"/> from the left edge of row 1, swimming right (+x).</summary>
    public Shark ReleaseShark(int i, Jaws jaws, float speed = 2.5f, int row = 1)
    {
        var s = Shark(i);
        s.Object.SetActive(true);
        var start = Cell(row, 1) with { X = -global::Game.Shark.START_POSITION_DISTANCE };
        s.StartMoveFromPosition(start, MoveDirection.Right, speed, jaws);
        return s;
    }

    public Dolphin ReleaseDolphin(float speed = 3.5f, int row = 1)
    {
        var d = Dolphin;
        d.Object.SetActive(true);
        var start = Cell(row, 1) with { X = -global::Game.Shark.START_POSITION_DISTANCE };
        d.StartMoveFromPosition(start, MoveDirection.Right, speed);
        return d;
    }

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);
    public bool StepUntil(Func<bool> condition, float maxSeconds = 20f) => Host.StepUntil(condition, maxSeconds);

    // Clip names come from the audio holder, whatever clips it was given.
    private static SoundController SoundHolder => SoundController.Instance!;
    public static string SharkClip(SoundController.SharksSounds s) => SoundHolder.sharkAudioClips[(int)s].Name;
    public static string SwimClip(SoundController.SwimSounds s) => SoundHolder.swimAudioClips[(int)s].Name;
    public static string DolphinClip(SoundController.DolphinSounds s) => SoundHolder.dolphinAudioClips[(int)s].Name;
    public static string BlowfishClip(SoundController.BlowfishSounds s) => SoundHolder.blowfishAudioClips[(int)s].Name;

    public void Dispose() => Host.Dispose();
}
