/*
 * Checks how the play services controller signs in, submits scores, unlocks achievements and
 * stores the sign-in status. Start seeds the two preferences that steer it and returns a menu that
 * holds the host, the preferences and the controller. The tests then share one path: a request
 * raises a dialog, AnswerSignIn settles it, and the controller reacts in the next frame, so a step
 * has to follow each answer before results are read.
 */
using Game;
using Gulpmoor.Engine;
using Gulpmoor.Tests.GameTests.progress;

namespace Gulpmoor.Tests.GameTests.services;

public sealed class PlayServicesControllerTests
{
    /// <summary>
    /// Keeps the catalog's order, because the start-up test compares the first entries of this list
    /// with what was unlocked. The master achievement is left out since it has its own threshold at
    /// 101.
    /// </summary>
    private static readonly string[] Numbered = GamesListingCatalog.BestScoreAchievements
        .Where(a => a.Id != GPGSIds.achievement_master_of_sharks).Select(a => a.Id).ToArray();

    /// <summary>
    /// With logIn 1 the controller asks for a sign-in at start; with 0 it stays quiet until a
    /// service button is pressed.
    /// </summary>
    private static MenuStandIn Start(int bestScore = 0, int logIn = 1)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(GamePreferences.KEY_BEST_SCORE, bestScore);
        prefs.SetInt(GamePreferences.KEY_GOOGLE_PLAY_SERVICES_LOGIN, logIn);
        return new MenuStandIn(new HeadlessOptions { Preferences = prefs });
    }

    /// <summary>
    /// An achievement the service does not know counts as locked, because null == true is false.
    /// The result follows the catalog's order.
    /// </summary>
    private static string[] Unlocked(GamesService games) =>
        GamesListingCatalog.BestScoreAchievements.Select(a => a.Id).Where(id => games.GetAchievement(id)?.IsUnlocked == true).ToArray();

    /// <summary>
    /// The rows sit on the edges: 4 points earn nothing, 100 earn the twenty numbered achievements,
    /// and 101 adds the master for 21.
    /// </summary>
    [Theory]
    [InlineData(4, 0, false)]
    [InlineData(100, 20, false)]
    [InlineData(101, 21, true)]
    public void The_start_up_sign_in_submits_the_best_score_and_unlocks_what_it_earned(int bestScore, int unlocked, bool master)
    {
        using var menu = Start(bestScore);
        var games = menu.Host.Games;
        Assert.True(games.IsActivated);
        Assert.NotNull(games.SignInDialog);                // asked on the first frame of a fresh install

        games.AnswerSignIn(true);
        menu.Host.Step();

        Assert.Equal(bestScore, Assert.Single(games.GetLeaderboard(GPGSIds.leaderboard_highscore)).Score);
        var got = Unlocked(games);
        Assert.Equal(unlocked, got.Length);
        Assert.Equal(master, got.Contains(GPGSIds.achievement_master_of_sharks));
        // For 101 points the cap turns 21 into 20, and the master is filtered from the other side,
        // so both lists hold the numbered ones only.
        Assert.Equal(Numbered.Take(Math.Min(unlocked, 20)), got.Where(id => id != GPGSIds.achievement_master_of_sharks));
    }

    [Fact]
    public void Both_service_buttons_pressed_while_signed_out_open_both_screens_after_the_answer()
    {
        using var menu = Start(bestScore: 12, logIn: 0);
        var games = menu.Host.Games;
        Assert.False(games.IsActivated);                   // declined before: not asked at start
        Assert.Null(games.SignInDialog);

        menu.Host.Click("HighscoreButton");
        menu.Host.Click("AchievementsButton");
        Assert.Equal(MenuStandIn.Text(PlayServicesController.KEY_PLEASE_WAIT), menu.Host.LabelText("GpsStatus"));
        Assert.NotNull(games.SignInDialog);
        menu.Host.Step(10);                                // the request repeats each frame; still one dialog
        Assert.Empty(games.OpenScreens);

        games.AnswerSignIn(true);
        menu.Host.Step();
        Assert.Equal("", menu.Host.LabelText("GpsStatus"));
        Assert.Equal([GamesScreen.Achievements, GamesScreen.Leaderboard], games.OpenScreens);
        Assert.Equal(12, Assert.Single(games.GetLeaderboard(GPGSIds.leaderboard_highscore)).Score);
        // A flag still raised would repeat its request in later frames.
        Assert.False(menu.Services.CheckActivation || menu.Services.CheckHighscore || menu.Services.CheckAchievements);

        // Signed in now: a press opens the screen at once.
        games.CloseTopScreen();
        games.CloseTopScreen();
        menu.Host.Click("HighscoreButton");
        Assert.Equal([GamesScreen.Leaderboard], games.OpenScreens);
    }

    [Fact]
    public void A_cancelled_button_sign_in_empties_the_status_line_and_is_stored_as_signed_out()
    {
        using var menu = Start(bestScore: 30, logIn: 0);
        var games = menu.Host.Games;
        menu.Host.Click("AchievementsButton");
        games.AnswerSignIn(false);
        menu.Host.Step();

        Assert.Equal("", menu.Host.LabelText("GpsStatus"));
        Assert.Empty(games.OpenScreens);
        Assert.False(menu.Services.CheckActivation || menu.Services.CheckAchievements);
        Assert.Empty(games.GetLeaderboard(GPGSIds.leaderboard_highscore));

        menu.Host.World.SendApplicationPause(true);
        Assert.Equal(0, menu.Prefs.GetInt(GamePreferences.KEY_GOOGLE_PLAY_SERVICES_LOGIN));
    }

    [Fact]
    public void The_sign_in_status_is_stored_when_the_game_pauses_or_quits()
    {
        using var menu = Start();
        // Start stored 1, so reading 0 afterwards shows that quitting wrote the status.
        menu.Host.World.SendApplicationQuit();
        Assert.Equal(0, menu.Prefs.GetInt(GamePreferences.KEY_GOOGLE_PLAY_SERVICES_LOGIN)); // dialog still unanswered

        menu.Host.Games.AnswerSignIn(true);
        menu.Host.Step();
        menu.Host.World.SendApplicationPause(true);
        Assert.Equal(1, menu.Prefs.GetInt(GamePreferences.KEY_GOOGLE_PLAY_SERVICES_LOGIN));
    }

    [Fact]
    public void The_controller_outlives_the_menu_and_reports_the_best_score_at_game_over()
    {
        using var menu = Start(bestScore: 7);
        menu.Host.Games.AnswerSignIn(true);
        menu.Host.Step();
        var controller = menu.Services;

        // Loading the menu again must neither replace the controller nor add a second one.
        menu.Reload();
        Assert.Same(controller, PlayServicesController.Instance);
        Assert.Single(menu.Host.FindAll<PlayServicesController>());

        // What the game does at game over: store the better score, then hand it on.
        GamePreferences.Instance!.BestScore = 23;
        ((IBestScoreReporter)controller).CheckAndUpdateBestScoreData();
        menu.Host.Step();
        Assert.Equal(23, Assert.Single(menu.Host.Games.GetLeaderboard(GPGSIds.leaderboard_highscore)).Score);
        // 23 points earn four, which fits one achievement for every five points, as do none for 4
        // and twenty for 100.
        Assert.Equal(4, Unlocked(menu.Host.Games).Length);
    }
}
