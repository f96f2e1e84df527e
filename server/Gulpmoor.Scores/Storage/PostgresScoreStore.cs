using System.Data.Common;
using Npgsql;

namespace Gulpmoor.Scores.Storage;

/// <summary>The shared store on PostgreSQL, through one pooled data source.</summary>
public sealed class PostgresScoreStore(string connectionString) : SqlScoreStore(new PostgresDialect()), IDisposable
{
    private readonly NpgsqlDataSource source = NpgsqlDataSource.Create(connectionString);

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct) => await source.OpenConnectionAsync(ct);

    public void Dispose() => source.Dispose();
}
