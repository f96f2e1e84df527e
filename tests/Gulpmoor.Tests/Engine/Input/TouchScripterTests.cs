/*
 * Checks that scripted gestures reach game code as the right touches and keys, frame by frame. The
 * gesture methods step the host themselves, and a Watcher in the scene notes what each Update
 * sees. The tests then compare that record with the expected phases, positions and deltas.
 */
using System.Numerics;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Engine.Input;

public class TouchScripterTests
{
    // Records every frame's touches and keys as the game sees them.
    private sealed class Watcher : Behaviour
    {
        public readonly List<Touch[]> Frames = [];
        public readonly List<(bool Down, bool Held)> Escape = [];

        /// <summary>
        /// The spread makes a new array for each frame, so the record doesn't change when the input
        /// moves on.
        /// </summary>
        protected internal override void Update(float deltaTime)
        {
            Frames.Add([.. World.Input.Touches]);
            Escape.Add((World.Input.GetKeyDown(Key.Escape), World.Input.GetKey(Key.Escape)));
        }
    }

    private static (HeadlessHost, Watcher) Make(float frameTime = 0.1f)
    {
        var host = new HeadlessHost(new HeadlessOptions { FrameTime = frameTime });
        var watcher = new SceneObject(host.World, "Watcher").Add<Watcher>();
        return (host, watcher);
    }

    [Fact]
    public void Tap_is_down_one_frame_and_up_the_next()
    {
        var (host, w) = Make();
        using var _ = host;
        host.Tap(10, 20);
        // Tap has already run both frames, so no Step is needed before this check.
        Assert.Equal(
            [[new Touch(0, new(10, 20), Vector2.Zero, TouchPhase.Began)], [new Touch(0, new(10, 20), Vector2.Zero, TouchPhase.Ended)]],
            w.Frames);
        host.Step();
        Assert.Empty(w.Frames[^1]);
    }

    [Fact]
    public void Drag_moves_evenly_and_its_deltas_add_up_to_the_distance()
    {
        var (host, w) = Make();
        using var _ = host;
        host.Drag(new(0, 0), new(100, 50), 0.5f);
        var touches = w.Frames.Select(f => Assert.Single(f)).ToList();

        Assert.Equal(7, touches.Count);   // began, five moves over 0.5 s, ended
        Assert.Equal(TouchPhase.Began, touches[0].Phase);
        Assert.All(touches[1..^1], t => Assert.Equal(TouchPhase.Moved, t.Phase));
        // The last move already reached the end point, so the lifting touch has a zero delta.
        Assert.Equal(new Touch(0, new(100, 50), Vector2.Zero, TouchPhase.Ended), touches[^1]);
        for (var i = 1; i < touches.Count; i++)
        {
            var moved = touches[i].Position - touches[i - 1].Position;
            Assert.True(Vector2.Distance(moved, touches[i].DeltaPosition) < 1e-3f);
        }
        // Five moves over (100, 50) give (20, 10) each.
        Assert.True(Vector2.Distance(new(20, 10), touches[1].DeltaPosition) < 1e-3f);
    }

    [Theory]
    [InlineData(100, 300)]
    [InlineData(400, 50)]
    public void Pinch_spreads_or_closes_two_fingers_around_the_centre(float from, float to)
    {
        var (host, w) = Make();
        using var _ = host;
        var centre = new Vector2(640, 360);
        host.Pinch(centre, from, to, 0.3f);

        Assert.All(w.Frames, f => Assert.Equal([0, 1], f.Select(t => t.FingerId)));
        // The first frame has the starting distance and the last one the final distance, each to
        // three decimals.
        Assert.Equal(from, Vector2.Distance(w.Frames[0][0].Position, w.Frames[0][1].Position), 3);
        Assert.Equal(to, Vector2.Distance(w.Frames[^1][0].Position, w.Frames[^1][1].Position), 3);
        Assert.All(w.Frames, f => Assert.Equal(centre, (f[0].Position + f[1].Position) / 2));
        Assert.All(w.Frames[^1], t => Assert.Equal(TouchPhase.Ended, t.Phase));
        // The previous frame's distance is the current one less the movement of both fingers.
        var prev = w.Frames[^2];
        // Taking each finger's own delta off its position gives where it was one frame earlier.
        // The distance between those points must match the frame before, which is how a game works
        // out its zoom. The last frame can't serve, as it is the lift.
        var before = (prev[1].Position - prev[1].DeltaPosition) - (prev[0].Position - prev[0].DeltaPosition);
        Assert.Equal(Vector2.Distance(w.Frames[^3][0].Position, w.Frames[^3][1].Position), before.Length(), 3);
    }

    [Fact]
    public void A_pressed_key_is_down_for_one_frame_then_released()
    {
        var (host, w) = Make();
        using var _ = host;
        host.PressKey(Key.Escape);
        host.Step();
        // Two entries after a single Step show that PressKey runs the frame with the key down
        // itself.
        Assert.Equal([(true, true), (false, false)], w.Escape);
    }
}
