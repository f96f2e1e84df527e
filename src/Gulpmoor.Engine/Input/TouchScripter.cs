using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>Plays scripted gestures and key presses into <see cref="Input"/>, one frame at a time.</summary>
/// <remarks>
/// Gestures run one after another in the order queued. Call <see cref="Feed"/> before each frame with that frame's
/// time; it sets the frame's touches (positions in pixels, lower-left origin) with the movement since the previous
/// frame. A tap is down one frame and up the next; a drag or pinch moves over the given seconds of frame time.
/// </remarks>
public sealed class TouchScripter
{
    private abstract class Step
    {
        /// <summary>Fills this frame; returns true when this was the gesture's last frame.</summary>
        public abstract bool Frame(float deltaTime, List<Touch> touches, Input input, List<Key> release);
    }

    // Frame times summed in floats fall a hair short of whole seconds.
    private const float Epsilon = 1e-5f;

    private readonly Queue<Step> queue = new();
    private readonly List<Key> toRelease = [];
    private readonly List<Touch> frame = [];
    private Step? current;

    /// <summary>True when nothing is queued or playing (keys pressed last frame are released by the next <see cref="Feed"/>).</summary>
    public bool IsIdle => current is null && queue.Count == 0;

    /// <summary>Finger down at <paramref name="point"/> one frame, up the next.</summary>
    public void Tap(Vector2 point, int fingerId = 0) => queue.Enqueue(new Path(fingerId, point, point, 0, hold: false));

    /// <summary>Finger down at <paramref name="point"/>, held still for <paramref name="seconds"/>, then up.</summary>
    public void Hold(Vector2 point, float seconds, int fingerId = 0) => queue.Enqueue(new Path(fingerId, point, point, seconds, hold: true));

    /// <summary>Finger down at <paramref name="from"/>, moved evenly to <paramref name="to"/> over <paramref name="seconds"/>, then up there.</summary>
    public void Drag(Vector2 from, Vector2 to, float seconds, int fingerId = 0) => queue.Enqueue(new Path(fingerId, from, to, seconds, hold: false));

    /// <summary>Two fingers (ids 0 and 1) on a horizontal line through <paramref name="center"/>, their distance going from <paramref name="startDistance"/> to <paramref name="endDistance"/>.</summary>
    public void Pinch(Vector2 center, float startDistance, float endDistance, float seconds) =>
        queue.Enqueue(new TwoFinger(center, startDistance, endDistance, seconds));

    /// <summary>Key goes down for one frame and is released before the next.</summary>
    public void PressKey(Key key) => queue.Enqueue(new KeyStep(key));

    /// <summary>One frame of mouse-wheel movement with the pointer at <paramref name="at"/>.</summary>
    public void Scroll(Vector2 at, Vector2 notches) => queue.Enqueue(new WheelStep(at, notches));

    /// <summary>Frames with no input for <paramref name="seconds"/>.</summary>
    public void Wait(float seconds) => queue.Enqueue(new Pause(seconds));

    /// <summary>Drops everything queued; a finger that is down is simply no longer reported.</summary>
    public void Clear()
    {
        queue.Clear();
        current = null;
    }

    /// <summary>Sets this frame's input; call once before each frame.</summary>
    public void Feed(Input input, float deltaTime)
    {
        foreach (var k in toRelease) input.ReleaseKey(k);
        toRelease.Clear();
        frame.Clear();
        current ??= queue.Count > 0 ? queue.Dequeue() : null;
        if (current is not null && current.Frame(deltaTime, frame, input, toRelease)) current = null;
        if (frame.Count > 0) input.SetTouches(frame);
    }

    private sealed class Path(int finger, Vector2 from, Vector2 to, float seconds, bool hold) : Step
    {
        private int stage;
        private float elapsed;
        private Vector2 last;

        public override bool Frame(float dt, List<Touch> touches, Input input, List<Key> release)
        {
            switch (stage)
            {
                case 0:
                    stage = 1;
                    last = from;
                    touches.Add(new Touch(finger, from, Vector2.Zero, TouchPhase.Began));
                    return false;
                case 1 when (seconds > 0 && elapsed < seconds - Epsilon) || (!hold && last != to):
                    elapsed += dt;
                    var t = seconds <= 0 || elapsed >= seconds - Epsilon ? 1 : elapsed / seconds;
                    var p = hold ? from : Vector2.Lerp(from, to, t);
                    if (t >= 1) p = to;
                    var d = p - last;
                    last = p;
                    touches.Add(new Touch(finger, p, d, d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
                    return false;
                default:
                    touches.Add(new Touch(finger, last, Vector2.Zero, TouchPhase.Ended));
                    return true;
            }
        }
    }

    private sealed class TwoFinger(Vector2 center, float d0, float d1, float seconds) : Step
    {
        private int stage;
        private float elapsed;
        private float last;

        private static Vector2 Half(float d) => new(d / 2, 0);

        public override bool Frame(float dt, List<Touch> touches, Input input, List<Key> release)
        {
            if (stage == 0)
            {
                stage = 1;
                last = d0;
                touches.Add(new Touch(0, center - Half(d0), Vector2.Zero, TouchPhase.Began));
                touches.Add(new Touch(1, center + Half(d0), Vector2.Zero, TouchPhase.Began));
                return false;
            }
            if (stage == 1)
            {
                elapsed += dt;
                var t = seconds <= 0 || elapsed >= seconds - Epsilon ? 1 : elapsed / seconds;
                var d = d0 + (d1 - d0) * t;
                var delta = Half(d) - Half(last);
                last = d;
                var phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                touches.Add(new Touch(0, center - Half(d), -delta, phase));
                touches.Add(new Touch(1, center + Half(d), delta, phase));
                if (t >= 1) stage = 2;
                return false;
            }
            touches.Add(new Touch(0, center - Half(last), Vector2.Zero, TouchPhase.Ended));
            touches.Add(new Touch(1, center + Half(last), Vector2.Zero, TouchPhase.Ended));
            return true;
        }
    }

    private sealed class KeyStep(Key key) : Step
    {
        public override bool Frame(float dt, List<Touch> touches, Input input, List<Key> release)
        {
            input.PressKey(key);
            release.Add(key);
            return true;
        }
    }

    private sealed class WheelStep(Vector2 at, Vector2 notches) : Step
    {
        public override bool Frame(float dt, List<Touch> touches, Input input, List<Key> release)
        {
            input.PointerPosition = at;
            input.ScrollDelta = notches;
            return true;
        }
    }

    private sealed class Pause(float seconds) : Step
    {
        private float elapsed;

        public override bool Frame(float dt, List<Touch> touches, Input input, List<Key> release)
        {
            elapsed += dt;
            return elapsed >= seconds - Epsilon;
        }
    }
}
