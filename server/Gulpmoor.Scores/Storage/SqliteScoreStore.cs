using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Gulpmoor.Scores.Storage;

/// <summary>The embedded store: one SQLite file, written ahead-of-log so readers do not wait for a writer.</summary>
public sealed class SqliteScoreStore : SqlScoreStore
{
    private readonly string connectionString;

    public SqliteScoreStore(string path) : base(new SqliteDialect())
    {
        Path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        // The command timeout is also how long a writer waits for the file's lock.
        connectionString = new SqliteConnectionStringBuilder { DataSource = Path, Pooling = true, DefaultTimeout = 30, ForeignKeys = true }.ToString();
        using var c = new SqliteConnection(connectionString);
        c.Open();
        using var wal = c.CreateCommand();
        wal.CommandText = "PRAGMA journal_mode = WAL";
        wal.ExecuteNonQuery();
    }

    public string Path { get; }

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(connectionString);
        await c.OpenAsync(ct);
        return c;
    }

    // Deferred transactions that later write can fail with a busy error instead of waiting; take the lock up front.
    protected override ValueTask<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken ct) =>
        ValueTask.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: false));
}
