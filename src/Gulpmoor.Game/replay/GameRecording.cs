using Gulpmoor.Engine;

namespace Game;

/// <summary>What recordings of this game know about it: its version, its state probe and its start-up options.</summary>
public static class GameRecording
{
    /// <summary>Header setting: the board is put down as soon as the game scene loads (the bots' sessions do that).</summary>
    public const string PlaceBoardSetting = "place-board-on-load";

    /// <summary>The game's version, as recordings and reports name it.</summary>
    public static string Version => GameInfo.Version;

    /// <summary>Tells <paramref name="world"/> the game's version and how to check its state.</summary>
    public static void Describe(World world)
    {
        world.GameVersion = Version;
        if (world.StateProbe is not GameStateProbe) world.StateProbe = new GameStateProbe();
    }

    /// <summary>Puts the board down on every load of the game scene that has none, as the bots' sessions do.</summary>
    public static void PlaceBoardOnLoad(World world) => world.SceneLoaded += name =>
    {
        if (name == GameScene.NAME && world.Get<GameController>() is null) GameScene.PlaceBoardForTesting(world);
    };
}
