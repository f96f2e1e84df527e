namespace Gulpmoor.Engine;

/// <summary>What a player may put on a key of their own choice.</summary>
public enum BoundAction { WalkForward, WalkBack, WalkLeft, WalkRight, Raise, Lower, Light, Pause, Capture, Fullscreen }

/// <summary>The key each <see cref="BoundAction"/> is on now, beside a fixed second key some actions keep (the arrows walk,
/// Page Up and Down raise and lower, the Pause key pauses, whatever the player chose).</summary>
/// <remarks>While <see cref="Listening"/>, the world takes the first key that goes down in a frame for
/// <see cref="Heard"/> and hides that frame's keys from everyone else, so the key being chosen does nothing else.</remarks>
public sealed class KeyBindings
{
    private static readonly Key[] Defaults =
        [Key.W, Key.S, Key.A, Key.D, Key.E, Key.Q, Key.L, Key.P, Key.S, Key.F11];

    private readonly Key[] keys = [.. Defaults];

    /// <summary>Every action, in the order the options show them.</summary>
    public static IReadOnlyList<BoundAction> Actions { get; } = Enum.GetValues<BoundAction>();

    /// <summary>The key an action is on before the player changes it.</summary>
    public static Key Default(BoundAction action) => Defaults[(int)action];

    /// <summary>The fixed second key of an action, if it has one.</summary>
    public static Key? Alternate(BoundAction action) => action switch
    {
        BoundAction.WalkForward => Key.Up,
        BoundAction.WalkBack => Key.Down,
        BoundAction.WalkLeft => Key.Left,
        BoundAction.WalkRight => Key.Right,
        BoundAction.Raise => Key.PageUp,
        BoundAction.Lower => Key.PageDown,
        BoundAction.Pause => Key.Pause,
        _ => null,
    };

    public Key this[BoundAction action]
    {
        get => keys[(int)action];
        set
        {
            if (keys[(int)action] == value) return;
            keys[(int)action] = value;
            Version++;
        }
    }

    /// <summary>Counts changes, so texts naming the keys know when to be written again.</summary>
    public int Version { get; private set; }

    public void ResetToDefaults()
    {
        foreach (var action in Actions) this[action] = Default(action);
    }

    /// <summary>The action's key or its second key went down this frame.</summary>
    public bool WentDown(Input input, BoundAction action) =>
        input.GetKeyDown(this[action]) || (Alternate(action) is { } k && input.GetKeyDown(k));

    /// <summary>The action's key or its second key is held.</summary>
    public bool IsHeld(Input input, BoundAction action) =>
        input.GetKey(this[action]) || (Alternate(action) is { } k && input.GetKey(k));

    /// <summary>The next key pressed is for <see cref="Heard"/>, not for the game.</summary>
    public bool Listening
    {
        get => listening;
        set
        {
            listening = value;
            Heard = null;
        }
    }

    private bool listening;

    /// <summary>The key heard while listening, until listening is set again.</summary>
    public Key? Heard { get; private set; }

    /// <summary>The world, before each frame's behaviours: while listening, takes a key that went down (a plain key over a
    /// modifier) and swallows every key of the frame.</summary>
    internal void Hear(Input input)
    {
        if (!listening || input.KeysDown.Count == 0) return;
        Key? heard = null;
        foreach (var k in input.KeysDown)
            if (heard is not { } h || (IsModifier(h) && !IsModifier(k)) || (IsModifier(h) == IsModifier(k) && k < h)) heard = k;
        Heard ??= heard;
        Span<Key> down = stackalloc Key[input.KeysDown.Count];
        var n = 0;
        foreach (var k in input.KeysDown) down[n++] = k;
        foreach (var k in down) input.Swallow(k);
    }

    public static bool IsModifier(Key key) => key is Key.LeftShift or Key.RightShift or Key.LeftAlt or Key.RightAlt
        or Key.LeftControl or Key.RightControl;
}
