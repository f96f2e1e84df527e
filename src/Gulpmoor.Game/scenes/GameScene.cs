using System.Numerics;
using Gulpmoor.Engine;

namespace Game;

/// <summary>The game scene: the main camera looking at where the board goes, the tap controller, strings and preferences.</summary>
/// <remarks>
/// The board itself is created by the board placement; until that exists, <see cref="PlaceBoardForTesting(World)"/>
/// (or <see cref="Register(World, bool)"/> with <c>placeBoardOnLoad</c>) puts it at <see cref="DefaultBoardPosition"/>.
/// </remarks>
public static class GameScene
{
    public const string NAME = "GameAR";

    /// <summary>Where the board goes when it is placed without a surface: the centre of the view.</summary>
    public static readonly Vector3 DefaultBoardPosition = Vector3.Zero;

    // High and in front, so the camera sees the whole board with the start slots 10 units out on every side.
    public static readonly Vector3 CameraPosition = new(0, 15, -10.5f);
    private static readonly Vector3 CameraTarget = new(0, GameController.GAME_FIELD_PLANE_OFFSET_Y - 1.5f, -1);

    /// <summary>Registers the scene; with <paramref name="placeBoardOnLoad"/> the board is placed as soon as it loads.</summary>
    public static void Register(World world, bool placeBoardOnLoad = false)
    {
        GameRecording.Describe(world);
        world.RegisterScene(NAME, w => Build(w, placeBoardOnLoad));
    }

    private static void Build(World world, bool placeBoardOnLoad)
    {
        // The store kept from the menu, or a new one when the scene is started on its own.
        GamePreferences.Ensure(world);
        GameOptions.Apply(world);
        // The arrow keys walk the room here; Tab moves the focus.
        world.Ui.ArrowsMoveFocus = false;
        new SceneObject(world, "LanguageController").Add<LanguageController>();

        var cameraObject = new SceneObject(world, "Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = CameraPosition;
        cameraObject.Transform.LookAt(DefaultBoardPosition + CameraTarget);
        var camera = cameraObject.Add<Camera>();
        camera.IsMain = true;

        new SceneObject(world, "GameTouchController").Add<GameTouchController>();
        GameUiBuilder.Build(world);

        // The board comes only through placement; a board put in directly (tests) keeps the fixed camera.
        if (placeBoardOnLoad) PlaceBoardForTesting(world);
        else PlacementBuilder.Build(world, camera);
    }

    /// <summary>Creates the board at <see cref="DefaultBoardPosition"/>, facing away from the camera; its start-up runs on the next frame.</summary>
    public static SceneObject PlaceBoardForTesting(World world) =>
        PlaceBoardForTesting(world, DefaultBoardPosition, Quaternion.Identity);

    /// <summary>Creates the board at a world pose; its start-up runs on the next frame.</summary>
    public static SceneObject PlaceBoardForTesting(World world, Vector3 position, Quaternion rotation) =>
        world.Instantiate(BoardTemplate.Template, position, rotation);
}
