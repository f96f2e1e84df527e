namespace Gulpmoor.Engine;

/// <summary>A screen of the games service shown over the game.</summary>
public enum GamesScreen { Leaderboard, Achievements }

/// <summary>The sign-in dialog on screen: who will be signed in, for which game.</summary>
public sealed record SignInPrompt(string PlayerName, string GameTitle, bool IsNewPlayer);

/// <summary>The games service of this machine: a player profile in the user's data folder, sign-in by a dialog the
/// player answers, best scores per player with their date, achievement progress, and the service's own leaderboard and
/// achievement screens drawn over the game.</summary>
/// <remarks>
/// Every result handler is called on the main thread from <see cref="Update"/>, which the host calls once per frame
/// before the world steps; a result is never delivered inside the call that asked for it, always on a later frame.
/// Requests before <see cref="Activate"/> or while signed out are refused (false). A sign-in that was accepted once is
/// remembered: later sign-ins succeed without the dialog until the player signs out.
/// </remarks>
public sealed class GamesService
{
    public const string DefaultPlayerName = "Player";

    private readonly GamesProfileFile? file;
    private readonly Func<DateTime> clock;
    private readonly string newPlayerName;
    private readonly List<(Action<bool> Handler, bool Result)> results = [];
    private readonly List<Action<bool>> signInWaiters = [];
    private readonly List<GamesScreen> screens = [];
    private GamesProfile profile;

    /// <summary>A service keeping its profile at <paramref name="profilePath"/>, or only in memory when it is null.</summary>
    /// <param name="playerName">Name a first sign-in gives the new player (the user's name on the desktop).</param>
    /// <param name="gameVersion">Version of the running game, written into the profile with every save.</param>
    public GamesService(string? profilePath = null, IReporter? reporter = null, Func<DateTime>? clock = null, string? playerName = null,
        string? gameVersion = null)
    {
        this.clock = clock ?? (() => SystemClock.Instance.Now);
        newPlayerName = string.IsNullOrWhiteSpace(playerName) ? DefaultPlayerName : playerName.Trim();
        if (profilePath is null)
        {
            profile = new GamesProfile { GameVersion = gameVersion };
            return;
        }
        file = new GamesProfileFile(profilePath, reporter, this.clock);
        profile = file.Load();
        if (gameVersion is not null) profile.GameVersion = gameVersion;
        // What was rescued from a damaged file goes back to disk at once, in good order.
        if (file.SetAsidePath is not null) file.Save(profile);
    }

    /// <summary>The profile file, or null for a service kept in memory.</summary>
    public GamesProfileFile? File => file;

    /// <summary>The leaderboards and achievements the game publishes; set by the game before it reports anything.</summary>
    public GamesListing Listing { get; set; } = GamesListing.Open;

    /// <summary>The game has made this its games service (<see cref="Activate"/>).</summary>
    public bool IsActivated { get; private set; }

    /// <summary>Signed in during this run (not merely remembered from an earlier one).</summary>
    public bool IsSignedIn { get; private set; }

    /// <summary>The player known on this machine, signed in or not; null before the first sign-in.</summary>
    public GamesPlayer? Player => profile.Player;

    /// <summary>Longest name a player can take.</summary>
    public const int MaxPlayerNameLength = 24;

    /// <summary>The signed-in player takes <paramref name="name"/> (trimmed, control characters dropped, at most
    /// <see cref="MaxPlayerNameLength"/> characters), kept in the profile; false when nobody is signed in or nothing is left of it.</summary>
    public bool RenamePlayer(string name)
    {
        var clean = CleanName(name);
        if (!IsSignedIn || profile.Player is null || clean.Length == 0) return false;
        profile.RenamePlayer(clean);
        Persist();
        Online?.Rename(clean);
        return true;
    }

    // What the games server would refuse goes: characters that cannot be shown, other spaces than the plain one.
    private static string CleanName(string? name)
    {
        var text = new System.Text.StringBuilder();
        foreach (var rune in (name ?? "").Normalize(System.Text.NormalizationForm.FormC).EnumerateRunes())
        {
            // A tab or a line break between two words stays a space between them.
            if (System.Text.Rune.IsWhiteSpace(rune))
            {
                text.Append(' ');
                continue;
            }
            var category = System.Text.Rune.GetUnicodeCategory(rune);
            if (category is System.Globalization.UnicodeCategory.Control or System.Globalization.UnicodeCategory.Format
                or System.Globalization.UnicodeCategory.OtherNotAssigned or System.Globalization.UnicodeCategory.PrivateUse
                or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator
                || rune == System.Text.Rune.ReplacementChar) continue;
            text.Append(rune.ToString());
        }
        var clean = text.ToString().Trim();
        var elements = new System.Globalization.StringInfo(clean);
        if (elements.LengthInTextElements > MaxPlayerNameLength) clean = elements.SubstringByTextElements(0, MaxPlayerNameLength).TrimEnd();
        return clean;
    }

    /// <summary>The sign-in dialog waiting for the player's answer, or null.</summary>
    public SignInPrompt? SignInDialog { get; private set; }

    /// <summary>The service screens open over the game, the top one last.</summary>
    public IReadOnlyList<GamesScreen> OpenScreens => screens;

    public GamesScreen? TopScreen => screens.Count == 0 ? null : screens[^1];

    /// <summary>The dialog or a screen covers the game and takes its input.</summary>
    public bool IsShowingUi => SignInDialog is not null || screens.Count > 0;

    /// <summary>The games server shared with other players, or null for this machine's results only.</summary>
    /// <remarks>The local profile stays the record of the player's bests either way; the server gets each finished
    /// game with its recording and answers with the shared leaderboards.</remarks>
    public OnlineScores? Online { get; set; }

    /// <summary>Results waiting for the next <see cref="Update"/>.</summary>
    public int PendingResults => results.Count;

    /// <summary>Raised when the dialog is answered, a screen closed or the player signed out (a recording keeps the player's answers).</summary>
    public event Action<HostAction>? Acted;

    /// <summary>The profile as its file would hold it (what a recording starts from).</summary>
    public byte[] ProfileSnapshot() => GamesProfileFile.Serialize(profile);

    /// <summary>Replaces the profile in memory by one written by <see cref="ProfileSnapshot"/>; false (nothing changed) when it cannot be read.</summary>
    public bool RestoreProfile(byte[] snapshot)
    {
        var restored = new GamesProfile { GameVersion = profile.GameVersion };
        if (GamesProfileFile.Parse(snapshot, restored) is not null) return false;
        profile = restored;
        return true;
    }

    /// <summary>Makes this the game's games service; until then every request is refused.</summary>
    public void Activate() => IsActivated = true;

    /// <summary>Interactive sign-in: opens the dialog unless the player stays signed in; <paramref name="onResult"/> gets
    /// whether the player is signed in afterwards.</summary>
    /// <remarks>A request made while the dialog is open waits for the same answer; the same handler asking again is
    /// answered once.</remarks>
    public void SignIn(Action<bool> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        if (!IsActivated) { Deliver(onResult, false); return; }
        if (IsSignedIn) { Deliver(onResult, true); return; }
        if (SignInDialog is null && profile is { StaysSignedIn: true, Player: not null })
        {
            IsSignedIn = true;
            Online?.Register(profile.Player.Name);
            Deliver(onResult, true);
            return;
        }
        if (!signInWaiters.Contains(onResult)) signInWaiters.Add(onResult);
        SignInDialog ??= new SignInPrompt(profile.Player?.Name ?? newPlayerName, Listing.GameTitle, profile.Player is null);
    }

    /// <summary>The player's answer to the sign-in dialog; false when no dialog is open.</summary>
    public bool AnswerSignIn(bool signIn)
    {
        if (SignInDialog is null) return false;
        Acted?.Invoke(signIn ? HostAction.SignInAccepted : HostAction.SignInDeclined);
        SignInDialog = null;
        if (signIn)
        {
            profile.Player ??= new GamesPlayer(Guid.NewGuid().ToString("N"), newPlayerName);
            profile.StaysSignedIn = true;
            IsSignedIn = true;
            Persist();
            // The first sign-in with a games server registers the player there; the answer comes on a later frame.
            Online?.Register(profile.Player.Name);
        }
        foreach (var waiter in signInWaiters) Deliver(waiter, signIn);
        signInWaiters.Clear();
        return true;
    }

    /// <summary>Signs the player out and forgets the remembered sign-in; the service screens close.</summary>
    public void SignOut()
    {
        if (!IsSignedIn && !profile.StaysSignedIn) return;
        Acted?.Invoke(HostAction.SignOut);
        IsSignedIn = false;
        profile.StaysSignedIn = false;
        screens.Clear();
        Persist();
    }

    /// <summary>Submits a score; the player's best on that leaderboard is kept with its date. Refused while signed out,
    /// for an unlisted leaderboard and for a negative score.</summary>
    public void SubmitScore(long score, string leaderboardId, Action<bool>? onResult = null)
    {
        var ok = IsSignedIn && profile.Player is not null && score >= 0 && !string.IsNullOrEmpty(leaderboardId)
            && Listing.AcceptsLeaderboard(leaderboardId);
        if (ok && profile.OfferScore(leaderboardId, profile.Player!, score, clock())) Persist();
        if (onResult is not null) Deliver(onResult, ok);
    }

    /// <summary>Reports achievement progress in percent (100 unlocks it); progress never goes back.</summary>
    public void ReportProgress(string achievementId, double percent, Action<bool>? onResult = null)
    {
        var ok = IsSignedIn && !string.IsNullOrEmpty(achievementId) && double.IsFinite(percent)
            && Listing.AcceptsAchievement(achievementId);
        if (ok && profile.OfferProgress(achievementId, percent, clock())) Persist();
        if (onResult is not null) Deliver(onResult, ok);
    }

    /// <summary>Raised on the frame thread when the game ends a game, with its final score: the host that records
    /// sessions sends the recording so far with it (<see cref="SubmitGame"/>), and a replay learns the score it reached.</summary>
    public event Action<long>? GameOver;

    /// <summary>The game, at each game over (after the best score is stored).</summary>
    public void ReportGameOver(long score) => GameOver?.Invoke(score);

    /// <summary>A finished game and its recording for the games server, which replays it before it counts the score.
    /// Kept on disk until the server has it; nothing is sent while signed out or without a server.</summary>
    public void SubmitGame(long score, byte[] recording)
    {
        if (IsSignedIn && score >= 0) Online?.QueueGame(score, recording);
    }

    /// <summary>Opens the leaderboard screen over the game (signed in only).</summary>
    public void ShowLeaderboardUI() => ShowScreen(GamesScreen.Leaderboard);

    /// <summary>Opens the achievement screen over the game (signed in only).</summary>
    public void ShowAchievementsUI() => ShowScreen(GamesScreen.Achievements);

    private void ShowScreen(GamesScreen screen)
    {
        if (!IsActivated || !IsSignedIn) return;
        screens.Remove(screen);
        screens.Add(screen);
        if (screen == GamesScreen.Leaderboard) Online?.RefreshBoards();
    }

    /// <summary>Closes the top screen (the player's close button or back key).</summary>
    public void CloseTopScreen()
    {
        if (screens.Count == 0) return;
        Acted?.Invoke(HostAction.CloseGamesScreen);
        screens.RemoveAt(screens.Count - 1);
    }

    /// <summary>A leaderboard's entries, best first.</summary>
    public IReadOnlyList<LeaderboardEntry> GetLeaderboard(string leaderboardId) => profile.GetLeaderboard(leaderboardId);

    /// <summary>Progress of an achievement, or null if never reported.</summary>
    public AchievementProgress? GetAchievement(string achievementId) => profile.GetAchievement(achievementId);

    /// <summary>Host, once per frame on the main thread: delivers the results of earlier requests, oldest first.</summary>
    /// <remarks>Results asked for by a handler running here wait for the next call.</remarks>
    public void Update()
    {
        Online?.Update();
        if (results.Count == 0) return;
        var due = results.ToArray();
        results.Clear();
        foreach (var (handler, result) in due) handler(result);
    }

    private void Deliver(Action<bool> handler, bool result) => results.Add((handler, result));

    private void Persist() => file?.Save(profile);
}
