/*
 * Plays the game's own menu scene on a headless host the way a player would: click, step frames,
 * then read preferences, labels and recorded device calls. The constructor stores a best score and
 * a declined sign-in, loads the start scene and waits for the language strings; xUnit builds a new
 * instance for every test, so no state carries over. Each test begins at the daily gift button,
 * because the due gift comes before the main screen.
 */
using Game;
using Gulpmoor.Engine;
using Menu;

namespace Gulpmoor.Tests.GameTests.services;

/// <summary>The games service, the daily gift and the rating prompt in the game's own menu scene.</summary>
public sealed class MenuSceneServicesTests : IDisposable
{
    private readonly HeadlessHost host;

    public MenuSceneServicesTests()
    {
        var prefs = new MemoryPreferences();
        // 101 is the score that unlocks the whole best-score catalog, which the first test checks
        // after signing in.
        prefs.SetInt(GamePreferences.KEY_BEST_SCORE, 101);
        prefs.SetInt(GamePreferences.KEY_GOOGLE_PLAY_SERVICES_LOGIN, 0);
        host = new HeadlessHost(new HeadlessOptions { Preferences = prefs });
        GameScenes.RegisterAll(host.World);
        host.LoadScene(GameScenes.START);
        // The tests compare labels with language strings, so wait until those are loaded.
        host.StepUntil(() => LanguageController.Instance is { IsInitialized: true }, 2);
        host.Step(2);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_menus_service_buttons_open_both_screens_after_the_sign_in()
    {
        // A gift is due on this fresh install; collect it so the main screen is the one with the service buttons.
        host.Click("DailyRewardButton");
        host.StepSeconds(2.2f);
        Assert.InRange(host.Preferences.GetInt(GamePreferences.KEY_COINS), 5, 100);
        // This goes back without pressing the back button: the first call changes the state, the
        // second shows the main screen.
        MenuController.Instance!.ChangeMenuStateToPrevious();
        global::Menu.UIController.Instance!.UpdateUI(MenuState.Main);

        host.Click("HighscoreButton");
        host.Click("AchievementsButton");
        // While nobody is signed in, both presses wait on the one sign-in and the status line says
        // so.
        Assert.Equal(LanguageController.Instance!.GetLanguageString(PlayServicesController.KEY_PLEASE_WAIT), host.LabelText("GpsStatus"));
        host.Games.AnswerSignIn(true);
        host.Step();

        // Achievements is listed first although Highscore was pressed first.
        Assert.Equal([GamesScreen.Achievements, GamesScreen.Leaderboard], host.Games.OpenScreens);
        Assert.Equal("", host.LabelText("GpsStatus"));
        Assert.Equal(101, Assert.Single(host.Games.GetLeaderboard(GPGSIds.leaderboard_highscore)).Score);
        Assert.All(GamesListingCatalog.BestScoreAchievements, a => Assert.True(host.Games.GetAchievement(a.Id)?.IsUnlocked));
    }

    [Fact]
    public void The_gift_screen_offers_its_way_back_only_once_the_gift_is_credited()
    {
        // Its count-up runs only on this screen and nothing leads back here once the gift is handed out.
        host.Click("DailyRewardButton");
        var back = host.GetObject("UIDailyReward").Find("BackButton")!.Get<Button>()!;
        Assert.False(host.CanClick(back));
        host.StepSeconds(1.5f);
        Assert.False(host.CanClick(back));

        // Together with the 1.5 s above this makes 2.2 s, by which time the coins are stored and
        // the button is open.
        host.StepSeconds(0.7f);
        Assert.InRange(host.Preferences.GetInt(GamePreferences.KEY_COINS), 5, 100);
        host.Click(back);
        Assert.Equal(MenuState.Main, MenuController.Instance!.MenuState);
        Assert.True(host.GetObject("PlayButton").ActiveSelf);
        Assert.False(host.GetObject("DailyRewardButton").ActiveSelf);
    }

    [Fact]
    public void The_quit_screens_stars_and_submit_open_the_feedback_mail()
    {
        host.Click("DailyRewardButton");
        // There is no wait for the count-up here, since only the main state is needed: Escape
        // leads from it to the quit screen.
        MenuController.Instance!.ChangeMenuStateToPrevious();
        global::Menu.UIController.Instance!.UpdateUI(MenuState.Main);
        host.PressKey(Key.Escape);
        Assert.Equal(MenuState.Quit, MenuController.Instance.MenuState);

        host.Click("Star2");
        host.Click("SubmitButton");
        Assert.Equal(2, host.Preferences.GetInt(RateSystemController.KEY_RATING));
        Assert.StartsWith("mailto:", Assert.Single(host.Device.OpenedUrls));
    }
}
