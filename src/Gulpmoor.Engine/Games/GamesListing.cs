namespace Gulpmoor.Engine;

/// <summary>A leaderboard of the game's listing on the games service.</summary>
public sealed record LeaderboardInfo(string Id, string Title);

/// <summary>An achievement of the game's listing: its identifier, name and what earns it.</summary>
public sealed record AchievementInfo(string Id, string Title, string Description);

/// <summary>What the game publishes on the games service: its leaderboards and achievements, in display order.</summary>
/// <remarks>With a listing in place the service refuses scores and progress for identifiers it does not list, as a
/// real service does for a mistyped identifier.</remarks>
public sealed class GamesListing
{
    private readonly Dictionary<string, LeaderboardInfo> leaderboardsById;
    private readonly Dictionary<string, AchievementInfo> achievementsById;

    public GamesListing(string gameTitle, IEnumerable<LeaderboardInfo> leaderboards, IEnumerable<AchievementInfo> achievements)
    {
        GameTitle = gameTitle;
        Leaderboards = [.. leaderboards];
        Achievements = [.. achievements];
        leaderboardsById = new(StringComparer.Ordinal);
        foreach (var l in Leaderboards)
            if (!leaderboardsById.TryAdd(l.Id, l)) throw new ArgumentException($"Leaderboard '{l.Id}' is listed twice.", nameof(leaderboards));
        achievementsById = new(StringComparer.Ordinal);
        foreach (var a in Achievements)
            if (!achievementsById.TryAdd(a.Id, a)) throw new ArgumentException($"Achievement '{a.Id}' is listed twice.", nameof(achievements));
    }

    /// <summary>A listing without entries: the service then takes any identifier.</summary>
    public static GamesListing Open { get; } = new("", [], []);

    /// <summary>The game's name as the service shows it.</summary>
    public string GameTitle { get; }

    public IReadOnlyList<LeaderboardInfo> Leaderboards { get; }
    public IReadOnlyList<AchievementInfo> Achievements { get; }

    public bool IsOpen => Leaderboards.Count == 0 && Achievements.Count == 0;

    public LeaderboardInfo? FindLeaderboard(string id) => leaderboardsById.GetValueOrDefault(id);
    public AchievementInfo? FindAchievement(string id) => achievementsById.GetValueOrDefault(id);

    internal bool AcceptsLeaderboard(string id) => IsOpen || leaderboardsById.ContainsKey(id);
    internal bool AcceptsAchievement(string id) => IsOpen || achievementsById.ContainsKey(id);
}
