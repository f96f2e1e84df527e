using Gulpmoor.Engine;

namespace Game;

/// <summary>Keys as the player reads them, and texts that name the chosen keys through blanks such as {walk_forward}.</summary>
public static class KeyNames
{
    /// <summary>The blank of each action in the language documents.</summary>
    public static string Blank(BoundAction action) => action switch
    {
        BoundAction.WalkForward => "{walk_forward}",
        BoundAction.WalkBack => "{walk_back}",
        BoundAction.WalkLeft => "{walk_left}",
        BoundAction.WalkRight => "{walk_right}",
        BoundAction.Raise => "{raise}",
        BoundAction.Lower => "{lower}",
        BoundAction.Light => "{light}",
        BoundAction.Pause => "{pause}",
        BoundAction.Capture => "{capture}",
        _ => "{fullscreen}",
    };

    /// <summary>Document key of the action's caption on the keys sheet.</summary>
    public static string ActionKey(BoundAction action) => "menu_ui_keys_" + Blank(action).Trim('{', '}');

    /// <summary>The key's name in the current language: the arrows, Shift, Ctrl and Space in words, the rest as printed on it.</summary>
    public static string Of(Key key, Func<string, string> text) => key switch
    {
        Key.Up or Key.Down or Key.Left or Key.Right or Key.Space => text("menu_ui_key_" + key.ToString().ToLowerInvariant()),
        Key.LeftShift => text("menu_ui_key_left_shift"),
        Key.RightShift => text("menu_ui_key_right_shift"),
        Key.LeftControl => text("menu_ui_key_left_control"),
        Key.RightControl => text("menu_ui_key_right_control"),
        >= Key.One and <= Key.Six => ((char)('1' + (key - Key.One))).ToString(),
        >= Key.Seven and <= Key.Nine => ((char)('7' + (key - Key.Seven))).ToString(),
        Key.Zero => "0",
        Key.Escape => "Esc",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.LeftAlt or Key.RightAlt => "Alt",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Backslash => "\\",
        Key.Grave => "`",
        _ => key.ToString(),
    };

    /// <summary><paramref name="raw"/> with every action's blank replaced by the name of its key now.</summary>
    public static string Fill(string raw, KeyBindings keys, Func<string, string> text)
    {
        if (!raw.Contains('{', StringComparison.Ordinal)) return raw;
        foreach (var action in KeyBindings.Actions)
        {
            var blank = Blank(action);
            if (raw.Contains(blank, StringComparison.Ordinal)) raw = raw.Replace(blank, Of(keys[action], text), StringComparison.Ordinal);
        }
        return raw;
    }

    /// <summary>The game's own texts: the document's text for <paramref name="key"/>, or the key itself before they load.</summary>
    public static string Text(string key) => LanguageController.Instance?.GetLanguageString(key) ?? key;
}

/// <summary>One text naming the chosen keys, written again only when the text or a key changes (texts set every frame
/// would otherwise build a new string each frame).</summary>
public sealed class KeyText
{
    private string? raw;
    private int version = -1;
    private string filled = "";

    public string Get(string rawText, KeyBindings keys)
    {
        if (!ReferenceEquals(rawText, raw) || version != keys.Version)
        {
            raw = rawText;
            version = keys.Version;
            filled = KeyNames.Fill(rawText, keys, KeyNames.Text);
        }
        return filled;
    }
}
