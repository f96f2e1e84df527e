using System.Globalization;
using Gulpmoor.Engine;

namespace Game;

/// <summary>The keys sheet: click an action, press its new key. The key is refused when the game keeps it or another action
/// heard in the same place is on it; otherwise it acts at once and is stored. Esc cancels, a button puts every key back.</summary>
/// <remarks>A sheet of the options, as the options are of the settings: opening it hides the options panel, closing it
/// (its back button or the back key) shows that panel again.</remarks>
public sealed class KeysController : SingletonBehaviour<KeysController>
{
    public const string KEY_TITLE = "menu_ui_options_keys";
    public const string KEY_RESET = "menu_ui_keys_reset";
    public const string KEY_HINT = "menu_ui_keys_hint";
    public const string KEY_LISTENING = "menu_ui_keys_listening";
    public const string KEY_SET = "menu_ui_keys_set";
    public const string KEY_TAKEN = "menu_ui_keys_taken";
    public const string KEY_KEPT = "menu_ui_keys_kept";
    public const string KEY_CANCELLED = "menu_ui_keys_cancelled";
    public const string KEY_DEFAULTS = "menu_ui_keys_defaults";
    /// <summary>A key button's caption while it waits for the key.</summary>
    public const string WAITING = "...";

    // Authoring data: the panel, the options panel it lies over, each action's caption and key button caption (in the
    // order of KeyBindings.Actions), the message line and the reset button's caption.
    public SceneObject? panel;
    public SceneObject? optionsPanel;
    public Label? titleText, messageText, resetText;
    public Label?[] actionTexts = [];
    public Label?[] keyTexts = [];

    private BoundAction? listeningFor;
    private string message = "";
    private bool refused;
    private int shownVersion = -1;

    public bool IsOpen => panel is { ActiveSelf: true };

    /// <summary>The action whose new key is awaited, or null.</summary>
    public BoundAction? ListeningFor => listeningFor;

    /// <summary>What the message line says now.</summary>
    public string Message => message;

    private KeyBindings Keys => World.Services.Keys;

    public void Open()
    {
        Click();
        optionsPanel?.SetActive(false);
        panel?.SetActive(true);
        Say(Text(KEY_HINT));
    }

    /// <summary>Back to the options; false when the sheet was not open.</summary>
    public bool Close()
    {
        if (!IsOpen) return false;
        StopListening();
        Click();
        panel!.SetActive(false);
        optionsPanel?.SetActive(true);
        return true;
    }

    /// <summary>Waits for the action's new key; a second click on the same action stops waiting.</summary>
    public void OnClickAction(BoundAction action)
    {
        Click();
        if (listeningFor == action)
        {
            StopListening();
            Say(Text(KEY_CANCELLED));
            return;
        }
        listeningFor = action;
        Keys.Listening = true;
        Say(Format(KEY_LISTENING, ActionName(action)));
    }

    public void OnClickReset()
    {
        Click();
        StopListening();
        Keys.ResetToDefaults();
        var options = GameOptions.Of(World);
        foreach (var action in KeyBindings.Actions) options.SetBinding(action, KeyBindings.Default(action));
        Say(Text(KEY_DEFAULTS));
    }

    protected override void Update(float deltaTime)
    {
        if (listeningFor is { } action && Keys.Heard is { } key) Take(action, key);
        if (IsOpen && shownVersion != Keys.Version) ShowTexts();
    }

    private void Take(BoundAction action, Key key)
    {
        StopListening();
        if (key == Key.Escape)
        {
            Say(Text(KEY_CANCELLED));
            return;
        }
        if (KeyRules.Check(Keys, action, key) is { } refusal)
        {
            Say(refusal.TakenBy is { } by ? Format(KEY_TAKEN, KeyName(key), ActionName(by)) : Format(KEY_KEPT, KeyName(key)), refusal: true);
            return;
        }
        Keys[action] = key;
        GameOptions.Of(World).SetBinding(action, key);
        Say(Format(KEY_SET, ActionName(action), KeyName(key)));
    }

    private void StopListening()
    {
        if (listeningFor is null) return;
        listeningFor = null;
        Keys.Listening = false;
        shownVersion = -1;
    }

    private void Say(string text, bool refusal = false)
    {
        message = text;
        refused = refusal;
        shownVersion = -1;
    }

    /// <summary>Every caption in the current language, the keys as they are now.</summary>
    private void ShowTexts()
    {
        shownVersion = Keys.Version;
        if (titleText is not null) titleText.Text = Text(KEY_TITLE);
        if (resetText is not null) resetText.Text = Text(KEY_RESET);
        if (messageText is not null)
        {
            messageText.Text = message;
            messageText.Color = refused ? Palette.DangerDark : MenuLooks.Ink;
        }
        var actions = KeyBindings.Actions;
        for (var i = 0; i < actions.Count; i++)
        {
            if (i < actionTexts.Length && actionTexts[i] is { } caption) caption.Text = ActionName(actions[i]);
            if (i < keyTexts.Length && keyTexts[i] is { } keyText) keyText.Text = listeningFor == actions[i] ? WAITING : KeyName(Keys[actions[i]]);
        }
    }

    // Left listening (the scene went away under it), the keyboard would stay deaf to the game.
    protected override void OnDestroy()
    {
        if (listeningFor is not null) Keys.Listening = false;
        base.OnDestroy();
    }

    public static string ActionName(BoundAction action) => Text(KeyNames.ActionKey(action));

    public static string KeyName(Key key) => KeyNames.Of(key, Text);

    private static string Format(string key, params object[] values) => string.Format(CultureInfo.InvariantCulture, Text(key), values);

    private static string Text(string key) => KeyNames.Text(key);

    private static void Click() => SoundController.Instance?.PlayUISound(SoundController.UISounds.Button);
}
