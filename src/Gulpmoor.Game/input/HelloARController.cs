using System.Collections;
using System.Numerics;
using Gulpmoor.Engine;

namespace Game;

/// <summary>Runs the game scene before the board exists: waits for the strings, shows the AR layer, places the board on a
/// touched surface (or in front of the camera for a static game), leaves for the menu on back or pause, and quits with a
/// toast when the tracking service fails.</summary>
public sealed class HelloARController : Behaviour
{
    public const float k_PrefabRotation = 180f;
    public const string MENU_SCENE = "Menu";
    private const float QUIT_DELAY = 0.5f;
    // The static board on the desktop: a window is much wider than it is tall and is seen from arm's length, so the board
    // hangs closer and lower than a phone's would and is tipped towards the player about its own x axis; that way it
    // spans most of the window, its top is seen from well above, and the HUD and the speech bubble keep off its cells.
    public static readonly Vector3 STATIC_GAME_POSITION = new(0, 0.35f, 8f);
    public const float STATIC_GAME_SCALE = 9.6f;
    /// <summary>Degrees the static board is tipped towards the player about its own x axis.</summary>
    public const float STATIC_GAME_TILT = 49f;
    /// <summary>Height and scale of the food bubbles over the static board's barrels: lower and smaller than on the
    /// table, so the far row's bubbles pass beside the HUD's plates while the near lanes' warning signs stay in the window.</summary>
    public const float STATIC_GAME_BUBBLE_HEIGHT = 1.7f, STATIC_GAME_BUBBLE_SCALE = 0.7f;
    /// <summary>The window shape (width over height) the static pose is made for; in a narrower window (4:3) the board
    /// shrinks with the width, so it keeps its share of the window and its far corners clear of the HUD.</summary>
    public const float STATIC_GAME_ASPECT = 1024f / 600f;

    private SceneObject? staticBoard;
    private Vector3 staticBoardScale;

    // Scene data.
    public Camera? FirstPersonCamera;
    public Template? GamePrefab;
    public SceneObject? arCanvas;
    public UILoading? UILoading;
    public SurfaceVisuals? detectedPlaneGenerator;
    public FeaturePointVisuals? pointcloudVisualizer;
    public PlaneDiscoveryGuide? planeDiscoveryGuide;
    public Label? textStaticGame;

    private bool m_IsQuitting;
    // The back key's press closed the help window; its hold is not a back press until the key is let go.
    private bool isBackUsed;
    private bool isCreatedPrefab;

    /// <summary>Called with the created board once it is placed (by touch or static game); the scene wires the board gestures here.</summary>
    public event Action<SceneObject>? BoardCreated;

    /// <summary>The board created by placement, or null before.</summary>
    public SceneObject? Board { get; private set; }

    public bool IsCreatedPrefab => isCreatedPrefab;
    public bool IsQuitting => m_IsQuitting;

    private TrackingService Tracking => World.Services.Tracking;

    protected override void Awake() => World.Services.Device.TargetFrameRate = 60;

    protected override void Start()
    {
        World.Services.Device.SleepTimeout = -1;
        StartRoutine(WaitForStrings());
    }

    private IEnumerator WaitForStrings()
    {
        yield return Wait.Until(() => LanguageController.Instance is not { IsInitialized: false });
        if (textStaticGame is not null) textStaticGame.Text = GetString("ar_game_text_static_game");
        if (UILoading is not null)
        {
            UILoading.SetTextsLoading();
            UILoading.Object.SetActive(false);
        }
        arCanvas?.SetActive(true);
        planeDiscoveryGuide?.Object.SetActive(true);
    }

    protected override void Update(float deltaTime)
    {
        UpdateApplicationLifecycle();
        FitStaticBoard();
        if (isCreatedPrefab) return;

        var input = World.Input;
        if (input.TouchCount == 0) return;
        var touch = input.GetTouch(0);
        if (touch.Phase != TouchPhase.Began) return;
        if (World.Ui.IsPointerOverUi(touch.FingerId)) return;
        if (!Tracking.Raycast(touch.Position, HitTargets.SurfaceWithinOutline | HitTargets.FeaturePointWithNormal, out var hit)) return;

        // A surface hit from below (the camera is behind it) would stand the board upside down under the table.
        if (hit.Trackable is TrackedSurface && FirstPersonCamera is { } camera &&
            Vector3.Dot(camera.Transform.Position - hit.Pose.Position, hit.Pose.Up) < 0)
            return;
        if (GamePrefab is null) return;

        var board = World.Instantiate(GamePrefab, hit.Pose.Position, hit.Pose.Rotation);
        TurnToFacePlayer(board);
        var anchor = hit.Trackable.CreateAnchor(hit.Pose);
        board.Transform.SetParent(anchor.Transform, keepWorld: true);
        FinishPlacement(board);
    }

    private void UpdateApplicationLifecycle()
    {
        var input = World.Input;
        if (input.GetKeyDown(Key.Escape) && planeDiscoveryGuide is { } guide && guide.CloseHelpWindow()) isBackUsed = true;
        if (!input.GetKey(Key.Escape)) isBackUsed = false;
        else if (!isBackUsed) LoadMenuScene();
        if (m_IsQuitting) return;
        var status = Tracking.Status;
        if (status == SessionStatus.ErrorPermissionNotGranted) QuitWithMessage("ar_game_text_error_permission_not_granted");
        else if (status.IsError()) QuitWithMessage("ar_game_text_is_error");
    }

    private void QuitWithMessage(string key)
    {
        World.Services.Device.ShowToast(GetString(key));
        m_IsQuitting = true;
        Invoke(DoQuit, QUIT_DELAY);
    }

    private void DoQuit() => World.Services.Device.Quit();

    /// <summary>Static game: the board hangs in front of the camera, without any tracking.</summary>
    public void OnClickStaticGameButton()
    {
        if (GamePrefab is null) return;
        var board = World.Instantiate(GamePrefab, FirstPersonCamera?.Transform);
        board.Transform.LocalPosition = STATIC_GAME_POSITION;
        board.Transform.LocalScale *= STATIC_GAME_SCALE;
        staticBoard = board;
        staticBoardScale = board.Transform.LocalScale;
        FitStaticBoard();
        TurnToFacePlayer(board);
        board.Transform.LocalRotation = Quaternion.Concatenate(
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, STATIC_GAME_TILT * MathF.PI / 180f), board.Transform.LocalRotation);
        foreach (var barrel in board.GetAllInChildren<Barrel>())
        {
            if (barrel.foodBubble is not { } bubble) continue;
            bubble.Transform.LocalPosition = new Vector3(0, STATIC_GAME_BUBBLE_HEIGHT, 0);
            bubble.Transform.LocalScale = new Vector3(STATIC_GAME_BUBBLE_SCALE);
        }
        // It hangs in the air: nothing under it to cast a shadow on.
        board.Find(BlobShadows.NAME)?.SetActive(false);
        FinishPlacement(board);
    }

    // Follows the window's shape, also when it is resized during the game.
    private void FitStaticBoard()
    {
        if (staticBoard is not { IsDestroyed: false } board || World.Screen.Height <= 0) return;
        var fit = MathF.Min(1f, World.Screen.Width / (float)World.Screen.Height / STATIC_GAME_ASPECT);
        var scale = staticBoardScale * fit;
        if (board.Transform.LocalScale != scale) board.Transform.LocalScale = scale;
    }

    public void OnClickBackButton() => LoadMenuScene();

    // Any interruption, going into the background or coming back, ends the game scene.
    protected override void OnApplicationPause(bool paused) => LoadMenuScene();

    private static void TurnToFacePlayer(SceneObject board) =>
        board.Transform.LocalRotation = Quaternion.Concatenate(
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, k_PrefabRotation * MathF.PI / 180f), board.Transform.LocalRotation);

    private void FinishPlacement(SceneObject board)
    {
        arCanvas?.SetActive(false);
        detectedPlaneGenerator?.Hide();
        pointcloudVisualizer?.Hide();
        planeDiscoveryGuide?.Hide();
        isCreatedPrefab = true;
        Board = board;
        BoardCreated?.Invoke(board);
    }

    private void LoadMenuScene()
    {
        if (UILoading is not null)
        {
            UILoading.SetTextsLoading();
            UILoading.Object.SetActive(true);
        }
        // A scene run on its own (tests of the placement alone) may have no menu to go to.
        if (World.HasScene(MENU_SCENE)) World.LoadScene(MENU_SCENE);
    }

    private static string GetString(string key) => LanguageController.Instance?.GetLanguageString(key) ?? key;
}
