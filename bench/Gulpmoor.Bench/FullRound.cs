using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Bench;

/// <summary>A headless game scene (interface included) in the middle of full rounds: three sharks with three blowfish
/// or the dolphin, effects running, lives to spare so the game goes on for as many frames as a benchmark asks.</summary>
public sealed class FullRound : IDisposable
{
    public FullRound(int seed = 11)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(GamePreferences.KEY_TUTORIAL, 0);
        Host = new HeadlessHost(new HeadlessOptions { Seed = seed, Preferences = prefs, Reporter = new ListReporter() });
        GameScene.Register(Host.World);
        Host.LoadScene(GameScene.NAME);
        GameScene.PlaceBoardForTesting(Host.World);
        Host.Step(2);
        Game = GameController.Instance!;
        Game.InitGame();
        Game.ClearGameField();
        Game.ClearItemsOnGameField();
        // Level 9 and up: three sharks each round, three blowfish or (every other round at random) the dolphin.
        Game.levelDifficulty = 9;
        Game.score = 9;
        Game.SetGameValuesByDifficulty();
        Game.StartNewRound();
        Game.life = int.MaxValue / 2;
        // Two rounds played out first, so pools, buffers and caches have their size.
        Host.Step(1500);
    }

    public HeadlessHost Host { get; }
    public GameController Game { get; }

    public void Step() => Host.Step();

    public void Dispose() => Host.Dispose();
}
