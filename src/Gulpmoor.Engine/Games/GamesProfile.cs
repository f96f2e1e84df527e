namespace Gulpmoor.Engine;

/// <summary>The player the games service knows on this machine.</summary>
public sealed record GamesPlayer(string Id, string Name);

/// <summary>One player's best score on a leaderboard and when it was reached.</summary>
public sealed record LeaderboardEntry(string PlayerId, string PlayerName, long Score, DateTime Date);

/// <summary>How far an achievement has got, in percent; unlocked (with its date) at 100.</summary>
public sealed record AchievementProgress(string Id, double Percent, DateTime? UnlockedAt)
{
    public bool IsUnlocked => UnlockedAt is not null;
}

/// <summary>Everything the games service keeps for the user: the player, whether they stay signed in, best scores and
/// achievement progress.</summary>
public sealed class GamesProfile
{
    private readonly Dictionary<string, List<LeaderboardEntry>> leaderboards = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AchievementProgress> achievements = new(StringComparer.Ordinal);

    /// <summary>The player, once someone has signed in on this machine.</summary>
    public GamesPlayer? Player { get; set; }

    /// <summary>The player signed in and has not signed out: a later sign-in needs no dialog.</summary>
    public bool StaysSignedIn { get; set; }

    /// <summary>Version of the game that wrote the profile last, so a bug report can tell which build made a score.</summary>
    public string? GameVersion { get; set; }

    public IEnumerable<string> LeaderboardIds => leaderboards.Keys;
    public IEnumerable<AchievementProgress> Achievements => achievements.Values;

    /// <summary>Entries of a leaderboard, best first (an earlier date wins a tie).</summary>
    public IReadOnlyList<LeaderboardEntry> GetLeaderboard(string id) =>
        leaderboards.TryGetValue(id, out var list)
            ? [.. list.OrderByDescending(e => e.Score).ThenBy(e => e.Date)]
            : [];

    public AchievementProgress? GetAchievement(string id) => achievements.GetValueOrDefault(id);

    /// <summary>Gives the player <paramref name="name"/>, on their leaderboard entries too.</summary>
    public void RenamePlayer(string name)
    {
        if (Player is not { } player) return;
        Player = player with { Name = name };
        foreach (var list in leaderboards.Values)
            for (var i = 0; i < list.Count; i++)
                if (list[i].PlayerId == player.Id) list[i] = list[i] with { PlayerName = name };
    }

    /// <summary>Keeps <paramref name="score"/> when it beats the player's stored best; true if it was kept.</summary>
    public bool OfferScore(string leaderboardId, GamesPlayer player, long score, DateTime date)
    {
        if (!leaderboards.TryGetValue(leaderboardId, out var list)) leaderboards[leaderboardId] = list = [];
        var index = list.FindIndex(e => e.PlayerId == player.Id);
        if (index >= 0 && list[index].Score >= score) return false;
        var entry = new LeaderboardEntry(player.Id, player.Name, score, date);
        if (index >= 0) list[index] = entry;
        else list.Add(entry);
        return true;
    }

    /// <summary>Raises an achievement to <paramref name="percent"/> (never lowers it); true if anything changed.</summary>
    public bool OfferProgress(string achievementId, double percent, DateTime date)
    {
        percent = Math.Clamp(percent, 0, 100);
        var old = achievements.GetValueOrDefault(achievementId);
        if (old is not null && old.Percent >= percent) return false;
        achievements[achievementId] = new AchievementProgress(achievementId, percent, percent >= 100 ? old?.UnlockedAt ?? date : null);
        return true;
    }

    // Loading puts entries back as they were written.
    internal void Restore(string leaderboardId, LeaderboardEntry entry)
    {
        if (!leaderboards.TryGetValue(leaderboardId, out var list)) leaderboards[leaderboardId] = list = [];
        var index = list.FindIndex(e => e.PlayerId == entry.PlayerId);
        if (index < 0) list.Add(entry);
        else if (list[index].Score < entry.Score) list[index] = entry;
    }

    internal void Restore(AchievementProgress progress) => achievements[progress.Id] = progress;

    internal IReadOnlyList<LeaderboardEntry> RawLeaderboard(string id) => leaderboards.TryGetValue(id, out var l) ? l : [];
}
