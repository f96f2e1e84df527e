/*
 * Plays rounds in the headless game scene and checks what stops, hides and returns when the game
 * is paused by button or because the camera turns from the board. GameUiFixture supplies the
 * running game, and its LookAway turns the camera and steps one frame, so state can be asserted
 * straight after it. Losing the view leads to PauseInvisible, and regaining it leads to the
 * ordinary Pause, which lasts until the resume button is clicked. A game that is over keeps its
 * state through all of this.
 */
using System.Numerics;
using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.GameTests.ui.game;

public sealed class PauseAndVisibilityTests
{
    /// <summary>
    /// Yields shark and barrel of each index in turn, so both collections need at least
    /// MaxSharksAndBarrels entries. It runs lazily; the caller turns it into a list to keep the
    /// same components for the whole test.
    /// </summary>
    private static IEnumerable<(string Name, Component Creature, Renderer? Renderer, Animator? Animator)> RoundCreatures(GameController gc)
    {
        for (var i = 0; i < gc.MaxSharksAndBarrels; i++)
        {
            yield return ($"shark {i}", gc.Sharks[i], gc.Sharks[i].meshRenderer, gc.Sharks[i].animator);
            yield return ($"barrel {i}", gc.Barrels[i], gc.Barrels[i].meshRenderer, gc.Barrels[i].animator);
        }
    }

    [Fact]
    public void PauseMidRound_HidesAndFreezesTheRound_ResumeShowsItWhereItWas()
    {
        using var f = GameUiFixture.Create();
        f.WaitForSharks();
        f.Host.StepSeconds(0.5f);
        var creatures = RoundCreatures(f.Gc).ToList();
        Assert.NotEmpty(creatures);
        var before = creatures.Select(c => c.Creature.Transform.LocalPosition).ToList();

        f.Host.Click(GameUiBuilder.PAUSE_BUTTON);
        // Read after the click, since the round still moves until the pause takes hold. The later
        // check that before and held differ confirms this, so only held can serve as the resting
        // position.
        var held = creatures.Select(c => c.Creature.Transform.LocalPosition).ToList();
        f.Host.StepSeconds(2);

        foreach (var (name, creature, renderer, animator) in creatures)
        {
            Assert.False(renderer!.Enabled, $"{name} still drawn");
            Assert.False(animator!.Enabled, $"{name} still animated");
        }
        Assert.Equal(held, creatures.Select(c => c.Creature.Transform.LocalPosition).ToList());
        Assert.NotEqual(before, held);
        Assert.False(f.Gc.Barrels[0].foodSpriteRenderer!.Enabled);

        f.Host.Click(GameUiBuilder.RESUME_BUTTON);
        for (var i = 0; i < creatures.Count; i++)
        {
            var (name, creature, renderer, animator) = creatures[i];
            Assert.True(renderer!.Enabled, $"{name} not drawn again");
            Assert.True(animator!.Enabled, $"{name} not animated again");
            // Where it was, give or take the one frame it has swum since the click.
            Assert.True(Vector3.Distance(held[i], creature.Transform.LocalPosition) < 0.1f, $"{name} moved while paused");
        }
        f.Host.Step(5);
        // The first entry is shark 0; its changed position shows that the round really runs again
        // and is not merely drawn.
        Assert.NotEqual(held[0], creatures[0].Creature.Transform.LocalPosition);
    }

    [Fact]
    public void BoardLeavingTheView_PausesOnce_AndBackInViewGivesTheOrdinaryPause()
    {
        using var f = GameUiFixture.Create();
        f.Host.Step(10);
        var ui = f.Ui;

        f.LookAway(true);
        Assert.Equal(GameState.PauseInvisible, f.Gc.gameState);
        Assert.True(f.Shown(ui.UIPauseInvisible));
        Assert.True(f.Shown(ui.UIShark));
        Assert.Equal(1f, ui.animatorSharkUI!.GetFloat("mobile"));
        Assert.Equal(f.Str("game_ui_pause_invisible_warning"), f.Text(ui.textPauseInvisibleWarning));

        // Out of view for a while is still one pause, and nothing moves meanwhile.
        var timer = f.Gc.TimerToReleaseSharks;
        f.Host.StepSeconds(2);
        Assert.Equal(timer, f.Gc.TimerToReleaseSharks);
        Assert.Equal(GameState.PauseInvisible, f.Gc.gameState);

        f.LookAway(false);
        Assert.Equal(GameState.Pause, f.Gc.gameState);
        Assert.True(f.Shown(ui.UIPause));
        Assert.False(ui.UIPauseInvisible!.ActiveSelf);
        Assert.Equal(0f, ui.animatorSharkUI.GetFloat("mobile"));
        // The single sound is the start button's. Neither losing the board nor finding it again
        // may click.
        Assert.Equal(1, f.ButtonSounds);
    }

    [Fact]
    public void OutOfViewWhileOver_AndBackInViewWhilePlaying_ChangeNothing()
    {
        using var f = GameUiFixture.Create();
        // Writing the field directly changes the state without playing out a game over, so the
        // panels stay as they were. That is why ShownState can still be Playing at the end.
        f.Gc.gameState = GameState.GameOver;
        f.LookAway(true);
        Assert.Equal(GameState.GameOver, f.Gc.gameState);

        f.Gc.gameState = GameState.Playing;
        f.LookAway(false);
        Assert.Equal(GameState.Playing, f.Gc.gameState);
        Assert.Equal(GameState.Playing, f.Ui.ShownState);
        Assert.False(f.Ui.UIShark!.ActiveSelf);
    }

    [Fact]
    public void FoodBubbleWithTimeLeft_IsHiddenOutOfView_AndShownOnlyOnResume()
    {
        using var f = GameUiFixture.Create();
        var barrel = f.Gc.Barrels[0];
        // Landed, with half a second of its bubble left.
        if (!f.Host.StepUntil(() => !barrel.IsFalling && barrel.foodBubble!.ActiveSelf, 5)) throw new TimeoutException();
        // Stops half a second short of the hiding time, which leaves the bubble visible and its
        // timer active when the view is lost.
        f.Host.StepSeconds(GameController.TIME_TO_HIDE_FOOD_BUBBLE - 0.5f);
        Assert.True(barrel.IsActiveTimerForFoodBubble);

        f.LookAway(true);
        Assert.False(barrel.foodBubble!.ActiveSelf);
        f.LookAway(false);
        // One second is longer than the half second left, so a timer that ran on during the pause
        // would have expired here and the bubble could not return on resume.
        f.Host.StepSeconds(1);
        Assert.Equal(GameState.Pause, f.Gc.gameState);
        Assert.False(barrel.foodBubble.ActiveSelf);

        f.Host.Click(GameUiBuilder.RESUME_BUTTON);
        Assert.True(barrel.foodBubble.ActiveSelf);
        Assert.True(barrel.foodBubbleSpriteRenderer!.Enabled);
        // The half second it had left runs out as before.
        f.Host.StepSeconds(0.6f);
        Assert.False(barrel.foodBubble.ActiveSelf);
    }

    [Fact]
    public void BoardLeavingTheViewAfterTheLastLife_LeavesTheGameOver()
    {
        using var f = GameUiFixture.Create();
        f.ReachGameOver();
        f.Ui.OnClickRestartButton();
        var captures = f.Capture.CaptureCount;
        // Waits for a capture made after the restart, because lives are lost only from that point
        // in the round. The count is therefore read after the restart and not before it.
        Assert.True(f.Host.StepUntil(() => f.Capture.CaptureCount > captures, 10));
        f.Gc.life = 1;
        f.Gc.DowncreaseLife();

        f.LookAway(true);
        // The state is GameOver as soon as the last life is gone, although the panel comes later.
        // Looking away in between must not replace it with PauseInvisible.
        Assert.Equal(GameState.GameOver, f.Gc.gameState);
        Assert.False(f.Ui.UIPauseInvisible!.ActiveSelf);
        // The round plays out unseen and the game-over panel follows.
        Assert.True(f.Host.StepUntil(() => f.Ui.ShownState == GameState.GameOver, 30));
        Assert.True(f.Shown(f.Ui.UIGameOver));
    }

    [Fact]
    public void TheWatcherSitsOnARendererCoveringTheWholeBoard()
    {
        using var f = GameUiFixture.Create();
        var renderer = f.Gc.Object.GetInChildren<RendererVisibleController>()!.Object.Get<MeshRenderer>()!;
        var bounds = renderer.WorldBounds;
        foreach (var x in new[] { -1, 1 })
            foreach (var z in new[] { -1, 1 })
            {
                // Corners lie one and a half field distances from the origin along x and z, for
                // instance (-1.5d, y, 1.5d) for x = -1 and z = 1. The height is the bounds' own
                // centre, so only the horizontal extent is tested.
                var corner = new Vector3(x * GameController.GAME_FIELD_DISTANCE * 1.5f, bounds.Center.Y, z * GameController.GAME_FIELD_DISTANCE * 1.5f);
                Assert.True(bounds.Contains(corner), $"corner {corner} outside {bounds}");
            }
    }
}
