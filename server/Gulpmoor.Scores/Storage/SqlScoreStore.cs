/*
 * Keeps players, games and per-board bests in SQL tables, leaving the connection and the dialect's
 * own statements to a subclass. Public methods open their own connection through OpenAsync and
 * dispose it before returning, so the object holds no state between calls beyond its dialect.
 * Changes that span several statements run in a transaction from BeginWriteAsync and take effect
 * only at the commit. MigrateAsync has to run before the methods that touch the tables. Times are
 * stored as whole microseconds since 1970 UTC, and ranks are computed on reading, not stored.
 */
using System.Data;
using System.Data.Common;

namespace Gulpmoor.Scores.Storage;

/// <summary>The score store on a SQL database through ADO.NET; every statement is parameterised.</summary>
/// <remarks>The same statements run on SQLite and PostgreSQL: both take ON CONFLICT, RETURNING and row values.
/// Ranks are counted on the index (board, score DESC, reached_us, player_id), so top-N and around-me read only the
/// index entries they return or count, never the whole table.</remarks>
public abstract class SqlScoreStore(SqlDialect dialect) : IScoreStore
{
    // The order of a leaderboard, and "ahead of (@score, @reached, @player)" in that order, split so each half is one
    // range of the index.
    private const string RankOrder = "b.score DESC, b.reached_us, b.player_id";
    private const string AheadOf =
        "(b.score > @score OR (b.score = @score AND (b.reached_us, b.player_id) < (@reached, @player)))";
    /// <summary>
    /// The mirror of AheadOf. Both are strict, so the player's own row matches neither and
    /// AroundAsync can add it once by itself.
    /// </summary>
    private const string Behind =
        "(b.score < @score OR (b.score = @score AND (b.reached_us, b.player_id) > (@reached, @player)))";
    /// <summary>
    /// ReadEntriesAsync reads these columns by position, so a change of order here must be made
    /// there too.
    /// </summary>
    private const string EntryColumns = "b.player_id, p.name, b.score, b.reached_us";

    /// <summary>
    /// Returns a connection that is already open; the caller disposes it.
    /// </summary>
    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>A transaction that takes the write lock at once (SQLite's immediate mode; PostgreSQL's default).</summary>
    protected virtual ValueTask<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken ct) =>
        connection.BeginTransactionAsync(IsolationLevel.ReadCommitted, ct);

    /// <summary>
    /// Version table, migrations and their version rows share one transaction: if a step throws,
    /// nothing is committed and the next start begins from the same version.
    /// </summary>
    public async Task MigrateAsync(CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var tx = await BeginWriteAsync(c, ct);
        // The lock comes before the version is read. Otherwise two servers could both read version
        // 2 and both run the third migration. A dialect with no such statement gives null.
        if (dialect.MigrationLock is { } lockSql) await ExecuteAsync(c, tx, lockSql, ct);
        await ExecuteAsync(c, tx, dialect.CreateVersionTable, ct);
        var current = await CurrentVersionAsync(c, tx, ct);
        // Equal versions pass, and the loop below then has nothing to do.
        if (current > dialect.Migrations.Count)
            throw new InvalidOperationException($"The database has schema version {current}, newer than this server knows ({dialect.Migrations.Count}).");
        for (var v = current + 1; v <= dialect.Migrations.Count; v++)
        {
            // The list counts from 0 and versions from 1: a database at version 2 with four
            // migrations runs entries 2 and 3 and records versions 3 and 4.
            await ExecuteAsync(c, tx, dialect.Migrations[v - 1], ct);
            await ExecuteAsync(c, tx, "INSERT INTO schema_version (version, applied_us) VALUES (@v, @now)", ct,
                ("v", v), ("now", Micros(TimeProvider.System.GetUtcNow().UtcDateTime)));
        }
        await tx.CommitAsync(ct);
    }

    /// <summary>
    /// Passes no transaction, which lets CurrentVersionAsync answer 0 for a database that was never
    /// migrated.
    /// </summary>
    public async Task<int> SchemaVersionAsync(CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        return await CurrentVersionAsync(c, null, ct);
    }

    public async Task<long> AddPlayerAsync(string name, byte[] tokenHash, DateTime now, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null,
            "INSERT INTO players (name, token_hash, created_us) VALUES (@name, @hash, @now) RETURNING id",
            ("name", name), ("hash", tokenHash), ("now", Micros(now)));
        // ExecuteScalarAsync returns the RETURNING value as an object; Convert accepts whichever
        // integer type the provider boxed, where a direct cast would need the exact one.
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
    }

    public async Task<PlayerRecord?> FindPlayerAsync(long id, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT id, name, token_hash, created_us FROM players WHERE id = @id", ("id", id));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new PlayerRecord(r.GetInt64(0), r.GetString(1), (byte[])r.GetValue(2), FromMicros(r.GetInt64(3)));
    }

    public async Task<bool> RenamePlayerAsync(long id, string name, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, "UPDATE players SET name = @name WHERE id = @id", ("name", name), ("id", id));
        // Counts rows matched by the WHERE, so renaming to the name already held still gives true.
        return await cmd.ExecuteNonQueryAsync(ct) == 1;
    }

    public async Task<StoredGame> AddGameAsync(long playerId, long score, byte[] recordingHash, IReadOnlyList<string> boards, DateTime now, CancellationToken ct)
    {
        // Taken once, so the game and the bests it sets carry the same time.
        var at = Micros(now);
        await using var c = await OpenAsync(ct);
        await using var tx = await BeginWriteAsync(c, ct);
        long gameId;
        await using (var insert = Command(c, tx,
            "INSERT INTO games (player_id, score, recording_hash, submitted_us) VALUES (@player, @score, @hash, @now) " +
            "ON CONFLICT (recording_hash) DO NOTHING RETURNING id",
            ("player", playerId), ("score", score), ("hash", recordingHash), ("now", at)))
        {
            var id = await insert.ExecuteScalarAsync(ct);
            // On a known hash DO NOTHING inserts no row, so RETURNING yields none and the scalar
            // is null. The database decides this in one statement, with no gap between a check and
            // the insert.
            if (id is null or DBNull)
            {
                await using var find = Command(c, tx, "SELECT id, player_id, score FROM games WHERE recording_hash = @hash", ("hash", recordingHash));
                await using var r = await find.ExecuteReaderAsync(ct);
                await r.ReadAsync(ct);
                // Owner and score come from the stored row, not the arguments: if player 7 sends a
                // recording stored for player 3, OwnerId is 3.
                var existing = new StoredGame(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), Duplicate: true);
                // The reader is closed by hand because the rollback needs the connection free, and
                // its await using would close it only on leaving the block.
                await r.DisposeAsync();
                await tx.RollbackAsync(ct);
                return existing;
            }
            gameId = Convert.ToInt64(id, System.Globalization.CultureInfo.InvariantCulture);
        }
        foreach (var board in boards)
        {
            // The first score on a board is inserted. After that only a strictly higher one
            // replaces the row: with a best of 500, another 500 keeps the earlier time and so its
            // place among ties, while 510 replaces score, time and game together.
            await ExecuteAsync(c, tx,
                "INSERT INTO bests (board, player_id, score, reached_us, game_id) VALUES (@board, @player, @score, @now, @game) " +
                "ON CONFLICT (board, player_id) DO UPDATE SET score = excluded.score, reached_us = excluded.reached_us, game_id = excluded.game_id " +
                "WHERE excluded.score > bests.score",
                ct, ("board", board), ("player", playerId), ("score", score), ("now", at), ("game", gameId));
        }
        await tx.CommitAsync(ct);
        return new StoredGame(gameId, playerId, score, Duplicate: false);
    }

    public async Task<IReadOnlyList<RankedEntry>> TopAsync(string board, int offset, int count, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null,
            $"SELECT {EntryColumns} FROM bests b JOIN players p ON p.id = b.player_id WHERE b.board = @board " +
            $"ORDER BY {RankOrder} LIMIT @count OFFSET @offset",
            ("board", board), ("count", (long)count), ("offset", (long)offset));
        // Ranks follow from position: offset 20 and count 10 give ranks 21 to 30. An offset past
        // the end gives an empty list.
        return await ReadEntriesAsync(cmd, offset + 1, ascending: true, ct);
    }

    public async Task<RankedEntry?> StandingAsync(string board, long playerId, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        return await StandingAsync(c, board, playerId, ct);
    }

    public async Task<IReadOnlyList<RankedEntry>> AroundAsync(string board, long playerId, int span, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        // One snapshot for the three reads, so ranks agree with each other.
        await using var tx = await c.BeginTransactionAsync(IsolationLevel.RepeatableRead, ct);
        var me = await StandingAsync(c, board, playerId, ct, tx);
        if (me is null) return [];
        // One array serves both commands, since Command builds new parameter objects from it each
        // time.
        var parameters = new (string, object)[] { ("board", board), ("score", me.Score), ("reached", Micros(me.ReachedAt)), ("player", playerId), ("span", (long)span) };
        await using var ahead = Command(c, tx,
            $"SELECT {EntryColumns} FROM bests b JOIN players p ON p.id = b.player_id WHERE b.board = @board AND b.score >= @score AND {AheadOf} " +
            "ORDER BY b.score, b.reached_us DESC, b.player_id DESC LIMIT @span", parameters);
        var above = await ReadEntriesAsync(ahead, me.Rank - 1, ascending: false, ct);
        await using var after = Command(c, tx,
            $"SELECT {EntryColumns} FROM bests b JOIN players p ON p.id = b.player_id WHERE b.board = @board AND b.score <= @score AND {Behind} " +
            $"ORDER BY {RankOrder} LIMIT @span", parameters);
        var below = await ReadEntriesAsync(after, me.Rank + 1, ascending: true, ct);
        await tx.CommitAsync(ct);
        // Rows ahead arrive nearest first. For rank 8 and span 3 they are 7, 6, 5, turned here to
        // 5, 6, 7 before 8 and then 9, 10, 11.
        above.Reverse();
        return [.. above, me, .. below];
    }

    public async Task<long> CountAsync(string board, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT COUNT(*) FROM bests WHERE board = @board", ("board", board));
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
    }

    public async Task<long> GameCountAsync(long playerId, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT COUNT(*) FROM games WHERE player_id = @player", ("player", playerId));
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
    }

    public async Task PingAsync(CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await ExecuteAsync(c, null, "SELECT 1", ct);
    }

    /// <summary>
    /// Takes the caller's connection and transaction so that AroundAsync can read the rank inside
    /// its snapshot.
    /// </summary>
    private static async Task<RankedEntry?> StandingAsync(DbConnection c, string board, long playerId, CancellationToken ct, DbTransaction? tx = null)
    {
        long score, reached;
        string name;
        // The block closes this reader before the count runs on the same connection.
        await using (var mine = Command(c, tx,
            "SELECT b.score, b.reached_us, p.name FROM bests b JOIN players p ON p.id = b.player_id WHERE b.board = @board AND b.player_id = @player",
            ("board", board), ("player", playerId)))
        await using (var r = await mine.ExecuteReaderAsync(ct))
        {
            if (!await r.ReadAsync(ct)) return null;
            (score, reached, name) = (r.GetInt64(0), r.GetInt64(1), r.GetString(2));
        }
        // Two index ranges: every higher score, then the equal scores reached earlier.
        await using var count = Command(c, tx,
            "SELECT (SELECT COUNT(*) FROM bests b WHERE b.board = @board AND b.score > @score) + " +
            "(SELECT COUNT(*) FROM bests b WHERE b.board = @board AND b.score = @score AND (b.reached_us, b.player_id) < (@reached, @player))",
            ("board", board), ("score", score), ("reached", reached), ("player", playerId));
        var ahead = Convert.ToInt64(await count.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
        // With two higher scores and one equal score reached earlier, ahead is 3 and the rank 4.
        return new RankedEntry(ahead + 1, playerId, name, score, FromMicros(reached));
    }

    /// <summary>
    /// Numbers rows by counting from firstRank, up or down, so the query must return neighbours in
    /// rank order without gaps.
    /// </summary>
    private static async Task<List<RankedEntry>> ReadEntriesAsync(DbCommand cmd, long firstRank, bool ascending, CancellationToken ct)
    {
        var list = new List<RankedEntry>();
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var rank = firstRank;
        while (await r.ReadAsync(ct))
        {
            list.Add(new RankedEntry(rank, r.GetInt64(0), r.GetString(1), r.GetInt64(2), FromMicros(r.GetInt64(3))));
            rank += ascending ? 1 : -1;
        }
        return list;
    }

    /// <summary>
    /// COALESCE makes an empty version table 0. A database error becomes 0 only outside a
    /// transaction; MigrateAsync has just created the table, so there the error is passed on.
    /// </summary>
    private async Task<int> CurrentVersionAsync(DbConnection c, DbTransaction? tx, CancellationToken ct)
    {
        await using var cmd = Command(c, tx, "SELECT COALESCE(MAX(version), 0) FROM schema_version");
        try
        {
            return Convert.ToInt32(await cmd.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (DbException) when (tx is null)
        {
            return 0; // no version table yet
        }
    }

    private static async Task ExecuteAsync(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string Name, object Value)[] parameters)
    {
        await using var cmd = Command(c, tx, sql, parameters);
        await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// The caller disposes the command. Names are given without the @ that the SQL text uses.
    /// </summary>
    private static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string Name, object Value)[] parameters)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in parameters)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    /// <summary>
    /// A tick is 100 ns, so ten make a microsecond and any remainder is dropped: one second after
    /// the epoch is 10,000,000 ticks, stored as 1,000,000.
    /// </summary>
    internal static long Micros(DateTime utc) => (utc.ToUniversalTime().Ticks - DateTime.UnixEpoch.Ticks) / 10;

    /// <summary>
    /// Gives whole microseconds, so Micros turns the result back into the same number. AroundAsync
    /// relies on this when it compares me.ReachedAt with stored times.
    /// </summary>
    internal static DateTime FromMicros(long micros) => new(DateTime.UnixEpoch.Ticks + micros * 10, DateTimeKind.Utc);
}
