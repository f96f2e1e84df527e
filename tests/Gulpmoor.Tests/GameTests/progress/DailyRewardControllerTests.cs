/*
 * Tests the once-a-day gift of the menu: when it is due, how much it is and when the coins arrive.
 * Each test starts a headless menu with a controlled clock and, where needed, its own preferences,
 * then clicks and steps time forward. Claiming stores the day at once, while the coins follow only
 * after two seconds on the gift screen, and several tests probe the gap between those moments.
 */
using Game;
using Gulpmoor.Engine;
using Menu;

namespace Gulpmoor.Tests.GameTests.progress;

public sealed class DailyRewardControllerTests
{
    /// <summary>
    /// A fixed morning time keeps the stored day predictable. Adding 14 hours gives 23:30, still
    /// the same day, which the second start relies on.
    /// </summary>
    private static readonly DateTime Today = new(2024, 3, 7, 9, 30, 0);

    /// <summary>
    /// The clock is a function, so the menu can ask for the time repeatedly; left out, it stands
    /// still at Today. Passing the same preferences to two starts imitates closing and reopening
    /// the game.
    /// </summary>
    private static MenuStandIn Start(Func<DateTime>? clock = null, IPreferences? prefs = null) =>
        new(new HeadlessOptions { Clock = clock ?? (() => Today), Preferences = prefs });

    private static bool Shown(MenuStandIn menu, string name) => menu.Host.GetObject(name).ActiveSelf;

    [Fact]
    public void A_gift_is_due_on_a_fresh_install_and_not_on_a_second_start_the_same_day()
    {
        var prefs = new MemoryPreferences();
        using (var first = Start(prefs: prefs))
        {
            Assert.True(first.Daily.IsDailyReward);
            Assert.False(Shown(first, "PlayButton"));
            Assert.True(Shown(first, "DailyRewardButton"));

            first.Host.Click("DailyRewardButton");
            // The day is written by the click itself, not when the coins are credited.
            Assert.Equal("2024/03/07", prefs.GetString(GamePreferences.KEY_DAILY_REWARD_DATE));
            Assert.True(Shown(first, "PlayButton"));
            Assert.False(Shown(first, "DailyRewardButton"));
        }

        using var second = Start(clock: () => Today.AddHours(14), prefs: prefs);
        Assert.False(second.Daily.IsDailyReward);
        Assert.True(Shown(second, "PlayButton"));
        Assert.False(Shown(second, "DailyRewardButton"));
    }

    /// <summary>
    /// Stored and current day are compared for difference, not order, so a later date or unreadable
    /// text also makes a gift due.
    /// </summary>
    [Theory]
    [InlineData("2024/03/07", false)]
    [InlineData("2024/03/06", true)]
    [InlineData("2024/03/08", true)]   // the clock was set back a day
    [InlineData("garbage", true)]
    public void A_gift_is_due_whenever_the_stored_day_differs_from_today(string stored, bool due)
    {
        var prefs = new MemoryPreferences();
        prefs.SetString(GamePreferences.KEY_DAILY_REWARD_DATE, stored);
        using var menu = Start(prefs: prefs);
        Assert.Equal(due, menu.Daily.IsDailyReward);
    }

    [Fact]
    public void The_gift_is_a_multiple_of_5_from_5_to_100_and_every_amount_comes_up()
    {
        using var menu = Start();
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            // GenerateGift gives nothing unless a gift is due, so the flag is raised before each
            // draw.
            menu.Daily.isDailyReward = true;
            menu.Daily.GenerateGift();
            seen.Add(menu.Daily.Coins);
        }
        // The set drops repeats, so equality proves both that no other amount occurred and that
        // none of the 20 was missed. With even odds each would come up about 100 times in 2000
        // draws.
        Assert.Equal(Enumerable.Range(1, 20).Select(n => 5 * n).ToHashSet(), seen);
    }

    [Fact]
    public void The_gift_is_credited_after_two_seconds_on_the_gift_screen()
    {
        using var menu = Start();
        menu.Prefs.SetInt(GamePreferences.KEY_COINS, 40);
        menu.Host.Click("DailyRewardButton");
        var gift = menu.Daily.Coins;
        Assert.Equal(MenuState.DailyReward, menu.Menu.MenuState);
        Assert.Equal(gift.ToString(), menu.Host.LabelText("DailyRewardBubble"));
        Assert.Equal("40", menu.Host.LabelText("DailyRewardCoins"));

        // 1.9 seconds stay just short of the two-second mark and the next 0.2 pass it, leaving
        // room for frame rounding.
        menu.Host.StepSeconds(1.9f);
        Assert.Equal(40, menu.Prefs.GetInt(GamePreferences.KEY_COINS));
        var saves = ((MemoryPreferences)menu.Prefs).SaveCount;
        Assert.Contains(SoundClipOf(SoundController.CoinsSounds.CoinsReward), menu.Host.Audio.PlayedClips);

        menu.Host.StepSeconds(0.2f);
        Assert.Equal(40 + gift, menu.Prefs.GetInt(GamePreferences.KEY_COINS));
        Assert.Equal(saves + 1, ((MemoryPreferences)menu.Prefs).SaveCount);   // the credited gift is saved at once
        Assert.Equal((40 + gift).ToString(), menu.Host.LabelText("DailyRewardCoins"));
        Assert.False(menu.Daily.IsTimerToUpdateCoins);

        // Waiting on shows that the credit and its sound happen only once.
        menu.Host.StepSeconds(3);
        Assert.Equal(40 + gift, menu.Prefs.GetInt(GamePreferences.KEY_COINS));
        Assert.Single(menu.Host.Audio.PlayedClips, c => c == SoundClipOf(SoundController.CoinsSounds.CoinsReward));
    }

    [Fact]
    public void The_count_up_is_held_while_another_screen_shows()
    {
        using var menu = Start();
        menu.Host.Click("DailyRewardButton");
        var gift = menu.Daily.Coins;
        menu.Host.StepSeconds(1);
        menu.Host.Click("DailyRewardBack");
        Assert.Equal(MenuState.Main, menu.Menu.MenuState);

        menu.Host.StepSeconds(5);
        Assert.Equal(0, menu.Prefs.GetInt(GamePreferences.KEY_COINS));

        // The gift button is hidden once claimed, so the screen is reopened by code, which needs
        // both the state change and the UI update.
        menu.Menu.ChangeMenuState(MenuState.DailyReward);
        menu.Ui.UpdateUI(MenuState.DailyReward);
        // The second counted before leaving still applies: 1 + 0.9 is short of two, and another
        // 0.2 completes it. A timer that restarted would fail the last check.
        menu.Host.StepSeconds(0.9f);
        Assert.Equal(0, menu.Prefs.GetInt(GamePreferences.KEY_COINS));
        menu.Host.StepSeconds(0.2f);
        Assert.Equal(gift, menu.Prefs.GetInt(GamePreferences.KEY_COINS));
    }

    [Fact]
    public void Leaving_the_menu_during_the_count_up_gives_no_second_gift_the_same_day()
    {
        using var menu = Start();
        menu.Host.Click("DailyRewardButton");
        menu.Host.StepSeconds(0.5f);
        // The claimed day is already stored, so the reloaded menu finds no gift due, and the
        // balance stays at 0.
        menu.Reload();

        Assert.False(menu.Daily.IsDailyReward);
        menu.Daily.GenerateGift();            // a stray call hands out nothing
        menu.Host.StepSeconds(3);
        Assert.Equal(0, menu.Prefs.GetInt(GamePreferences.KEY_COINS));
    }

    /// <summary>
    /// Uses the enum value as an index, so the clip array must keep the enum's order. It needs a
    /// running menu, because it reads the static instance.
    /// </summary>
    private static string SoundClipOf(SoundController.CoinsSounds sound) =>
        SoundController.Instance!.coinsAudioClips[(int)sound].Name;
}
