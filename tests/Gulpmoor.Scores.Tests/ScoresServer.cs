using Gulpmoor.Load;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace Gulpmoor.Scores.Tests;

/// <summary>The service hosted in the test process on a database of its own.</summary>
public sealed class ScoresServer(IReadOnlyDictionary<string, string?> settings, Action? cleanUp) : WebApplicationFactory<ScoresApp>
{
    public TestClock Clock { get; } = new(new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero));

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        foreach (var (key, value) in settings) builder.UseSetting(key, value);
        builder.ConfigureTestServices(s => s.AddSingleton<TimeProvider>(Clock));
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (disposing) cleanUp?.Invoke();
    }
}

/// <summary>Fresh databases for tests: a SQLite file in a temporary folder, or a new database on one PostgreSQL
/// cluster started for the test run when PostgreSQL is installed.</summary>
public sealed class Databases : IDisposable
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    private static int counter;
    private readonly Lazy<PostgresCluster> cluster = new(PostgresCluster.Start, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The databases every storage test runs on: SQLite, and PostgreSQL where it is installed.</summary>
    public static TheoryData<string> Kinds => PostgresCluster.FindBinaries() is null ? [Sqlite] : [Sqlite, Postgres];

    /// <summary>A server on an empty database; <paramref name="settings"/> adds to or overrides the test defaults.</summary>
    public ScoresServer Start(string kind, IReadOnlyDictionary<string, string?>? settings = null)
    {
        var all = new Dictionary<string, string?>
        {
            ["Scores:RequestsPerAddressPerMinute"] = "100000",
            ["Scores:SubmissionsPerPlayerPerMinute"] = "100000",
            ["Scores:RegistrationsPerAddressPerHour"] = "100000",
            ["Scores:RenamesPerPlayerPerHour"] = "100000",
            ["Logging:Console:FormatterName"] = "simple",
            ["Logging:LogLevel:Default"] = "Warning",
        };
        Action cleanUp;
        if (kind == Postgres)
        {
            var name = "scores_" + Interlocked.Increment(ref counter);
            var pg = cluster.Value;
            using (var c = new NpgsqlConnection(pg.ConnectionString))
            {
                c.Open();
                using var create = new NpgsqlCommand($"CREATE DATABASE {name}", c);
                create.ExecuteNonQuery();
            }
            all["ConnectionStrings:Postgres"] = new NpgsqlConnectionStringBuilder(pg.ConnectionString) { Database = name }.ToString();
            cleanUp = () => { };
        }
        else
        {
            var folder = Directory.CreateTempSubdirectory("gulpmoor-scores-").FullName;
            all["Scores:DataFolder"] = folder;
            cleanUp = () =>
            {
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                try { Directory.Delete(folder, recursive: true); }
                catch (IOException) { }
            };
        }
        foreach (var (k, v) in settings ?? new Dictionary<string, string?>()) all[k] = v;
        return new ScoresServer(all, cleanUp);
    }

    /// <summary>The PostgreSQL cluster of this run (started on first use).</summary>
    public PostgresCluster Cluster => cluster.Value;

    public void Dispose()
    {
        if (cluster.IsValueCreated) cluster.Value.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class DatabasesCollection : ICollectionFixture<Databases>
{
    public const string Name = "Databases";
}

/// <summary>A clock the tests move, so "today" can become tomorrow.</summary>
public sealed class TestClock(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset now = start;

    public override DateTimeOffset GetUtcNow() => now;

    public void Advance(TimeSpan by) => now += by;
}

/// <summary>A test that needs PostgreSQL's programs; skipped with a message when they are not installed.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (PostgresCluster.FindBinaries() is null)
            Skip = "PostgreSQL is not installed (apt-get install postgresql): the PostgreSQL runs of the score service's tests are skipped; they ran on SQLite only.";
    }
}
