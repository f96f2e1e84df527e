/*
 * Checks how barrels drop, show their food bubble and react to being hit, and how warnings appear
 * and expire. Each test takes objects from a CreatureBoard, starts them, and advances time with
 * Step or StepSeconds while setting the controller's GameState. Timers are checked just before and
 * just after their expected end, and pauses are placed in between to show that only playing time
 * counts. The board belongs to the test instance and is disposed with it.
 */
using System.Numerics;
using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.GameTests.creatures;

public sealed class BarrelAndWarningTests : IDisposable
{
    private readonly CreatureBoard board = new();

    public void Dispose() => board.Dispose();

    /// <summary>
    /// Returns the barrel at the start of its fall; the caller must step about a second to see it
    /// land. It is activated before the move starts.
    /// </summary>
    private Barrel Drop(FoodType food, int i = 0)
    {
        var barrel = board.Barrel(i);
        barrel.Object.SetActive(true);
        barrel.StartMoveToDestinationPosition(CreatureBoard.DropPoint, CreatureBoard.Cell(2, 0), food);
        return barrel;
    }

    [Fact]
    public void Drop_LastsOneSecond_WithTheBubbleHiddenUntilLanding_ThenShownForTwoSeconds()
    {
        var barrel = Drop(FoodType.Good);
        Assert.True(barrel.particlesTrailBubbles!.IsEmitting);

        // The checks at 0.95 and 1.05 seconds lie on either side of the one-second drop, with a
        // small margin for the size of a step.
        board.StepSeconds(0.95f);
        Assert.True(barrel.IsFalling);
        Assert.False(barrel.foodBubble!.ActiveSelf);
        Assert.Equal(1f, barrel.Transform.LocalScale.X); // full size half-way down

        board.StepSeconds(0.1f);
        Assert.False(barrel.IsFalling);
        Assert.Equal(CreatureBoard.Cell(2, 0), barrel.Transform.LocalPosition);
        Assert.True(barrel.foodBubble.ActiveSelf);
        Assert.False(barrel.particlesTrailBubbles.IsEmitting);
        Assert.True(barrel.particlesReachDestination!.IsPlaying);

        // The barrel landed at about 1.0 seconds, so its bubble should end near 3.0. This step
        // reaches 2.90 and the next 3.10.
        board.StepSeconds(1.85f);
        Assert.True(barrel.foodBubble.ActiveSelf);
        Assert.True(barrel.IsActiveTimerForFoodBubble);
        board.StepSeconds(0.2f);
        Assert.False(barrel.foodBubble.ActiveSelf);
        Assert.False(barrel.IsActiveTimerForFoodBubble);
    }

    [Fact]
    public void BubbleTime_StandsStillDuringAPause_AndTheBubbleFacesTheCamera()
    {
        var barrel = Drop(FoodType.Bad);
        board.StepSeconds(1.05f);
        board.StepSeconds(1f);

        board.Controller.GameState = GameState.Pause;
        // The bubble has about 0.95 seconds left, so a timer that kept running through these three
        // seconds would have hidden it.
        board.StepSeconds(3f);
        Assert.True(barrel.foodBubble!.ActiveSelf);
        board.Controller.GameState = GameState.Playing;

        // Brings the bubble's playing time to about 1.95 seconds; the last step takes it past two.
        board.StepSeconds(0.9f);
        Assert.True(barrel.foodBubble.ActiveSelf);
        var cam = Camera.Main(board.World)!.Transform.Rotation;
        var bubble = barrel.foodBubble.Transform.Rotation;
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // of 0.9999 allows a deviation of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(cam, bubble)) > 0.9999f, "the bubble should turn with the camera");
        board.StepSeconds(0.2f);
        Assert.False(barrel.foodBubble.ActiveSelf);
    }

    [Fact]
    public void PauseDuringTheDrop_DoesNotBringTheBubbleUpMidAir()
    {
        var barrel = Drop(FoodType.Good);
        board.StepSeconds(0.5f);
        // The bubble's timer has not started in mid-air, so resuming has nothing to bring back.
        Assert.False(barrel.IsActiveTimerForFoodBubble);

        // What the pause and resume buttons do with bubbles that still have time left.
        board.Controller.GameState = GameState.Pause;
        board.Controller.HideFoodBubblesOnPause();
        board.Controller.GameState = GameState.Playing;
        board.Controller.ShowFoodBubblesAfterPause();
        board.Step();
        Assert.True(barrel.IsFalling);
        Assert.False(barrel.foodBubble!.ActiveSelf);
    }

    [Fact]
    public void RandomFood_GivesBothKinds_EachWithAPictureOfItsOwnKind()
    {
        var seen = new HashSet<FoodType>();
        // If both kinds were equally likely, 40 drops of a single kind would have a chance of 1 in
        // 2 to the 39th, so a chance failure is negligible.
        for (var i = 0; i < 40; i++)
        {
            var barrel = Drop(FoodType.None);
            seen.Add(barrel.FoodType);
            var pictures = barrel.FoodType == FoodType.Good ? barrel.foodGoodSprites : barrel.foodBadSprites;
            Assert.Contains(barrel.foodSpriteRenderer!.Sprite, pictures);
        }
        Assert.Equal([FoodType.Good, FoodType.Bad], seen.Order());
    }

    [Theory]
    [InlineData(FoodType.Good)]
    [InlineData(FoodType.Bad)]
    public void PresetFood_IsKept(FoodType food)
    {
        // One drop could match by luck if the food were chosen at random; ten matches in a row
        // would be about 1 in 1000 for an even choice.
        for (var i = 0; i < 10; i++) Assert.Equal(food, Drop(food).FoodType);
    }

    [Theory]
    [InlineData(GameState.GameOver)]
    [InlineData(GameState.Pause)]
    public void Barrel_StandsStillOutsidePlaying(GameState state)
    {
        var barrel = Drop(FoodType.Good);
        board.Controller.GameState = state;
        // Twice the normal drop time, so a barrel that still moved would have landed by now.
        board.StepSeconds(2f);
        Assert.Equal(CreatureBoard.DropPoint, barrel.Transform.LocalPosition);
        Assert.True(barrel.IsFalling);
    }

    [Fact]
    public void HitOperations_PlayTheirAnimation_AndTheBarrelStaysActive()
    {
        var eaten = board.LandBarrel(0, CreatureBoard.Cell(0, 0), FoodType.Good);
        var broken = board.LandBarrel(1, CreatureBoard.Cell(0, 2), FoodType.Good);
        eaten.EatByShark();
        broken.BreakByShark();
        board.Step();
        Assert.True(eaten.IsHit && broken.IsHit);
        Assert.Equal("Eat", eaten.animator!.CurrentStateName);
        Assert.Equal("Destroy", broken.animator!.CurrentStateName);
        board.StepSeconds(1f);
        Assert.True(eaten.Object.ActiveSelf && broken.Object.ActiveSelf);
        // The eaten barrel disappears because its body shrinks to nothing, not because its object
        // is deactivated.
        Assert.Equal(Vector3.Zero, eaten.Object.Find("Body")!.Transform.LocalScale);
    }

    [Fact]
    public void Warning_ShowsForTwoSecondsOfPlayingTime_FacingTheCamera()
    {
        var warning = board.Warning(0);
        warning.Object.SetActive(true);
        var slot = new Vector3(-10, 3.5f, 4);
        warning.StartShowOnDestinationPosition(slot);
        Assert.Equal(slot, warning.Transform.LocalPosition);

        board.StepSeconds(1f);
        board.Controller.GameState = GameState.PauseInvisible;
        // These five seconds must not count: the warning has 1.0 second behind it before them, 1.9
        // after the next step and 2.1 after the last.
        board.StepSeconds(5f);
        board.Controller.GameState = GameState.Playing;
        board.StepSeconds(0.9f);
        Assert.True(warning.Object.ActiveSelf);
        Assert.True(warning.IsActiveTimerForHide);
        var cam = Camera.Main(board.World)!.Transform.Rotation;
        Assert.True(MathF.Abs(Quaternion.Dot(cam, warning.triangle!.Transform.Rotation)) > 0.9999f);

        board.StepSeconds(0.2f);
        Assert.False(warning.Object.ActiveSelf);
        Assert.False(warning.IsActiveTimerForHide);
    }

    [Fact]
    public void WarningHiddenDuringAPause_ComesBackForItsRemainingTime()
    {
        var warning = board.Warning(1);
        warning.Object.SetActive(true);
        warning.StartShowOnDestinationPosition(new Vector3(10, 3.5f, 0));
        // Leaves about half a second of the two, which the warning must still have after being
        // hidden and shown again.
        board.StepSeconds(1.5f);

        board.Controller.GameState = GameState.PauseInvisible;
        board.Controller.HideWarningsOnPause();
        Assert.False(warning.Object.ActiveSelf);
        board.Controller.GameState = GameState.Playing;
        board.Controller.ShowWarningsAfterPause();
        Assert.True(warning.Object.ActiveSelf);
        // 0.4 seconds stays within that remainder, and the 0.2 that follow exceed it. A timer
        // restarted on resuming would keep the warning visible at the end.
        board.StepSeconds(0.4f);
        Assert.True(warning.Object.ActiveSelf);
        board.StepSeconds(0.2f);
        Assert.False(warning.Object.ActiveSelf);
    }
}
