using System.Numerics;
using Gulpmoor.Engine;

namespace Gulpmoor.Desktop;

/// <summary>One frame of pointer state as the window reports it (or as a script sets it).</summary>
/// <param name="Position">Pointer position in window pixels, origin at the top-left.</param>
/// <param name="LeftDown">The left button is held.</param>
/// <param name="Wheel">Wheel notches turned this frame; positive is away from the user.</param>
public readonly record struct PointerSample(Vector2 Position, bool LeftDown, float Wheel);

/// <summary>Maps the mouse to touches: the left button is finger 0, a wheel notch is a short two-finger pinch around the pointer.</summary>
/// <remarks>Real touch points, when the window has more than one, replace the mouse. Positions go to the engine with the
/// origin at the lower-left. A pinch waits until the button is up, and the button is not seen while a pinch is under way.</remarks>
public sealed class PointerInput
{
    /// <summary>Frames one pinch takes, from the fingers going down to their last move.</summary>
    public const int PinchFrames = 6;

    /// <summary>Distance between the two pinch fingers when they go down, in pixels.</summary>
    public const float PinchStartSpread = 120f;

    /// <summary>Change of finger distance per notch: the pinch ends at start × this (spread) or start ÷ this (in).</summary>
    public const float PinchFactorPerNotch = 1.15f;

    private readonly TouchTracker tracker = new();
    private readonly List<(int, Vector2)> points = [];
    private float pendingWheel;
    private int pinchFrame = -1;
    private float pinchFactor = 1;
    private Vector2 pinchCentre;

    /// <summary>True while a wheel pinch is being delivered or waits to be.</summary>
    public bool PinchBusy => pinchFrame >= 0 || MathF.Abs(pendingWheel) >= 1f;

    /// <summary>Builds this frame's touches. <paramref name="screenHeight"/> flips y to the engine's lower-left origin.</summary>
    /// <param name="realTouches">Touch points from the window (top-left origin); used only when there are two or more.</param>
    public IReadOnlyList<Touch> Update(PointerSample pointer, int screenHeight, IReadOnlyList<(int Id, Vector2 Position)>? realTouches = null)
    {
        points.Clear();
        if (realTouches is { Count: > 1 })
        {
            foreach (var (id, p) in realTouches) points.Add((id, Flip(p, screenHeight)));
            return tracker.Update(points);
        }

        pendingWheel += pointer.Wheel;
        var pos = Flip(pointer.Position, screenHeight);
        if (pinchFrame < 0 && !pointer.LeftDown && !tracker.AnyDown && MathF.Abs(pendingWheel) >= 1f)
        {
            var notches = MathF.Truncate(pendingWheel);
            pendingWheel -= notches;
            pinchFactor = MathF.Pow(PinchFactorPerNotch, notches);
            pinchCentre = pos;
            pinchFrame = 0;
        }

        if (pinchFrame >= 0)
        {
            if (pinchFrame < PinchFrames)
            {
                var t = PinchFrames == 1 ? 1f : pinchFrame / (float)(PinchFrames - 1);
                var half = PinchStartSpread * (1 + (pinchFactor - 1) * t) / 2;
                points.Add((0, pinchCentre - new Vector2(half, 0)));
                points.Add((1, pinchCentre + new Vector2(half, 0)));
                pinchFrame++;
            }
            else pinchFrame = -1; // no points: both fingers end this frame
        }
        else if (pointer.LeftDown) points.Add((0, pos));
        return tracker.Update(points);
    }

    private static Vector2 Flip(Vector2 topLeft, int screenHeight) => new(topLeft.X, screenHeight - topLeft.Y);
}
