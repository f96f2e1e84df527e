/*
 * Takes the player's way through the tutorial, from the welcome panel to the first normal round.
 * Steps 0 to 4 explain and move on through ContinueTutorial; steps 5 to 8 are rounds that move on
 * only when won and are repeated when lost, at no cost in lives. The tests read the step index,
 * the enabled gestures and the recorded display calls. PlayStep wins the current round and
 * AssertTutorialRound checks how a round is laid out, so the long walk alternates between them.
 */
using Game;

namespace Gulpmoor.Tests.GameTests.game;

public sealed class TutorialTests : IDisposable
{
    /// <summary>
    /// The stored tutorial value of 1 makes the game open in the tutorial; finishing it sets the
    /// value to 0.
    /// </summary>
    private readonly GameFixture f = GameFixture.Create(tutorial: 1);

    public void Dispose() => f.Dispose();

    private GameController Gc => f.Gc;

    [Fact]
    public void TheTutorialStartsByItselfWithTheWelcomePanelAndNoScoreLivesOrPause()
    {
        Assert.True(Gc.IsStart && Gc.IsTutorial);
        Assert.Equal(0, Gc.IndexTutorialProgress);
        Assert.Equal(1, f.Stored.GamesPlayed);
        foreach (var call in new[]
        {
            "SetActiveStartButtonUI(false)", "SetActiveSharkUI(true, false)", "SetScoreActive(false)", "SetLifesActive(false)",
            "SetActivePauseButtonUI(false)", "SetActiveTutorialWelcomeUI(true)", "SetTextTutorialProgress(0)", "StartSpeechSharkUI()",
        })
            Assert.True(f.Display.Has(call), call);
        // Checking that the opposite calls are absent matters too, since a later call with true
        // would undo the hidden state.
        Assert.False(f.Display.Has("SetActivePauseButtonUI(true)") || f.Display.Has("SetScoreActive(true)"));
        Assert.False(f.Gestures.EnabledScale || f.Gestures.EnabledRotation || f.Gestures.EnabledPosition);

        // Nothing drops before the player reaches the first round.
        f.Host.StepSeconds(5);
        Assert.All(Gc.Barrels, b => Assert.False(b.Object.ActiveSelf));
    }

    /// <summary>
    /// Gestures add up while only the current instruction is shown: at step 2 scale and rotation
    /// both work, but only the rotation hint is visible. Step 4 shows no hint and keeps all three
    /// gestures.
    /// </summary>
    [Theory]
    [InlineData(1, "true false false", "true false false")]
    [InlineData(2, "true true false", "false true false")]
    [InlineData(3, "true true true", "false false true")]
    [InlineData(4, "true true true", "false false false")]
    public void ContinueWalksTheExplanationStepsAndSwitchesGesturesOnForGood(int step, string gestures, string instructions)
    {
        for (var i = 0; i < step; i++) Assert.True(Gc.ContinueTutorial());

        Assert.Equal(step, Gc.IndexTutorialProgress);
        Assert.Equal(gestures, $"{f.Gestures.EnabledScale} {f.Gestures.EnabledRotation} {f.Gestures.EnabledPosition}".ToLowerInvariant());
        // Takes the last three instruction calls, in the order scale, rotation, position, and cuts
        // out the argument between the brackets, so "SetActiveScaleInstructionUI(true)" becomes
        // "true".
        var shown = f.Display.Calls.Where(c => c.Contains("InstructionUI", StringComparison.Ordinal)).TakeLast(3)
            .Select(c => c[(c.IndexOf('(') + 1)..^1]);
        Assert.Equal(instructions, string.Join(" ", shown));
        Assert.Equal([$"SetTextTutorialProgress({step})", "StartSpeechSharkUI()"], f.Display.Calls[^2..]);
        // The welcome panel stays open through the explanation steps and closes when step 5
        // begins.
        Assert.False(f.Display.Has("SetActiveTutorialWelcomeUI(false)"));
        Assert.All(Gc.Barrels, b => Assert.False(b.Object.ActiveSelf));
    }

    [Theory]
    [InlineData(1, "SetActiveScaleInstructionUI(true)")]
    [InlineData(2, "SetActiveRotationInstructionUI(true)")]
    [InlineData(3, "SetActivePositionYInstructionUI(true)")]
    [InlineData(4, null)]
    public void AResumeBringsBackOnlyTheCurrentStepsInstruction(int step, string? shown)
    {
        for (var i = 0; i < step; i++) Gc.ContinueTutorial();
        // Drops the calls made while walking to the step, so the comparison sees only what hiding
        // produces.
        f.Display.Calls.Clear();

        Gc.HideTutorialTouchInstructions();
        Assert.Equal(["SetActiveScaleInstructionUI(false)", "SetActiveRotationInstructionUI(false)", "SetActivePositionYInstructionUI(false)"], f.Display.Calls);
        f.Display.Calls.Clear();
        Gc.ShowTutorialTouchInstructions();
        Assert.Equal(shown is null ? [] : [shown], f.Display.Calls);
    }

    [Fact]
    public void ContinueIsRefusedOutsidePlayingAndOnceTheRoundsHaveBegun()
    {
        Gc.GameState = GameState.Pause;
        Assert.False(Gc.ContinueTutorial());
        Assert.Equal(0, Gc.IndexTutorialProgress);

        Gc.GameState = GameState.Playing;
        // Five calls lead from step 0 to step 5; the sixth is refused, because from there only a
        // won round moves the tutorial on.
        for (var i = 0; i < 5; i++) Assert.True(Gc.ContinueTutorial());
        Assert.False(Gc.ContinueTutorial());
        Assert.Equal(5, Gc.IndexTutorialProgress);
    }

    [Fact]
    public void TheTutorialWalksAllStepsRepeatsAFailedOneWithoutLosingLivesAndEndsInALevelZeroRound()
    {
        for (var i = 0; i < 5; i++) Gc.ContinueTutorial();
        Assert.True(f.Display.Has("SetActiveTutorialWelcomeUI(false)"));
        AssertTutorialRound(FoodType.Good, Jaws.Close, dolphin: false, blowfish: false);

        // Step 5 failed: the shark breaks the good barrel; the step is played again and no life goes.
        f.WaitForRoundEnd();
        Assert.Equal("GenerateTextResultFail(true)", f.Display.Calls.Last(c => c.StartsWith("GenerateTextResult")));
        Assert.Equal(5, Gc.IndexTutorialProgress);
        Assert.Equal(5, Gc.Life);
        Assert.DoesNotContain(f.Display.Calls, c => c.StartsWith("DowncreaseLifes"));
        AssertTutorialRound(FoodType.Good, Jaws.Close, dolphin: false, blowfish: false);

        PlayStep(5);
        AssertTutorialRound(FoodType.Bad, Jaws.Open, dolphin: false, blowfish: false);
        PlayStep(6);
        Assert.True(Gc.IsReleaseDolphin);
        AssertTutorialRound(null, null, dolphin: true, blowfish: false);
        PlayStep(7);
        AssertTutorialRound(null, null, dolphin: false, blowfish: true);
        PlayStep(8);

        Assert.False(Gc.IsTutorial);
        Assert.Equal(0, f.Stored.Tutorial);
        // The won tutorial rounds leave no trace in score, level or coins, and the normal game
        // does not count as a second game played.
        Assert.Equal((0, 5, 0), (Gc.Score, Gc.Life, Gc.LevelDifficulty));
        Assert.Equal(0, f.Stored.Coins);
        Assert.Equal(1, f.Stored.GamesPlayed);
        foreach (var call in new[] { "InitScore(0)", "InitLifes(5)", "SetActivePauseButtonUI(true)", "SetScoreActive(true)", "SetLifesActive(true)" })
            Assert.True(f.Display.Has(call), call);
        // Step 8 reports false because the tutorial is already over when its result is shown.
        Assert.Equal("GenerateTextResultSuccess(false)", f.Display.Calls.Last(c => c.StartsWith("GenerateTextResult")));

        // The first round of the normal game is already falling: level 0, one barrel, no blowfish, no dolphin.
        Assert.Equal((1, 0, 1), (Gc.MaxSharksAndBarrels, Gc.MaxBlowfishs, Gc.CoinIncreaser));
        Assert.True(f.Barrel(0).IsFalling);
        Assert.All(Gc.Blowfishs, b => Assert.False(b.Object.ActiveSelf));
        Assert.False(Gc.IsReleaseDolphin);
    }

    [Fact]
    public void ADolphinThatEatsTheBarrelFailsStepSevenWithoutTakingALife()
    {
        for (var i = 0; i < 5; i++) Gc.ContinueTutorial();
        // Lay out step 7 as if steps 5 and 6 had been won.
        Gc.ClearGameField();
        Gc.ClearItemsOnGameField();
        // The step index must be set before SetTutorialGameValues, which picks the round by it,
        // and both must come before the round starts. The old round is cleared first so its items
        // don't mix with the new ones.
        Gc.indexTutorialProgress = 7;
        Gc.SetTutorialGameValues();
        Gc.StartNewRound();

        // The dolphin is left alone: it eats the shark's barrel.
        f.StepUntil(() => f.Dolphin.IsEat, what: "the dolphin eating");
        Assert.False(f.Shark(0).IsHappy);
        f.WaitForRoundEnd();

        Assert.Equal("GenerateTextResultFail(true)", f.Display.Calls.Last(c => c.StartsWith("GenerateTextResult")));
        // The index stays at 7, since a lost round is played again.
        Assert.Equal(7, Gc.IndexTutorialProgress);
        Assert.Equal(5, Gc.Life);
        Assert.DoesNotContain(f.Display.Calls, c => c.StartsWith("DowncreaseLifes"));
        // The step is laid out again, with its dolphin.
        Assert.True(Gc.IsReleaseDolphin);
        Assert.True(f.Barrel(0).IsFalling);
    }

    // Plays the current tutorial round the right way and waits for the next step.
    private void PlayStep(int step)
    {
        Assert.Equal(step, Gc.IndexTutorialProgress);
        if (step == 8)
        {
            // Blowfish and dolphin are dealt with before the wait for the sharks, as both must be
            // tapped before a shark or the dolphin reaches its target.
            f.StepUntil(() => !f.Blowfish(0).IsFalling, what: "the blowfish landed");
            f.TapOn(f.Blowfish(0));
            Assert.True(f.Blowfish(0).IsHit);
        }
        if (step == 7)
        {
            f.StepUntil(() => f.Dolphin.Object.ActiveSelf && f.Dolphin.ScaleSize >= 1, what: "the dolphin grown");
            f.TapOn(f.Dolphin);
            Assert.True(f.Dolphin.IsHit);
        }
        f.WaitForSharksGrown();
        f.SetJawsByTap(0, f.RightJaws(0));
        f.WaitForRoundEnd();
        // Steps 5 to 7 report true; step 8 ends the tutorial and reports false.
        Assert.Equal($"GenerateTextResultSuccess({(step < 8 ? "true" : "false")})", f.Display.Calls.Last(c => c.StartsWith("GenerateTextResult")));
        Assert.Equal(5, Gc.Life);
    }

    /// <summary>
    /// A null food or jaws skips that check. Given jaws, the method steps on to the release of the
    /// sharks; without them it stops once the food is known, which leaves steps 7 and 8 time for
    /// their taps.
    /// </summary>
    private void AssertTutorialRound(FoodType? food, Jaws? jaws, bool dolphin, bool blowfish)
    {
        Assert.Equal(RoundDirection.Vertical, Gc.ActualRoundDirection);
        Assert.Equal(0f, f.Barrel(0).DestinationPosition.Z);
        Assert.Equal([true, false, false], Gc.Barrels.Select(b => b.Object.ActiveSelf));
        Assert.Equal(1.5f, Gc.SpeedSharks);
        Assert.Equal(dolphin, Gc.IsReleaseDolphin);
        Assert.Equal(blowfish, f.Blowfish(0).Object.ActiveSelf);
        if (blowfish)
        {
            // The barrel lies at Z = 0, the middle row, so a blowfish in its lane makes two taken
            // cells in row 1.
            var row = Enumerable.Range(0, 3).Count(c => Gc.GetField(1, c).IsTaken);
            Assert.Equal(2, row);
        }
        // The food is not known when the round starts, so frames have to run before it can be
        // compared.
        f.StepUntil(() => f.Barrel(0).FoodType != FoodType.None, what: "the food");
        if (food is { } expectedFood) Assert.Equal(expectedFood, f.Barrel(0).FoodType);
        if (jaws is { } expectedJaws)
        {
            f.StepUntil(() => !Gc.IsReleaseSharks, what: "the release");
            // Read right at the release and before any tap, this is the jaw position the shark
            // arrives with.
            Assert.Equal(expectedJaws, f.Shark(0).Jaws);
        }
    }
}
