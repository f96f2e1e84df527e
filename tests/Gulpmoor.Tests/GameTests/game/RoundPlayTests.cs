/*
 * Plays whole rounds the way a player would, by tapping creatures, and checks what a win, a loss,
 * a pause and a restart do to score, lives, coins, stored values and display calls. Each test
 * creates its own fixture, often with preset stored values, picks a level, waits until the
 * creatures can be tapped, acts, and then steps until an outcome shows. Stopping on the exact
 * frame of an outcome matters, because a finished round starts the next one in that same frame.
 * The display and the preferences record their calls, and tests read those records to check order
 * and number.
 */
using System.Numerics;
using Game;

namespace Gulpmoor.Tests.GameTests.game;

/// <summary>Rounds played through real taps at the creatures' places on screen.</summary>
public sealed class RoundPlayTests : IDisposable
{
    /// <summary>
    /// Tests build the fixture themselves because the presets differ; Dispose therefore allows for
    /// a null left behind when creation failed.
    /// </summary>
    private GameFixture f = null!;

    public void Dispose() => f?.Dispose();

    private GameController Gc => f.Gc;

    /// <summary>
    /// The level 0 reward is 1. From int.MaxValue - 1 it fits exactly, while from int.MaxValue
    /// plain addition would wrap to a negative number.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(int.MaxValue - 1)]
    public void A_won_round_near_the_top_of_the_purse_fills_it_instead_of_wrapping_to_a_debt(int stored)
    {
        f = GameFixture.Create(preset: p => p.SetInt("coins", stored));
        f.WaitForSharksGrown();
        f.SetJawsByTap(0, f.RightJaws(0));
        f.StepUntil(() => Gc.Score == 1, what: "the round won");
        Assert.Equal(int.MaxValue, f.Stored.Coins);
        Assert.True(f.Display.Has($"SetCoinsText({int.MaxValue})"));
    }

    [Fact]
    public void RightJawsWinTheRoundPayAtOnceAndTheNextRoundStartsInTheSameFrame()
    {
        f = GameFixture.Create(preset: p => p.SetInt("coins", 10));
        f.WaitForSharksGrown();
        f.SetJawsByTap(0, f.RightJaws(0));

        // StepUntil returns on the first frame with the new score, so the checks below describe
        // that single frame.
        f.StepUntil(() => Gc.Score == 1, what: "the round won");

        Assert.True(f.Shark(0).IsHappy);
        Assert.Equal(11, f.Stored.Coins);
        // The reward is written once, and the preset 10 does not count as a write.
        Assert.Equal(1, f.Prefs.Writes["coins"]);
        Assert.Equal(1, Gc.LevelDifficulty);
        Assert.Equal(5, Gc.Life);
        Assert.True(f.Display.Has("IncreaseScore(1)"));
        Assert.True(f.Display.Has("SetCoinsRewardText(1)"));
        Assert.True(f.Display.Has("SetCoinsText(11)"));
        // The argument is false in the normal game; a tutorial step that is followed by another
        // reports true.
        Assert.Equal("GenerateTextResultSuccess(false)", f.Display.Calls.Last(c => c.StartsWith("GenerateTextResult")));
        // The next round's barrel already started falling and its timeline is armed, untouched by frame time yet.
        Assert.True(f.Barrel(0).Object.ActiveSelf);
        Assert.True(f.Barrel(0).IsFalling);
        // The shark of the won round is already hidden, since the new round's sharks wait for
        // their own timer.
        Assert.False(f.Shark(0).Object.ActiveSelf);
        Assert.True(Gc.IsShowWarnings && Gc.IsReleaseSharks);
        Assert.Equal(1.0f, Gc.TimerToShowWarnings);
    }

    [Fact]
    public void ARoundDropsItsItemsWithASoundAndAWonRoundRingsTheCoins()
    {
        // The audio holder has to exist before the board, because the first round drops its items
        // while the fixture is being created.
        f = GameFixture.Create(preset: p => p.SetInt("music", 0), beforeBoard: w => w.Instantiate(AudioHolderTemplate.Template));
        var drop = Sounds.Swim[(int)SoundController.SwimSounds.ItemsDrop].Name;
        var coins = Sounds.Coins[(int)SoundController.CoinsSounds.Coins].Name;
        // Other clips are filtered out, and the list is read afresh at each call, so it grows as
        // the rounds go on.
        List<string> Heard() => [.. f.Host.Audio.PlayedClips.Where(c => c == drop || c == coins)];
        Assert.Equal([drop], Heard());

        f.WaitForSharksGrown();
        f.SetJawsByTap(0, f.RightJaws(0));
        f.StepUntil(() => Gc.Score == 1, what: "the round won");

        // The coins of the won round, then the next round's items falling in the same frame.
        Assert.Equal([drop, coins, drop], Heard());
    }

    [Fact]
    public void AWrongJawCostsALifeAndTheLevelIsPlayedAgain()
    {
        f = GameFixture.Create(preset: p => p.SetInt("coins", 10));
        f.WaitForSharksGrown();
        f.SetJawsByTap(0, f.RightJaws(0) == Jaws.Open ? Jaws.Close : Jaws.Open);

        // The life goes during the round, before the round ends, which is why the test waits
        // twice.
        f.StepUntil(() => Gc.Life == 4, what: "a life lost");
        Assert.False(f.Shark(0).IsHappy);
        Assert.True(f.Display.Has("DowncreaseLifes(4)"));

        f.WaitForRoundEnd();
        Assert.Equal("GenerateTextResultFail(false)", f.Display.Calls.Last(c => c.StartsWith("GenerateTextResult")));
        Assert.Equal(0, Gc.Score);
        Assert.Equal(0, Gc.LevelDifficulty);
        Assert.Equal(10, f.Stored.Coins);
        // A lost round must not write the coins at all, not even with the unchanged value.
        Assert.False(f.Prefs.Writes.ContainsKey("coins"));
        Assert.True(f.Barrel(0).IsFalling);
    }

    [Fact]
    public void TwoSharksFailingInOneRoundTakeTwoLives()
    {
        f = GameFixture.Create();
        // Level 3 brings two sharks and no blowfish or dolphin, so the jaws alone decide how many
        // lives are lost: 5 - 2 = 3.
        f.NewRound(3, score: 3);
        f.WaitForSharksGrown();
        for (var i = 0; i < 2; i++) f.SetJawsByTap(i, f.RightJaws(i) == Jaws.Open ? Jaws.Close : Jaws.Open);

        f.WaitForRoundEnd();

        Assert.Equal(3, Gc.Life);
        Assert.Equal(3, Gc.Score);
    }

    [Fact]
    public void AnUnpuffedBlowfishTurnsTheSharkBackAndCostsALife()
    {
        f = GameFixture.Create();
        f.NewRound(2);
        var direction = Gc.Starters[0].MoveDirection;
        // Both the direction and the side are noted before the shark moves, because the turn
        // changes the first and the side is compared at the end.
        var startSide = MathF.Sign(Axis(Gc.Starters[0].StartPosition, direction));
        f.WaitForSharksGrown();
        // With the right jaws set, the blowfish is the only thing left that can fail the round.
        f.SetJawsByTap(0, f.RightJaws(0));

        f.StepUntil(() => f.Shark(0).MoveDirection != direction, what: "the turn back");
        Assert.True(f.Blowfish(0).IsHit);
        Assert.False(f.Shark(0).IsHappy);
        Assert.Equal(4, Gc.Life);

        f.WaitForRoundEnd();
        Assert.Equal("GenerateTextResultFail(false)", f.Display.Calls.Last(c => c.StartsWith("GenerateTextResult")));
        // The shark must end on the side it came from. Starting at X = -10 and swimming Right, it
        // ends with a negative X if it turned and a positive one if it swam on.
        Assert.Equal(startSide, MathF.Sign(Axis(f.Shark(0).Transform.LocalPosition, direction)));
    }

    [Fact]
    public void APuffedBlowfishIsPassedThrough()
    {
        f = GameFixture.Create();
        f.NewRound(2);
        var direction = Gc.Starters[0].MoveDirection;
        // The blowfish is tapped only after landing, and well before the shark can reach it.
        f.StepUntil(() => f.Blowfish(0).Object.ActiveSelf && !f.Blowfish(0).IsFalling, what: "the blowfish landed");
        f.TapOn(f.Blowfish(0));
        Assert.True(f.Blowfish(0).IsHit);

        f.WaitForSharksGrown();
        f.SetJawsByTap(0, f.RightJaws(0));
        var turned = false;
        // The flag gathers the direction over all frames up to the win, so a turn that was later
        // undone would still be noticed.
        f.StepUntil(() => { turned |= f.Shark(0).MoveDirection != direction; return Gc.Score == 3; }, what: "the round won");

        Assert.False(turned);
        Assert.Equal(5, Gc.Life);
    }

    [Fact]
    public void ATappedDolphinSinksAndEatsNothing()
    {
        f = GameFixture.Create();
        f.FindRound(6, withDolphin: true);
        // The tap waits for full size, and the lane is read before the tap, while the dolphin
        // still swims on it.
        f.StepUntil(() => f.Dolphin.Object.ActiveSelf && f.Dolphin.ScaleSize >= 1, what: "the dolphin grown");
        var lane = DolphinLane();
        var startY = f.Dolphin.Transform.LocalPosition.Y;
        f.TapOn(f.Dolphin);
        Assert.True(f.Dolphin.IsHit);

        var lowest = startY;
        var stolen = false;
        f.StepUntil(() =>
        {
            lowest = MathF.Min(lowest, f.Dolphin.Transform.LocalPosition.Y);
            // A barrel that is hit while its own shark is not can only have been taken by
            // something else, here the dolphin.
            stolen |= f.Barrel(lane).IsHit && !f.Shark(lane).IsHit;
            return !f.Dolphin.Object.ActiveSelf;
        }, what: "the dolphin leaving");

        Assert.False(stolen);
        Assert.False(f.Dolphin.IsEat);
        // The lowest height over all frames is compared, since the dolphin is gone by the end; it
        // must sink at least 2 units and no more than 2.2.
        Assert.InRange(lowest, startY - 2.2f, startY - 2f);
    }

    [Fact]
    public void AnUntappedDolphinEatsTheBarrelAndItsSharkTurnsSad()
    {
        f = GameFixture.Create();
        f.FindRound(6, withDolphin: true);
        f.StepUntil(() => f.Dolphin.Object.ActiveSelf, what: "the dolphin");
        var lane = DolphinLane();

        var lifeBefore = Gc.Life;
        while (!f.Barrel(lane).IsHit)
        {
            // Other sharks at level 6 may cost lives earlier in the round, so the count is renewed
            // before each step. After the loop it holds the value just before the frame in which
            // the barrel was hit.
            lifeBefore = Gc.Life;
            f.Host.Step();
        }

        Assert.True(f.Dolphin.IsEat);
        Assert.False(f.Shark(lane).IsHappy);
        Assert.Equal(lifeBefore - 1, Gc.Life);
        f.WaitForRoundEnd();
        Assert.False(f.Shark(lane).IsHappy);
        Assert.Equal("GenerateTextResultFail(false)", f.Display.Calls.Last(c => c.StartsWith("GenerateTextResult")));
    }

    [Fact]
    public void TheFifthLostLifeEndsTheGameAfterTheRoundPlaysOut()
    {
        f = GameFixture.Create();
        // Each failed round repeats level 0 with one shark, so lives go 4, 3, 2, 1, 0.
        for (var round = 1; round <= 5; round++)
        {
            f.WaitForSharksGrown();
            f.SetJawsByTap(0, f.RightJaws(0) == Jaws.Open ? Jaws.Close : Jaws.Open);
            f.StepUntil(() => Gc.Life == 5 - round, what: $"life {5 - round}");
            // The fifth round is not waited out here, because the checks below need the moment
            // when the game is over but the shark is still swimming.
            if (round < 5)
            {
                Assert.Equal(GameState.Playing, Gc.GameState);
                f.WaitForRoundEnd();
            }
        }

        // The game is over at once, but the shark swims on to the end of its path.
        Assert.Equal(GameState.GameOver, Gc.GameState);
        Assert.True(f.Shark(0).IsMove);
        var gameOverText = LanguageController.Instance!.GetLanguageString(GameController.KEY_GAME_OVER);
        // Guards against a lookup that merely returns the key, which would let the next check pass
        // without a real text.
        Assert.NotEqual(GameController.KEY_GAME_OVER, gameOverText);
        Assert.Equal($"SetTextTutorial({gameOverText})", f.Display.Calls[^3]);
        Assert.Equal(["SetActiveSharkUI(true, false)", "SetActivePauseButtonUI(false)"], f.Display.Calls[^2..]);
        // The game over screen is held back until the round has ended, when it becomes the last
        // display call.
        Assert.False(f.Display.Has("UpdateUI(GameOver)"));
        var saves = f.Prefs.Saves;

        f.WaitForRoundEnd();
        Assert.Equal(saves + 1, f.Prefs.Saves);   // the finished game is put on the disk at once
        Assert.True(f.Display.Has("SetImageScreenshot(last-capture)"));
        Assert.Equal("UpdateUI(GameOver)", f.Display.Calls[^1]);
        Assert.Equal(1, f.Reporter.Reports);
        Assert.False(f.Shark(0).Object.ActiveSelf);
        Assert.False(f.Barrel(0).Object.ActiveSelf);

        // No new round comes, however long the game waits.
        f.Host.StepSeconds(10);
        Assert.All(Gc.Barrels, b => Assert.False(b.Object.ActiveSelf));
        Assert.All(Gc.Sharks, s => Assert.False(s.Object.ActiveSelf));
        Assert.Equal(0, Gc.Life);
        Assert.Equal(GameState.GameOver, Gc.GameState);
    }

    /// <summary>
    /// Stored 3 with score 5 writes once; an equal or higher stored value leaves the preferences
    /// untouched.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 5, 1)]
    [InlineData(5, 5, 5, 0)]
    [InlineData(7, 5, 7, 0)]
    public void TheBestScoreIsStoredOnlyWhenHigher(int stored, int score, int expected, int writes)
    {
        f = GameFixture.Create(preset: p => p.SetInt("bestscore", stored));
        Gc.score = score;
        // With one life left, a single wrong jaw ends the game.
        Gc.life = 1;
        f.WaitForSharksGrown();
        f.SetJawsByTap(0, f.RightJaws(0) == Jaws.Open ? Jaws.Close : Jaws.Open);

        f.WaitForRoundEnd();

        Assert.Equal(GameState.GameOver, Gc.GameState);
        Assert.Equal(expected, f.Stored.BestScore);
        // A key that was not written is missing from the dictionary, and the default of 0 then
        // counts as no writes.
        Assert.Equal(writes, f.Prefs.Writes.GetValueOrDefault("bestscore"));
        Assert.Equal(1, f.Reporter.Reports);
    }

    [Fact]
    public void RestartResetsTheGameAndCountsAGamePlayed()
    {
        f = GameFixture.Create();
        f.FindRound(6, withDolphin: true);
        Gc.life = 1;
        // The untapped dolphin eats a barrel: the last life goes, the round plays out.
        f.WaitForRoundEnd();
        Assert.Equal(GameState.GameOver, Gc.GameState);
        var played = f.Stored.GamesPlayed;

        // What the restart button does.
        Gc.GameState = GameState.Playing;
        Gc.InitGame();

        Assert.Equal((0, 0, 5), (Gc.Score, Gc.LevelDifficulty, Gc.Life));
        Assert.Equal(played + 1, f.Stored.GamesPlayed);
        Assert.All(Gc.Sharks, s => Assert.False(s.Object.ActiveSelf));
        Assert.All(Gc.Warnings, w => Assert.False(w.Object.ActiveSelf));
        Assert.All(Gc.Blowfishs, b => Assert.False(b.Object.ActiveSelf));
        Assert.False(f.Dolphin.Object.ActiveSelf);
        // The restart goes from a level 6 round with three barrels back to level 0 with one, so
        // leftovers of the old round would show here.
        Assert.Equal([true, false, false], Gc.Barrels.Select(b => b.Object.ActiveSelf));
        Assert.True(f.Display.Has("InitLifes(5)") && f.Display.Has("InitScore(0)"));

        // The new game plays: its first round is won as usual.
        f.WaitForSharksGrown();
        f.SetJawsByTap(0, f.RightJaws(0));
        f.StepUntil(() => Gc.Score == 1, what: "the first round of the new game");
    }

    [Fact]
    public void PausingFreezesTheTimelineAndEveryCreature()
    {
        f = GameFixture.Create();
        f.NewRound(2);
        // Thirty frames use up part of the warning timer and leave the barrel in mid-air, so both
        // have something to lose if the pause leaked.
        f.Host.Step(30);
        Gc.GameState = GameState.Pause;
        var timers = (Gc.TimerToShowWarnings, Gc.TimerToReleaseSharks, Gc.TimerToScreenshot);
        var fall = f.Barrel(0).Transform.LocalPosition;
        f.Host.StepSeconds(3);
        Assert.Equal(timers, (Gc.TimerToShowWarnings, Gc.TimerToReleaseSharks, Gc.TimerToScreenshot));
        Assert.Equal(fall, f.Barrel(0).Transform.LocalPosition);
        Assert.False(Gc.Warnings[0].Object.ActiveSelf);

        // The warnings come one playing second after the round's start, the pause not counted.
        Gc.GameState = GameState.Playing;
        var frames = 0;
        while (!Gc.Warnings[0].Object.ActiveSelf) { f.Host.Step(); frames++; }
        // At 60 frames a second the timer of 1.0 needs about 60 frames; 30 ran before the pause,
        // so about 30 remain.
        Assert.InRange(frames, 29, 32);

        f.WaitForSharksGrown();
        Gc.GameState = GameState.Pause;
        var shark = f.Shark(0).Transform.LocalPosition;
        var jaws = f.Shark(0).Jaws;
        // A tap during the pause must leave the jaws as they are.
        f.TapOn(f.Shark(0));
        f.Host.StepSeconds(2);
        Assert.Equal(shark, f.Shark(0).Transform.LocalPosition);
        Assert.Equal(jaws, f.Shark(0).Jaws);

        Gc.GameState = GameState.Playing;
        f.Host.Step(10);
        Assert.NotEqual(shark, f.Shark(0).Transform.LocalPosition);
    }

    // The dolphin swims the lane of the start slot it was given: same direction, same cross coordinate.
    private int DolphinLane()
    {
        var p = f.Dolphin.Transform.LocalPosition;
        // Creatures moving left or right travel along X, so their lane is told by Z, and the other
        // way round.
        var along = f.Dolphin.MoveDirection is MoveDirection.Left or MoveDirection.Right;
        for (var i = 0; i < Gc.MaxSharksAndBarrels; i++)
        {
            var slot = Gc.Starters[i];
            // The direction must match as well as the coordinate. A dolphin going Right at Z = 0
            // belongs to the slot that also goes Right at Z = 0.
            if (slot.MoveDirection != f.Dolphin.MoveDirection) continue;
            if (MathF.Abs(along ? slot.StartPosition.Z - p.Z : slot.StartPosition.X - p.X) < 0.01f) return i;
        }
        // Failing loudly keeps a test from going on with the wrong barrel and shark.
        throw new InvalidOperationException("the dolphin is on no shark's lane");
    }

    /// <summary>
    /// Gives the coordinate along the line of travel, whose sign tells the side of the board.
    /// </summary>
    private static float Axis(Vector3 p, MoveDirection d) => d is MoveDirection.Left or MoveDirection.Right ? p.X : p.Z;
}
