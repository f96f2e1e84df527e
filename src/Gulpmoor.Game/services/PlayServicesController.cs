using Gulpmoor.Engine;

namespace Game;

/// <summary>Signs the player in to the games service, submits the stored best score and unlocks what it has earned,
/// opens the service's leaderboard and achievement screens, and remembers between runs whether the player was signed in.</summary>
/// <remarks>Created once by the menu from its template and kept for the whole run. Every answer of the service arrives
/// on the frame thread on a later frame.</remarks>
public sealed class PlayServicesController : SingletonBehaviour<PlayServicesController>, IBestScoreReporter, ISignInStatusRecorder
{
    public const string KEY_PLEASE_WAIT = "ui_please_wait";
    public const double UNLOCK_PROGRESS = 100.0;

    private bool checkStart;
    private bool checkActivation;
    private bool checkAchievements;
    private bool checkHighscore;

    public bool CheckActivation => checkActivation;
    public bool CheckAchievements => checkAchievements;
    public bool CheckHighscore => checkHighscore;

    private GamesService Games => World.Services.Games;

    protected override void Awake()
    {
        base.Awake();
        World.Provide<IBestScoreReporter>(this);
        World.KeepAcrossLoads(Object);
        if (Games.Listing.IsOpen) Games.Listing = GamesListingCatalog.Listing;
    }

    protected override void Start()
    {
        checkStart = true;
        checkActivation = false;
        checkAchievements = false;
        checkHighscore = false;
        if (StoredLogIn == 1) Games.Activate();
    }

    protected override void Update(float deltaTime)
    {
        if (checkStart)
        {
            // Whatever the answer, the best score goes out: a refusal while signed out costs nothing.
            if (StoredLogIn == 1) Games.SignIn(_ => CheckAndUpdateBestScoreData());
            checkStart = false;
        }
        // Asked again every frame until the first answer; the service answers a repeated handler once.
        if (checkActivation) Games.SignIn(OnButtonSignIn);
    }

    /// <summary>The menu's leaderboard button.</summary>
    public void OnClickShowHighscore()
    {
        if (Games.IsSignedIn)
        {
            Games.ShowLeaderboardUI();
            CheckAndUpdateBestScoreData();
            return;
        }
        RequestSignInFromButton();
        checkHighscore = true;
    }

    /// <summary>The menu's achievements button.</summary>
    public void OnClickShowAchievements()
    {
        if (Games.IsSignedIn)
        {
            Games.ShowAchievementsUI();
            CheckAndUpdateBestScoreData();
            return;
        }
        RequestSignInFromButton();
        checkAchievements = true;
    }

    /// <summary>Unlocks what the stored best score has earned, then submits it.</summary>
    public void CheckAndUpdateBestScoreData()
    {
        var bestScore = GamePreferences.Instance?.BestScore ?? 0;
        UnlockBestScoreAchievements(bestScore);
        SendBestScore(bestScore);
    }

    /// <summary>Stores whether the player is signed in now, so the next start asks again only if they were.</summary>
    public void SaveGPServicesLogInStatus()
    {
        if (GamePreferences.Instance is { } prefs) prefs.GooglePlayServicesLogIn = Games.IsSignedIn ? 1 : 0;
    }

    internal void SendBestScore(int bestScore) => Games.SubmitScore(bestScore, GPGSIds.leaderboard_highscore, _ => { });

    internal void UnlockBestScoreAchievements(int bestScore)
    {
        foreach (var (threshold, id) in GamesListingCatalog.BestScoreAchievements)
        {
            if (threshold > bestScore) break;
            Games.ReportProgress(id, UNLOCK_PROGRESS, _ => { });
        }
    }

    private void RequestSignInFromButton()
    {
        Games.Activate();
        Menu.UIController.Instance?.UpdateGPSStatusText(LanguageController.Instance?.GetLanguageString(KEY_PLEASE_WAIT) ?? KEY_PLEASE_WAIT);
        checkActivation = true;
    }

    // The answer to a sign-in asked for by a menu button: the screens asked for open whether or not it succeeded.
    private void OnButtonSignIn(bool success)
    {
        if (success) CheckAndUpdateBestScoreData();
        Menu.UIController.Instance?.UpdateGPSStatusText("");
        if (checkAchievements)
        {
            Games.ShowAchievementsUI();
            checkAchievements = false;
        }
        if (checkHighscore)
        {
            Games.ShowLeaderboardUI();
            checkHighscore = false;
        }
        checkActivation = false;
    }

    private static int StoredLogIn => GamePreferences.Instance?.GooglePlayServicesLogIn ?? 0;
}
