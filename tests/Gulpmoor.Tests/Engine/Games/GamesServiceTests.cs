/*
 * Exercises the local games service: sign-in, scores, achievements, its screens and the profile
 * file behind them. A service must be activated before it takes requests, and the answers to those
 * requests are queued and reach their handlers only in a later Update. Each test works on a
 * profile path of its own, and opening a second service on that path plays the part of restarting
 * the game. What the second one shows must therefore have come from disk. Problems with the file
 * are expected as messages in the shared reporter, not as exceptions.
 */
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Engine.Games;

public sealed class GamesServiceTests : IDisposable
{
    private const string Board = "board";
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the random name keeps cases
    /// from seeing each other's profiles. The folder isn't created here; tests that write into it
    /// first must create it themselves.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "gulpmoor-games-" + Guid.NewGuid().ToString("N"));
    private readonly ListReporter reporter = new();
    /// <summary>
    /// Services get the clock as a lambda over this field, so assigning it moves time for those
    /// already open as well.
    /// </summary>
    private DateTime now = new(2026, 12, 22, 12, 0, 0);

    private string ProfilePath => Path.Combine(folder, GamesProfileFile.DefaultFileName);

    private static readonly GamesListing Listing = new("Test game",
        [new LeaderboardInfo(Board, "Best")],
        [new AchievementInfo("a5", "Five", "Reach 5"), new AchievementInfo("a10", "Ten", "Reach 10")]);

    /// <summary>
    /// Calling this again in one test gives a service with no memory of the earlier one, only the
    /// same file, clock and reporter.
    /// </summary>
    private GamesService Open()
    {
        var service = new GamesService(ProfilePath, reporter, () => now, "Ada") { Listing = Listing };
        service.Activate();
        return service;
    }

    /// <summary>
    /// Update is needed because the sign-in result is delivered there; it also hands out answers
    /// still waiting from earlier requests. Where the profile remembers the player there is no
    /// dialog, and AnswerSignIn simply returns false.
    /// </summary>
    private static GamesService SignedIn(GamesService service)
    {
        service.SignIn(_ => { });
        service.AnswerSignIn(true);
        service.Update();
        return service;
    }

    public void Dispose()
    {
        // A test that never saves leaves no folder behind, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Sign_in_waits_for_the_answer_and_delivers_it_on_a_later_update()
    {
        var service = Open();
        var answers = new List<bool>();
        // A local function gives equal delegates on both conversions, which lets the service
        // recognise the repeated request. The lambda below is a different handler and gets an
        // answer of its own.
        void Handler(bool ok) => answers.Add(ok);

        service.SignIn(Handler);
        service.SignIn(Handler);          // asked again every frame until answered
        service.SignIn(ok => answers.Add(!ok));
        Assert.Equal(new SignInPrompt("Ada", "Test game", IsNewPlayer: true), service.SignInDialog);
        Assert.True(service.IsShowingUi);
        service.Update();
        Assert.Empty(answers);

        Assert.True(service.AnswerSignIn(true));
        Assert.Empty(answers);            // never inside the call
        service.Update();
        // Three requests give two answers: true from Handler, once, and false from the lambda that
        // inverts its result.
        Assert.Equal([true, false], answers);
        Assert.True(service.IsSignedIn);
        Assert.Equal("Ada", service.Player!.Name);
        Assert.Null(service.SignInDialog);
        // With the dialog gone there is nothing to answer, and the return value says so.
        Assert.False(service.AnswerSignIn(true));
    }

    [Fact]
    public void Cancel_answers_false_and_signs_nobody_in()
    {
        var service = Open();
        bool? answer = null;
        service.SignIn(ok => answer = ok);
        service.AnswerSignIn(false);
        service.Update();
        // On a nullable bool this fails for null too, so it also proves that the handler ran.
        Assert.False(answer);
        Assert.False(service.IsSignedIn);
        Assert.Null(service.Player);
    }

    [Fact]
    public void Requests_before_activation_are_refused()
    {
        // Activate is left out on purpose. The two requests with handlers still get an answer,
        // false, through Update, so a caller is never left waiting.
        var service = new GamesService(ProfilePath, reporter, () => now);
        var answers = new List<bool>();
        service.SignIn(answers.Add);
        service.SubmitScore(3, Board, answers.Add);
        service.ShowLeaderboardUI();
        service.Update();
        Assert.Equal([false, false], answers);
        Assert.Null(service.SignInDialog);
        Assert.Empty(service.OpenScreens);
    }

    [Fact]
    public void An_accepted_sign_in_is_remembered_until_sign_out()
    {
        SignedIn(Open());

        var again = Open();
        Assert.False(again.IsSignedIn);   // a new run starts signed out
        bool? answer = null;
        again.SignIn(ok => answer = ok);
        // The remembered consent skips the dialog, but the answer still waits for Update as it
        // does with one.
        Assert.Null(again.SignInDialog);
        again.Update();
        Assert.True(answer);
        again.SignOut();

        var third = Open();
        third.SignIn(_ => { });
        // Signing out forgets the consent, not the player: the dialog is back, but it no longer
        // greets a new player.
        Assert.Equal(new SignInPrompt("Ada", "Test game", IsNewPlayer: false), third.SignInDialog);
    }

    [Fact]
    public void The_profile_names_the_game_version_that_saved_it_last()
    {
        // Each call is one run of the game under the given version, from start to sign-in.
        GamesService Run(string version)
        {
            var service = new GamesService(ProfilePath, reporter, () => now, "Ada", gameVersion: version) { Listing = Listing };
            service.Activate();
            return SignedIn(service);
        }

        Run("1.0.0");
        // A separate GamesProfileFile reads the path afresh, so this checks what accepting the
        // sign-in put on disk.
        Assert.Equal("1.0.0", new GamesProfileFile(ProfilePath).Load().GameVersion);
        // A later build keeps what the file holds and puts its own version in with the next save.
        Run("1.1.0").SubmitScore(5, Board);
        var profile = new GamesProfileFile(ProfilePath).Load();
        Assert.Equal(("1.1.0", "Ada", 1), (profile.GameVersion, profile.Player!.Name, profile.GetLeaderboard(Board).Count));
        Assert.Empty(reporter.Messages);
    }

    [Fact]
    public void Scores_keep_each_players_best_with_the_date_it_was_reached()
    {
        var answers = new List<bool>();
        var service = Open();
        service.SubmitScore(9, Board, answers.Add);               // signed out: refused, nothing kept
        SignedIn(service);
        service.SubmitScore(12, Board, answers.Add);
        // The day moves on before the lower score, so a date overwritten by mistake would show.
        now = now.AddDays(1);
        service.SubmitScore(7, Board, answers.Add);                // lower: accepted, best stays
        service.SubmitScore(20, "not-listed", answers.Add);
        service.SubmitScore(-1, Board, answers.Add);
        service.Update();
        // The first false belongs to the score of 9 sent while signed out, and was delivered by
        // the Update inside SignedIn. Then 12 and 7 are accepted, while the unlisted board and the
        // negative score are refused.
        Assert.Equal([false, true, true, false, false], answers);
        var best = Assert.Single(service.GetLeaderboard(Board));
        Assert.Equal((12L, new DateTime(2026, 12, 22, 12, 0, 0), "Ada"), (best.Score, best.Date, best.PlayerName));

        service.SubmitScore(15, Board);
        var reopened = Assert.Single(Open().GetLeaderboard(Board));
        // 15 beats 12, so score and date are replaced together, and the date is now a day later
        // than the first.
        Assert.Equal((15L, now), (reopened.Score, reopened.Date));
        Assert.Empty(reporter.Messages);
    }

    [Fact]
    public void Achievement_progress_only_grows_and_unlocks_once_at_100()
    {
        var service = SignedIn(Open());
        service.ReportProgress("a5", 40);
        service.ReportProgress("a5", 10);
        // 40 followed by 10 stays at 40, and the unlock date is null below 100.
        Assert.Equal(new AchievementProgress("a5", 40, null), service.GetAchievement("a5"));

        service.ReportProgress("a5", 100);
        var unlockedAt = now;
        // Three hours separate the two unlocks: a5 must keep its first date when 100 is reported
        // again, while a10 gets the later one.
        now = now.AddHours(3);
        service.ReportProgress("a5", 100);
        service.ReportProgress("a10", 250);                       // clamped, unlocks
        bool? unlisted = null;
        service.ReportProgress("a99", 100, ok => unlisted = ok);
        service.Update();

        var reopened = Open();
        Assert.Equal(new AchievementProgress("a5", 100, unlockedAt), reopened.GetAchievement("a5"));
        Assert.Equal(new AchievementProgress("a10", 100, now), reopened.GetAchievement("a10"));
        Assert.False(unlisted);
        Assert.Null(reopened.GetAchievement("a99"));
    }

    [Fact]
    public void A_result_asked_for_by_a_handler_comes_on_the_next_update()
    {
        var service = SignedIn(Open());
        var log = new List<string>();
        // The handler submits a score while answers are being handed out. Its own answer must wait
        // for the next Update, so a handler that keeps asking can't trap one Update in an endless
        // loop.
        service.SubmitScore(1, Board, _ =>
        {
            log.Add("first");
            service.SubmitScore(2, Board, _ => log.Add("second"));
        });
        service.Update();
        Assert.Equal(["first"], log);
        service.Update();
        Assert.Equal(["first", "second"], log);
    }

    [Fact]
    public void Service_screens_open_only_when_signed_in_and_stack_in_order()
    {
        var service = Open();
        service.ShowAchievementsUI();
        Assert.Empty(service.OpenScreens);

        SignedIn(service);
        service.ShowAchievementsUI();
        service.ShowLeaderboardUI();
        service.ShowAchievementsUI();    // asked again: moves to the top, not twice
        // The list runs from bottom to top, so the last entry is the one TopScreen gives and
        // CloseTopScreen removes.
        Assert.Equal([GamesScreen.Leaderboard, GamesScreen.Achievements], service.OpenScreens);
        service.CloseTopScreen();
        Assert.Equal(GamesScreen.Leaderboard, service.TopScreen);
        // The leaderboard is still open here, so this shows that signing out closes the remaining
        // screens.
        service.SignOut();
        Assert.False(service.IsShowingUi);
    }

    /// <summary>
    /// The player is rescued where the text is complete JSON in format 1, even with the format
    /// given as a string, and only single values are wrong. Broken text, a root that isn't an
    /// object, 200 nested arrays or a newer format number rescue nothing. "unlocked below 100" is
    /// well-formed but contradicts itself: it has an unlock date at 20 percent.
    /// </summary>
    public static TheoryData<string, string, bool> DamagedProfiles => new()
    {
        // name, file content, whether the player is rescued
        { "garbage", "\u0001\u0002 not json", false },
        { "empty", "", false },
        { "truncated", "{\"format\": 1, \"player\": {\"id\": \"p1\", \"name\": \"Ada\"}, \"leaderboards\": {\"board\": [", false },
        { "not an object", "[1, 2]", false },
        { "bad entry", "{\"format\": 1, \"player\": {\"id\": \"p1\", \"name\": \"Ada\"}, \"staysSignedIn\": true, " +
            "\"leaderboards\": {\"board\": [{\"playerId\": \"p1\", \"playerName\": \"Ada\", \"score\": \"lots\", \"date\": \"2026-01-01T00:00:00\"}]}}", true },
        { "unlocked below 100", "{\"format\": 1, \"player\": {\"id\": \"p1\", \"name\": \"Ada\"}, " +
            "\"achievements\": {\"a5\": {\"percent\": 20, \"unlocked\": \"2026-01-01T00:00:00\"}}}", true },
        { "wrong types", "{\"format\": \"1\", \"player\": {\"id\": \"p1\", \"name\": \"Ada\"}, \"staysSignedIn\": \"yes\", " +
            "\"leaderboards\": [], \"achievements\": {\"a5\": {\"percent\": \"all\"}}}", true },
        { "deep nesting", "{\"format\": 1, \"leaderboards\": " + new string('[', 200) + new string(']', 200) + "}", false },
        { "newer format", "{\"format\": 7, \"player\": {\"id\": \"p1\", \"name\": \"Ada\"}}", false },
    };

    [Theory]
    [MemberData(nameof(DamagedProfiles))]
    public void A_damaged_profile_is_set_aside_and_reported_and_what_reads_is_kept(string name, string content, bool playerRescued)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(ProfilePath, content);

        var service = Open();

        var message = Assert.Single(reporter.Messages);
        Assert.Contains("damaged", message);
        var setAside = service.File!.SetAsidePath;
        Assert.NotNull(setAside);
        // The set-aside file must hold the damaged text unchanged, so nothing the reader couldn't
        // use is lost.
        Assert.Equal(content, File.ReadAllText(setAside), ignoreCase: false);
        Assert.Contains(setAside, message);
        Assert.Equal(playerRescued, service.Player is not null);
        // These hold for the rescued rows too: the player survives, but the faulty score and
        // achievement entries are dropped, not repaired.
        Assert.Null(service.GetAchievement("a5"));
        Assert.Empty(service.GetLeaderboard(Board));

        // The rescued profile is back on disk in good order: reopening reports nothing.
        reporter.Messages.Clear();
        var again = Open();
        Assert.Empty(reporter.Messages);
        Assert.Equal(playerRescued, again.Player is not null);
        // The name only labels the case in the test results; the discard counts as a use of the
        // parameter.
        _ = name;
    }

    [Fact]
    public void The_headless_host_sets_a_damaged_profile_aside_and_starts_with_a_fresh_one()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(ProfilePath, "{\"format\": 1, \"player\": ");
        // The host loads the profile while it is being built, so the message is there before
        // anything is activated.
        using var host = new HeadlessHost(new HeadlessOptions { DataFolder = folder, Reporter = reporter });

        Assert.Contains("damaged", Assert.Single(reporter.Messages));
        Assert.Single(Directory.GetFiles(folder, GamesProfileFile.DefaultFileName + ".damaged-*"));
        // Game code reaches the service through the world, so both paths must lead to the same
        // instance.
        Assert.Same(host.Games, host.World.Services.Games);
        host.Games.Activate();
        host.Games.SignIn(_ => { });
        Assert.True(host.Games.SignInDialog!.IsNewPlayer);
    }

    [Fact]
    public void A_profile_that_cannot_be_written_is_reported_once_and_kept_in_memory()
    {
        Directory.CreateDirectory(folder);
        // A plain file sits where the profile's folder should be, so saving fails without any
        // change to access rights.
        var blocked = Path.Combine(folder, "blocked");
        File.WriteAllText(blocked, "a file where a folder should be");
        var service = new GamesService(Path.Combine(blocked, "games.json"), reporter, () => now);
        service.Activate();
        SignedIn(service);
        service.SubmitScore(5, Board);
        service.SubmitScore(6, Board);

        // The sign-in and both scores change the profile, yet the failure is reported once, not
        // with each save.
        Assert.Single(reporter.Messages);
        Assert.False(service.File!.LastSaveSucceeded);
        // The higher score is still there, so a failed save doesn't undo the change in memory.
        Assert.Equal(6, Assert.Single(service.GetLeaderboard(Board)).Score);
    }

    // The name can be changed once signed in: cleaned, kept in the profile for the next run, on the player's scores too.
    [Theory]
    [InlineData("  Zuzka Malá  ", "Zuzka Malá")]
    [InlineData("Bo\u0007b", "Bob")]
    [InlineData("Ev\u202Eil\tOne", "Evil One")]
    [InlineData("A name far longer than any leaderboard has room for", "A name far longer than a")]
    public void ARenamedPlayerKeepsTheNameInTheProfile(string typed, string kept)
    {
        var service = Open();
        // Renaming needs a signed-in player and is refused before that.
        Assert.False(service.RenamePlayer("Early"));
        SignedIn(service);
        service.SubmitScore(12, Board);
        service.Update();

        // Cleaning trims the ends, drops the bell and the text-direction mark, turns the tab into
        // a space and cuts the long name to 24 characters.
        Assert.True(service.RenamePlayer(typed));
        // A name that is blank after trimming is refused, and the checks below show that the
        // earlier one stays.
        Assert.False(service.RenamePlayer("   "));

        var again = Open();
        Assert.Equal(kept, again.Player!.Name);
        // The score was submitted under the old name, so the rename must reach entries already
        // stored.
        Assert.Equal(kept, Assert.Single(again.GetLeaderboard(Board)).PlayerName);
    }
}
