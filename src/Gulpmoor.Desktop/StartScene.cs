using Gulpmoor.Engine;

namespace Gulpmoor.Desktop;

/// <summary>The one place the program learns the scenes and picks the first one.</summary>
public static class StartScene
{
    /// <summary>The game's start scene; used as soon as the game registers it.</summary>
    public const string GameStart = "Menu";

    /// <summary>Registers every scene the program can show: the game's, the demo and the content gallery.</summary>
    public static void RegisterScenes(World world)
    {
        Game.GameScenes.RegisterAll(world);
        DemoScene.Register(world);
        Game.GalleryScene.Register(world);
    }

    /// <summary>"Menu" when the game has it, else the demo scene.</summary>
    public static string Choose(World world) => world.HasScene(GameStart) ? GameStart : DemoScene.NAME;

    /// <summary>The scene asked for on the command line when it exists; else, with a note in <paramref name="log"/>, the usual one.</summary>
    public static string Choose(World world, string? requested, TextWriter log)
    {
        if (string.IsNullOrWhiteSpace(requested)) return Choose(world);
        if (world.HasScene(requested)) return requested;
        var fallback = Choose(world);
        log.WriteLine($"There is no scene '{requested}'; starting in '{fallback}'.");
        return fallback;
    }
}
