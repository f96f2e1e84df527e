/*
 * Builds a menu scene in code for tests to click through. The constructor registers Build under
 * the scene name and loads it, then steps until the language strings are ready, so a test can read
 * labels at once. Build runs again on each load and makes new controllers and panels, while the
 * host and its preferences stay. For that reason the properties look the controllers up through
 * their static instances on each access, and a test should not hold on to one across Reload.
 */
using System.Numerics;
using Game;
using Gulpmoor.Engine;
using Menu;
using UIController = Menu.UIController;

namespace Gulpmoor.Tests.GameTests.progress;

/// <summary>A small "Menu" scene carrying what the daily gift, the rating prompt and the games service talk to: the menu
/// controller and interface with the panels, buttons and labels they use, the audio holder and the service controller.</summary>
public sealed class MenuStandIn : IDisposable
{
    public MenuStandIn(HeadlessOptions? options = null)
    {
        Host = new HeadlessHost(options);
        Host.World.RegisterScene("Menu", Build);
        Host.LoadScene("Menu");
        // Label texts come from the language controller, so comparing them before it is
        // initialized would be meaningless. The limit keeps a failed load from stepping forever.
        Host.StepUntil(() => LanguageController.Instance is { IsInitialized: true }, 2);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public IPreferences Prefs => Host.Preferences;
    public UIController Ui => UIController.Instance!;
    public MenuController Menu => MenuController.Instance!;
    public DailyRewardController Daily => DailyRewardController.Instance!;
    public RateSystemController Rate => RateSystemController.Instance!;
    public PlayServicesController Services => PlayServicesController.Instance!;

    /// <summary>
    /// Resolves a key through the running language controller, so tests compare labels without
    /// fixing a language. It needs a loaded menu.
    /// </summary>
    public static string Text(string key) => LanguageController.Instance!.GetLanguageString(key);

    /// <summary>Loads the menu again, as coming back from the game does.</summary>
    public void Reload()
    {
        // Preferences set before this call are what the rebuilt controllers start from, which is
        // how tests plant a stored rating.
        Host.LoadScene("Menu");
        Host.Step(2);
    }

    /// <summary>Shows the quit screen the way the back key on the main screen does.</summary>
    public void ShowQuit()
    {
        // The menu controller holds the state and the interface controller shows the panels, so
        // both have to be told.
        Menu.ChangeMenuState(MenuState.Quit);
        Ui.UpdateUI(MenuState.Quit);
    }

    private static void Build(World world)
    {
        // Ensure and not Add, because the preferences object outlives scene loads and a reload
        // would otherwise make a second one.
        GamePreferences.Ensure(world);
        new SceneObject(world, "LanguageController").Add<LanguageController>();

        var canvas = world.CreateCanvas("Canvas", referenceResolution: new Vector2(1280, 720)).Object;
        var ui = new SceneObject(world, "MenuUI").Add<UIController>();

        ui.UIMain = Panel(canvas, "UIMain");
        ui.mainGpsStatusText = ui.UIMain.CreateLabel("GpsStatus");
        // The real handlers are bound to this scene's interface controller, so a click in a test
        // takes the same path as a player's. The buttons are 0.2 of the width apart, 256 units at
        // the reference size, and 120 wide, so they do not overlap.
        ui.playButton = Button(ui.UIMain, "PlayButton", new Vector2(0.1f, 0.1f), ui.OnClickPlay).Object;
        ui.dailyRewardButton = Button(ui.UIMain, "DailyRewardButton", new Vector2(0.3f, 0.1f), ui.OnClickDailyReward).Object;
        Button(ui.UIMain, "HighscoreButton", new Vector2(0.5f, 0.1f), ui.OnClickHighscore);
        Button(ui.UIMain, "AchievementsButton", new Vector2(0.7f, 0.1f), ui.OnClickAchievements);

        ui.UIDailyReward = Panel(canvas, "UIDailyReward");
        ui.dailyRewardText = ui.UIDailyReward.CreateLabel("DailyRewardTitle");
        ui.dailyRewardCoinsText = ui.UIDailyReward.CreateLabel("DailyRewardCoins");
        ui.dailyRewardCoinsRewardBubbleText = ui.UIDailyReward.CreateLabel("DailyRewardBubble");
        Button(ui.UIDailyReward, "DailyRewardBack", new Vector2(0.1f, 0.1f), ui.OnClickBack);
        new SceneObject(world, "DailyReward").Add<DailyRewardController>();

        ui.UIQuit = Panel(canvas, "UIQuit");
        var rate = new SceneObject(world, "RateSystem").Add<RateSystemController>();
        // Star i must sit at index i of the list, since tests click by name and read colours by
        // index. The last one, Star4, lands at 0.1 + 0.15 * 4 = 0.7. Stars and submit button get
        // no handler here, yet clicks on them take effect, so the controller connects them itself.
        // It has to do so after Add returns, because the list is empty until then.
        for (var i = 0; i < RateSystemController.STARS_COUNT; i++)
            rate.buttonsStars.Add(Button(ui.UIQuit, "Star" + i, new Vector2(0.1f + 0.15f * i, 0.6f)));
        rate.buttonSubmit = Button(ui.UIQuit, "SubmitButton", new Vector2(0.5f, 0.3f));
        // The caption is the label inside the button, so the button has to exist first.
        rate.textSubmitButton = rate.buttonSubmit.Object.GetInChildren<Label>();
        rate.textStatus = ui.UIQuit.CreateLabel("RateStatus");

        var menu = new SceneObject(world, "MenuController").Add<MenuController>();
        // Assigned after Add returns, so the controller can only use the templates in a later
        // step.
        menu.audioHolderTemplate = AudioHolderTemplate.Template;
        menu.playServicesTemplate = PlayServicesTemplate.Template;
    }

    private static SceneObject Panel(SceneObject canvas, string name)
    {
        var panel = canvas.CreateUiObject(name);
        panel.Stretch();
        return panel.Object;
    }

    /// <summary>
    /// Creates a button centred on a fraction of the panel. A null onClick leaves the wiring to
    /// whichever controller receives the button.
    /// </summary>
    private static Button Button(SceneObject panel, string name, Vector2 at, Action? onClick = null)
    {
        var button = panel.CreateButton(name, name, onClick);
        var rect = button.Object.Get<UiRect>()!;
        // Both anchors share one point, so the button is pinned there and does not stretch with
        // the panel.
        rect.AnchorMin = rect.AnchorMax = at;
        rect.SizeDelta = new Vector2(120, 60);
        return button;
    }

    public void Dispose() => Host.Dispose();
}
