namespace Gulpmoor.Scores.Storage;

/// <summary>A registered player as stored: only the hash of their secret is kept.</summary>
public sealed record PlayerRecord(long Id, string Name, byte[] TokenHash, DateTime CreatedAt);

/// <summary>A player's place on a leaderboard.</summary>
public sealed record RankedEntry(long Rank, long PlayerId, string Name, long Score, DateTime ReachedAt);

/// <summary>What storing a verified game did.</summary>
/// <param name="Duplicate">The same recording was stored before; nothing changed.</param>
/// <param name="OwnerId">The player the stored game belongs to (another player's for a copied recording).</param>
public sealed record StoredGame(long GameId, long OwnerId, long Score, bool Duplicate);

/// <summary>Players, verified games and the best score of each player on each leaderboard.</summary>
/// <remarks>A leaderboard is named by a board key: <see cref="Boards.AllTime"/> or a day's key. Ranks order by score,
/// then the earlier best, then the earlier registered player.</remarks>
public interface IScoreStore
{
    /// <summary>Brings the schema up to the newest version; safe when several servers start at once.</summary>
    Task MigrateAsync(CancellationToken ct);

    Task<int> SchemaVersionAsync(CancellationToken ct);

    Task<long> AddPlayerAsync(string name, byte[] tokenHash, DateTime now, CancellationToken ct);

    Task<PlayerRecord?> FindPlayerAsync(long id, CancellationToken ct);

    /// <summary>Gives the player a new display name; false when there is no such player.</summary>
    Task<bool> RenamePlayerAsync(long id, string name, CancellationToken ct);

    /// <summary>Stores a verified game and raises the player's bests on <paramref name="boards"/>, in one transaction.
    /// A recording stored before (by its hash) is not counted again.</summary>
    Task<StoredGame> AddGameAsync(long playerId, long score, byte[] recordingHash, IReadOnlyList<string> boards, DateTime now, CancellationToken ct);

    /// <summary>Entries from rank <paramref name="offset"/>+1 on, best first.</summary>
    Task<IReadOnlyList<RankedEntry>> TopAsync(string board, int offset, int count, CancellationToken ct);

    /// <summary>The player's entry with its rank, or null when they have no score on the board.</summary>
    Task<RankedEntry?> StandingAsync(string board, long playerId, CancellationToken ct);

    /// <summary>Up to <paramref name="span"/> entries ahead of the player, the player, and up to as many behind.</summary>
    Task<IReadOnlyList<RankedEntry>> AroundAsync(string board, long playerId, int span, CancellationToken ct);

    Task<long> CountAsync(string board, CancellationToken ct);

    /// <summary>Games stored for a player, for checks that a game counted once.</summary>
    Task<long> GameCountAsync(long playerId, CancellationToken ct);

    Task PingAsync(CancellationToken ct);
}

/// <summary>The board keys.</summary>
public static class Boards
{
    public const string AllTime = "all";

    public static string Day(DateTime utc) => "day:" + utc.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
}
