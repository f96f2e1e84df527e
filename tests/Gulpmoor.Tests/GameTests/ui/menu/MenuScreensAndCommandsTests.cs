/*
 * Checks what the menu's screens show and what their buttons do: toggles, language, statistics,
 * links, sharing and quitting. A test usually clicks through a headless host, then compares labels
 * and sprites with the stored preferences, or reads what the host's device and share service
 * recorded. Expected texts come from MenuFixture.Text, which looks a key up in the current
 * language, so the moment of the lookup matters once a test switches language. Tests that need
 * another language or data folder build a second fixture beside the one the class owns.
 */
using Game;
using Gulpmoor.Engine;
using Menu;

namespace Gulpmoor.Tests.GameTests.ui.menu;

public sealed class MenuScreensAndCommandsTests : IDisposable
{
    private readonly MenuFixture menu = new();

    public void Dispose() => menu.Dispose();

    private HeadlessHost Host => menu.Host;

    private static string Text(string key) => MenuFixture.Text(key);

    // Toggle button, preference key, label, icon, sprites, keys for off and on.
    public static TheoryData<string, string, string, string> Toggles => new()
    {
        { "SoundButton", GamePreferences.KEY_SOUND, Menu.UIController.KEY_SOUND_OFF, Menu.UIController.KEY_SOUND_ON },
        { "MusicButton", GamePreferences.KEY_MUSIC, Menu.UIController.KEY_MUSIC_OFF, Menu.UIController.KEY_MUSIC_ON },
        { "TutorialButton", GamePreferences.KEY_TUTORIAL, Menu.UIController.KEY_TUTORIAL_OFF, Menu.UIController.KEY_TUTORIAL_ON },
    };

    /// <summary>
    /// Maps a toggle button to the controls it redraws. The last arm takes every other name, so a
    /// new toggle added to Toggles without its own arm would be checked against the tutorial
    /// controls.
    /// </summary>
    private (Label Label, Image Icon, Sprite[] Sprites) ToggleParts(string button) => button switch
    {
        "SoundButton" => (menu.Ui.settingsSoundText!, menu.Ui.settingsSoundImage!, menu.Ui.settingsSoundSprites),
        "MusicButton" => (menu.Ui.settingsMusicText!, menu.Ui.settingsMusicImage!, menu.Ui.settingsMusicSprites),
        _ => (menu.Ui.settingsTutorialText!, menu.Ui.settingsTutorialImage!, menu.Ui.settingsTutorialSprites),
    };

    [Theory]
    [MemberData(nameof(Toggles))]
    public void Each_toggle_flips_its_stored_value_label_and_icon_and_back(string button, string key, string offKey, string onKey)
    {
        Host.Click("SettingsButton");
        var (label, icon, sprites) = ToggleParts(button);
        // The fixture seeds none of the toggle keys, so this is the state of a new player: value
        // 1, the "on" text and the sprite at index 1. Value 0 goes with index 0.
        Assert.Equal(1, menu.Prefs.GetInt(key));
        Assert.Equal(Text(onKey), label.Text);
        Assert.Same(sprites[1], icon.Sprite);

        Host.Click(button);
        Assert.Equal(0, menu.Prefs.GetInt(key));
        Assert.Equal(Text(offKey), label.Text);
        Assert.Same(sprites[0], icon.Sprite);

        Host.Click(button);
        Assert.Equal(1, menu.Prefs.GetInt(key));
        Assert.Equal(Text(onKey), label.Text);
        Assert.Same(sprites[1], icon.Sprite);
    }

    [Fact]
    public void The_settings_screen_names_the_build_in_its_top_right_corner()
    {
        Host.Click("SettingsButton");
        Assert.Equal(GameInfo.Version, Host.LabelText("VersionText"));
        var rect = Host.GetObject("VersionText").Get<UiRect>()!.Rect;
        var screen = Host.World.Screen;
        // Y grows upwards, so the top is the large end. In a 1280 by 720 window the text must
        // start right of 896 and above 612.
        Assert.True(rect.X > screen.Width * 0.7f && rect.Y > screen.Height * 0.85f, $"the version sits at {rect}, not in the corner");
        // An overlap of zero width means that the version text and the back button do not touch.
        Assert.Equal(0, rect.Intersect(menu.Ui.UISettings!.Find("BackButton")!.Get<UiRect>()!.Rect).Width);
    }

    [Fact]
    public void Sound_toggle_clicks_only_when_it_switches_sound_on()
    {
        Host.Click("SettingsButton");
        var played = menu.PlayedCount;
        // Switching off is silent because the setting already applies to the toggle's own click.
        Host.Click("SoundButton");
        Assert.Equal(0, menu.Prefs.GetInt(GamePreferences.KEY_SOUND));
        Assert.Equal(0, menu.ClicksSince(played));

        // The count still starts before the first click, so the total of 1 comes from this click
        // alone.
        Host.Click("SoundButton");
        Assert.Equal(1, menu.Prefs.GetInt(GamePreferences.KEY_SOUND));
        Assert.Equal(1, menu.ClicksSince(played));
    }

    [Theory]
    [MemberData(nameof(Toggles))]
    public void A_stored_value_other_than_0_or_1_leaves_the_toggle_as_it_was(string button, string key, string offKey, string onKey)
    {
        Host.Click("SettingsButton");
        var (label, icon, _) = ToggleParts(button);
        // Written straight to the store, as the button itself only produces 0 and 1.
        menu.Prefs.SetInt(key, 2);
        // Marker values that no drawing would produce: if the redraw or the click touched the
        // label or icon, they would be gone.
        label.Text = "as authored";
        icon.Sprite = null;

        menu.Ui.UpdateUI(MenuState.Settings);
        var played = menu.PlayedCount;
        Host.Click(button);

        Assert.Equal(2, menu.Prefs.GetInt(key));
        Assert.Equal("as authored", label.Text);
        Assert.Null(icon.Sprite);
        Assert.NotEqual(Text(offKey), label.Text);
        Assert.NotEqual(Text(onKey), label.Text);
        // Music and tutorial click before they look at the value; the sound toggle clicks only when it switches sound on.
        Assert.Equal(button == "SoundButton" ? 0 : 1, menu.ClicksSince(played));
    }

    [Fact]
    public void Language_button_redraws_the_open_screen_in_the_next_language()
    {
        Host.Click("SettingsButton");
        // Music is switched off first so that the redraw has to keep a state other than the
        // starting one: the label must become the Slovak "off" text.
        Host.Click("MusicButton");
        // Copies the strings now, because the same label objects hold the new language after the
        // switch.
        var english = (Title: menu.Ui.settingsText!.Text, Music: menu.Ui.settingsMusicText!.Text, Language: menu.Ui.settingsLanguageText!.Text);

        Host.Click("LanguageButton");

        Assert.Equal(LanguageController.SLOVAK, LanguageController.Instance!.ActualLanguage);
        Assert.Equal(LanguageController.SLOVAK, menu.Prefs.GetInt(GamePreferences.KEY_LANGUAGE));
        Assert.Equal(MenuState.Settings, menu.Menu.MenuState);
        Assert.Equal(Text(Menu.UIController.KEY_SETTINGS), menu.Ui.settingsText.Text);
        Assert.Equal(Text(Menu.UIController.KEY_MUSIC_OFF), menu.Ui.settingsMusicText.Text);
        Assert.Equal(Text(Menu.UIController.KEY_SETTINGS_LANGUAGE), menu.Ui.settingsLanguageText.Text);
        // The old and new texts must differ; otherwise the equalities above could hold without any
        // redraw.
        Assert.NotEqual(english.Title, menu.Ui.settingsText.Text);
        Assert.NotEqual(english.Music, menu.Ui.settingsMusicText.Text);
        Assert.NotEqual(english.Language, menu.Ui.settingsLanguageText.Text);

        // Back on the main screen and in the shop, the new language holds too.
        Host.Click("BackButton");
        Assert.StartsWith(Text(Menu.UIController.KEY_MAIN_BEST_SCORE) + " ", Host.LabelText("BestScore"));
        Host.Click("CustomizeButton");
        // The button array counts from 0 and the text keys from 1, so index 1 goes with name_2.
        Assert.Equal(Text("menu_ui_customize_costume_name_2"), menu.Shop.costumeButtons[1].textName!.Text);
    }

    [Theory]
    [InlineData(MenuState.Main, "UIMain")]
    [InlineData(MenuState.Settings, "UISettings")]
    [InlineData(MenuState.Quit, "UIQuit")]
    [InlineData(MenuState.Customize, "UICustomize")]
    [InlineData(MenuState.DailyReward, "UIDailyReward")]
    [InlineData(MenuState.Loading, "UILoading")]
    public void Every_drawing_shows_exactly_its_own_panel_and_keeps_the_bubbles_going(MenuState state, string panel)
    {
        var bubbles = menu.Ui.bubbleParticleSystem!;
        // Stopped first, so that playing afterwards can only be the work of UpdateUI.
        bubbles.Stop();
        menu.Ui.UpdateUI(state);
        Assert.Equal([panel], menu.ShownPanels());
        Assert.True(bubbles.IsPlaying);
        // The three frames move the particle time on. A second drawing that restarted the system
        // would put the time back and fail the comparison.
        var time = bubbles.Time;
        Host.Step(3);
        menu.Ui.UpdateUI(state);
        Assert.True(bubbles.Time > time, "drawing again restarted the bubbles");
    }

    [Fact]
    public void Main_screen_shows_the_stored_numbers_after_their_labels()
    {
        Assert.Equal(Text(Menu.UIController.KEY_MAIN_BEST_SCORE) + " 0", Host.LabelText("BestScore"));
        Assert.Equal(Text(Menu.UIController.KEY_MAIN_GAMES_PLAYED) + " 0", Host.LabelText("GamesPlayed"));
        // Changing the store does not redraw the labels, so the test calls UpdateUI before it
        // reads them.
        menu.Prefs.SetInt(GamePreferences.KEY_BEST_SCORE, 12345);
        menu.Prefs.SetInt(GamePreferences.KEY_GAMES_PLAYED, 7);
        menu.Ui.UpdateUI(MenuState.Main);
        // The leading space pins the whole number: a label ending in 912345 would not match.
        Assert.EndsWith(" 12345", Host.LabelText("BestScore"));
        Assert.EndsWith(" 7", Host.LabelText("GamesPlayed"));
    }

    [Fact]
    public void Link_buttons_open_the_configured_pages_and_bad_indices_open_nothing()
    {
        var links = GameLinks.Shipped;
        Host.Click("SettingsButton");
        Host.Click("SocialButton1");
        Host.Click("SocialButton2");
        Host.Click("SocialButton3");
        Host.Click("BrandButton");
        var played = menu.PlayedCount;
        // The three buttons use indices 0 to 2, so 3 is the first past the end and -1 lies below
        // the start. Both calls still click, hence the count of 2, but must add nothing to the
        // opened addresses.
        menu.Ui.OnClickSocialMedia(3);
        menu.Ui.OnClickSocialMedia(-1);
        Assert.Equal(2, menu.ClicksSince(played));

        Host.Click("BackButton");
        Host.PressKey(Key.Escape);
        // Read while the quit screen is showing and before the click, so that it names the game
        // whose button is pressed.
        var game = menu.Menu.CrossGame;
        Host.Click("CrossGameButton");

        // The whole list is compared in click order, so an extra page opened by the bad indices
        // would fail here too.
        Assert.Equal([.. links.SocialPages, links.DeveloperPage, links.CrossGame(game)!], Host.Device.OpenedUrls);
        Assert.Empty(Host.Device.RejectedUrls);
        Assert.Equal(MenuState.Quit, menu.Menu.MenuState);
    }

    [Theory]
    [InlineData(0, "The link could not be opened")]
    [InlineData(1, "Odkaz sa nepodarilo otvoriť")]
    public void A_link_that_cannot_be_opened_shows_a_toast_in_the_players_language_and_copies_the_address(int language, string says)
    {
        // The language is seeded before the host starts, so the menu comes up in it without a
        // click on the language button.
        using var f = new MenuFixture(p => p.SetInt(GamePreferences.KEY_LANGUAGE, language));
        f.Host.Device.LinksFail = true;
        f.Host.Click("SettingsButton");
        f.Host.Click("SocialButton1");

        var page = GameLinks.Shipped.SocialPages[0];
        Assert.Empty(f.Host.Device.OpenedUrls);
        // The clipboard holds the bare address, while the toast holds the message followed by it.
        Assert.Equal(page, f.Host.Device.Clipboard);
        var toast = Assert.Single(f.Host.Device.Toasts);
        Assert.StartsWith(says, toast, StringComparison.Ordinal);
        Assert.Contains(page, toast);
    }

    [Fact]
    public void Sharing_the_game_writes_its_poster_to_the_cache_and_opens_the_share_sheet_each_time()
    {
        Host.Click("SettingsButton");
        Host.Click("ShareGameButton");
        Host.Click("ShareGameButton");

        var path = Path.Combine(Host.Device.TemporaryCachePath, Menu.UIController.SHARE_FILE_NAME);
        var share = Host.World.Services.Share;
        Assert.Equal(2, share.History.Count);
        Assert.All(share.History, r =>
        {
            Assert.Equal(path, r.FilePath);
            Assert.Equal(Text(Menu.UIController.KEY_SHARE_GAME_SUBJECT), r.Subject);
            Assert.Equal(Text(Menu.UIController.KEY_SHARE_GAME_CONTENT), r.Text);
        });
        // Comparing bytes works only while drawing the poster and encoding it give the same result
        // each time.
        Assert.Equal(PngEncoder.Encode(UiArt.SharePoster()), File.ReadAllBytes(path));
        // Two shares leave one file: the second reuses the path, and no temporary file may stay
        // behind.
        Assert.Single(Directory.GetFiles(Host.Device.TemporaryCachePath));
    }

    [Fact]
    public void A_share_picture_that_cannot_be_written_opens_no_share_sheet()
    {
        var folder = Path.Combine(Path.GetTempPath(), "gulpmoor-menu-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // A file where the cache folder should be: nothing can be written inside it.
            File.WriteAllText(Path.Combine(folder, "cache"), "");
            // Declared inside the try block, so the fixture is disposed before the finally block
            // deletes the folder it uses.
            using var blocked = new MenuFixture(dataFolder: folder);
            blocked.Host.Click("SettingsButton");
            blocked.Host.Click("ShareGameButton");
            Assert.Empty(blocked.Host.World.Services.Share.History);
            Assert.Equal(MenuState.Settings, blocked.Menu.MenuState);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Quit_button_ends_the_application()
    {
        Host.PressKey(Key.Escape);
        Host.Click("QuitButton");
        // The headless device records the request, so the test process itself carries on.
        Assert.True(Host.Device.QuitRequested);
    }
}
