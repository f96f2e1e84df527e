using Game;

namespace Gulpmoor.Scores.Players;

/// <summary>An achievement as the service reports it for a player.</summary>
public sealed record AchievementState(string Id, string Title, int BestScore, bool Unlocked);

/// <summary>Achievements follow from a verified best score with the thresholds the game itself unlocks them at.</summary>
public static class Achievements
{
    public static IReadOnlyList<AchievementState> For(long? bestScore) =>
    [
        .. GamesListingCatalog.BestScoreAchievements.Select(a => new AchievementState(
            a.Id, GamesListingCatalog.Listing.FindAchievement(a.Id)?.Title ?? a.Id, a.BestScore, bestScore >= a.BestScore)),
    ];
}
