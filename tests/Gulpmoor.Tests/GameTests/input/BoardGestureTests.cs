using System.Numerics;
using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.GameTests.input;

/// <summary>A bare scene with a board root and one gesture controller; touches are given frame by frame, to the pixel.</summary>
internal sealed class GestureBench : IDisposable
{
    public GestureBench(bool swipes, Vector3? boardScale = null, bool withButton = false)
    {
        Host = new HeadlessHost(new HeadlessOptions { Width = 1280, Height = 720 });
        Host.World.RegisterScene("Bench", w =>
        {
            Board = new SceneObject(w, "game");
            Board.Transform.LocalScale = boardScale ?? Vector3.One;
            if (swipes) Swipes = new SceneObject(w, "Swipes").Add<GameVisualController>();
            else Touch = new SceneObject(w, "Touch").Add<TouchController>();
            if (Swipes is not null) Swipes.game = Board;
            if (Touch is not null) Touch.game = Board;
            if (withButton)
            {
                var canvas = w.CreateCanvas("Canvas");
                var button = canvas.Object.CreateButton("Button", "x");
                button.UiRect()!.SetAnchor(new Vector2(0, 0), new Vector2(0, 0), new Vector2(300, 300), new Vector2(0, 0));
            }
        });
        Host.LoadScene("Bench");
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public SceneObject Board { get; private set; } = null!;
    public TouchController? Touch { get; private set; }
    public GameVisualController? Swipes { get; private set; }
    public Transform T => Board.Transform;

    private readonly Dictionary<int, Vector2> at = [];

    /// <summary>One frame with these fingers: (id, position, phase); the delta is the move since the finger's last frame.</summary>
    public void Frame(params (int Id, Vector2 Position, TouchPhase Phase)[] fingers)
    {
        var touches = fingers.Select(f =>
        {
            var last = at.TryGetValue(f.Id, out var p) && f.Phase != TouchPhase.Began ? p : f.Position;
            at[f.Id] = f.Position;
            return new Touch(f.Id, f.Position, f.Position - last, f.Phase);
        }).ToList();
        Host.World.Input.SetTouches(touches);
        Host.Step();
    }

    /// <summary>One finger down at <paramref name="from"/>, then moved in <paramref name="steps"/> equal frames by <paramref name="by"/> in all, then lifted.</summary>
    public void Drag(Vector2 from, Vector2 by, int steps, bool lift = true, int finger = 0)
    {
        Frame((finger, from, TouchPhase.Began));
        for (var i = 1; i <= steps; i++) Frame((finger, from + by * i / steps, TouchPhase.Moved));
        if (lift) Frame((finger, from + by, TouchPhase.Ended));
    }

    public void Dispose() => Host.Dispose();
}

internal static class UiRectExtensions
{
    public static UiRect? UiRect(this Selectable s) => s.Object.Get<UiRect>();
}

public sealed class TouchControllerTests
{
    private static readonly Vector2 Start = new(640, 300);

    [Theory]
    // A pixel per frame: 3 pixels select nothing; the 4th frame selects the mode and is the first applied.
    [InlineData(3, 0f)]
    [InlineData(4, 0.01f)]
    [InlineData(100, 0.97f)]
    [InlineData(-50, 0f)]         // down past 0: nothing below the lowest height is applied
    public void AVerticalDragRaisesTheBoardByAHundredthPerPixelOnceItHasTravelledMoreThanThree(int dy, float height)
    {
        using var b = new GestureBench(swipes: false);
        b.T.LocalPosition = new Vector3(2, 0, 3);
        b.Drag(Start, new Vector2(0, dy), Math.Abs(dy));
        Assert.Equal(height, b.T.LocalPosition.Y, 4);
        if (height > 0)
        {
            // The first drag writes the working copy, which starts at zero.
            Assert.Equal(0, b.T.LocalPosition.X);
            Assert.Equal(0, b.T.LocalPosition.Z);
            Assert.False(b.Touch!.IsPositionUpdate);
        }
        else Assert.Equal(new Vector3(2, 0, 3), b.T.LocalPosition);
    }

    [Fact]
    public void TheHeightStopsAtSevenAndTheExcessMustBeUndoneBeforeItMovesAgain()
    {
        using var b = new GestureBench(swipes: false);
        // 800 px up: the working height reaches about 8; the board stays at the last value within 0 to 7.
        b.Drag(Start, new Vector2(0, 800), 200, lift: false);
        Assert.InRange(b.T.LocalPosition.Y, 6.96f, 7f);
        var top = b.T.LocalPosition.Y;
        // 50 px down undoes only part of the excess.
        for (var i = 1; i <= 10; i++) b.Frame((0, Start + new Vector2(0, 800 - 5 * i), TouchPhase.Moved));
        Assert.Equal(top, b.T.LocalPosition.Y);
        for (var i = 11; i <= 60; i++) b.Frame((0, Start + new Vector2(0, 800 - 5 * i), TouchPhase.Moved));
        Assert.True(b.T.LocalPosition.Y < top - 1.5f);
    }

    [Fact]
    public void AHorizontalDragTurnsTheBoardWithoutLimitAndRightTurnsTheAngleDown()
    {
        using var b = new GestureBench(swipes: false);
        b.Drag(Start, new Vector2(-400, 0), 400);
        // A pixel per frame: 3 px before the mode is selected; 397 px turn by 0.09 degrees each (to the left: the angle grows).
        Assert.Equal(397 * 0.09f, b.T.LocalEulerAngles.Y, 1);
        // 4000 px to the right in steps of 4, every one applied: a full turn back to the same angle.
        b.Drag(Start, new Vector2(4000, 0), 1000);
        Assert.Equal(397 * 0.09f - 360, b.T.LocalEulerAngles.Y, 1);
        Assert.Equal(397 * 0.09f - 360, b.Touch!.InitialRotation.Y, 1);
    }

    [Theory]
    [InlineData(1.0f, 200f, 100f, 1, 0.5f)]    // halved distance: applied
    [InlineData(1.5f, 100f, 200f, 1, 1.5f)]    // doubled from 1.5 gives 3: out of range, the board keeps its scale
    [InlineData(1.0f, 100f, 190f, 9, 1.9f)]
    [InlineData(1.0f, 100f, 10f, 9, 0.2f)]     // 0.1 is below the limit: the last accepted step (0.2) stays
    public void APinchScalesFromItsStartWithinTheLimits(float scale, float from, float to, int steps, float expected)
    {
        using var b = new GestureBench(swipes: false, boardScale: new Vector3(scale));
        Pinch(b, from, to, steps);
        Assert.Equal(expected, b.T.LocalScale.X, 3);
        Assert.Equal(b.T.LocalScale.X, b.T.LocalScale.Z);
    }

    [Fact]
    public void APinchStartingOnOnePixelScalesNothing()
    {
        using var b = new GestureBench(swipes: false);
        Pinch(b, 0, 200, 10);
        Assert.Equal(Vector3.One, b.T.LocalScale);
    }

    [Fact]
    public void WithEverySwitchOffNothingMovesButAModeIsStillSelected_ItActsOnceSwitchedOn()
    {
        using var b = new GestureBench(swipes: false);
        b.T.LocalPosition = new Vector3(0, 1, 0);
        b.Touch!.EnabledPosition = b.Touch.EnabledRotation = b.Touch.EnabledScale = false;
        b.Drag(Start, new Vector2(0, 200), 50);
        Pinch(b, 100, 180, 10);
        Assert.Equal(new Vector3(0, 1, 0), b.T.LocalPosition);
        Assert.Equal(Vector3.One, b.T.LocalScale);
        Assert.True(b.Touch.IsPositionUpdate);

        // Switched on: the next single touch re-reads the board from its began phase before moving it.
        b.Touch.EnabledPosition = true;
        b.Drag(Start, new Vector2(0, 100), 25);
        Assert.Equal(1 + 1.0f, b.T.LocalPosition.Y, 3);
    }

    [Theory]
    [InlineData(1f, 0f, true)]
    [InlineData(0f, 1f, false)]
    public void A_pads_triggers_pinch_the_board_larger_or_smaller(float right, float left, bool larger)
    {
        using var b = new GestureBench(swipes: false);
        var pad = b.Host.Pad;
        pad.Connected = true;
        pad.RightTrigger = right;
        pad.LeftTrigger = left;
        b.Host.StepSeconds(0.5f);
        pad.RightTrigger = pad.LeftTrigger = 0;
        b.Host.Step(2);
        Assert.Equal(larger, b.T.LocalScale.X > 1f);
        Assert.NotEqual(1f, b.T.LocalScale.X);
    }

    private static void Pinch(GestureBench b, float from, float to, int steps)
    {
        var c = new Vector2(640, 360);
        b.Frame((0, c - new Vector2(from / 2, 0), TouchPhase.Began), (1, c + new Vector2(from / 2, 0), TouchPhase.Began));
        for (var i = 1; i <= steps; i++)
        {
            var d = from + (to - from) * i / steps;
            b.Frame((0, c - new Vector2(d / 2, 0), TouchPhase.Moved), (1, c + new Vector2(d / 2, 0), TouchPhase.Moved));
        }
        b.Frame((0, c - new Vector2(to / 2, 0), TouchPhase.Ended), (1, c + new Vector2(to / 2, 0), TouchPhase.Ended));
    }
}

public sealed class GameVisualControllerTests
{
    [Theory]
    // Start x, travel (dx, dy), frames held after recognition: what turns, rises or scales.
    [InlineData(300, 100, 0, "none")]     // exactly 100 px: not a swipe
    [InlineData(300, 101, 0, "turn+")]    // finger to the right: turn angle up
    [InlineData(300, -101, 0, "turn-")]
    [InlineData(300, 0, 101, "up")]       // left half: height
    [InlineData(900, 0, 101, "grow")]     // right half: scale
    [InlineData(900, 0, -101, "shrink")]
    [InlineData(640, 0, 101, "none")]     // the centre column: no side, a vertical swipe does nothing
    [InlineData(640, 101, 0, "turn+")]    // ...but a horizontal one still turns
    public void ASwipeOfMoreThanAHundredPixelsRepeatsItsStepEveryFrameWhileHeld(int x, int dx, int dy, string action)
    {
        using var b = new GestureBench(swipes: true);
        b.T.LocalEulerAngles = new Vector3(10, 0, 20);
        var from = new Vector2(x, 300);
        b.Drag(from, new Vector2(dx, dy), 1, lift: false);
        for (var i = 0; i < 9; i++) b.Frame((0, from + new Vector2(dx, dy), TouchPhase.Stationary));
        var e = b.T.LocalEulerAngles;
        var angle = e.Y > 180 ? e.Y - 360 : e.Y;
        switch (action)
        {
            case "none":
                Assert.Equal(0f, angle, 3);
                Assert.Equal(0f, b.T.LocalPosition.Y, 3);
                Assert.Equal(1f, b.T.LocalScale.X, 3);
                break;
            case "turn+": Assert.Equal(10f, angle, 2); break;
            case "turn-": Assert.Equal(-10f, angle, 2); break;
            case "up": Assert.Equal(1.0f, b.T.LocalPosition.Y, 3); break;
            case "grow": Assert.Equal(2.0f, b.T.LocalScale.X, 3); break;
            case "shrink": Assert.InRange(b.T.LocalScale.X, 0.1f, 0.2f + 1e-4f); break;  // stops at the lowest scale
        }
        // The board's own x and z angles are kept at each turn step.
        Assert.Equal(10f, e.X, 2);
        Assert.Equal(20f, e.Z, 2);

        // Lifting the finger stops the action at once.
        var held = (b.T.LocalEulerAngles, b.T.LocalPosition, b.T.LocalScale);
        b.Frame((0, from + new Vector2(dx, dy), TouchPhase.Ended));
        b.Host.Step(5);
        Assert.Equal(held, (b.T.LocalEulerAngles, b.T.LocalPosition, b.T.LocalScale));
    }

    [Fact]
    public void StepsStopAtTheirLimits()
    {
        using var b = new GestureBench(swipes: true, boardScale: new Vector3(1.2f, 0.5f, 1.2f));
        b.T.LocalPosition = new Vector3(1, 4, 2);
        var left = new Vector2(300, 300);
        // A lower swipe does nothing until the controller's own height (from 0) is above 1.
        b.Drag(left, new Vector2(0, -150), 1, lift: false);
        b.Host.Step(20);
        b.Frame((0, left + new Vector2(0, -150), TouchPhase.Ended));
        Assert.Equal(new Vector3(1, 4, 2), b.T.LocalPosition);

        // Each step is taken only below (above) its limit, so the last one may pass it by a float's hair.
        Hold(b, left, new Vector2(0, 150), 200);
        Assert.InRange(b.T.LocalPosition.Y, 7f - 1e-3f, 7.1f + 1e-3f);
        Assert.Equal((1f, 2f), (b.T.LocalPosition.X, b.T.LocalPosition.Z));
        Hold(b, left, new Vector2(0, -150), 200);
        Assert.InRange(b.T.LocalPosition.Y, 0.9f - 1e-3f, 1f + 1e-3f);

        // Scale starts from the board's x scale and is made uniform.
        var right = new Vector2(1000, 300);
        Hold(b, right, new Vector2(0, 150), 1);
        Assert.True(Vector3.Distance(new Vector3(1.3f), b.T.LocalScale) < 1e-4f, $"{b.T.LocalScale}");
        Hold(b, right, new Vector2(0, 150), 100);
        Assert.InRange(b.T.LocalScale.X, 2f - 1e-3f, 2.1f + 1e-3f);
        Hold(b, right, new Vector2(0, -150), 100);
        Assert.InRange(b.T.LocalScale.X, 0.1f - 1e-3f, 0.2f + 1e-3f);

        // The finger moving left turns the angle down to -180, moving right up to 180.
        Hold(b, left, new Vector2(-150, 0), 400);
        Assert.Equal(-180f, b.T.LocalEulerAngles.Y, 1);
        Hold(b, left, new Vector2(150, 0), 400);
        Assert.Equal(180f, b.T.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void ATouchThatBeginsOnAButtonNeverMovesTheBoard()
    {
        using var b = new GestureBench(swipes: true, withButton: true);
        var onButton = new Vector2(100, 100);
        Assert.True(b.Host.World.Ui.IsPointerOverUi(onButton));
        b.Drag(onButton, new Vector2(500, 0), 10, lift: false);
        b.Drag(onButton + new Vector2(500, 0), new Vector2(0, 400), 10, lift: false);
        Assert.Equal(0f, b.T.LocalEulerAngles.Y, 3);
        Assert.Equal(0f, b.T.LocalPosition.Y, 3);
        Assert.Equal(1f, b.T.LocalScale.X, 3);
    }

    // Swipe, then hold for the given number of recognised frames, then lift.
    private static void Hold(GestureBench b, Vector2 from, Vector2 by, int frames)
    {
        b.Drag(from, by, 1, lift: false);
        for (var i = 1; i < frames; i++) b.Frame((0, from + by, TouchPhase.Stationary));
        b.Frame((0, from + by, TouchPhase.Ended));
    }
}
