/*
 * Checks how a dolphin swims, eats and reacts to taps, and what that means for the shark that
 * follows it. In the barrel tests a barrel lands first, the dolphin is released, and a shark comes
 * 0.9 seconds later on the same row. Whether the dolphin was tapped decides who meets the barrel.
 * Lives, flags, effects and recorded clips on the shared CreatureBoard show the outcome.
 */
using Game;
using static Game.SoundController;

namespace Gulpmoor.Tests.GameTests.creatures;

public sealed class DolphinTests : IDisposable
{
    private readonly CreatureBoard board = new();

    public void Dispose() => board.Dispose();

    [Fact]
    public void TappedDolphin_CriesSinksTwoUnitsEatsNothing_AndTheSharkBehindMeetsTheBarrel()
    {
        var barrel = board.LandBarrel(0, CreatureBoard.Cell(1, 1), FoodType.Good);
        var dolphin = board.ReleaseDolphin();
        // The dolphin gets a head start and is also faster by default, 3.5 against 2.5, so it
        // reaches the barrel's cell before the shark.
        board.StepSeconds(0.9f);
        var shark = board.ReleaseShark(0, Jaws.Open);
        board.ClearSounds();

        dolphin.HitOnTouch();
        Assert.True(dolphin.IsHit);
        Assert.True(dolphin.particlesCryLeft!.IsPlaying && dolphin.particlesCryRight!.IsPlaying && dolphin.particlesHitOnTouch!.IsPlaying);
        // The sound is there before any step, so the tap itself plays it. The animator state needs
        // the step below.
        Assert.Equal([CreatureBoard.DolphinClip(DolphinSounds.Hit)], board.Sounds);
        board.Step();
        Assert.Equal("Sad", dolphin.animator!.CurrentStateName);

        var startY = CreatureBoard.Cell(1, 1).Y;
        Assert.True(board.StepUntil(() => !dolphin.Object.ActiveSelf));
        // The end height may overshoot the two units by up to 0.1 but may not stop short of them,
        // apart from rounding.
        Assert.InRange(dolphin.Transform.LocalPosition.Y, startY - 2f - 0.1f, startY - 2f + 1e-4f);
        Assert.False(dolphin.IsEat);
        Assert.True(dolphin.Transform.LocalPosition.X >= Dolphin.END_POSITION_DISTANCE);

        Assert.True(board.StepUntil(() => barrel.IsHit));
        Assert.True(shark.IsHappy);
        // The shark got good food with open jaws, so no life is lost. The tapped dolphin left the
        // barrel for it.
        Assert.Equal(5, board.Controller.Life);

        board.ClearSounds();
        // The dolphin is hidden by now, and a tap on it must stay silent.
        dolphin.HitOnTouch();
        Assert.Empty(board.Sounds);
    }

    [Theory]
    [InlineData(FoodType.Good, nameof(Dolphin.particlesEatFoodGood))]
    [InlineData(FoodType.Bad, nameof(Dolphin.particlesEatFoodBad))]
    public void UntappedDolphin_EatsTheBarrel_AndItsSharkTurnsSadAtOnce(FoodType food, string effect)
    {
        var barrel = board.LandBarrel(1, CreatureBoard.Cell(1, 1), food);
        var dolphin = board.ReleaseDolphin();
        board.StepSeconds(0.9f);
        var shark = board.ReleaseShark(1, Jaws.Open);
        board.ClearSounds();

        Assert.True(board.StepUntil(() => barrel.IsHit));
        Assert.True(dolphin.IsEat);
        // The shark has not reached the barrel yet. The dolphin's meal settles its mood and costs
        // the life in the same moment, whether the food was good or bad.
        Assert.False(shark.IsHappy);
        Assert.Equal(4, board.Controller.Life);
        // The effect's field name comes from the test data, which ties good and bad food to
        // different effects.
        Assert.True(((Gulpmoor.Engine.ParticleEffect)typeof(Dolphin).GetField(effect)!.GetValue(dolphin)!).IsPlaying);
        Assert.Equal([CreatureBoard.DolphinClip(DolphinSounds.Eat)], board.Sounds);
        // The gulp plays out (the swim request set with it comes first), then the dolphin swims on.
        board.Step(2);
        Assert.Equal("EatBarrel", dolphin.animator!.CurrentStateName);
        Assert.Equal("Eat", barrel.animator!.CurrentStateName);
        // This is long enough for the gulp to end and the animator to go back to Swim.
        board.StepSeconds(0.7f);
        Assert.Equal("Swim", dolphin.animator.CurrentStateName);
        Assert.True(dolphin.IsMove);

        // A tap after the meal is ignored, and the shark's jaws are locked.
        board.ClearSounds();
        dolphin.HitOnTouch();
        shark.ChangeJaws();
        Assert.False(dolphin.IsHit);
        Assert.Equal(Jaws.Open, shark.Jaws);
        Assert.DoesNotContain(CreatureBoard.DolphinClip(DolphinSounds.Hit), board.Sounds);
        Assert.DoesNotContain(CreatureBoard.SharkClip(SharksSounds.Hit), board.Sounds);

        // The shark passes over the eaten barrel without reacting and ends its swim sad.
        Assert.True(board.StepUntil(() => !shark.IsMove));
        Assert.False(shark.IsHappy);
        // Life was already 4 after the meal, so the shark's sad finish must not take a second one.
        Assert.Equal(4, board.Controller.Life);
        Assert.DoesNotContain(CreatureBoard.SharkClip(SharksSounds.Eat), board.Sounds);
        Assert.DoesNotContain(CreatureBoard.SharkClip(SharksSounds.Break), board.Sounds);
    }

    [Fact]
    public void Dolphin_IgnoresBlowfishAndSharks()
    {
        // The blowfish lies in the first column of the dolphin's own row, so the dolphin has to
        // swim through it.
        var blowfish = board.LandBlowfish(0, CreatureBoard.Cell(1, 0));
        var dolphin = board.ReleaseDolphin();
        // A shark swimming the other way on the same lane meets the dolphin head on.
        var shark = board.Shark(0);
        shark.Object.SetActive(true);
        shark.StartMoveFromPosition(CreatureBoard.Cell(1, 1) with { X = Shark.START_POSITION_DISTANCE }, MoveDirection.Left, 2.5f, Jaws.Open);
        // The shark swims towards smaller x, so once it is 2 units below the dolphin the two have
        // passed through each other.
        Assert.True(board.StepUntil(() => shark.Transform.LocalPosition.X < dolphin.Transform.LocalPosition.X - 2f), "they never met");
        Assert.True(dolphin.Transform.LocalPosition.X > CreatureBoard.Cell(1, 0).X + 2f, "the dolphin should have passed the blowfish");
        Assert.False(blowfish.IsHit);
        Assert.False(dolphin.IsEat || dolphin.IsHit);
        Assert.True(dolphin.IsMove);
        // Meeting a dolphin neither saddens the shark nor locks its jaws, so the change below
        // still turns Open into Close.
        Assert.True(shark.IsHappy);
        board.ClearSounds();
        shark.ChangeJaws();
        Assert.Equal(Jaws.Close, shark.Jaws);
        Assert.Equal(5, board.Controller.Life);
    }

    [Theory]
    [InlineData(GameState.Pause, false)]
    [InlineData(GameState.PauseInvisible, false)]
    [InlineData(GameState.Loading, false)]
    [InlineData(GameState.GameOver, true)]
    public void Swimming_RunsOnlyWhilePlayingOrGameOver(GameState state, bool moves)
    {
        var dolphin = board.ReleaseDolphin();
        // One step starts the swim but leaves the dolphin still growing, so both position and
        // scale have room to change.
        board.Step();
        var before = dolphin.Transform.LocalPosition;
        var scale = dolphin.ScaleSize;
        board.Controller.GameState = state;
        board.StepSeconds(0.5f);
        Assert.Equal(moves, dolphin.Transform.LocalPosition != before);
        // Growing in must stop and go on together with the movement.
        Assert.Equal(moves, dolphin.ScaleSize != scale);
    }

    [Fact]
    public void Dolphin_GrowsInFasterWithItsOwnSpeed()
    {
        var dolphin = board.ReleaseDolphin(speed: 3.5f);
        board.StepSeconds(0.15f);
        Assert.True(dolphin.ScaleSize < 1f);
        // At speed 3.5 the dolphin is still small after 0.15 seconds and exactly full size by
        // 0.25, so growth ends at 1 without overshooting.
        board.StepSeconds(0.1f);
        Assert.Equal(1f, dolphin.ScaleSize);
    }
}
