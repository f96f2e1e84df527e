using Gulpmoor.Engine;

namespace Game;

/// <summary>The game scene, interface included, in the middle of full rounds: level 9, where every round has three
/// sharks with three blowfish or the dolphin. One setup for the frame timing, the benchmarks and the allocation test,
/// so all three measure the same game.</summary>
public static class FullRounds
{
    public const int Level = 9;

    /// <summary>Settings for a run that measures: the tutorial done and no sign-in asked for, kept in memory.</summary>
    public static MemoryPreferences Preferences()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(GamePreferences.KEY_TUTORIAL, 0);
        prefs.SetInt(GamePreferences.KEY_GOOGLE_PLAY_SERVICES_LOGIN, 0);
        return prefs;
    }

    /// <summary>Loads the game scene into <paramref name="world"/> (placing the board when the scene does not), runs
    /// its start-up with two calls of <paramref name="stepFrame"/>, and starts a game at <see cref="Level"/> with
    /// <paramref name="lives"/> lives; every later frame plays on.</summary>
    public static GameController Start(World world, Action stepFrame, int lives)
    {
        world.LoadSceneNow(GameScene.NAME);
        if (world.Get<GameController>() is null) GameScene.PlaceBoardForTesting(world);
        stepFrame();
        stepFrame();
        var game = world.Get<GameController>() ?? throw new InvalidOperationException("The game scene built no game controller.");
        game.InitGame();
        game.score = Level;
        StartRoundAt(game, Level);
        game.life = lives;
        return game;
    }

    /// <summary>Clears the board and starts a new round of the running game at difficulty <paramref name="level"/>.</summary>
    public static void StartRoundAt(GameController game, int level)
    {
        game.ClearGameField();
        game.ClearItemsOnGameField();
        game.levelDifficulty = level;
        game.SetGameValuesByDifficulty();
        game.StartNewRound();
    }

    /// <summary>Tops the lives back up to <paramref name="lives"/>, so the game never ends.</summary>
    public static void KeepLives(GameController game, int lives) => game.life = Math.Max(game.life, lives);
}
