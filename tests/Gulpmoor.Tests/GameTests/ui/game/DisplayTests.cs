/*
 * Checks what the in-game UI shows: the panel and labels of each state, life and coin counters,
 * result lines, the shark's speech and the game over card. Most tests build a fixture, call one UI
 * method and read labels, animators or active flags at once, stepping frames only where an
 * animation or a late load has to catch up. A second class builds the host itself, since it needs
 * a given screen size and the static board, and measures whether the shark and its bubble cover
 * the play field.
 */
using System.Numerics;
using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.GameTests.ui.game;

public sealed class DisplayTests
{
    [Theory]
    [InlineData(GameState.Loading)]
    [InlineData(GameState.Playing)]
    [InlineData(GameState.Pause)]
    [InlineData(GameState.PauseInvisible)]
    [InlineData(GameState.GameOver)]
    public void UpdateUI_ShowsExactlyTheStatesPanel_AndFillsItsLabels(GameState state)
    {
        using var f = GameUiFixture.Create();
        var ui = f.Ui;
        ui.UpdateUI(state);

        var panels = new Dictionary<GameState, SceneObject>
        {
            [GameState.Loading] = ui.UILoading!.Object,
            [GameState.Playing] = ui.UIPlaying!,
            [GameState.Pause] = ui.UIPause!,
            [GameState.PauseInvisible] = ui.UIPauseInvisible!,
            [GameState.GameOver] = ui.UIGameOver!,
        };
        // Loops over all the panels, so the check fails both when the right one is hidden and when
        // a second one stays visible.
        foreach (var (s, panel) in panels) Assert.True(panel.ActiveSelf == (s == state), $"{s} panel while {state}");

        var expected = state switch
        {
            GameState.Loading => new[] { (ui.UILoading.textLoadingBlockQuestion, UILoading.KEY_QUESTION), (ui.UILoading.textLoadingGoods, UILoading.KEY_GOODS) },
            GameState.Playing => [(ui.textPlayingTutorialStart, "game_ui_playing_start"), (ui.textPlayingTutorialWelcomeContinue, "game_text_tutorial_welcome_continue")],
            GameState.Pause => [(ui.textPause, "game_ui_pause"), (ui.textPauseTutorial, "game_ui_pause_tutorial"), (ui.textPauseMenu, "game_ui_pause_menu"), (ui.textPauseReload, "game_ui_pause_reload")],
            // The out-of-view panel shares the pause panel's title.
            GameState.PauseInvisible => [(ui.textPauseInvisible, "game_ui_pause"), (ui.textPauseInvisibleWarning, "game_ui_pause_invisible_warning"), (ui.textPauseInvisibleMenu, "game_ui_pause_invisible_menu"), (ui.textPauseInvisibleReload, "game_ui_pause_invisible_reload")],
            _ => [(ui.textGameOver, "game_ui_game_over"), (ui.textGameOverRestart, "game_ui_game_over_restart"), (ui.textGameOverMenu, "game_ui_game_over_menu"), (ui.textGameOverReload, "game_ui_game_over_reload")],
        };
        // Expected texts are looked up by key, so the test holds whatever the wording or the
        // active language.
        foreach (var (label, key) in expected) Assert.Equal(f.Str(key), f.Text(label));
    }

    [Fact]
    public void UpdateUI_LeavesTheHudAndTheSharkAsTheyWere()
    {
        using var f = GameUiFixture.Create();
        var ui = f.Ui;
        // These four belong to the running game and not to a state's panel, so switching through
        // all states must not touch them.
        var before = new[] { ui.UIPauseButton!.ActiveSelf, ui.lifes!.ActiveSelf, ui.UIShark!.ActiveSelf, ui.UIStartButton!.ActiveSelf };
        foreach (var state in Enum.GetValues<GameState>()) ui.UpdateUI(state);
        Assert.Equal(before, new[] { ui.UIPauseButton.ActiveSelf, ui.lifes.ActiveSelf, ui.UIShark.ActiveSelf, ui.UIStartButton.ActiveSelf });
    }

    /// <summary>
    /// Zero is the edge: one life left still shows its number, while zero and anything below empty
    /// the label and fire the lifeLast trigger.
    /// </summary>
    [Theory]
    [InlineData(3, "3", "lifeDown")]
    [InlineData(1, "1", "lifeDown")]
    [InlineData(0, "", "lifeLast")]
    [InlineData(-2, "", "lifeLast")]
    public void DowncreaseLifes_ShowsTheCountOrEmptiesItOnTheLast(int lifes, string shown, string trigger)
    {
        using var f = GameUiFixture.Create();
        f.Ui.DowncreaseLifes(lifes);
        Assert.Equal(shown, f.Text(f.Ui.textLife));
        Assert.True(f.Ui.animatorLifes!.IsTriggerSet(trigger));
    }

    [Fact]
    public void InitLifesAndClearTextResult_RestartTheirAnimationsFromTheBeginning()
    {
        using var f = GameUiFixture.Create();
        var ui = f.Ui;
        ui.DowncreaseLifes(0);
        ui.GenerateTextResultFail(false);
        // Let both animations reach their end states first, otherwise the return to Idle below
        // would prove nothing.
        f.Host.StepSeconds(1);
        Assert.True(ui.animatorLifes!.IsInState("LifeLast"));
        Assert.True(ui.animatorResultText!.IsInState("Fail"));

        // Both calls must take effect at once, as no frame is stepped before the animator states
        // are read.
        ui.InitLifes(5);
        ui.ClearTextResult();
        Assert.Equal("5", f.Text(ui.textLife));
        Assert.Equal("", f.Text(ui.textResult));
        Assert.True(ui.animatorLifes.IsInState("Idle"));
        Assert.True(ui.animatorResultText.IsInState("Idle"));
        // The heart is back, not left broken by the last game.
        Assert.Equal(System.Numerics.Vector3.One, ui.lifes!.Find("Heart")!.Transform.LocalScale);
    }

    [Theory]
    [InlineData(3, "+3")]
    [InlineData(0, "+0")]
    [InlineData(12, "+12")]
    public void CoinsRewardText_IsAPlusAndTheCount(int count, string shown)
    {
        using var f = GameUiFixture.Create();
        f.Ui.SetCoinsRewardText(count);
        // The running total is written as plain digits, with neither a plus nor group separators.
        f.Ui.SetCoinsText(1234567);
        Assert.Equal(shown, f.Text(f.Ui.textCoinsReward));
        Assert.Equal("1234567", f.Text(f.Ui.textCoins));
    }

    [Theory]
    [InlineData(true, true, "game_text_result_success_tutorial_", 4)]
    [InlineData(true, false, "game_text_result_success_", 9)]
    [InlineData(false, true, "game_text_result_fail_tutorial_", 4)]
    [InlineData(false, false, "game_text_result_fail_", 9)]
    public void ResultLines_DrawEveryVariantOfTheirPool_AndNoOther(bool success, bool isTutorial, string prefix, int variants)
    {
        using var f = GameUiFixture.Create();
        var seen = new HashSet<string>();
        // 400 draws make a miss very unlikely: if the nine variants come up evenly, the chance
        // that one never appears is about 9 * (8/9)^400, far below one in a billion. Comparing
        // sets also catches a key outside the pool.
        for (var i = 0; i < 400; i++) seen.Add(f.Ui.ResultKey(success, isTutorial));
        Assert.Equal(Enumerable.Range(0, variants).Select(n => prefix + n).ToHashSet(), seen);

        if (success) f.Ui.GenerateTextResultSuccess(isTutorial);
        else f.Ui.GenerateTextResultFail(isTutorial);
        var text = f.Text(f.Ui.textResult);
        // The line is drawn at random, so any text of the pool is accepted, but the shadow must
        // repeat the same one.
        Assert.Contains(text, Enumerable.Range(0, variants).Select(n => f.Str(prefix + n)));
        Assert.Equal(text, f.Text(f.Ui.textResultShadow));
        Assert.True(f.Ui.animatorResultText!.IsTriggerSet(success ? "success" : "fail"));
    }

    [Fact]
    public void SharkSpeech_TakesTheMobileLook_AndHidesAnEmptyBubble()
    {
        using var f = GameUiFixture.Create();
        var ui = f.Ui;
        ui.SetTextTutorial("Hello");
        ui.SetActiveSharkUI(true, true);
        ui.StartSpeechSharkUI();
        // The animator and the bubble change over frames, so a few have to pass before they are
        // read.
        f.Host.Step(3);
        Assert.True(f.Shown(ui.UIShark));
        Assert.Equal(1f, ui.animatorSharkUI!.GetFloat("mobile"));
        Assert.True(ui.animatorSharkUI.IsInState("SpeechMobile"));
        Assert.True(f.Shown(ui.speechBubble));

        // With the text emptied and the mobile look off, the bubble has to vanish by itself while
        // the shark stays active.
        ui.ClearTextTutorial();
        ui.SetActiveSharkUI(true, false);
        f.Host.StepSeconds(1);
        Assert.False(ui.speechBubble!.ActiveSelf);
        Assert.True(ui.animatorSharkUI.IsInState("Idle"));
    }

    // The card states the game's score and the best one; a game that beat the stored best says so.
    [Theory]
    [InlineData(0, 3, true)]
    [InlineData(9, 3, false)]
    [InlineData(3, 3, false)]
    public void TheGameOverCard_StatesTheScoreAndTheBest_AndMarksANewBest(int storedBest, int score, bool newBest)
    {
        using var f = GameUiFixture.Create(tutorial: 0);
        // Both values are set before game over, since the card compares them there. With 9 stored
        // and 3 scored the best stays 9; with 0 stored it becomes 3; an equal score of 3 is not a
        // new best.
        GamePreferences.Instance!.BestScore = storedBest;
        f.Gc.score = score;
        f.ReachGameOver();

        var line = f.Text(f.Ui.textGameOverResult);
        Assert.Contains($"{f.Str("game_ui_game_over_score")} {score}", line);
        // The card names the best after this game, so a score above the stored one appears in both
        // places.
        Assert.Contains($"{f.Str("game_ui_game_over_best")} {Math.Max(storedBest, score)}", line);
        Assert.Equal(newBest, line.Contains(f.Str("game_ui_game_over_new_best")));
        Assert.True(f.Shown(f.Ui.textGameOverResult!.Object));
    }

    [Fact]
    public void TheGameOverPicture_ShowsTheWholeCapture_PivotedAtItsLowerLeft()
    {
        using var f = GameUiFixture.Create();
        var picture = new Texture(64, 36, name: "shot");
        f.Ui.SetImageScreenshot(picture);
        f.Ui.SetImageScreenshotEnabled(true);
        var sprite = f.Ui.imageScreenshot!.Sprite!;
        Assert.Same(picture, sprite.Texture);
        // The rectangle spans the full 64 by 36 texture, so nothing is cropped.
        Assert.Equal(new TextureRect(0, 0, 64, 36), sprite.Rect);
        Assert.Equal(System.Numerics.Vector2.Zero, sprite.Pivot);

        // Switching off must hide the background together with the picture, or an empty frame
        // would remain.
        f.Ui.SetImageScreenshotEnabled(false);
        Assert.False(f.Ui.imageScreenshot.Enabled);
        Assert.False(f.Ui.imageScreenshotBackground!.Enabled);
    }

    [Fact]
    public void LateStrings_NoLabelIsFilledUntilTheyLoad_ThenTheCurrentStateIs()
    {
        // The hook disables the language controller before the board is placed, so the game begins
        // without any strings.
        using var f = GameUiFixture.Create(tutorial: 0, startGame: false,
            beforeBoard: w => LanguageController.Instance!.Enabled = false);
        // The state moves on while the strings are missing; the UI has to remember nothing but
        // pick up this state once they arrive.
        f.Gc.gameState = GameState.Pause;
        f.Host.Step(10);
        // Only the game controller's own first-frame call has come through.
        Assert.Equal(GameState.Loading, f.Ui.ShownState);
        Assert.Equal("", f.Text(f.Ui.textPause));
        Assert.Equal("", f.Text(f.Ui.textPlayingTutorialStart));

        LanguageController.Instance!.Enabled = true;
        f.Host.Step(2);
        Assert.Equal(GameState.Pause, f.Ui.ShownState);
        Assert.Equal(f.Str("game_ui_pause"), f.Text(f.Ui.textPause));
        // Only the state that is current when the strings load gets its labels. Playing was never
        // shown, so its start label stays empty.
        Assert.Equal("", f.Text(f.Ui.textPlayingTutorialStart));
    }

    [Fact]
    public void ABoardPlacedLater_GoesFromTheLoadingPanelToThePlayingPanel()
    {
        using var f = GameUiFixture.Create(tutorial: 0, placeBoard: false);
        f.Host.Step(30);
        // Until a board is placed the whole canvas is hidden, however many frames pass.
        Assert.False(f.Ui.canvasRoot!.ActiveSelf);

        GameScene.PlaceBoardForTesting(f.World);
        f.Host.Step(3);
        Assert.True(f.Shown(f.Ui.canvasRoot));
        // A few frames after the placement the loading panel has given way to the playing panel,
        // with the start button waiting.
        Assert.False(f.Ui.UILoading!.Object.ActiveSelf);
        Assert.True(f.Shown(f.Ui.UIPlaying));
        Assert.True(f.Shown(f.Ui.UIStartButton));
    }
}

/// <summary>
/// Measures the screen layout of the tutorial by projecting points of the board into the view and
/// testing them against the rectangles of the shark and its bubble, once for each of two screen
/// sizes.
/// </summary>
public sealed class SharkSpeechLayoutTests
{
    // The board hung in front of the camera (a static game) sits in the lower middle of the view; the tutorial's shark
    // and bubble must leave every cell and every shark's entry point in sight, and the raised pause card's buttons clear.
    [Theory]
    [InlineData(1024, 600)]
    [InlineData(1920, 1080)]
    public void InTheTutorial_TheSharkAndItsBubble_LeaveTheStaticBoardAndItsLanesInSight(int width, int height)
    {
        const float WarningHeight = 1.2f;
        var prefs = new MemoryPreferences();
        // The stored tutorial flag is what brings up the shark and its bubble; without it there
        // would be nothing to measure.
        prefs.SetInt(GamePreferences.KEY_TUTORIAL, 1);
        prefs.SetInt(GamePreferences.KEY_MUSIC, 0);
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 3, Preferences = prefs, Width = width, Height = height });
        GameScene.Register(host.World);
        host.LoadScene(GameScene.NAME);
        host.Step(3);
        host.Click(PlacementBuilder.STATIC_GAME_BUTTON);
        host.Step(3);
        var ui = UIController.Instance!;
        Assert.True(ui.speechBubble is { ActiveInHierarchy: true });

        // Taken while the tutorial speaks. The shark is measured by its Presenter child, not by
        // the object that holds it.
        var covers = new[] { ui.speechBubble.Get<UiRect>()!.Rect, ui.UIShark!.Find("Presenter")!.Get<UiRect>()!.Rect };
        var camera = Camera.Main(host.World)!;
        var board = GameController.Instance!.Transform;
        const float d = GameController.GAME_FIELD_DISTANCE, y = GameController.GAME_FIELD_PLANE_OFFSET_Y;
        // Collects 21 points in the board's own space: nine cells, three by three, and twelve
        // warning signs, three on each of four sides. The name goes along so that a failure tells
        // which point was covered.
        var points = new List<(string, Vector3)>();
        foreach (var a in new[] { -d, 0, d })
        {
            foreach (var b in new[] { -d, 0, d }) points.Add(($"cell {a},{b}", new Vector3(a, y, b)));
            // The warning sign over each entry point, where the player learns which lane a shark takes.
            foreach (var side in new[] { -10f, 10f })
            {
                // A sign at (side, a) marks a lane along the X axis, the next one at (a, side) a
                // lane along Z. Both are raised by WarningHeight above the plane of the cells.
                points.Add(($"warning {side},{a}", new Vector3(side, y + WarningHeight, a)));
                points.Add(($"warning {a},{side}", new Vector3(a, y + WarningHeight, side)));
            }
        }
        foreach (var (name, local) in points)
        {
            // Goes from board space to world space and then to pixels, so the board's position,
            // turn and scale are all taken into account.
            var p = camera.WorldToScreenPoint(board.TransformPoint(local));
            // A point outside the view could not be covered by the bubble and would pass the next
            // check for the wrong reason, so it fails here first.
            Assert.True(p is { X: > 0, Y: > 0 } && p.X < width && p.Y < height, $"{name} off screen at {p}");
            foreach (var r in covers)
                Assert.False(r.Contains(new Vector2(p.X, p.Y)), $"{name} at ({p.X:0}, {p.Y:0}) under {r}");
        }

        // Only the panel is switched here; the shark and bubble keep the rectangles measured
        // before.
        ui.UpdateUI(GameState.Pause);
        host.Step();
        foreach (var button in new[] { GameUiBuilder.RESUME_BUTTON, GameUiBuilder.PAUSE_MENU_BUTTON, GameUiBuilder.PAUSE_RELOAD_BUTTON })
        {
            var r = host.GetObject(button).Get<UiRect>()!.Rect;
            // Each button has to start at or beyond the bubble's upper Y edge: a bubble at Y 20
            // with height 100 would need buttons from 120 on.
            Assert.True(r.Y >= covers[0].Y + covers[0].Height, $"{button} {r} under the bubble {covers[0]}");
        }
    }
}
