/*
 * Drives blowfish through a drop, taps and a shark's hit on a CreatureBoard, whose own controller
 * is disabled so nothing else starts a drop. A blowfish must be active before its move starts, and
 * time passes only when a test steps the board. Results are read from its flags, animator state,
 * effects and the recorded clip names.
 */
using Game;
using static Game.SoundController;

namespace Gulpmoor.Tests.GameTests.creatures;

public sealed class BlowfishTests : IDisposable
{
    private readonly CreatureBoard board = new();

    public void Dispose() => board.Dispose();

    [Fact]
    public void TapDuringTheFall_DoesNothing_TapsAfterLandingPuffEveryTime()
    {
        var blowfish = board.Blowfish(0);
        blowfish.Object.SetActive(true);
        blowfish.StartMoveToDestinationPosition(CreatureBoard.DropPoint, CreatureBoard.Cell(1, 0));
        board.ClearSounds();
        // Half of the one-second drop has passed, so the tap comes in mid-fall.
        board.StepSeconds(0.5f);
        blowfish.PuffOnTouch();
        board.Step();
        Assert.False(blowfish.IsHit);
        Assert.False(blowfish.particlesPuffByTouch!.IsPlaying);
        Assert.Empty(board.Sounds);

        Assert.True(board.StepUntil(() => !blowfish.IsFalling, 1f));
        Assert.Equal(CreatureBoard.Cell(1, 0), blowfish.Transform.LocalPosition);
        Assert.True(blowfish.particlesReachDestination!.IsPlaying);
        Assert.False(blowfish.particlesTrailBubbles!.IsEmitting);

        blowfish.PuffOnTouch();
        board.Step();
        Assert.True(blowfish.IsHit);
        Assert.Equal("HitTouch", blowfish.animator!.CurrentStateName);
        // The hit animation ends within 0.6 seconds and leaves the fish in Puffed, from which the
        // next tap must start HitTouch again.
        board.StepSeconds(0.6f);
        Assert.Equal("Puffed", blowfish.animator.CurrentStateName);

        blowfish.PuffOnTouch();
        board.Step();
        Assert.Equal("HitTouch", blowfish.animator.CurrentStateName);
        // Two taps landed after the fall, so two clips are expected. The tap in mid-air added
        // none.
        Assert.Equal(2, board.Sounds.Count(c => c == CreatureBoard.BlowfishClip(BlowfishSounds.blowOut)));
    }

    [Fact]
    public void Drop_LastsOneSecond_AndGrowsInWithinHalfASecond()
    {
        var blowfish = board.Blowfish(1);
        blowfish.Object.SetActive(true);
        blowfish.StartMoveToDestinationPosition(CreatureBoard.DropPoint, CreatureBoard.Cell(0, 2));
        Assert.Equal(0f, blowfish.Transform.LocalScale.X);
        board.StepSeconds(0.55f);
        Assert.Equal(1f, blowfish.Transform.LocalScale.X);
        // This brings the total to 0.95 seconds, just short of landing. The next 0.1 takes it to
        // 1.05, just past it.
        board.StepSeconds(0.4f);
        Assert.True(blowfish.IsFalling);
        board.StepSeconds(0.1f);
        Assert.False(blowfish.IsFalling);
    }

    [Fact]
    public void PuffByShark_SpinsWithoutASoundOfItsOwn()
    {
        var blowfish = board.LandBlowfish(0, CreatureBoard.Cell(1, 1));
        // Clearing after the landing means the empty list below speaks for the shark's puff alone.
        board.ClearSounds();
        blowfish.PuffByShark();
        board.Step();
        Assert.True(blowfish.IsHit);
        Assert.Equal("HitShark", blowfish.animator!.CurrentStateName);
        Assert.True(blowfish.particlesHitRotation!.IsPlaying && blowfish.particlesPuffByShark!.IsPlaying);
        Assert.Empty(board.Sounds);
    }

    [Theory]
    [InlineData(GameState.Pause, false)]
    [InlineData(GameState.PauseInvisible, false)]
    [InlineData(GameState.Loading, false)]
    [InlineData(GameState.GameOver, true)]
    public void Drop_RunsOnlyWhilePlayingOrGameOver(GameState state, bool falls)
    {
        var blowfish = board.Blowfish(2);
        blowfish.Object.SetActive(true);
        blowfish.StartMoveToDestinationPosition(CreatureBoard.DropPoint, CreatureBoard.Cell(2, 2));
        board.Controller.GameState = state;
        // The wait outlasts a whole drop, so a fish still falling was held by the state and not
        // merely slow.
        board.StepSeconds(1.5f);
        Assert.Equal(!falls, blowfish.IsFalling);
        // Scale 0 shows that growing in is held along with the fall. Under GameOver both run to
        // their end.
        Assert.Equal(falls ? 1f : 0f, blowfish.Transform.LocalScale.X);
    }
}
