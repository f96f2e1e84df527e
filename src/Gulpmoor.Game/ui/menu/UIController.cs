/*
 * Draws the menu and carries out its button commands, while MenuController holds the current
 * screen, the history and the promoted game. A typical command plays the click, has MenuController
 * change its state, then goes through Redraw to UpdateUI, which switches the panels, fills in the
 * values and finally the localized captions. The first drawing waits for the language controller.
 * Settings handlers store the new value in GamePreferences and repaint just that toggle. Shop,
 * gift and games-service code drives the coin counters, effects and button visibility through the
 * small display methods. Controllers, labels and images may be absent, in which case the affected
 * step is skipped.
 */
using System.Collections;
using System.Globalization;
using Game;
using Gulpmoor.Engine;

namespace Menu;

/// <summary>Everything the menu shows: one panel per screen, the localized labels, the settings toggles, the main screen's
/// numbers, the coin counters with their animations, the promoted game and the background bubbles; and the handlers of the
/// menu's buttons.</summary>
/// <remarks>Handlers play the click sound first (the sound toggle only when it switches sound on), then change the state
/// or a setting, redraw, and hand the shop, the daily gift, the games service and the language to their own controllers.</remarks>
public sealed class UIController : SingletonBehaviour<UIController>, InterfaceMenuUI
{
    /// <summary>
    /// The name is fixed, so each share writes to the same path in the cache folder.
    /// </summary>
    public const string SHARE_FILE_NAME = "Gulpmoor AR.png";

    public const string KEY_MAIN_BEST_SCORE = "menu_ui_main_best_score";
    public const string KEY_MAIN_GAMES_PLAYED = "menu_ui_main_games_played";
    public const string KEY_SETTINGS = "menu_ui_settings";
    public const string KEY_SETTINGS_LANGUAGE = "menu_ui_settings_language";
    public const string KEY_SETTINGS_SHARE_GAME = "menu_ui_settings_share_game";
    public const string KEY_SETTINGS_PLAY_MORE_GAMES = "menu_ui_settings_play_more_games";
    /// <summary>
    /// The toggle captions come in on/off pairs, while ShowToggle takes the off key first. Both are
    /// plain strings, so swapped arguments would compile and show the opposite caption.
    /// </summary>
    public const string KEY_SOUND_ON = "menu_ui_settings_sound_on";
    public const string KEY_SOUND_OFF = "menu_ui_settings_sound_off";
    public const string KEY_MUSIC_ON = "menu_ui_settings_music_on";
    public const string KEY_MUSIC_OFF = "menu_ui_settings_music_off";
    public const string KEY_TUTORIAL_ON = "menu_ui_settings_tutorial_on";
    public const string KEY_TUTORIAL_OFF = "menu_ui_settings_tutorial_off";
    public const string KEY_QUIT_CROSSPROMO = "menu_ui_quit_crosspromo";
    public const string KEY_QUIT_QUIT = "menu_ui_quit_quit";
    public const string KEY_CUSTOMIZE = "menu_ui_customize";
    public const string KEY_DAILY_REWARD = "menu_ui_daily_reward";
    public const string KEY_SHARE_GAME_SUBJECT = "share_game_subject";
    public const string KEY_SHARE_GAME_CONTENT = "share_game_content";

    // Authoring data: panels and buttons.
    public SceneObject? UIMain;
    public SceneObject? UISettings;
    public SceneObject? UIQuit;
    public SceneObject? UICustomize;
    public SceneObject? UIDailyReward;
    /// <summary>
    /// Held as the component and not as its scene object, because UpdateUI needs both: the object
    /// to show or hide, and SetTextsLoading to fill it.
    /// </summary>
    public UILoading? UILoading;
    /// <summary>
    /// Switched on its own through UpdatePlayButton. UpdateUI toggles only whole panels, so a
    /// redraw leaves this button's own active flag as it was last set.
    /// </summary>
    public SceneObject? playButton;
    public SceneObject? dailyRewardButton;

    // Authoring data: effects.
    public ParticleEffect? bubbleParticleSystem;
    public ParticleEffect? coinsRewardBubblesParticleSystem;
    public ParticleEffect? coinsCrossRewardParticleSystem;

    // Authoring data: labels.
    public Label? mainBestScoreText;
    public Label? mainGamesPlayedText;
    /// <summary>
    /// Neither UpdateUI nor UpdateTexts writes this label. It keeps the last text given to
    /// UpdateGPSStatusText, also after a language switch.
    /// </summary>
    public Label? mainGpsStatusText;
    public Label? settingsText;
    public Label? settingsSoundText;
    public Label? settingsMusicText;
    public Label? settingsTutorialText;
    public Label? settingsLanguageText;
    public Label? settingsShareGameText;
    public Label? settingPlayMoreGamesText;
    public Label? customizeText;
    public Label? customizeCoinsText;
    public Label? dailyRewardText;
    public Label? dailyRewardCoinsText;
    public Label? dailyRewardCoinsRewardBubbleText;
    public Label? quitCrossPromoText;
    public Label? quitCrossGameText;
    public Label? quitQuitText;

    // Authoring data: animation controllers.
    public Animator? animatorCustomizeCoins;
    public Animator? animatorDailyRewardCoins;
    public Animator? animatorDailyRewardCoinsRewardBubble;

    // Authoring data: pictures; each toggle's list holds the icon for off, then for on.
    public Sprite[] settingsSoundSprites = [];
    public Sprite[] settingsMusicSprites = [];
    public Sprite[] settingsTutorialSprites = [];
    public Image? settingsSoundImage;
    public Image? settingsMusicImage;
    public Image? settingsTutorialImage;
    /// <summary>
    /// Indexed by the number of the CrossGameEnum value, so the pictures must stand in that order:
    /// index 3 has to be the picture for Quellmark.
    /// </summary>
    public Sprite[] quitCrossGamesSprites = [];
    public Image? quitCrossGameImage;
    public Sprite? shareSprite;

    /// <summary>The links the buttons open; read from the game's configuration when the menu comes up.</summary>
    public GameLinks? links;

    /// <summary>
    /// Built on first use by a handler that opens a link, then kept in the field. A value assigned
    /// to the field beforehand is used instead.
    /// </summary>
    private GameLinks Links => links ??= GameLinks.For(World);

    /// <summary>
    /// Runs as a routine so that the wait for the language controller is spread over frames instead
    /// of blocking the start.
    /// </summary>
    protected override void Start() => StartRoutine(WaitOnLanguageControllerIsInitializedAndUpdateUI());

    private IEnumerator WaitOnLanguageControllerIsInitializedAndUpdateUI()
    {
        // The condition reads Instance anew on each check, so a language controller created after
        // this object is still found. Drawing earlier would put raw text keys on the labels, as
        // Text falls back to the key.
        yield return Wait.Until(() => LanguageController.Instance is { IsInitialized: true });
        // The state is read after the wait, so a screen change made in the meantime is respected.
        if (MenuController.Instance is { } menu) UpdateUI(menu.MenuState);
    }

    // ---- drawing ----

    /// <summary>Shows the panel of <paramref name="menuState"/> alone, fills it and starts the background bubbles.</summary>
    public void UpdateUI(MenuState menuState)
    {
        // Each panel is compared with the one requested state, so showing one hides the other
        // five. A new MenuState value needs its own line here; without it, that state would hide
        // all six panels.
        SetActive(UIMain, menuState == MenuState.Main);
        SetActive(UISettings, menuState == MenuState.Settings);
        SetActive(UIQuit, menuState == MenuState.Quit);
        SetActive(UICustomize, menuState == MenuState.Customize);
        SetActive(UIDailyReward, menuState == MenuState.DailyReward);
        SetActive(UILoading?.Object, menuState == MenuState.Loading);

        // Customize and DailyReward have no case because their values come from their own
        // controllers, which the click handlers call after the redraw.
        switch (menuState)
        {
            case MenuState.Main:
                CheckBestScore();
                CheckGamesPlayed();
                break;
            case MenuState.Settings:
                CheckSound();
                CheckMusic();
                CheckTutorial();
                break;
            case MenuState.Quit:
                RateSystemController.Instance?.UpdateUI();
                // Runs on each drawing of the quit screen, so returning to it may promote a
                // different game than before.
                CheckQuitAndGeneretateCrossGame();
                break;
            case MenuState.Loading:
                UILoading?.SetTextsLoading();
                break;
        }

        // Captions are set on every redraw, which is how a language switch reaches the visible
        // screen.
        UpdateTexts(menuState);
        if (bubbleParticleSystem is { IsPlaying: false } bubbles) bubbles.Play();
    }

    /// <summary>Fills the localized labels of <paramref name="menuState"/>.</summary>
    public void UpdateTexts(MenuState menuState)
    {
        // Main and Loading have no case. The two main labels join caption and number in one text,
        // so CheckBestScore and CheckGamesPlayed write them whole, and the loading screen fills
        // itself through SetTextsLoading.
        switch (menuState)
        {
            case MenuState.Settings:
                SetText(settingsText, Text(KEY_SETTINGS));
                SetText(settingsLanguageText, Text(KEY_SETTINGS_LANGUAGE));
                SetText(settingsShareGameText, Text(KEY_SETTINGS_SHARE_GAME));
                SetText(settingPlayMoreGamesText, Text(KEY_SETTINGS_PLAY_MORE_GAMES));
                break;
            case MenuState.Quit:
                SetText(quitCrossPromoText, Text(KEY_QUIT_CROSSPROMO));
                SetText(quitQuitText, Text(KEY_QUIT_QUIT));
                break;
            case MenuState.Customize:
                SetText(customizeText, Text(KEY_CUSTOMIZE));
                CustomizeController.Instance?.UpdateCostumeButtonsTexts();
                break;
            case MenuState.DailyReward:
                SetText(dailyRewardText, Text(KEY_DAILY_REWARD));
                break;
        }
    }

    /// <summary>
    /// Without GamePreferences the value passed is null, and ShowToggle then leaves label and icon
    /// untouched.
    /// </summary>
    public void CheckSound() => ShowToggle(GamePreferences.Instance?.Sound, settingsSoundText, settingsSoundImage, settingsSoundSprites, KEY_SOUND_OFF, KEY_SOUND_ON);

    public void CheckMusic() => ShowToggle(GamePreferences.Instance?.Music, settingsMusicText, settingsMusicImage, settingsMusicSprites, KEY_MUSIC_OFF, KEY_MUSIC_ON);

    public void CheckTutorial() => ShowToggle(GamePreferences.Instance?.Tutorial, settingsTutorialText, settingsTutorialImage, settingsTutorialSprites, KEY_TUTORIAL_OFF, KEY_TUTORIAL_ON);

    /// <summary>
    /// Unlike the toggles, a missing GamePreferences still draws the label, with 0 as the score. A
    /// best score of 1250 appears as the caption, a space and 1250.
    /// </summary>
    public void CheckBestScore() =>
        SetText(mainBestScoreText, Text(KEY_MAIN_BEST_SCORE) + " " + Number(GamePreferences.Instance?.BestScore ?? 0));

    public void CheckGamesPlayed() =>
        SetText(mainGamesPlayedText, Text(KEY_MAIN_GAMES_PLAYED) + " " + Number(GamePreferences.Instance?.GamesPlayed ?? 0));

    /// <summary>Draws a new promoted game and shows its picture and title.</summary>
    public void CheckQuitAndGeneretateCrossGame()
    {
        if (MenuController.Instance is not { } menu) return;
        // Must come before CrossGame is read. The result stays in MenuController, where
        // OnClickGameCrossPromotion reads it later, so picture, title and opened link belong to
        // the same game.
        menu.GenerateCrossGame();
        var index = (int)menu.CrossGame;
        // An index beyond the picture list keeps the picture already shown; the title below is set
        // regardless.
        if (quitCrossGameImage is not null && index >= 0 && index < quitCrossGamesSprites.Length)
            quitCrossGameImage.Sprite = quitCrossGamesSprites[index];
        SetText(quitCrossGameText, CrossGameTitles.Of(menu.CrossGame));
    }

    // ---- display operations for the shop, the daily gift and the games service ----

    public void UpdateGPSStatusText(string text) => SetText(mainGpsStatusText, text);

    public void UpdatePlayButton(bool active) => SetActive(playButton, active);

    public void UpdateDailyRewardButton(bool active) => SetActive(dailyRewardButton, active);

    public void SetCustomizeCoinsText(int count) => SetText(customizeCoinsText, Number(count));

    /// <summary>
    /// The trigger name must match one defined in the animator, because Fire silently skips a name
    /// the animator does not have.
    /// </summary>
    public void PlayCustomizeCoinsIncreaseAnimation() => Fire(animatorCustomizeCoins, "increase");

    public void PlayCustomizeCoinsErrorAnimation() => Fire(animatorCustomizeCoins, "error");

    public void SetDailyRewardCoinsText(int count) => SetText(dailyRewardCoinsText, Number(count));

    public void PlayDailyRewardCoinsIncreaseAnimation() => Fire(animatorDailyRewardCoins, "increase");

    public void SetDailyRewardCoinsRewardBubbleText(int count) => SetText(dailyRewardCoinsRewardBubbleText, Number(count));

    public void PlayDailyRewardCoinsRewarBubbleAnimation() => Fire(animatorDailyRewardCoinsRewardBubble, "play");

    public void CoinsRewardBubblesParticlesPlay()
    {
        // The pattern fails both for a missing effect and for one already playing, so a repeated
        // call does not restart a running burst.
        if (coinsRewardBubblesParticleSystem is { IsPlaying: false } effect) effect.Play();
    }

    public void CoinsCrossRewardParticlesPlay()
    {
        if (coinsCrossRewardParticleSystem is { IsPlaying: false } effect) effect.Play();
    }

    // ---- commands ----

    /// <summary>The back key: main and quit toggle, settings, quit and shop go back, the gift and loading screens ignore it.</summary>
    public void BackButton()
    {
        // MenuController calls this on Escape only when no options or keys sheet was open to be
        // closed first.
        if (MenuController.Instance is not { } menu) return;
        switch (menu.MenuState)
        {
            case MenuState.Settings or MenuState.Quit or MenuState.Customize:
                OnClickBack();
                break;
            case MenuState.Main:
                // Main is added to the history here, so the next back key returns to it: from Main
                // with an empty history to Quit with Main remembered, then back to Main with an
                // empty history again.
                menu.ChangeMenuState(MenuState.Quit);
                UpdateUI(MenuState.Quit);
                break;
        }
    }

    public void OnClickBack()
    {
        Click();
        if (MenuController.Instance is not { } menu) return;
        // With nothing to go back to the state stays and nothing is redrawn.
        if (menu.History.Count == 0) return;
        // The history must be popped before Redraw, which draws whatever state is current at that
        // moment.
        menu.ChangeMenuStateToPrevious();
        Redraw();
    }

    public void OnClickPlay()
    {
        Click();
        // Comes before the scene is requested, so the loading panel is already the active one when
        // loading begins.
        ChangeStateAndRedraw(MenuState.Loading);
        if (World.HasScene(GameScene.NAME)) World.LoadScene(GameScene.NAME);
        else World.Services.Reporter.Report($"The game scene '{GameScene.NAME}' is not part of this build.");
    }

    public void OnClickSettings()
    {
        Click();
        ChangeStateAndRedraw(MenuState.Settings);
    }

    public void OnClickCustomize()
    {
        Click();
        ChangeStateAndRedraw(MenuState.Customize);
        // Called after the redraw, so the shop's objects and values are updated with its panel
        // already active.
        CustomizeController.Instance?.UpdateObjectsAndValues();
    }

    public void OnClickDailyReward()
    {
        Click();
        ChangeStateAndRedraw(MenuState.DailyReward);
        // The gift is generated on each click, once the gift panel has been made active.
        DailyRewardController.Instance?.GenerateGift();
    }

    public void OnClickHighscore()
    {
        Click();
        PlayServicesController.Instance?.OnClickShowHighscore();
    }

    public void OnClickAchievements()
    {
        Click();
        PlayServicesController.Instance?.OnClickShowAchievements();
    }

    public void OnClickLanguage()
    {
        Click();
        // The switch must precede Redraw, since Text looks captions up in the language current at
        // that time.
        LanguageController.Instance?.SwitchToNextLanguage();
        Redraw();
    }

    public void OnClickCustomizeSelectShark(CustomizeShark shark)
    {
        Click();
        CustomizeController.Instance?.SelectShark(shark);
    }

    public void OnClickCustomizeBuyOrSelectSharkMaterial(int indexButton)
    {
        Click();
        CustomizeController.Instance?.BuyOrSelectMaterialForShark(indexButton);
    }

    public void OnClickQuit()
    {
        Click();
        World.Services.Device.Quit();
    }

    public void OnClickBrand()
    {
        Click();
        // Reading Links here may be what first loads the configuration.
        Open(Links.DeveloperPage);
    }

    public void OnClickGameCrossPromotion()
    {
        Click();
        // Opens the link of the game last drawn. Before any draw CrossGame has its default value
        // 0, which is Gulpmoor.
        if (MenuController.Instance is { } menu) Open(Links.CrossGame(menu.CrossGame));
    }

    public void OnClickSocialMedia(int indexSocialMedia)
    {
        Click();
        // The index is passed on unchecked by this method; a null or empty result opens nothing.
        Open(Links.SocialPage(indexSocialMedia));
    }

    /// <summary>Sound on is confirmed by the click, which can only be heard once sound is on; sound off is silent.</summary>
    public void OnClickSound()
    {
        if (GamePreferences.Instance is not { } prefs) return;
        // A stored value other than 0 or 1 matches no case, so nothing is stored, drawn or played.
        switch (prefs.Sound)
        {
            case 0:
                // Stored before Click is called below; in the reverse order the confirming click
                // would be requested while sound is still off.
                prefs.Sound = 1;
                ShowToggle(1, settingsSoundText, settingsSoundImage, settingsSoundSprites, KEY_SOUND_OFF, KEY_SOUND_ON);
                Click();
                break;
            case 1:
                prefs.Sound = 0;
                ShowToggle(0, settingsSoundText, settingsSoundImage, settingsSoundSprites, KEY_SOUND_OFF, KEY_SOUND_ON);
                break;
        }
    }

    public void OnClickMusic()
    {
        Click();
        if (GamePreferences.Instance is not { } prefs) return;
        // Flip gives null for a stored value other than 0 or 1, and the handler then leaves the
        // setting alone, although the click has already been played.
        if (Flip(prefs.Music) is not { } value) return;
        prefs.Music = value;
        ShowToggle(value, settingsMusicText, settingsMusicImage, settingsMusicSprites, KEY_MUSIC_OFF, KEY_MUSIC_ON);
    }

    public void OnClickTutorial()
    {
        Click();
        if (GamePreferences.Instance is not { } prefs) return;
        if (Flip(prefs.Tutorial) is not { } value) return;
        prefs.Tutorial = value;
        ShowToggle(value, settingsTutorialText, settingsTutorialImage, settingsTutorialSprites, KEY_TUTORIAL_OFF, KEY_TUTORIAL_ON);
    }

    /// <summary>Writes the game's poster to the cache folder and opens the share sheet with it; no sheet if it cannot be written.</summary>
    public void OnClickShareGame()
    {
        Click();
        // Without a poster the button does nothing beyond its click.
        if (shareSprite is null) return;
        var device = World.Services.Device;
        var path = Path.Combine(device.TemporaryCachePath, SHARE_FILE_NAME);
        try
        {
            // Encoding happens inside the try as well, so a failure of the listed kinds there is
            // reported just like a failed write. Other exceptions pass through to the caller.
            device.WriteAllBytes(path, device.EncodePng(shareSprite.Texture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            World.Services.Reporter.Report($"Could not write the share picture {path}: {e.Message}");
            // Leaves before the share sheet is opened, as the request would otherwise name a
            // picture that was not written.
            return;
        }
        World.Services.Share.Open(new ShareRequest(path, Text(KEY_SHARE_GAME_SUBJECT), Text(KEY_SHARE_GAME_CONTENT), shareSprite.Texture));
    }

    // ---- helpers ----

    private void ChangeStateAndRedraw(MenuState state)
    {
        // Without a MenuController neither the state nor the display changes, but the calling
        // handler carries on with its remaining steps.
        if (MenuController.Instance is not { } menu) return;
        // The screen being left is added to the history with no check for repeats, so each call
        // adds one step for the back button to undo.
        menu.ChangeMenuState(state);
        Redraw();
    }

    private void Redraw()
    {
        if (MenuController.Instance is { } menu) UpdateUI(menu.MenuState);
    }

    /// <summary>
    /// Silent when no SoundController exists.
    /// </summary>
    private static void Click() => SoundController.Instance?.PlayUISound(SoundController.UISounds.Button);

    private void Open(string? url)
    {
        if (!string.IsNullOrEmpty(url)) GameLinks.OpenOrCopy(World, url);
    }

    /// <summary>
    /// Maps 0 to 1 and 1 to 0. Anything else, such as 2, becomes null, which callers take as a
    /// signal to change nothing.
    /// </summary>
    private static int? Flip(int stored) => stored switch { 0 => 1, 1 => 0, _ => null };

    // A stored value other than 0 or 1 leaves label and icon as they are.
    private static void ShowToggle(int? stored, Label? label, Image? image, Sprite[] sprites, string offKey, string onKey)
    {
        // The first test also rejects null, as null is neither 0 nor 1; the second only unwraps
        // the value into a plain int.
        if (stored is not (0 or 1) || stored is not { } value) return;
        SetText(label, Text(value == 1 ? onKey : offKey));
        // The value doubles as the index, 0 for off and 1 for on. With a single picture in the
        // list, value 1 changes the label but keeps the icon.
        if (image is not null && value < sprites.Length) image.Sprite = sprites[value];
    }

    /// <summary>
    /// Falls back to the key itself when there is no language controller or it returns null, so a
    /// label shows the key instead of staying blank.
    /// </summary>
    private static string Text(string key) => LanguageController.Instance?.GetLanguageString(key) ?? key;

    /// <summary>
    /// The invariant culture keeps numbers the same in every language and system setting, without
    /// group separators: 12500 is shown as 12500.
    /// </summary>
    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    private static void SetActive(SceneObject? panel, bool active) => panel?.SetActive(active);

    private static void Fire(Animator? animator, string trigger)
    {
        // HasTrigger is asked first, so an animator without this trigger is left alone.
        if (animator is not null && animator.HasTrigger(trigger)) animator.SetTrigger(trigger);
    }
}
