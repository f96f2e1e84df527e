/*
 * Checks that the menu can be worked by keyboard alone, by moving the focus and comparing it with
 * what a mouse could click. Reach builds a menu and walks it to the wanted screen, and Clickable
 * lists the controls usable there. The Tab test runs over all the listed screens, while the others
 * cover pressing a focused button and stepping a slider. A click or a change of screen clears the
 * focus.
 */
using Game;
using Gulpmoor.Engine;
using Menu;

namespace Gulpmoor.Tests.GameTests.ui.menu;

public sealed class KeyboardFocusTests
{
    // Screen, the clicks that lead there from the main screen (a leading "!" is a fresh install, gift not collected).
    public static TheoryData<string, string[]> Screens => new()
    {
        { "Main", [] },
        { "Settings", ["SettingsButton"] },
        { "Options", ["SettingsButton", "OptionsButton"] },
        { "Keys", ["SettingsButton", "OptionsButton", "KeysButton"] },
        { "Customize", ["CustomizeButton"] },
        { "Quit", ["key:Escape"] },
        { "DailyReward", ["!", "DailyRewardButton"] },
    };

    /// <summary>
    /// Turns a path into a menu showing that screen. "!" only affects how the fixture is built and
    /// is skipped as a step, and "key:Escape" presses the key named after the colon. Anything else
    /// is a button to click. The caller owns the returned fixture and disposes it.
    /// </summary>
    internal static MenuFixture Reach(string[] path, Action<IPreferences>? seed = null, int width = 1280, int height = 720)
    {
        var menu = new MenuFixture(seed, giftCollected: !path.Contains("!"), width: width, height: height);
        foreach (var step in path)
        {
            if (step == "!") continue;
            if (step.StartsWith("key:", StringComparison.Ordinal)) menu.Host.PressKey(Enum.Parse<Key>(step[4..]));
            else menu.Host.Click(step);
            // The gift's screen shows its back button once the count-up is over.
            menu.Host.StepSeconds(step == "DailyRewardButton" ? 8 : 0.1f);
        }
        return menu;
    }

    // Every control a player's click could reach on the screen now.
    private static HashSet<Selectable> Clickable(HeadlessHost host) =>
        [.. host.FindAll<Selectable>().Where(s => s.IsInteractable && host.CanClick(s))];

    [Theory]
    [MemberData(nameof(Screens))]
    public void Tab_reaches_every_button_of_the_screen_once_a_round_and_shift_tab_goes_back(string screen, string[] path)
    {
        using var menu = Reach(path);
        var host = menu.Host;
        var expected = Clickable(host);
        Assert.NotEmpty(expected);
        var seen = new List<Selectable>();
        for (var i = 0; i < expected.Count; i++)
        {
            host.PressKey(Key.Tab);
            seen.Add(host.World.Ui.Focused!);
        }
        Assert.True(expected.SetEquals(seen), $"{screen}: focus went to {string.Join(", ", seen.Select(s => s.Object.Name))}");
        // As many presses as controls, the same set and no repeats together prove that each was
        // visited once. With three controls, the fourth Tab must be back on the first.
        Assert.Equal(seen.Count, seen.Distinct().Count());
        host.PressKey(Key.Tab);
        Assert.Same(seen[0], host.World.Ui.Focused);

        // Shift has to be down while Tab is pressed, so it is held and released around it. Going
        // back from the first control wraps to the last.
        host.World.Input.PressKey(Key.LeftShift);
        host.PressKey(Key.Tab);
        host.World.Input.ReleaseKey(Key.LeftShift);
        Assert.Same(seen[^1], host.World.Ui.Focused);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_or_space_presses_the_focused_button_through_its_click(Key press)
    {
        using var menu = Reach([]);
        var host = menu.Host;
        var settings = host.GetObject("SettingsButton").Get<Selectable>();
        while (host.World.Ui.Focused != settings) host.PressKey(Key.Right);
        // Read after the focus has arrived, so that only the press below is counted.
        var clicks = host.World.Ui.ClickCount;
        host.PressKey(press);
        host.Step();
        Assert.Equal(clicks + 1, host.World.Ui.ClickCount);
        Assert.Equal(MenuState.Settings, menu.Menu.MenuState);
        // The screen changed under the focus: it is gone until the next move key.
        Assert.Null(host.World.Ui.Focused);
        host.PressKey(Key.Escape);
        Assert.Equal(MenuState.Main, menu.Menu.MenuState);
    }

    [Fact]
    public void Left_and_right_step_a_focused_slider_and_a_click_hides_the_focus()
    {
        using var menu = Reach(["SettingsButton", "OptionsButton"]);
        var host = menu.Host;
        var music = OptionsController.Instance!.musicSlider!;
        while (host.World.Ui.Focused != music) host.PressKey(Key.Tab);
        host.PressKey(Key.Left);
        host.PressKey(Key.Left);
        // Looks at the stored preference and not at the slider, so the key presses must have saved
        // the volume as well as moved the handle.
        Assert.Equal(90, host.Preferences.GetInt(GameOptions.KEY_MUSIC_VOLUME));
        Assert.Same(music, host.World.Ui.Focused);
        host.Click("VSyncButton");
        // The focus is dropped, not handed to the button that was clicked.
        Assert.Null(host.World.Ui.Focused);
    }
}
