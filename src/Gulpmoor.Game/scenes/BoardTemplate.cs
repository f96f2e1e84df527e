using Gulpmoor.Engine;

namespace Game;

/// <summary>The playing board: its root carries <see cref="GameController"/>, the cell tiles and the creature pools.</summary>
public static class BoardTemplate
{
    /// <summary>Name of the board root (the object the board gestures move).</summary>
    public const string NAME = "game";
    public const int BARRELS = 3;
    public const int WARNINGS = 3;
    public const int BLOWFISHS = 3;

    public static Template Template { get; } = new(NAME, Build);

    private static SceneObject Build(World world)
    {
        var root = new SceneObject(world, NAME);
        // The controller comes first, so its frame step runs before the creatures' in every frame.
        var controller = root.Add<GameController>();

        // The sea block, rim, rope lines and rocking water; its base is what the visibility watcher looks at.
        BoardLook.Build(root);

        var barrels = root.CreateChild("Barrels");
        for (var i = 0; i < BARRELS; i++) CreatureFactory.BuildBarrel(world, barrels.Transform, i);

        var warnings = root.CreateChild("Warnings");
        for (var i = 0; i < WARNINGS; i++) CreatureFactory.BuildWarning(world, warnings.Transform, i);

        var sharks = root.CreateChild("Sharks");
        foreach (var name in Enum.GetValues<SharksNames>()) CreatureFactory.BuildShark(world, sharks.Transform, (int)name);

        var blowfishs = root.CreateChild("Blowfishs");
        for (var i = 0; i < BLOWFISHS; i++) CreatureFactory.BuildBlowfish(world, blowfishs.Transform, i);

        var dolphin = root.CreateChild("Dolphin");
        CreatureFactory.BuildDolphin(world, dolphin.Transform);

        controller.parentBarrels = barrels;
        controller.parentWarnings = warnings;
        controller.parentSharks = sharks;
        controller.parentBlowfishs = blowfishs;
        controller.parentDolphin = dolphin;
        RendererVisibleController.AttachTo(root);
        return root;
    }
}
