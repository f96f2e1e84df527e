using Game;
using Gulpmoor.Engine;

namespace Menu;

/// <summary>Which menu screen is shown, the screens that led to it and the promoted game of the quit screen.</summary>
/// <remarks>
/// On creation it makes sure the two objects that live for the whole run exist (the audio holder and the games-service
/// controller), creating each from its template only when none is alive, so coming back from the game creates nothing.
/// Every frame it hands the back key to the menu interface and saves a screen capture on the capture key (S at first).
/// </remarks>
public sealed class MenuController : SingletonBehaviour<MenuController>
{
    /// <summary>File name of the capture key's picture, saved in the user's pictures folder.</summary>
    public const string CAPTURE_FILE_NAME = "SomeLevel.png";

    private MenuState menuState;
    private List<MenuState> previousMenuState = [];
    private CrossGameEnum crossGame;

    // Authoring data: the templates of the objects that outlive the scene; either may be absent.
    public Template? audioHolderTemplate;
    public Template? playServicesTemplate;

    public MenuState MenuState => menuState;

    public CrossGameEnum CrossGame => crossGame;

    /// <summary>The screens to go back to, oldest first.</summary>
    public IReadOnlyList<MenuState> History => previousMenuState;

    protected override void Awake()
    {
        base.Awake();
        if (AudioController.Instance is null && audioHolderTemplate is not null)
            World.Instantiate(audioHolderTemplate);
        if (!PlayServicesControllerExists() && playServicesTemplate is not null)
            World.Instantiate(playServicesTemplate);
    }

    protected override void Start() => Init();

    protected override void Update(float deltaTime)
    {
        var input = World.Input;
        // The options sheet lies over the settings and closes first.
        if (input.GetKeyDown(Key.Escape) && OptionsController.Instance?.Close() != true) UIController.Instance?.BackButton();
        if (World.Services.Keys.WentDown(input, BoundAction.Capture)) CaptureScreen();
    }

    /// <summary>Back to the main screen with an empty history.</summary>
    public void Init()
    {
        menuState = MenuState.Main;
        previousMenuState = [];
    }

    /// <summary>Remembers the current screen and makes <paramref name="state"/> current; the caller redraws.</summary>
    public void ChangeMenuState(MenuState state)
    {
        previousMenuState.Add(menuState);
        menuState = state;
    }

    /// <summary>Returns to the last remembered screen; with no history nothing changes.</summary>
    public void ChangeMenuStateToPrevious()
    {
        if (previousMenuState.Count == 0) return;
        var last = previousMenuState.Count - 1;
        menuState = previousMenuState[last];
        previousMenuState.RemoveAt(last);
    }

    /// <summary>Draws one of the seven promoted games, each equally likely.</summary>
    public void GenerateCrossGame() => crossGame = (CrossGameEnum)World.Random.Range(0, CrossGameTitles.Count);

    private void CaptureScreen()
    {
        var device = World.Services.Device;
        // The desktop's capture facility puts relative names in the pictures folder; naming the folder here keeps every host alike.
        var folder = string.IsNullOrWhiteSpace(device.PicturesPath) ? device.DataPath : device.PicturesPath;
        try
        {
            device.CaptureScreenToFile(Path.Combine(folder, CAPTURE_FILE_NAME));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Services.Reporter.Report($"Could not save the screen capture in {folder}: {e.Message}");
        }
    }

    private static bool PlayServicesControllerExists() => PlayServicesController.Instance is not null;
}
