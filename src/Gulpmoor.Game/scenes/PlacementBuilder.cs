using System.Numerics;
using Gulpmoor.Engine;

namespace Game;

/// <summary>The board placement of the game scene: the tracking session on the main camera, the surface and point visuals,
/// the board gestures, the AR layer with the static-game and back buttons, and the plane guide with its help window.</summary>
/// <remarks>
/// The parts are built on the scene's first frame, and only if no board is in the scene by then: a board put in directly
/// (<see cref="GameScene.PlaceBoardForTesting(World)"/>) keeps the scene as it was, with its fixed camera.
/// </remarks>
public static class PlacementBuilder
{
    /// <summary>Scale of the placed board against the room (metres per board unit): its cells cover about 0.6 m of a table.</summary>
    public const float BOARD_SCALE = 0.05f;
    public const string PLACED_BOARD = "Placed Board";
    public const string AR_CANVAS = "ARCanvas";
    public const string GUIDE = "PlaneDiscoveryGuide";
    public const string STATIC_GAME_BUTTON = "StaticGameButton";
    public const string BACK_BUTTON = "ARBackButton";
    public const string HELP_BUTTON = "HelpButton";
    public const string HELP_WINDOW = "MoreHelpWindow";
    public const string GOT_IT_BUTTON = "GotItButton";

    // The AR layer's and the guide's looks: painted buttons with bold captions, a round help button, the help card.
    private static readonly ButtonStyle BigButton = new(
        new TextStyle(50, Color.White, Bold: true, AutoShrink: true, MinSize: 22), CaptionShrink: new Vector2(48));
    private static readonly ButtonStyle GotItButton = BigButton with { Caption = BigButton.Caption with { MinSize = 12 }, CaptionShrink = new Vector2(40) };
    private const float HELP_SIZE = 120;
    private static readonly Vector2 HelpCardSize = new(1100, 640);
    private static readonly ButtonStyle HelpButton = new(new TextStyle(72, Color.White, Bold: true), Vector2.Zero, Flat: new FlatFace(HELP_SIZE / 2, 5));
    private static readonly PanelStyle Dim = new(Palette.Ink.WithAlpha(0.55f));
    private static readonly PanelStyle HelpCard = new(Palette.Shell, 36, 6, Palette.DeepSea);
    private static readonly TextStyle HelpTitle = new(64, Palette.DeepSea, Bold: true, AutoShrink: true);
    private static readonly TextStyle HelpContent = new(40, Palette.Ink, AutoShrink: true, MinSize: 18);
    private static readonly TextStyle HelpKeys = new(30, Palette.InkSoft, Bold: true, AutoShrink: true, MinSize: 14);
    private static readonly TextStyle HintText = new(44, Palette.Ink, AutoShrink: true, MinSize: 20);
    private const float BACK_SIZE = 150;

    /// <summary>Colour of the surface grids.</summary>
    public static readonly Color SurfaceColor = Palette.Foam.WithAlpha(0.85f);

    /// <summary>With swipe controls the scene also carries <see cref="GameVisualController"/> and the direct drags of
    /// <see cref="TouchController"/> stay off, so the two never move the board at once. Off by default.</summary>
    public static bool SwipeControls { get; set; }

    /// <summary>What placement creates: a room-sized holder with the whole board under it.</summary>
    public static Template GamePrefab { get; } = new(PLACED_BOARD, world =>
    {
        var holder = new SceneObject(world, PLACED_BOARD);
        holder.Transform.LocalScale = new Vector3(BOARD_SCALE);
        var board = world.Instantiate(BoardTemplate.Template, holder.Transform);
        BlobShadows.UnderBoard(board);
        return holder;
    });

    /// <summary>Adds the placement to the scene being built; <paramref name="mainCamera"/> becomes the device camera's view.</summary>
    public static void Build(World world, Camera mainCamera)
    {
        var bootstrap = new SceneObject(world, "Placement").Add<PlacementBootstrap>();
        bootstrap.MainCamera = mainCamera;
    }

    /// <summary>Builds the parts now (the bootstrap does this on the first frame).</summary>
    internal static HelloARController BuildParts(World world, Camera mainCamera)
    {
        world.BeginBuild();
        try
        {
            var driver = new SceneObject(world, "TrackingSession").Add<TrackingDriver>();
            driver.FirstPersonCamera = mainCamera;

            var planes = new SceneObject(world, "DetectedSurfaces").Add<SurfaceVisuals>();
            planes.GridColor = SurfaceColor;
            var points = new SceneObject(world, "PointCloud").Add<FeaturePointVisuals>();

            var touch = new SceneObject(world, "TouchController").Add<TouchController>();
            GameVisualController? swipes = null;
            if (SwipeControls)
            {
                swipes = new SceneObject(world, "GameVisualController").Add<GameVisualController>();
                touch.Enabled = false;
            }

            var controller = new SceneObject(world, "HelloARController").Add<HelloARController>();
            controller.FirstPersonCamera = mainCamera;
            controller.GamePrefab = GamePrefab;
            controller.detectedPlaneGenerator = planes;
            controller.pointcloudVisualizer = points;
            controller.UILoading = world.FindObjectsOfType<UILoading>(includeInactive: true).FirstOrDefault();
            BuildArCanvas(world, controller);
            controller.planeDiscoveryGuide = BuildGuide(world);

            controller.BoardCreated += placed =>
            {
                // The gestures move the board root under the holder.
                var board = placed.Get<GameController>() is not null ? placed : placed.Find(BoardTemplate.NAME) ?? placed;
                touch.game = board;
                if (swipes is not null) swipes.game = board;
            };
            return controller;
        }
        finally { world.EndBuild(); }
    }

    // ---- AR layer ----

    private static void BuildArCanvas(World world, HelloARController controller)
    {
        var canvas = world.CreateCanvas(AR_CANVAS, sortOrder: 20);
        var root = canvas.Object;

        var back = root.IconButton(BACK_BUTTON, UiIcon.Back, ButtonColor.Blue, BACK_SIZE, controller.OnClickBackButton);
        back.Rect().SetAnchor(new Vector2(0, 1), new Vector2(36, -36), new Vector2(BACK_SIZE));

        var staticGame = root.TextButton(STATIC_GAME_BUTTON, BigButton, ButtonColor.Orange, controller.OnClickStaticGameButton);
        staticGame.Rect().SetAnchor(new Vector2(1, 0), new Vector2(-40, 40), new Vector2(520, 150));
        controller.textStaticGame = staticGame.Caption();

        controller.arCanvas = root;
        root.SetActive(false);
    }

    // ---- guide ----

    private static PlaneDiscoveryGuide BuildGuide(World world)
    {
        var canvas = world.CreateCanvas(GUIDE, sortOrder: 21);
        // The help card with a margin.
        canvas.MinReferenceSize = HelpCardSize + new Vector2(40);
        var root = canvas.Object;
        var guide = root.Add<PlaneDiscoveryGuide>();

        // The hint: the shark in its phone pose beside a speech bubble, low on the left, clear of the buttons.
        var shark = root.Picture("SharkUI", UiArt.SharkPresenter(mobile: true), preserveAspect: false);
        shark.UiRect!.SetAnchor(new Vector2(0, 0), new Vector2(10, 10), new Vector2(300, 300));
        guide.m_SharkUI = shark.Object;
        // Hidden until the guide shows a hint, so the first frame after the canvas comes on has no lone shark.
        shark.Object.SetActive(false);

        var bubble = root.Picture("HintBubble", UiArt.SpeechBubble(), preserveAspect: false);
        bubble.UiRect!.SetAnchor(new Vector2(0, 0), new Vector2(250, 150), new Vector2(820, 300));
        bubble.Enabled = false;
        guide.hintBubble = bubble;
        var line = bubble.Object.Text("HintText", HintText);
        // The bubble's body, above its tail.
        line.UiRect!.AnchorMin = new Vector2(0.1f, 0.25f);
        line.UiRect.AnchorMax = new Vector2(0.94f, 0.94f);
        line.UiRect.SizeDelta = Vector2.Zero;
        guide.m_SharkUIText = line;

        var help = root.TextButton(HELP_BUTTON, HelpButton, Palette.Sea, Color.White, null);
        help.Rect().SetAnchor(new Vector2(1, 1), new Vector2(-40, -40), new Vector2(HELP_SIZE));
        help.Caption().Text = "?";
        guide.m_HelpButton = help.Object;

        var window = root.Plate(HELP_WINDOW, Dim);
        window.UiRect!.Stretch();
        var card = window.Object.Plate("Card", HelpCard);
        card.UiRect!.SetAnchor(new Vector2(0.5f, 0.5f), Vector2.Zero, HelpCardSize, new Vector2(0.5f, 0.5f));
        var title = card.Object.Text("Title", HelpTitle);
        title.UiRect!.SetAnchor(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(980, 90), new Vector2(0.5f, 1));
        guide.textMoreHelpTitle = title;
        var content = card.Object.Text("Content", HelpContent);
        content.UiRect!.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(0, 45), new Vector2(960, 250), new Vector2(0.5f, 0.5f));
        guide.textMoreHelpContent = content;
        // The keys of a round, under the help.
        var keys = card.Object.Text("Keys", HelpKeys);
        keys.UiRect!.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(0, -115), new Vector2(960, 64), new Vector2(0.5f, 0.5f));
        guide.textMoreHelpKeys = keys;
        var gotIt = card.Object.TextButton(GOT_IT_BUTTON, GotItButton, ButtonColor.Green, null);
        gotIt.Rect().SetAnchor(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(400, 130), new Vector2(0.5f, 0));
        guide.m_GotItButton = gotIt;
        guide.textMoreHelpGotIt = gotIt.Caption();
        guide.m_MoreHelpWindow = window.Object;
        // The guide's start hides it too, but that runs a frame after the canvas comes on: without this the
        // card would be drawn once before its texts are set.
        window.Object.SetActive(false);

        root.SetActive(false);
        return guide;
    }
}

/// <summary>Builds the placement on the scene's first frame, unless a board was already put into the scene.</summary>
public sealed class PlacementBootstrap : Behaviour
{
    public Camera? MainCamera;

    /// <summary>The placement controller once built; null if the scene was given a board directly.</summary>
    public HelloARController? Controller { get; private set; }

    protected override void Start()
    {
        if (MainCamera is null || GameController.Instance is not null) return;
        Controller = PlacementBuilder.BuildParts(World, MainCamera);
    }
}
