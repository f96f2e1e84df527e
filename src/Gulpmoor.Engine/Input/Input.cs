using System.Numerics;

namespace Gulpmoor.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen this frame. Positions are pixels with the origin at the lower-left corner.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>Keys the game reads. Escape also stands for the device's back button.</summary>
public enum Key
{
    Escape, S, W, A, D, Q, E, L, R, P, G, F1, F11, Enter, Space, Backspace, Tab,
    Up, Down, Left, Right, PageUp, PageDown, LeftAlt, RightAlt, LeftShift, RightShift, Pause,
    /// <summary>The desktop's bug-report key.</summary>
    F9,
    // The number row: in a round they tap the creatures.
    One, Two, Three, Four, Five, Six,
    // Further keys a player may put an action on (see KeyBindings); named as the window's keys are.
    B, C, F, H, I, J, K, M, N, O, T, U, V, X, Y, Z, Seven, Eight, Nine, Zero,
    F2, F3, F4, F5, F6, F7, F8, F10, F12, Home, End, Insert, Delete,
    Minus, Equal, LeftBracket, RightBracket, Semicolon, Apostrophe, Comma, Period, Slash, Backslash, Grave,
    LeftControl, RightControl,
}

/// <summary>This frame's touches and keys, fed by the host before each frame.</summary>
public sealed class Input
{
    private readonly List<Touch> touches = [];
    private readonly HashSet<Key> down = [];
    private readonly HashSet<Key> held = [];

    /// <summary>The first game pad, as the host reads it; the world turns it into touches and keys before each frame.</summary>
    public Gamepad Pad { get; } = new();

    /// <summary>Touches of this frame in a stable order (by finger id).</summary>
    public IReadOnlyList<Touch> Touches => touches;

    public int TouchCount => touches.Count;

    public Touch GetTouch(int index) => touches[index];

    /// <summary>The pointer (mouse) position in pixels, lower-left origin, if the host has one.</summary>
    public Vector2? PointerPosition { get; set; }

    /// <summary>The pointer is over something that takes a click (a control, a creature); the host shows a hand.
    /// Cleared by the event system at the start of each frame's input, then set by whoever finds something clickable.</summary>
    public bool HandCursor { get; set; }

    /// <summary>Mouse-wheel movement of this frame in notches (positive y = away from the user, up).</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => down.Contains(key);

    /// <summary>True while the key is held.</summary>
    public bool GetKey(Key key) => held.Contains(key);

    /// <summary>Keys that went down this frame.</summary>
    public IReadOnlyCollection<Key> KeysDown => down;

    /// <summary>Keys held now.</summary>
    public IReadOnlyCollection<Key> KeysHeld => held;

    /// <summary>Host: sets this frame's touches (sorted by finger id).</summary>
    public void SetTouches(IEnumerable<Touch> frameTouches)
    {
        touches.Clear();
        touches.AddRange(frameTouches);
        touches.Sort(static (a, b) => a.FingerId.CompareTo(b.FingerId));
    }

    /// <summary>One more touch this frame (the pad's finger), kept in finger order.</summary>
    internal void AddTouch(Touch touch)
    {
        touches.Add(touch);
        touches.Sort(static (a, b) => a.FingerId.CompareTo(b.FingerId));
    }

    /// <summary>Host: the key went down this frame (and is held until released).</summary>
    public void PressKey(Key key)
    {
        down.Add(key);
        held.Add(key);
    }

    /// <summary>The press of <paramref name="key"/> was used up (it closed a sheet): the game neither sees it pressed nor
    /// held until it goes down again.</summary>
    public void Swallow(Key key)
    {
        down.Remove(key);
        held.Remove(key);
    }

    /// <summary>Host: the key was released.</summary>
    public void ReleaseKey(Key key) => held.Remove(key);

    /// <summary>Called by the world after each frame: went-down keys and touches belong to one frame only.</summary>
    internal void EndFrame()
    {
        down.Clear();
        touches.Clear();
        ScrollDelta = Vector2.Zero;
    }
}
