using Gulpmoor.Engine;
using Raylib_cs;

namespace Gulpmoor.Desktop;

/// <summary>Which window keys stand for which engine keys.</summary>
public static class KeyMap
{
    /// <summary>Every engine key with the window keys that press it; keys are matched by name, plus a few extras.</summary>
    public static IReadOnlyList<(KeyboardKey Window, Key Engine)> Pairs { get; } = Build();

    private static List<(KeyboardKey, Key)> Build()
    {
        var list = new List<(KeyboardKey, Key)>();
        foreach (var key in Enum.GetValues<Key>())
            if (Enum.TryParse<KeyboardKey>(key.ToString(), out var k)) list.Add((k, key));
        // The phone's back button and the keypad's Enter.
        list.Add((KeyboardKey.Back, Key.Escape));
        list.Add((KeyboardKey.KpEnter, Key.Enter));
        return list;
    }

    /// <summary>Engine key named <paramref name="name"/> (any case; "Esc" and "Back" mean Escape).</summary>
    public static bool TryParseName(string name, out Key key)
    {
        if (name.Equals("Esc", StringComparison.OrdinalIgnoreCase) || name.Equals("Back", StringComparison.OrdinalIgnoreCase))
        {
            key = Key.Escape;
            return true;
        }
        // The number row by its digit, as on the key.
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
        {
            key = name[0] switch { '0' => Key.Zero, <= '6' => Key.One + (name[0] - '1'), _ => Key.Seven + (name[0] - '7') };
            return true;
        }
        return Enum.TryParse(name, ignoreCase: true, out key) && Enum.IsDefined(key) && !int.TryParse(name, out _);
    }
}
