using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>Buttons of a game pad, by their place (A is the lower face button).</summary>
public enum PadButton { A, B, X, Y, LeftShoulder, RightShoulder, Up, Down, Left, Right, Start }

/// <summary>The first game pad, as the host last read it, and what it does: the left stick moves a pointer drawn on
/// screen, A taps where it points (or presses the focused button), B is the back key, the right stick looks around the
/// room, the shoulders lower and raise the device, the triggers pinch, the d-pad is the arrow keys.</summary>
/// <remarks>Before each frame the world turns the pad into the same touches and keys the mouse and keyboard give, so
/// everything downstream (controls, the creatures' taps, recording) sees one kind of input. Pulling the pad out lets go
/// of everything it held and hides its pointer; nothing else changes.</remarks>
public sealed class Gamepad
{
    /// <summary>Stick travel ignored around the middle.</summary>
    public const float DEAD_ZONE = 0.2f;
    /// <summary>Pointer speed at full tilt, in screen heights per second.</summary>
    public const float POINTER_SPEED = 0.9f;
    /// <summary>Look speed at full tilt, in look-drag pixels per second.</summary>
    public const float LOOK_SPEED = 600f;
    /// <summary>Finger id of the pad's taps, apart from the mouse's and real touches; its pinch uses the next two.</summary>
    public const int FINGER = 7;
    /// <summary>Distance between the pinch's fingers when it starts, and how fast the triggers spread them, in screen heights (per second).</summary>
    public const float PINCH_START = 0.2f, PINCH_SPEED = 0.25f;

    private readonly HashSet<PadButton> held = [];
    private readonly HashSet<PadButton> wasHeld = [];
    private readonly List<Key> keysHeld = [];
    private bool wasConnected;
    private bool fingerDown;
    private Vector2 lastFinger;
    private Key? pressingFocused;
    private float? pinchDistance;
    private Vector2 pinchCentre;

    /// <summary>Host: a pad is plugged in.</summary>
    public bool Connected { get; set; }

    /// <summary>Host: stick positions, −1 to 1 each way, y up.</summary>
    public Vector2 LeftStick { get; set; }

    public Vector2 RightStick { get; set; }

    /// <summary>Host: trigger travel, 0 to 1. The right one spreads two fingers around the pointer, the left one closes them.</summary>
    public float LeftTrigger { get; set; }

    public float RightTrigger { get; set; }

    /// <summary>Where the pad points, in pixels with the origin lower left; null until the left stick first moves.</summary>
    public Vector2? Pointer { get; private set; }

    /// <summary>Host: a button is down or up now.</summary>
    public void SetButton(PadButton button, bool down)
    {
        if (down) held.Add(button);
        else held.Remove(button);
    }

    public bool IsHeld(PadButton button) => held.Contains(button);

    /// <summary>Host: the mouse moved, so its pointer counts until the stick moves again.</summary>
    public void HidePointer()
    {
        if (!fingerDown) Pointer = null;
    }

    private bool Pressed(PadButton b) => held.Contains(b) && !wasHeld.Contains(b);
    private bool Released(PadButton b) => !held.Contains(b) && wasHeld.Contains(b);

    internal void Apply(World world, float deltaTime)
    {
        var input = world.Input;
        if (!Connected)
        {
            if (wasConnected) LetGo(input);
            wasConnected = false;
            return;
        }
        wasConnected = true;
        var screen = world.Screen;
        var size = new Vector2(screen.Width, screen.Height);

        var move = DeadZone(LeftStick);
        if (move != Vector2.Zero)
        {
            var at = Pointer ?? size / 2;
            Pointer = Vector2.Clamp(at + move * POINTER_SPEED * screen.Height * deltaTime, Vector2.Zero, size - Vector2.One);
        }
        if (Pointer is { } p) input.PointerPosition = p;

        // The platform's sheets read the pointer, A and the d-pad themselves; B stays the back key that closes them.
        if (world.Services.ShowsPlatformUi)
        {
            LeaveTheGame(input);
            Hold(input, PadButton.B, Key.Escape);
            wasHeld.Clear();
            wasHeld.UnionWith(held);
            return;
        }

        var look = DeadZone(RightStick);
        if (look != Vector2.Zero) world.Services.Tracking.Camera.AddLook(look * LOOK_SPEED * deltaTime);

        // A: the focused button if the keyboard or d-pad reached one, else a finger where the pad points.
        if (pressingFocused is { } k) { input.ReleaseKey(k); pressingFocused = null; }
        if (Pressed(PadButton.A))
        {
            if (world.Ui.Focused is not null) { input.PressKey(Key.Enter); pressingFocused = Key.Enter; }
            else { Pointer ??= size / 2; Finger(input, TouchPhase.Began, Pointer.Value); }
        }
        else if (fingerDown && Pointer is { } f) Finger(input, held.Contains(PadButton.A) ? TouchPhase.Moved : TouchPhase.Ended, f);

        Pinch(input, deltaTime, screen.Height, size);

        Hold(input, PadButton.B, Key.Escape);
        // The fixed second keys of lowering, raising and pausing, so the pad works whatever keys the player chose.
        Hold(input, PadButton.LeftShoulder, Key.PageDown);
        Hold(input, PadButton.RightShoulder, Key.PageUp);
        Hold(input, PadButton.Up, Key.Up);
        Hold(input, PadButton.Down, Key.Down);
        Hold(input, PadButton.Left, Key.Left);
        Hold(input, PadButton.Right, Key.Right);
        Hold(input, PadButton.Start, Key.Pause);

        wasHeld.Clear();
        wasHeld.UnionWith(held);
    }

    // A two-finger pinch while a trigger is held, as the wheel gives the mouse.
    private void Pinch(Input input, float deltaTime, float height, Vector2 size)
    {
        var speed = Trigger(RightTrigger) - Trigger(LeftTrigger);
        if (pinchDistance is not { } d)
        {
            if (speed == 0) return;
            pinchCentre = Pointer ?? size / 2;
            pinchDistance = PINCH_START * height;
            PinchFingers(input, TouchPhase.Began, pinchDistance.Value, pinchDistance.Value);
            return;
        }
        if (speed == 0)
        {
            PinchFingers(input, TouchPhase.Ended, d, d);
            pinchDistance = null;
            return;
        }
        var next = Math.Clamp(d + speed * PINCH_SPEED * height * deltaTime, 2f, height);
        PinchFingers(input, TouchPhase.Moved, d, next);
        pinchDistance = next;
    }

    private void PinchFingers(Input input, TouchPhase phase, float from, float to)
    {
        var half = new Vector2(to / 2, 0);
        var step = new Vector2((to - from) / 2, 0);
        input.AddTouch(new Touch(FINGER + 1, pinchCentre - half, -step, phase));
        input.AddTouch(new Touch(FINGER + 2, pinchCentre + half, step, phase));
    }

    private static float Trigger(float v) => float.IsFinite(v) && v > DEAD_ZONE ? Math.Min(v, 1f) : 0f;

    private void Hold(Input input, PadButton button, Key key)
    {
        if (Pressed(button)) { input.PressKey(key); keysHeld.Add(key); }
        else if (Released(button) && keysHeld.Remove(key)) input.ReleaseKey(key);
    }

    private void Finger(Input input, TouchPhase phase, Vector2 at)
    {
        var delta = phase == TouchPhase.Began ? Vector2.Zero : at - lastFinger;
        if (phase == TouchPhase.Moved && delta == Vector2.Zero) phase = TouchPhase.Stationary;
        input.AddTouch(new Touch(FINGER, at, delta, phase));
        lastFinger = at;
        fingerDown = phase is not (TouchPhase.Ended or TouchPhase.Canceled);
    }

    // The pad was pulled out: whatever it held goes up, a finger it had down is canceled, its pointer hides.
    private void LetGo(Input input)
    {
        LeaveTheGame(input);
        LeftTrigger = RightTrigger = 0;
        held.Clear();
        wasHeld.Clear();
        LeftStick = RightStick = Vector2.Zero;
        Pointer = null;
    }

    // Whatever the pad holds in the game goes up and its fingers are canceled.
    private void LeaveTheGame(Input input)
    {
        foreach (var k in keysHeld) input.ReleaseKey(k);
        keysHeld.Clear();
        if (pressingFocused is { } key) input.ReleaseKey(key);
        pressingFocused = null;
        if (fingerDown) Finger(input, TouchPhase.Canceled, lastFinger);
        if (pinchDistance is { } d) PinchFingers(input, TouchPhase.Canceled, d, d);
        pinchDistance = null;
    }

    private static Vector2 DeadZone(Vector2 v) => v.Length() < DEAD_ZONE || !float.IsFinite(v.X) || !float.IsFinite(v.Y) ? Vector2.Zero : Vector2.Clamp(v, -Vector2.One, Vector2.One);
}
