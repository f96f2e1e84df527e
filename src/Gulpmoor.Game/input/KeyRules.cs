using Gulpmoor.Engine;

namespace Game;

/// <summary>Why a key cannot go on an action: the game keeps it for itself, or another action already on it (by its own
/// key or its fixed second key) is heard in the same place.</summary>
public readonly record struct KeyRefusal(Key Key, BoundAction? TakenBy)
{
    public override string ToString() => TakenBy is { } by ? $"{Key} is on {by}" : $"{Key} is kept by the game";
}

/// <summary>Which keys an action may have. Two actions clash only where both are heard: the room's controls and pause in a
/// round, the capture on the menu, fullscreen everywhere, so walking back and capturing can share S.</summary>
public static class KeyRules
{
    [Flags]
    private enum Place { Room = 1, Menu = 2 }

    private static Place PlaceOf(BoundAction action) => action switch
    {
        BoundAction.Capture => Place.Menu,
        BoundAction.Fullscreen => Place.Room | Place.Menu,
        _ => Place.Room,
    };

    /// <summary>Keys kept by the game wherever <paramref name="action"/> is heard: back, moving between buttons and pressing
    /// them, Alt (with Enter it switches fullscreen), the bug report; in a round the number keys tap the creatures, on the
    /// menu the arrows move between buttons.</summary>
    public static bool IsKept(Key key, BoundAction action)
    {
        if (key is Key.Escape or Key.Tab or Key.Enter or Key.Space or Key.LeftAlt or Key.RightAlt or Key.F9) return true;
        var place = PlaceOf(action);
        if (place.HasFlag(Place.Room) && key is >= Key.One and <= Key.Six) return true;
        return place.HasFlag(Place.Menu) && key is Key.Up or Key.Down or Key.Left or Key.Right;
    }

    /// <summary>Null when <paramref name="key"/> may go on <paramref name="action"/> beside the keys of the bindings now.</summary>
    public static KeyRefusal? Check(KeyBindings keys, BoundAction action, Key key)
    {
        var current = new Key[KeyBindings.Actions.Count];
        foreach (var a in KeyBindings.Actions) current[(int)a] = keys[a];
        return Check(current, action, key);
    }

    /// <summary>Null when <paramref name="key"/> may go on <paramref name="action"/> beside the other actions' keys in
    /// <paramref name="current"/> (indexed by action).</summary>
    public static KeyRefusal? Check(IReadOnlyList<Key> current, BoundAction action, Key key)
    {
        if (IsKept(key, action)) return new KeyRefusal(key, null);
        var place = PlaceOf(action);
        for (var i = 0; i < current.Count; i++)
        {
            var other = KeyBindings.Actions[i];
            if (other == action || (PlaceOf(other) & place) == 0) continue;
            if (current[i] == key || KeyBindings.Alternate(other) == key) return new KeyRefusal(key, other);
        }
        return null;
    }
}
