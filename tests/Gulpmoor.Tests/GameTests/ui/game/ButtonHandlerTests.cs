/*
 * Checks the in-game buttons: what each press changes, and that a press arriving in the wrong
 * state changes nothing. Every test builds its own fixture, which gives access to the game
 * controller (Gc), the UI (Ui), the host and a running count of button sounds; that count tells
 * whether a handler accepted a press. Some presses go through the host as real clicks, while
 * others call the handler directly, which is the way to deliver a press whose button is hidden or
 * missing in that state.
 */
using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.GameTests.ui.game;

public sealed class ButtonHandlerTests
{
    private static readonly GameState[] AllStates = Enum.GetValues<GameState>();

    // Handler, the fixture it needs (stored tutorial, game started) and the one state it runs in.
    private static readonly Dictionary<string, (Action<UIController> Press, int Tutorial, bool Started, GameState RunsIn)> Guarded = new()
    {
        ["start"] = (u => u.OnClickStartButton(), 0, false, GameState.Playing),
        ["pause"] = (u => u.OnClickPauseButton(), 0, true, GameState.Playing),
        ["resume"] = (u => u.OnClickResumeButton(), 0, true, GameState.Pause),
        ["restart"] = (u => u.OnClickRestartButton(), 0, true, GameState.GameOver),
        ["share"] = (u => u.OnClickShareSendButton(), 0, true, GameState.GameOver),
        ["continue"] = (u => u.OnClickTutorialWelcomeContinue(), 1, true, GameState.Playing),
    };

    /// <summary>
    /// Pairs each guarded handler with all states except the one it runs in, so a state added to
    /// the enum is covered without touching this method. A row carries only the handler's name; the
    /// test looks up the delegate in the table.
    /// </summary>
    public static TheoryData<string, GameState> RefusedPresses()
    {
        var data = new TheoryData<string, GameState>();
        foreach (var (name, h) in Guarded)
            foreach (var state in AllStates)
                if (state != h.RunsIn) data.Add(name, state);
        return data;
    }

    [Theory]
    [MemberData(nameof(RefusedPresses))]
    public void APressOutsideItsState_DoesNothingAtAll(string handler, GameState state)
    {
        var h = Guarded[handler];
        using var f = GameUiFixture.Create(h.Tutorial, h.Started);
        f.Host.Step();
        // The state is forced only after a frame has run, and the values to compare are read after
        // that, so any difference found below comes from the press alone.
        f.Gc.gameState = state;
        var sounds = f.ButtonSounds;
        var shown = f.Ui.ShownState;
        var tutorialStep = f.Gc.indexTutorialProgress;
        var started = f.Gc.IsStart;

        h.Press(f.Ui);

        Assert.Equal(sounds, f.ButtonSounds);
        Assert.Equal(state, f.Gc.gameState);
        Assert.Equal(shown, f.Ui.ShownState);
        Assert.Equal(tutorialStep, f.Gc.indexTutorialProgress);
        Assert.Equal(started, f.Gc.IsStart);
        Assert.Empty(f.Host.SceneLoads);
        Assert.False(f.Share.IsOpen);
        // One more frame catches effects that are put off, such as a scene change, which happens
        // at the end of a frame.
        f.Host.Step();
        Assert.Equal(sounds, f.ButtonSounds);
        Assert.Empty(f.Host.SceneLoads);
    }

    [Fact]
    public void Start_StartsTheGameOnce_AndASecondPressIsRefused()
    {
        using var f = GameUiFixture.Create(tutorial: 0, startGame: false);
        Assert.True(f.Shown(f.Ui.UIStartButton));
        Assert.Equal(f.Str(GameController.KEY_START_TUTORIAL), f.Text(f.Ui.textTutorial));

        f.Host.Click(GameUiBuilder.START_BUTTON);
        Assert.True(f.Gc.IsStart);
        Assert.False(f.Ui.UIStartButton!.ActiveSelf);
        Assert.True(f.Shown(f.Ui.UIPauseButton));
        Assert.Equal(1, f.ButtonSounds);

        // The button is hidden by now, so the handler is called directly. The sound count and the
        // stored number of games must both stay at 1.
        f.Ui.OnClickStartButton();
        Assert.Equal(1, f.ButtonSounds);
        Assert.Equal(1, f.World.Services.Preferences.GetInt(GamePreferences.KEY_GAMES_PLAYED));
    }

    [Fact]
    public void PauseAndResume_SwitchPanelsSharkAndState()
    {
        using var f = GameUiFixture.Create();
        f.Host.Click(GameUiBuilder.PAUSE_BUTTON);

        Assert.Equal(GameState.Pause, f.Gc.gameState);
        Assert.True(f.Shown(f.Ui.UIPause));
        Assert.False(f.Ui.UIPlaying!.ActiveSelf);
        Assert.True(f.Shown(f.Ui.UIShark));
        // Zero selects the shark's normal look; the mobile look used for speech sets this value to
        // 1.
        Assert.Equal(0f, f.Ui.animatorSharkUI!.GetFloat("mobile"));
        Assert.Equal(f.Str("game_ui_pause_resume"), f.Text(f.Ui.textPauseResume));

        f.Host.Click(GameUiBuilder.RESUME_BUTTON);
        Assert.Equal(GameState.Playing, f.Gc.gameState);
        Assert.True(f.Shown(f.Ui.UIPlaying));
        Assert.False(f.Ui.UIPause!.ActiveSelf);
        // A real game shows the shark only while paused.
        Assert.False(f.Ui.UIShark!.ActiveSelf);
        // The fixture's own start press counts as the first sound, followed by pause and resume.
        Assert.Equal(3, f.ButtonSounds);
    }

    public static TheoryData<GameState, string, string> MenuAndReloadEverywhere()
    {
        var data = new TheoryData<GameState, string, string>();
        foreach (var state in AllStates)
        {
            // Both buttons are tried in every state: menu must lead to the menu scene, reload back
            // into a new game scene.
            data.Add(state, "menu", UIController.SCENE_MENU);
            data.Add(state, "reload", GameScene.NAME);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(MenuAndReloadEverywhere))]
    public void MenuAndReload_WorkInEveryState(GameState state, string button, string scene)
    {
        using var f = GameUiFixture.Create();
        f.Gc.gameState = state;
        f.Ui.UpdateUI(state);
        var sounds = f.ButtonSounds;
        // Where the state's panel has the button, press it as the player would.
        var name = (state, button) switch
        {
            (GameState.Pause, "menu") => GameUiBuilder.PAUSE_MENU_BUTTON,
            (GameState.Pause, _) => GameUiBuilder.PAUSE_RELOAD_BUTTON,
            (GameState.PauseInvisible, "menu") => GameUiBuilder.INVISIBLE_MENU_BUTTON,
            (GameState.PauseInvisible, _) => GameUiBuilder.INVISIBLE_RELOAD_BUTTON,
            (GameState.GameOver, "menu") => GameUiBuilder.GAME_OVER_MENU_BUTTON,
            (GameState.GameOver, _) => GameUiBuilder.GAME_OVER_RELOAD_BUTTON,
            _ => null,
        };
        // Keep this reference, because the last assertion needs the UI object of the scene that
        // was left.
        var ui = f.Ui;
        if (name is not null)
        {
            // Step the press by hand so the panel can be looked at before the scene goes.
            f.Host.Script.Tap(f.Host.GetObject(name).Get<UiRect>()!.Rect.Center);
            // A tap needs two frames: after the first nothing has sounded yet, and the handler
            // runs in the second.
            f.Host.Step();
            Assert.Equal(sounds, f.ButtonSounds);
            f.Host.Step();
        }
        else if (button == "menu") ui.OnClickMenu();
        else ui.OnclickRefreshButton();

        Assert.Equal(sounds + 1, f.ButtonSounds);
        Assert.Equal([scene], f.Host.SceneLoads);
        // A direct call has not run a frame yet, so the loading panel can still be inspected here
        // and the step that leaves the scene follows. For a tapped button the second step above
        // has already done that.
        if (name is null)
        {
            Assert.Equal(GameState.Loading, f.Gc.gameState);
            Assert.True(f.Shown(ui.UILoading!.Object));
            Assert.Equal(f.Str(UILoading.KEY_QUESTION), f.Text(ui.UILoading.textLoadingBlockQuestion));
            f.Host.Step();
        }
        // The scene is left at the end of the frame.
        Assert.Equal(scene, f.World.ActiveSceneName);
        Assert.True(ui.Object.IsDestroyed);
    }

    [Fact]
    public void Continue_StepsTheTutorial_AndTheFifthPressStartsTheFirstRound()
    {
        using var f = GameUiFixture.Create(tutorial: 1);
        Assert.True(f.Shown(f.Ui.UIPlayingTutorialWelcome));
        Assert.True(f.Shown(f.Ui.UIShark));
        Assert.Equal(f.Str("game_text_tutorial_0"), f.Text(f.Ui.textTutorial));

        // The step index equals the number of presses, and it also picks the text: press 3 shows
        // game_text_tutorial_3.
        for (var press = 1; press <= 4; press++)
        {
            f.Host.Click(GameUiBuilder.CONTINUE_BUTTON);
            Assert.Equal(press, f.Gc.indexTutorialProgress);
            Assert.Equal(f.Str("game_text_tutorial_" + press), f.Text(f.Ui.textTutorial));
        }
        Assert.True(f.Shown(f.Ui.UIPlayingTutorialWelcome));
        // Four presses only change the text. The fifth closes the box and brings out the first
        // barrel.
        Assert.DoesNotContain(f.Gc.Barrels, b => b.Object.ActiveSelf);

        f.Host.Click(GameUiBuilder.CONTINUE_BUTTON);
        Assert.Equal(5, f.Gc.indexTutorialProgress);
        Assert.False(f.Ui.UIPlayingTutorialWelcome!.ActiveSelf);
        Assert.True(f.Gc.Barrels[0].Object.ActiveSelf);
        // Five presses give five sounds, so a fixture in the tutorial adds no start press of its
        // own.
        Assert.Equal(5, f.ButtonSounds);

        // The box is gone; a press that still arrives is not a sixth step.
        f.Ui.OnClickTutorialWelcomeContinue();
        Assert.Equal(5, f.Gc.indexTutorialProgress);
        Assert.Equal(5, f.ButtonSounds);
    }

    [Fact]
    public void TutorialOverlays_FollowTheSteps_AndComeBackAfterAPauseFromOutOfView()
    {
        using var f = GameUiFixture.Create(tutorial: 1);
        f.Host.Click(GameUiBuilder.CONTINUE_BUTTON);
        // The first press leads to the scale instruction, the second replaces it with the rotation
        // instruction.
        Assert.True(f.Shown(f.Ui.UIScaleInstruction));
        f.Host.Click(GameUiBuilder.CONTINUE_BUTTON);
        Assert.False(f.Ui.UIScaleInstruction!.ActiveSelf);
        Assert.True(f.Shown(f.Ui.UIRotationInstruction));

        // The tutorial has no pause button: out of view and back is its way to the pause panel.
        f.LookAway(true);
        f.LookAway(false);
        Assert.Equal(GameState.Pause, f.Gc.gameState);
        f.Host.Click(GameUiBuilder.RESUME_BUTTON);
        // Resuming must restore the overlay of the current tutorial step, and also the shark,
        // which a normal game hides again on resume.
        Assert.True(f.Shown(f.Ui.UIRotationInstruction));
        Assert.True(f.Shown(f.Ui.UIShark));
        Assert.False(f.Ui.UIPauseButton!.ActiveSelf);
    }

    [Fact]
    public void Restart_AfterGameOver_StartsANewGameAndKeepsTheLastCapture()
    {
        using var f = GameUiFixture.Create();
        f.ReachGameOver();
        var capture = f.Capture.Screenshot;
        Assert.NotNull(capture);
        Assert.True(f.Shown(f.Ui.UIGameOver));
        // The card shows the very texture that was captured, not a copy.
        Assert.Same(capture, f.Ui.imageScreenshot!.Sprite!.Texture);

        f.Host.Click(GameUiBuilder.RESTART_BUTTON);
        Assert.Equal(GameState.Playing, f.Gc.gameState);
        Assert.True(f.Shown(f.Ui.UIPlaying));
        Assert.False(f.Ui.UIGameOver!.ActiveSelf);
        // A restart resets life and score inside the same scene, which is why no scene load is
        // expected at the end.
        Assert.Equal(5, f.Gc.Life);
        Assert.Equal("5", f.Text(f.Ui.textLife));
        Assert.Equal(0, f.Gc.Score);
        // The old capture stays in place until the new round takes its own.
        Assert.Same(capture, f.Capture.Screenshot);
        Assert.Empty(f.Host.SceneLoads);
    }
}
