/*
 * Drives the menu's screen state through key presses, button clicks and direct handler calls in a
 * headless host, then checks the state, the history, the visible panels and the number of click
 * sounds. The test framework builds a new instance for each test case, so each starts from its own
 * MenuFixture on the main screen and disposes it afterwards. Click counts are differences: a test
 * notes PlayedCount first and passes it to ClicksSince later. The fixture finds the controllers
 * through static Instance properties, so they always mean the controller that is registered now,
 * even after a scene change.
 */
using Game;
using Gulpmoor.Engine;
using Menu;

namespace Gulpmoor.Tests.GameTests.ui.menu;

public sealed class MenuControllerTests : IDisposable
{
    private readonly MenuFixture menu = new();

    public void Dispose() => menu.Dispose();

    private HeadlessHost Host => menu.Host;

    [Fact]
    public void Back_key_toggles_main_and_quit_without_a_click_and_leaves_the_history_empty()
    {
        var played = menu.PlayedCount;
        Host.PressKey(Key.Escape);
        Assert.Equal(MenuState.Quit, menu.Menu.MenuState);
        Assert.Equal(["UIQuit"], menu.ShownPanels());
        Assert.Equal(0, menu.ClicksSince(played));

        // The click count still runs from before the first press, so the single click expected
        // below belongs to this second press.
        Host.PressKey(Key.Escape);
        Assert.Equal(MenuState.Main, menu.Menu.MenuState);
        Assert.Empty(menu.Menu.History);
        Assert.Equal(["UIMain"], menu.ShownPanels());
        // Leaving the quit screen is its back button's work, which clicks.
        Assert.Equal(1, menu.ClicksSince(played));
    }

    [Theory]
    [InlineData("SettingsButton", MenuState.Settings)]
    [InlineData("CustomizeButton", MenuState.Customize)]
    public void Back_key_leaves_a_screen_for_the_main_screen(string button, MenuState screen)
    {
        Host.Click(button);
        Assert.Equal(screen, menu.Menu.MenuState);
        Host.PressKey(Key.Escape);
        Assert.Equal(MenuState.Main, menu.Menu.MenuState);
        Assert.Equal(["UIMain"], menu.ShownPanels());
        Assert.Empty(menu.Menu.History);
    }

    [Fact]
    public void Back_key_is_ignored_on_the_gift_screen()
    {
        // Without a stored reward date the gift is still waiting, which the click on its button
        // needs. Both fixtures read the same static controllers, so from here on the asserts must
        // go through the newer host.
        using var fresh = new MenuFixture(giftCollected: false);
        fresh.Host.Click("DailyRewardButton");
        Assert.Equal(MenuState.DailyReward, fresh.Menu.MenuState);
        var played = fresh.PlayedCount;

        fresh.Host.PressKey(Key.Escape);

        Assert.Equal(MenuState.DailyReward, fresh.Menu.MenuState);
        Assert.Equal(["UIDailyReward"], fresh.ShownPanels());
        Assert.Equal(0, fresh.ClicksSince(played));
    }

    [Fact]
    public void Back_key_is_ignored_while_the_game_loads()
    {
        // Loading lasts one frame before the game scene replaces the menu; hold it there to press the key.
        menu.Menu.ChangeMenuState(MenuState.Loading);
        // Changing the state only records it and puts Main on the history; drawing the panel is a
        // separate call.
        menu.Ui.UpdateUI(MenuState.Loading);
        var played = menu.PlayedCount;

        Host.PressKey(Key.Escape);

        Assert.Equal(MenuState.Loading, menu.Menu.MenuState);
        // Main must still be on the history: a key press handled as going back would have taken it
        // off.
        Assert.Equal([MenuState.Main], menu.Menu.History);
        Assert.Equal(0, menu.ClicksSince(played));
    }

    [Fact]
    public void Going_back_with_an_empty_history_clicks_but_changes_nothing()
    {
        var played = menu.PlayedCount;
        menu.Ui.OnClickBack();
        Assert.Equal(MenuState.Main, menu.Menu.MenuState);
        Assert.Equal(1, menu.ClicksSince(played));
    }

    [Fact]
    public void Play_shows_the_loading_block_then_the_game_replaces_the_menu_and_its_way_back_finds_the_kept_objects()
    {
        // Counted before leaving, so that the same count after the return shows that the reloaded
        // menu scene did not add a second set.
        Assert.Single(Host.FindAll<AudioController>());
        Assert.Single(Host.FindAll<PlayServicesController>());

        // Calling the handler runs no frame, so the loading panel can be examined before the next
        // step swaps the scenes.
        menu.Ui.OnClickPlay();
        Assert.Equal(["UILoading"], menu.ShownPanels());
        Assert.False(string.IsNullOrEmpty(Host.LabelText("Question")));
        Host.Step();
        Assert.Equal(GameScene.NAME, Host.World.ActiveSceneName);
        Assert.Null(MenuController.Instance);

        // The game's menu button loads the menu again.
        Host.World.LoadScene(MenuScene.NAME);
        Host.Step(3);

        Assert.Single(Host.FindAll<AudioController>());
        Assert.Single(Host.FindAll<PlayServicesController>());
        Assert.Equal(MenuState.Main, menu.Menu.MenuState);
        Assert.Empty(menu.Menu.History);
        Assert.Equal(["UIMain"], menu.ShownPanels());
    }

    [Fact]
    public void Missing_templates_create_nothing_and_the_menu_still_runs()
    {
        using var host = new HeadlessHost();
        host.World.RegisterScene("Bare", w =>
        {
            // The preferences must exist before the controller is added. The controller gets no
            // templates here, which is the case under test.
            GamePreferences.Ensure(w);
            new SceneObject(w, "Menu").Add<MenuController>();
        });
        host.LoadScene("Bare");
        // Pressing a key makes the bare controller go through its input handling as well as its
        // start.
        host.PressKey(Key.S);
        Assert.Empty(host.FindAll<AudioController>());
        Assert.Empty(host.FindAll<PlayServicesController>());
        Assert.Equal(MenuState.Main, MenuController.Instance!.MenuState);
    }

    [Fact]
    public void S_key_saves_the_screen_as_SomeLevel_png_in_the_pictures_folder()
    {
        Host.PressKey(Key.S);
        var file = Path.Combine(Host.Device.PicturesPath, MenuController.CAPTURE_FILE_NAME);
        // Checks both the device's own record and the disk, so a write that is only noted does not
        // pass.
        Assert.True(Host.Device.WrittenFiles.ContainsKey(file));
        Assert.True(File.Exists(file));
        Assert.Equal(MenuState.Main, menu.Menu.MenuState);
    }

    [Fact]
    public void Every_promoted_game_is_drawn_about_equally_often()
    {
        var counts = new int[CrossGameTitles.Count];
        const int draws = 7000;
        for (var i = 0; i < draws; i++)
        {
            menu.Menu.GenerateCrossGame();
            counts[(int)menu.Menu.CrossGame]++;
        }
        // The band is centred on 1000, the mean of 7000 draws over seven titles. The standard
        // deviation is then about 29, so a fair draw stays well inside. Six titles would give a
        // mean of 1167, outside the band, and eight would give 875, close to its edge, so a change
        // in the number of titles needs a new draw count or band.
        Assert.All(counts, c => Assert.InRange(c, 850, 1150));
    }

    [Fact]
    public void The_quit_screen_shows_title_and_picture_of_the_same_promoted_game()
    {
        var seen = new HashSet<string>();
        for (var i = 0; i < 40; i++)
        {
            // Drawing the quit screen may choose another game, so CrossGame has to be read after
            // this call, not before.
            menu.Ui.UpdateUI(MenuState.Quit);
            var game = menu.Menu.CrossGame;
            Assert.Equal(CrossGameTitles.Of(game), menu.Ui.quitCrossGameText!.Text);
            Assert.Same(menu.Ui.quitCrossGamesSprites[(int)game], menu.Ui.quitCrossGameImage!.Sprite);
            seen.Add(menu.Ui.quitCrossGameText.Text);
        }
        // If the same game came up each time, the matching above would prove little; this demands
        // at least two different titles.
        Assert.True(seen.Count > 1);
    }
}
