using Gulpmoor.Engine;

namespace Game;

/// <summary>What the game publishes on the games service: the best-score leaderboard and the best-score achievements
/// with the score each one needs.</summary>
public static class GamesListingCatalog
{
    /// <summary>Achievements in the order they are earned, each with the best score it needs.</summary>
    public static IReadOnlyList<(int BestScore, string Id)> BestScoreAchievements { get; } =
    [
        (5, GPGSIds.achievement_5),
        (10, GPGSIds.achievement_10),
        (15, GPGSIds.achievement_15),
        (20, GPGSIds.achievement_20),
        (25, GPGSIds.achievement_25),
        (30, GPGSIds.achievement_30),
        (35, GPGSIds.achievement_35),
        (40, GPGSIds.achievement_40),
        (45, GPGSIds.achievement_45),
        (50, GPGSIds.achievement_50),
        (55, GPGSIds.achievement_55),
        (60, GPGSIds.achievement_60),
        (65, GPGSIds.achievement_65),
        (70, GPGSIds.achievement_70),
        (75, GPGSIds.achievement_75),
        (80, GPGSIds.achievement_80),
        (85, GPGSIds.achievement_85),
        (90, GPGSIds.achievement_90),
        (95, GPGSIds.achievement_95),
        (100, GPGSIds.achievement_100),
        (101, GPGSIds.achievement_master_of_sharks),
    ];

    public static GamesListing Listing { get; } = new(
        GameInfo.Title,
        [new LeaderboardInfo(GPGSIds.leaderboard_highscore, "Best score")],
        BestScoreAchievements.Select(a => a.Id == GPGSIds.achievement_master_of_sharks
            ? new AchievementInfo(a.Id, "Master of sharks", "Reach a best score of more than 100.")
            : new AchievementInfo(a.Id, $"Best score {a.BestScore}", $"Reach a best score of {a.BestScore}.")));
}
