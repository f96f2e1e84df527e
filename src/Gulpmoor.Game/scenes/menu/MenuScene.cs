using System.Numerics;
using Gulpmoor.Engine;
using Menu;
using MenuUI = Menu.UIController;

namespace Game;

/// <summary>The menu scene, the game's start scene: camera and background bubbles, the menu's controllers and one canvas
/// with a panel per screen, wired as the scene's authoring data would be.</summary>
/// <remarks>
/// Sizes are reference pixels of a 960 × 540 canvas that scales with the window, so everything is laid out for the space
/// that is left from a 1024 × 600 window (about 940 × 550 reference pixels) to a wide fullscreen (about 1110 × 470). Panels
/// stretch with the window and their contents are placed by fractions of them. The shop's sharks are real 3D models kept
/// under their interface slots by <see cref="ScreenAnchor"/>; nothing opaque is drawn over them. Each screen is built in
/// its own file (<see cref="MenuMainScreen"/>, <see cref="MenuSettingsScreen"/>, <see cref="MenuQuitScreen"/>,
/// <see cref="MenuShopScreen"/>, <see cref="MenuGiftScreen"/>, <see cref="MenuLoadingScreen"/>) from the parts of
/// <see cref="SceneKit"/> in the looks of <see cref="MenuLooks"/>.
/// </remarks>
public static class MenuScene
{
    public const string NAME = "Menu";

    public static readonly Vector2 ReferenceResolution = new(960, 540);

    /// <summary>The smallest area the screens still fit in (a larger interface size stops there).</summary>
    public static readonly Vector2 MinimumArea = new(620, 360);

    /// <summary>Length of the shop's shark model at scale 1.</summary>
    public const float SHARK_LENGTH = 2.9f;

    public static void Register(World world) => world.RegisterScene(NAME, Build);

    private static void Build(World world)
    {
        GamePreferences.Ensure(world);
        GameOptions.Apply(world);
        world.Ui.ArrowsMoveFocus = true;
        new SceneObject(world, "LanguageController").Add<LanguageController>();

        var cameraObject = new SceneObject(world, "Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.Add<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = 50f;
        camera.ClearColor = MenuLooks.Sea;

        var controllerObject = new SceneObject(world, "MenuController");
        var menu = controllerObject.Add<MenuController>();
        menu.audioHolderTemplate = AudioHolderTemplate.Template;
        menu.playServicesTemplate = PlayServicesTemplate.Template;

        var canvas = world.CreateCanvas("MenuCanvas", 0, ReferenceResolution);
        // The cards and button rows as laid out need at least this much.
        canvas.MinReferenceSize = MinimumArea;
        var root = canvas.Object;
        var ui = root.Add<MenuUI>();
        ui.bubbleParticleSystem = BackgroundBubbles(world);
        ui.shareSprite = Sprite.Create(UiArt.SharePoster());

        MenuMainScreen.Build(root, ui);
        var optionsCaption = MenuSettingsScreen.Build(root, ui);
        MenuKeysScreen.Build(root, MenuOptionsScreen.Build(root, ui, optionsCaption));
        MenuQuitScreen.Build(root, ui);
        MenuShopScreen.Build(root, ui);
        MenuGiftScreen.Build(root, ui);
        MenuLoadingScreen.Build(root, ui);

        // What the first drawing would show anyway, so no panel flashes before the strings are ready.
        ui.UIMain!.SetActive(true);
        ui.UISettings!.SetActive(false);
        ui.UIQuit!.SetActive(false);
        ui.UICustomize!.SetActive(false);
        ui.UIDailyReward!.SetActive(false);
        ui.UILoading!.Object.SetActive(false);
    }

    // Bubbles rising from below the screen across its whole width, behind the interface.
    private static ParticleEffect BackgroundBubbles(World world)
    {
        var o = new SceneObject(world, "BackgroundBubbles");
        o.Transform.Position = new Vector3(0, -7.5f, 6);
        var e = o.Add<ParticleEffect>();
        e.Looping = true;
        e.Duration = 4f;
        e.EmissionRate = 9f;
        e.Lifetime = new FloatRange(6f, 9f);
        e.StartSpeed = new FloatRange(0.9f, 1.6f);
        e.StartSize = new FloatRange(0.15f, 0.55f);
        e.Shape = ParticleShape.Box(new Vector3(26, 0.5f, 6));
        e.Drag = 0.05f;
        e.StartColor = Palette.Foam.WithAlpha(0.55f);
        e.ColorOverLife = (Color.White, Color.White.WithAlpha(0.15f));
        e.SimulationSpace = SimulationSpace.World;
        e.Look = ParticleLook.Ring;
        e.MaxParticles = 120;
        return e;
    }
}
