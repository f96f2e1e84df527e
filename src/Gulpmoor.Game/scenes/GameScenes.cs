using Gulpmoor.Engine;

namespace Game;

/// <summary>Every scene of the game, registered in one call by the host.</summary>
public static class GameScenes
{
    /// <summary>The scene the game starts in.</summary>
    public const string START = MenuScene.NAME;

    /// <summary>Registers the menu (the start scene) and the game scene.</summary>
    public static void RegisterAll(World world)
    {
        GameRecording.Describe(world);
        MenuScene.Register(world);
        GameScene.Register(world);
    }
}
