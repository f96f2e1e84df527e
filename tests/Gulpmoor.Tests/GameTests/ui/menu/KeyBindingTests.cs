/*
 * Rebinds keys through the menu's key sheet and checks the live bindings, the captions, the
 * messages and the stored preferences together. Most tests open the sheet with OpenKeys, then use
 * Rebind to click an action's button and press the new key, and then look at the outcome. A
 * refused or cancelled key must leave both binding and store untouched, while an accepted one
 * works at once and survives a restart. The last test skips the menu and feeds a damaged store
 * straight to GameOptions.
 */
using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.GameTests.ui.menu;

public sealed class KeyBindingTests : IDisposable
{
    /// <summary>
    /// Not readonly, because a restart puts a new fixture here. Host, and everything read through
    /// it, follows this field, so a local taken before the restart still belongs to the earlier
    /// run.
    /// </summary>
    private MenuFixture menu = new();

    public void Dispose() => menu.Dispose();

    private HeadlessHost Host => menu.Host;
    private KeysController Sheet => KeysController.Instance!;
    private KeyBindings Keys => Host.World.Services.Keys;

    /// <summary>
    /// The clicks start from the main screen and their order matters, since each button belongs to
    /// the screen opened by the click before.
    /// </summary>
    private void OpenKeys()
    {
        Host.Click("SettingsButton");
        Host.Click("OptionsButton");
        Host.Click("KeysButton");
        Assert.True(Sheet.IsOpen);
    }

    /// <summary>
    /// The button name is built from the enum member, so BoundAction.Capture is looked up as
    /// "KeyCaptureButton". Renaming a member means renaming its button too.
    /// </summary>
    private string KeyCaption(BoundAction action) => Host.LabelText("Key" + action + "Button");

    /// <summary>
    /// Asserts only that the sheet is waiting, not that the key was accepted, so it serves for
    /// refused keys as well.
    /// </summary>
    private void Rebind(BoundAction action, Key key)
    {
        Host.Click("Key" + action + "Button");
        Assert.Equal(action, Sheet.ListeningFor);
        Assert.Equal(KeysController.WAITING, KeyCaption(action));
        Host.PressKey(key);
        Host.Step();
    }

    /// <summary>
    /// A capture is noticed by the file it writes on the device.
    /// </summary>
    private int Captures() => Host.Device.WrittenFiles.Count;

    [Fact]
    public void A_new_key_acts_at_once_the_old_one_no_longer_does_and_both_are_kept_across_a_restart()
    {
        OpenKeys();
        Rebind(BoundAction.Capture, Key.C);
        Rebind(BoundAction.Fullscreen, Key.F);
        Assert.Null(Sheet.ListeningFor);
        Assert.Equal("C", KeyCaption(BoundAction.Capture));
        Assert.Equal(string.Format(MenuFixture.Text(KeysController.KEY_SET), MenuFixture.Text("menu_ui_keys_fullscreen"), "F"), Sheet.Message);
        Assert.Equal("C", Host.Preferences.GetString(GameOptions.BindingKey(BoundAction.Capture)));
        // The key that was chosen did nothing else: no capture, no fullscreen yet.
        Assert.Equal(0, Captures());
        Assert.False(Host.World.Services.Display.Fullscreen);

        var display = Host.World.Services.Display;
        // S and F11 are the default keys of the two actions and must be dead now that C and F have
        // taken over.
        Host.PressKey(Key.S);
        Host.PressKey(Key.F11);
        Assert.Equal(0, Captures());
        Assert.False(display.Fullscreen);
        Host.PressKey(Key.C);
        Host.PressKey(Key.F);
        Assert.Equal(1, Captures());
        Assert.True(display.Fullscreen);

        menu = menu.Restart();
        Assert.Equal(Key.C, Keys[BoundAction.Capture]);
        Assert.Equal(Key.F, Keys[BoundAction.Fullscreen]);
        Host.PressKey(Key.C);
        // One again and not two, because the count of written files starts afresh with the
        // restarted host.
        Assert.Equal(1, Captures());
        OpenKeys();
        Assert.Equal("F", KeyCaption(BoundAction.Fullscreen));
    }

    // Actions clash only where both are heard: the room's controls and pause in a round, the capture on the menu.
    [Theory]
    [InlineData(BoundAction.WalkForward, Key.S, BoundAction.WalkBack)]
    [InlineData(BoundAction.Light, Key.Down, BoundAction.WalkBack)]
    [InlineData(BoundAction.Fullscreen, Key.S, BoundAction.WalkBack)]
    [InlineData(BoundAction.Capture, Key.F11, BoundAction.Fullscreen)]
    [InlineData(BoundAction.Pause, Key.One, null)]
    [InlineData(BoundAction.Capture, Key.Up, null)]
    [InlineData(BoundAction.Raise, Key.Tab, null)]
    [InlineData(BoundAction.Light, Key.Space, null)]
    public void A_key_taken_where_the_action_is_heard_or_kept_by_the_game_is_refused_with_a_message(BoundAction action, Key key, BoundAction? takenBy)
    {
        OpenKeys();
        var before = Keys[action];
        // Compares the names of the stored entries, so a refusal that still wrote a binding would
        // show up as an extra name.
        var stored = Host.Preferences.Keys.Order().ToArray();
        Rebind(action, key);
        Assert.Equal(before, Keys[action]);
        Assert.Equal(stored, Host.Preferences.Keys.Order().ToArray());
        Assert.Equal(KeysController.KeyName(before), KeyCaption(action));
        var name = KeysController.KeyName(key);
        // A null takenBy stands for a key the game keeps for itself, and that message names only
        // the key. Otherwise the action holding it is named too: S for WalkForward is refused with
        // WalkBack's name.
        var expected = takenBy is { } by
            ? string.Format(MenuFixture.Text(KeysController.KEY_TAKEN), name, KeysController.ActionName(by))
            : string.Format(MenuFixture.Text(KeysController.KEY_KEPT), name);
        Assert.Equal(expected, Sheet.Message);
        Assert.Equal(expected, Host.LabelText("MessageText"));
    }

    /// <summary>
    /// W, for example, belongs to WalkForward, which is heard in a round, while the capture is
    /// heard on the menu, so both may use it.
    /// </summary>
    [Theory]
    [InlineData(BoundAction.Capture, Key.W)]
    [InlineData(BoundAction.WalkBack, Key.Backspace)]
    [InlineData(BoundAction.Pause, Key.Pause)]
    public void Keys_used_only_where_the_action_is_not_heard_are_allowed(BoundAction action, Key key)
    {
        OpenKeys();
        Rebind(action, key);
        Assert.Equal(key, Keys[action]);
    }

    [Fact]
    public void The_refusal_speaks_the_players_language()
    {
        Host.Click("SettingsButton");
        Host.Click("LanguageButton");
        Host.Click("OptionsButton");
        Host.Click("KeysButton");
        Rebind(BoundAction.WalkLeft, Key.D);
        // The expected texts are Slovak, so the single click on the language button has to switch
        // to that language. D is refused because it already walks right.
        Assert.Equal("D už robí „Chôdza doprava“. Vyber iný kláves.", Host.LabelText("MessageText"));
        Assert.Equal("Chôdza doľava", Host.LabelText("WalkLeftText"));
    }

    [Fact]
    public void Escape_cancels_a_pending_key_and_a_second_escape_leaves_the_sheet()
    {
        OpenKeys();
        Host.Click("KeyWalkForwardButton");
        // While the sheet waits, Escape is taken as a cancel. It neither becomes the new key nor
        // closes the sheet.
        Host.PressKey(Key.Escape);
        Host.Step();
        Assert.Null(Sheet.ListeningFor);
        Assert.True(Sheet.IsOpen);
        Assert.Equal(Key.W, Keys[BoundAction.WalkForward]);
        Assert.Equal("W", KeyCaption(BoundAction.WalkForward));
        Assert.Equal(MenuFixture.Text(KeysController.KEY_CANCELLED), Sheet.Message);

        // Leaving the sheet while it waits stops the waiting: the keyboard is the game's again.
        Host.Click("KeyLightButton");
        Host.Click("BackButton");
        Assert.False(Keys.Listening);
        Assert.True(OptionsController.Instance!.IsOpen);
        Host.PressKey(Key.Escape);
        Assert.False(OptionsController.Instance.IsOpen);
        Assert.Equal(Menu.MenuState.Settings, menu.Menu.MenuState);
    }

    [Fact]
    public void Reset_puts_every_key_back_and_leaves_no_stored_key()
    {
        var before = Host.Preferences.Keys.Order().ToArray();
        OpenKeys();
        Rebind(BoundAction.WalkForward, Key.I);
        Rebind(BoundAction.Capture, Key.C);
        // Guards the comparison below: if rebinding stored nothing, the reset would pass without
        // having removed anything.
        Assert.NotEqual(before, Host.Preferences.Keys.Order().ToArray());
        Host.Click("ResetKeysButton");
        Assert.All(KeyBindings.Actions, a => Assert.Equal(KeyBindings.Default(a), Keys[a]));
        // Resetting has to delete the entries; writing the default keys out would leave extra
        // names in the store.
        Assert.Equal(before, Host.Preferences.Keys.Order().ToArray());
        Assert.Equal("W", KeyCaption(BoundAction.WalkForward));
        Assert.Equal(MenuFixture.Text(KeysController.KEY_DEFAULTS), Sheet.Message);
    }

    [Fact]
    public void A_store_from_before_the_keys_loads_with_todays_keys_and_writes_none()
    {
        var before = Host.Preferences.Keys.Order().ToArray();
        OpenKeys();
        Host.Click("BackButton");
        // The first click leaves the key sheet and the second the options, so closing either must
        // not write a binding.
        Host.Click("BackButton");
        Assert.Equal(before, Host.Preferences.Keys.Order().ToArray());
        Assert.All(KeyBindings.Actions, a => Assert.Equal(KeyBindings.Default(a), Keys[a]));
        Host.PressKey(Key.S);
        Assert.Equal(1, Captures());
    }

    // A store edited by hand: a name that is no key, or a key that clashes, leaves its action on the default and says so.
    [Theory]
    [InlineData("Hyper", null)]
    [InlineData("7", null)]
    [InlineData("S", null)]
    [InlineData("Tab", null)]
    [InlineData("R", Key.R)]
    public void A_damaged_stored_key_reads_as_the_default_and_is_reported(string stored, Key? expected)
    {
        var prefs = new MemoryPreferences();
        prefs.SetString(GameOptions.BindingKey(BoundAction.WalkForward), stored);
        var reporter = new ListReporter();
        var keys = new KeyBindings();
        new GameOptions(prefs).ApplyBindings(keys, reporter);
        // A null expectation means that the stored text is rejected, leaving W and one message.
        // "7" belongs there even though enum parsing in .NET accepts digits, and "S" because it
        // clashes with WalkBack.
        Assert.Equal(expected ?? Key.W, keys[BoundAction.WalkForward]);
        Assert.Equal(expected is null ? 1 : 0, reporter.Messages.Count);
        // Skipping one entry leaves out WalkForward, which relies on it being the first in
        // KeyBindings.Actions.
        Assert.All(KeyBindings.Actions.Skip(1), a => Assert.Equal(KeyBindings.Default(a), keys[a]));
    }
}
