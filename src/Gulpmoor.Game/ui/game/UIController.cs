using System.Collections;
using System.Globalization;
using System.Numerics;
using Gulpmoor.Engine;

namespace Game;

/// <summary>The game scene's interface: one panel per game state, the HUD, the shark speech element, the tutorial's
/// gesture overlays and the buttons with their handlers.</summary>
/// <remarks>The widgets are built by <see cref="GameUiBuilder"/> and wired to the fields here; the controller only shows,
/// hides and fills them. The game controller reaches it through <see cref="IGameDisplay"/>.</remarks>
public sealed class UIController : SingletonBehaviour<UIController>, IGameDisplay
{
    public const string SCENE_MENU = "Menu";
    public const string SHARE_FILE_NAME = "Gulpmoor AR ingame.png";
    public const string KEY_SHARE_SUBJECT = "share_image_subject";
    public const string KEY_SHARE_CONTENT = "share_image_content";

    internal const int TUTORIAL_VARIANTS = 4;
    internal const int GAME_VARIANTS = 9;

    // Authoring data: panels and elements.
    public SceneObject? UIPlaying;
    public SceneObject? UIPlayingTutorialWelcome;
    public SceneObject? UIPause;
    public SceneObject? UIPauseInvisible;
    public SceneObject? UIGameOver;
    public SceneObject? UIShark;
    public UILoading? UILoading;
    public SceneObject? UIStartButton;
    public SceneObject? UIPauseButton;
    internal Button? resumeButton;
    public SceneObject? UIPositionYInstruction;
    public SceneObject? UIRotationInstruction;
    public SceneObject? UIScaleInstruction;
    public SceneObject? lifes;

    // Authoring data: labels.
    public Label? textPlayingTutorialStart;
    public Label? textPlayingTutorialWelcomeContinue;
    public Label? textPause;
    public Label? textPauseTutorial;
    public Label? textPauseResume;
    public Label? textPauseMenu;
    public Label? textPauseReload;
    public Label? textPauseInvisible;
    public Label? textPauseInvisibleWarning;
    public Label? textPauseInvisibleMenu;
    public Label? textPauseInvisibleReload;
    public Label? textGameOver;
    public Label? textGameOverRestart;
    public Label? textGameOverMenu;
    public Label? textGameOverReload;
    /// <summary>The game's score and the best score on the game-over card, with a new-best mark.</summary>
    public Label? textGameOverResult;
    public Label? textScore;
    public Label? textResult;
    public Label? textLife;
    public Label? textTutorial;
    public Label? textCoins;
    public Label? textCoinsReward;

    // Authoring data: pictures and animation controllers.
    public Image? imageScreenshotBackground;
    public Image? imageScreenshot;
    public Animator? animatorSharkUI;
    public Animator? animatorLifes;
    public Animator? animatorCoins;
    public Animator? animatorCoinsReward;
    public Animator? animatorResultText;

    // Authoring data of the look: the score's plate, the result line's shadow copy and the speech bubble that holds
    // the tutorial line.
    public SceneObject? scoreBox;
    public Label? textResultShadow;
    public Label? textCoinsRewardShadow;
    public SceneObject? speechBubble;

    /// <summary>The canvas of these widgets: shown once the board (and with it the game controller) exists.</summary>
    public SceneObject? canvasRoot;

    private GameState? shownState;

    /// <summary>The state whose panel is shown, or null before the first <see cref="UpdateUI"/>.</summary>
    public GameState? ShownState => shownState;

    protected override void Awake()
    {
        base.Awake();
        World.Provide<IGameDisplay>(this);
    }

    protected override void Start() => StartRoutine(WaitForStringsThenShow());

    protected override void Update(float deltaTime)
    {
        var shown = Game is not null;
        if (canvasRoot is not null && canvasRoot.ActiveSelf != shown) canvasRoot.SetActive(shown);
        var input = World.Input;
        if (World.Services.Keys.WentDown(input, BoundAction.Pause)) PressPauseKey();
    }

    // The pause key (P unless the player chose another) and the Pause key press the pause button, or the resume button while paused, and only while that button is on
    // screen: its own handler then decides, so the key does nothing where a click would do nothing.
    private void PressPauseKey()
    {
        var button = Game is { gameState: GameState.Pause } ? resumeButton : UIPauseButton?.Get<Button>();
        if (button is { IsInteractable: true }) button.OnClick.Invoke();
    }

    private IEnumerator WaitForStringsThenShow()
    {
        yield return Wait.Until(() => LanguageController.Instance is { IsInitialized: true });
        if (Game is { } game) UpdateUI(game.gameState);
        // The board may be placed long after this start; its first frame shows the loading panel and moves on to
        // Playing by itself, so the playing panel follows once that has happened.
        while (true)
        {
            if (shownState == GameState.Loading && Game is { gameState: GameState.Playing }) UpdateUI(GameState.Playing);
            yield return null;
        }
    }

    private static string GameOverResult()
    {
        var score = Game?.Score ?? 0;
        var best = Math.Max(GamePreferences.Instance?.BestScore ?? 0, score);
        var line = $"{GetString("game_ui_game_over_score")} {Number(score)}    {GetString("game_ui_game_over_best")} {Number(best)}";
        return Game is { IsNewBestScore: true } ? $"{line}    {GetString("game_ui_game_over_new_best")}" : line;
    }

    private static GameController? Game => GameController.Instance is { Object.IsDestroyed: false } g ? g : null;

    private static string GetString(string key) => LanguageController.Instance?.GetLanguageString(key) ?? key;

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Activate(SceneObject? element, bool active) => element?.SetActive(active);

    private static void SetText(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    // ---- panels ----

    public void UpdateUI(GameState gameState)
    {
        shownState = gameState;
        SetActiveLoadingUI(gameState == GameState.Loading);
        Activate(UIPlaying, gameState == GameState.Playing);
        Activate(UIPause, gameState == GameState.Pause);
        Activate(UIPauseInvisible, gameState == GameState.PauseInvisible);
        Activate(UIGameOver, gameState == GameState.GameOver);
        UpdateTexts(gameState);
    }

    internal void UpdateTexts(GameState gameState)
    {
        switch (gameState)
        {
            case GameState.Loading:
                UILoading?.SetTextsLoading();
                break;
            case GameState.Playing:
                SetText(textPlayingTutorialStart, GetString("game_ui_playing_start"));
                SetText(textPlayingTutorialWelcomeContinue, GetString("game_text_tutorial_welcome_continue"));
                break;
            case GameState.Pause:
                SetText(textPause, GetString("game_ui_pause"));
                SetText(textPauseTutorial, GetString("game_ui_pause_tutorial"));
                SetText(textPauseResume, GetString("game_ui_pause_resume"));
                SetText(textPauseMenu, GetString("game_ui_pause_menu"));
                SetText(textPauseReload, GetString("game_ui_pause_reload"));
                break;
            case GameState.PauseInvisible:
                SetText(textPauseInvisible, GetString("game_ui_pause"));
                SetText(textPauseInvisibleWarning, GetString("game_ui_pause_invisible_warning"));
                SetText(textPauseInvisibleMenu, GetString("game_ui_pause_invisible_menu"));
                SetText(textPauseInvisibleReload, GetString("game_ui_pause_invisible_reload"));
                break;
            case GameState.GameOver:
                SetText(textGameOver, GetString("game_ui_game_over"));
                SetText(textGameOverRestart, GetString("game_ui_game_over_restart"));
                SetText(textGameOverMenu, GetString("game_ui_game_over_menu"));
                SetText(textGameOverReload, GetString("game_ui_game_over_reload"));
                SetText(textGameOverResult, GameOverResult());
                break;
        }
    }

    public void SetActiveLoadingUI(bool active)
    {
        if (active) UILoading?.SetTextsLoading();
        Activate(UILoading?.Object, active);
    }

    // ---- elements ----

    public void SetActivePositionYInstructionUI(bool isActive) => Activate(UIPositionYInstruction, isActive);
    public void SetActiveRotationInstructionUI(bool isActive) => Activate(UIRotationInstruction, isActive);
    public void SetActiveScaleInstructionUI(bool isActive) => Activate(UIScaleInstruction, isActive);
    public void SetActiveTutorialWelcomeUI(bool isActive) => Activate(UIPlayingTutorialWelcome, isActive);
    public void SetActiveStartButtonUI(bool isActive) => Activate(UIStartButton, isActive);
    public void SetActivePauseButtonUI(bool isActive) => Activate(UIPauseButton, isActive);

    // ---- score, coins, result ----

    public void InitScore(int score) => SetTextScore(Number(score));
    public void IncreaseScore(int score) => SetTextScore(Number(score));
    public void SetScoreActive(bool isActive)
    {
        Activate(textScore?.Object, isActive);
        Activate(scoreBox, isActive);
    }

    public void SetCoinsText(int count) => SetText(textCoins, Number(count));
    public void PlayCoinsIncreaseAnimation() => animatorCoins?.SetTrigger("increase");
    public void SetCoinsRewardText(int count)
    {
        SetText(textCoinsReward, "+" + Number(count));
        SetText(textCoinsRewardShadow, "+" + Number(count));
    }
    public void PlayCoinsRewardAnimation() => animatorCoinsReward?.SetTrigger("reward");

    public void GenerateTextResultSuccess(bool isTutorial)
    {
        SetTextResult(GetString(ResultKey(success: true, isTutorial)));
        animatorResultText?.SetTrigger("success");
    }

    public void GenerateTextResultFail(bool isTutorial)
    {
        SetTextResult(GetString(ResultKey(success: false, isTutorial)));
        animatorResultText?.SetTrigger("fail");
    }

    // Four tutorial variants and nine game variants of each, numbered from 0.
    internal string ResultKey(bool success, bool isTutorial)
    {
        var n = World.Random.Range(0, isTutorial ? TUTORIAL_VARIANTS : GAME_VARIANTS);
        var prefix = (success, isTutorial) switch
        {
            (true, true) => "game_text_result_success_tutorial_",
            (true, false) => "game_text_result_success_",
            (false, true) => "game_text_result_fail_tutorial_",
            _ => "game_text_result_fail_",
        };
        return prefix + Number(n);
    }

    public void ClearTextResult()
    {
        SetTextResult("");
        animatorResultText?.ResetToInitialState();
    }

    // ---- lives ----

    public void InitLifes(int lifes)
    {
        SetTextLife(Number(lifes));
        animatorLifes?.ResetToInitialState();
    }

    public void DowncreaseLifes(int lifes)
    {
        if (lifes <= 0)
        {
            SetTextLife("");
            animatorLifes?.SetTrigger("lifeLast");
        }
        else
        {
            SetTextLife(Number(lifes));
            animatorLifes?.SetTrigger("lifeDown");
        }
    }

    public void SetLifesActive(bool active) => Activate(lifes, active);

    // ---- the shark speech element ----

    public void SetTextTutorialProgress(int indexTutorialProgress) =>
        SetTextTutorial(GetString("game_text_tutorial_" + Number(indexTutorialProgress)));

    public void ClearTextTutorial() => SetTextTutorial("");

    public void SetTextTutorial(string text)
    {
        SetText(textTutorial, text);
        // An empty line leaves the shark without a bubble rather than with an empty one.
        Activate(speechBubble, !string.IsNullOrEmpty(text));
    }

    public void SetActiveSharkUI(bool active, bool isMobile)
    {
        Activate(UIShark, active);
        animatorSharkUI?.SetFloat("mobile", isMobile ? 1f : 0f);
    }

    public void StartSpeechSharkUI() => animatorSharkUI?.SetTrigger("speech");

    // ---- game-over picture ----

    public void SetImageScreenshot(Texture? texture)
    {
        if (imageScreenshot is null) return;
        // Without a capture the frame stays empty instead of showing a stale or broken picture.
        imageScreenshot.Sprite = texture is null
            ? null
            : Sprite.Create(texture, new TextureRect(0, 0, texture.Width, texture.Height), Vector2.Zero);
    }

    public void SetImageScreenshotEnabled(bool enabled)
    {
        if (imageScreenshot is not null) imageScreenshot.Enabled = enabled;
        if (imageScreenshotBackground is not null) imageScreenshotBackground.Enabled = enabled;
    }

    // ---- private label setters ----

    private void SetTextScore(string text) => SetText(textScore, text);

    private void SetTextResult(string text)
    {
        SetText(textResult, text);
        SetText(textResultShadow, text);
    }

    private void SetTextLife(string text) => SetText(textLife, text);

    // ---- button handlers ----

    private static void PlayButtonSound() => SoundController.Instance?.PlayUISound(SoundController.UISounds.Button);

    public void OnClickStartButton()
    {
        if (Game is not { gameState: GameState.Playing, IsStart: false } game) return;
        PlayButtonSound();
        game.InitGame();
        SetActiveStartButtonUI(false);
    }

    public void OnClickPauseButton()
    {
        if (Game is not { gameState: GameState.Playing } game) return;
        PlayButtonSound();
        game.gameState = GameState.Pause;
        game.EnabledObjectsForPauseResume(false);
        game.HideTutorialTouchInstructions();
        SetActiveSharkUI(true, false);
        UpdateUI(GameState.Pause);
    }

    public void OnClickResumeButton()
    {
        if (Game is not { gameState: GameState.Pause } game) return;
        PlayButtonSound();
        game.gameState = GameState.Playing;
        game.EnabledObjectsForPauseResume(true);
        game.ShowFoodBubblesAfterPause();
        game.ShowWarningsAfterPause();
        game.ShowTutorialTouchInstructions();
        SetActiveSharkUI(game.IsTutorial, false);
        UpdateUI(GameState.Playing);
    }

    public void OnClickMenu()
    {
        PlayButtonSound();
        LeaveTo(MenuScene());
    }

    public void OnclickRefreshButton()
    {
        PlayButtonSound();
        LeaveTo(GameScene.NAME);
    }

    public void OnClickRestartButton()
    {
        if (Game is not { gameState: GameState.GameOver } game) return;
        PlayButtonSound();
        game.gameState = GameState.Playing;
        game.InitGame();
        UpdateUI(GameState.Playing);
    }

    public void OnClickTutorialWelcomeContinue()
    {
        // The box is shown only for the steps before the first tutorial round; a press after those is not one of them.
        if (Game is not { gameState: GameState.Playing, IsTutorial: true } game
            || game.indexTutorialProgress >= GameController.TUTORIAL_FIRST_ROUND_STEP) return;
        PlayButtonSound();
        game.ContinueTutorial();
    }

    public void OnClickShareSendButton()
    {
        if (Game is not { gameState: GameState.GameOver } game) return;
        PlayButtonSound();
        var device = World.Services.Device;
        var path = Path.Combine(device.TemporaryCachePath, SHARE_FILE_NAME);
        var picture = CameraCaptureController.Instance?.Screenshot;
        if (!WriteSharedPicture(device, path, picture)) return;

        game.gameState = GameState.Loading;
        World.Services.Share.Open(new ShareRequest(path, GetString(KEY_SHARE_SUBJECT), GetString(KEY_SHARE_CONTENT), picture));
        UpdateUI(GameState.Loading);
        World.LoadScene(MenuScene());
    }

    // A picture that cannot be written opens no share sheet and leaves the game over screen as it was.
    private bool WriteSharedPicture(IDeviceServices device, string path, Texture? picture)
    {
        if (picture is null)
        {
            Report(device, "There is no picture of this game to share yet.");
            return false;
        }
        try
        {
            device.WriteAllBytes(path, device.EncodePng(picture));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Report(device, $"Could not save the picture to share in {Path.GetDirectoryName(path)}: {e.Message}");
            return false;
        }
    }

    private void Report(IDeviceServices device, string message)
    {
        World.Services.Reporter.Report(message);
        device.ShowToast(message);
    }

    private void LeaveTo(string scene)
    {
        if (Game is { } game) game.gameState = GameState.Loading;
        UpdateUI(GameState.Loading);
        World.LoadScene(scene);
    }

    // Until the menu is written the game goes back to an empty scene of that name.
    private string MenuScene()
    {
        if (!World.HasScene(SCENE_MENU)) World.RegisterScene(SCENE_MENU, _ => { });
        return SCENE_MENU;
    }
}
