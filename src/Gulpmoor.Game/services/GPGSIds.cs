/*
 * Supplies the id strings that the catalog publishes and the play services controller reports
 * against, so a submitted score or unlock names an entry of the same listing.
 */
namespace Game;

/// <summary>The games service's identifiers of this game's leaderboard and achievements.</summary>
/// <remarks>They name the entries of the game's listing (<see cref="GamesListingCatalog"/>); a changed value starts a new
/// leaderboard or achievement for every player.</remarks>
public static class GPGSIds
{
    public const string leaderboard_highscore = "gulpmoor.leaderboard.highscore";

    /// <summary>
    /// The threshold comes from the row in GamesListingCatalog, not from this text. Unlocking stops
    /// at the first threshold above the best score: 12 reports 5 and 10, then stops at 15, so a new
    /// id needs a row there in ascending order.
    /// </summary>
    public const string achievement_5 = "gulpmoor.achievement.5";
    public const string achievement_10 = "gulpmoor.achievement.10";
    public const string achievement_15 = "gulpmoor.achievement.15";
    public const string achievement_20 = "gulpmoor.achievement.20";
    public const string achievement_25 = "gulpmoor.achievement.25";
    public const string achievement_30 = "gulpmoor.achievement.30";
    public const string achievement_35 = "gulpmoor.achievement.35";
    public const string achievement_40 = "gulpmoor.achievement.40";
    public const string achievement_45 = "gulpmoor.achievement.45";
    public const string achievement_50 = "gulpmoor.achievement.50";
    public const string achievement_55 = "gulpmoor.achievement.55";
    public const string achievement_60 = "gulpmoor.achievement.60";
    public const string achievement_65 = "gulpmoor.achievement.65";
    public const string achievement_70 = "gulpmoor.achievement.70";
    public const string achievement_75 = "gulpmoor.achievement.75";
    public const string achievement_80 = "gulpmoor.achievement.80";
    public const string achievement_85 = "gulpmoor.achievement.85";
    public const string achievement_90 = "gulpmoor.achievement.90";
    public const string achievement_95 = "gulpmoor.achievement.95";
    public const string achievement_100 = "gulpmoor.achievement.100";
    /// <summary>
    /// Paired with 101, so a best score of 100 does not earn it. The catalog also compares ids with
    /// this one to choose its separate title and description.
    /// </summary>
    public const string achievement_master_of_sharks = "gulpmoor.achievement.master_of_sharks";
}
