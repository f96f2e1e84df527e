using System.Numerics;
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

    private const float TILE_SIZE = GameController.GAME_FIELD_DISTANCE * 0.94f;
    private const float TILE_HEIGHT = 0.3f;
    // Tiles sit just under the creatures' plane so barrels stand on them.
    private const float TILE_TOP_BELOW_CELLS = 0.75f;

    public static Template Template { get; } = new(NAME, Build);

    private static SceneObject Build(World world)
    {
        var root = new SceneObject(world, NAME);
        // The controller comes first, so its frame step runs before the creatures' in every frame.
        var controller = root.Add<GameController>();

        BuildTiles(root);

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

    private static void BuildTiles(SceneObject root)
    {
        var field = root.CreateChild("Field");
        var light = new Material("BoardTileLight") { Color = Palette.Sand };
        var dark = new Material("BoardTileDark") { Color = Palette.SandDark };
        var mesh = Primitives.Box(new Vector3(TILE_SIZE, TILE_HEIGHT, TILE_SIZE));
        for (var row = 0; row < GameController.GAME_FIELD_ROWS; row++)
        {
            for (var column = 0; column < GameController.GAME_FIELD_COLUMNS; column++)
            {
                var cell = GameController.CellPosition(row, column);
                var tile = field.CreateChild($"Cell{row}{column}", cell - new Vector3(0, TILE_TOP_BELOW_CELLS + TILE_HEIGHT / 2, 0));
                var renderer = tile.Add<MeshRenderer>();
                renderer.Mesh = mesh;
                renderer.Material = (row + column) % 2 == 0 ? light : dark;
            }
        }
    }
}
