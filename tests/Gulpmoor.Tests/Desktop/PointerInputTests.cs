/*
 * Feeds a fresh PointerInput hand-made pointer samples, one Update call per frame, and checks the
 * touches each call returns. The order of the calls matters, because a touch's phase and movement
 * come from comparing a sample with those before it. Samples count y down from the top of the
 * window, while the expected touches count it up from the bottom.
 */
using System.Numerics;
using Gulpmoor.Desktop;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Desktop;

public sealed class PointerInputTests
{
    /// <summary>
    /// The flip uses this height: a sample at y 20 comes out as a touch at 100 - 20 = 80.
    /// </summary>
    private const int Height = 100;

    private static PointerSample At(float x, float y, bool down = false, float wheel = 0) => new(new Vector2(x, y), down, wheel);

    [Fact]
    public void The_left_button_is_finger_zero_with_lower_left_positions_and_movement()
    {
        var mouse = new PointerInput();
        Assert.Empty(mouse.Update(At(10, 20), Height));

        Assert.Equal(new Touch(0, new Vector2(10, 80), Vector2.Zero, TouchPhase.Began), Assert.Single(mouse.Update(At(10, 20, true), Height)));
        Assert.Equal(TouchPhase.Stationary, Assert.Single(mouse.Update(At(10, 20, true), Height)).Phase);
        // Moving down the window is moving down the engine's screen: y decreases.
        Assert.Equal(new Touch(0, new Vector2(15, 70), new Vector2(5, -10), TouchPhase.Moved), Assert.Single(mouse.Update(At(15, 30, true), Height)));
        // The release sample is already at (40, 40), yet the ending touch stays at the last held
        // position with no movement, so letting go never adds a jump.
        Assert.Equal(new Touch(0, new Vector2(15, 70), Vector2.Zero, TouchPhase.Ended), Assert.Single(mouse.Update(At(40, 40), Height)));
        Assert.Empty(mouse.Update(At(40, 40), Height));
    }

    [Theory]
    [InlineData(1, 1.15f)]
    [InlineData(-1, 1 / 1.15f)]
    [InlineData(2, 1.15f * 1.15f)]
    public void A_wheel_turn_is_a_short_two_finger_pinch_around_the_pointer(float notches, float factor)
    {
        var mouse = new PointerInput();
        var frames = new List<IReadOnlyList<Touch>> { mouse.Update(At(100, 50, wheel: notches), Height).ToList() };
        while (mouse.PinchBusy) frames.Add(mouse.Update(At(100, 50), Height).ToList());

        // The frame that carried the wheel turn is in the list before the loop starts, hence one
        // more than PinchFrames.
        Assert.Equal(PointerInput.PinchFrames + 1, frames.Count);
        Assert.All(frames, f => Assert.Equal([0, 1], f.Select(t => t.FingerId)));
        Assert.All(frames[0], t => Assert.Equal(TouchPhase.Began, t.Phase));
        Assert.All(frames[^1], t => Assert.Equal(TouchPhase.Ended, t.Phase));
        Assert.All(frames.Skip(1).SkipLast(1).SelectMany(f => f), t => Assert.Equal(TouchPhase.Moved, t.Phase));
        var last = frames[^1];
        Assert.Equal(new Vector2(100, 50), (last[0].Position + last[1].Position) / 2);
        Assert.Equal(PointerInput.PinchStartSpread * factor, Vector2.Distance(last[0].Position, last[1].Position), 3);
        Assert.Empty(mouse.Update(At(100, 50), Height));
    }

    [Fact]
    public void A_pinch_waits_for_the_button_and_half_notches_add_up()
    {
        var mouse = new PointerInput();
        mouse.Update(At(10, 10, true), Height);
        Assert.Equal(0, Assert.Single(mouse.Update(At(10, 10, true, wheel: 0.5f), Height)).FingerId);
        Assert.Single(mouse.Update(At(10, 10, true, wheel: 0.5f), Height));
        Assert.Equal(TouchPhase.Ended, Assert.Single(mouse.Update(At(10, 10), Height)).Phase);

        // The two half notches turned while the button was held make one whole notch. Its pinch
        // begins only in the update after the one that ended finger zero, though this sample has
        // no wheel turn itself.
        var pinch = mouse.Update(At(10, 10), Height);
        Assert.Equal(2, pinch.Count);
        Assert.All(pinch, t => Assert.Equal(TouchPhase.Began, t.Phase));
    }

    [Fact]
    public void Several_real_touch_points_replace_the_mouse()
    {
        var mouse = new PointerInput();
        var touches = mouse.Update(At(10, 10, true), Height, [(3, new Vector2(1, 1)), (5, new Vector2(2, 2))]);
        Assert.Equal([3, 5], touches.Select(t => t.FingerId));
        Assert.Equal(new Vector2(2, 98), touches[1].Position);
    }
}
