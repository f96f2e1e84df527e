using System.Threading.RateLimiting;
using Gulpmoor.Scores.Api;
using Gulpmoor.Scores.Players;
using Gulpmoor.Scores.Storage;
using Gulpmoor.Scores.Verification;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Options;

namespace Gulpmoor.Scores;

/// <summary>Puts the service together: storage chosen by the settings, the replay verifier, limits, and the API.</summary>
public sealed class ScoresApp
{
    /// <summary>Setting (or environment variable ConnectionStrings__Postgres) that moves storage to PostgreSQL.</summary>
    public const string PostgresConnection = "Postgres";

    public static WebApplication Build(string[] args)
    {
        var builder = WebApplication.CreateBuilder(args);
        var section = builder.Configuration.GetSection(ScoresOptions.Section);
        builder.Services.Configure<ScoresOptions>(section);
        var options = section.Get<ScoresOptions>() ?? new ScoresOptions();

        // A recording plus headers; bodies larger than this are cut off by the server before any endpoint reads them.
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = options.MaxRecordingBytes + 64 * 1024);

        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton<IScoreStore>(sp =>
        {
            var postgres = builder.Configuration.GetConnectionString(PostgresConnection);
            if (!string.IsNullOrWhiteSpace(postgres)) return new PostgresScoreStore(postgres);
            var folder = Path.GetFullPath(sp.GetRequiredService<IOptions<ScoresOptions>>().Value.DataFolder, builder.Environment.ContentRootPath);
            return new SqliteScoreStore(Path.Combine(folder, "scores.db"));
        });
        builder.Services.AddHostedService<MigrateAtStart>();
        builder.Services.AddSingleton<IRecordingVerifier, ReplayVerifier>();
        builder.Services.AddSingleton<ReplayGate>();
        builder.Services.AddProblemDetails();
        builder.Services.AddRateLimiter(r => ConfigureLimits(r, options));

        var app = builder.Build();
        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            // Whatever went wrong stays in the log; the answer says only that it did.
            ExceptionHandler = c => Problems.WriteAsync(c, StatusCodes.Status500InternalServerError, "internal_error", "Something went wrong on the server; try again later.", clear: true),
        });
        app.UseStatusCodePages(c => Problems.WriteAsync(c.HttpContext, c.HttpContext.Response.StatusCode,
            c.HttpContext.Response.StatusCode == StatusCodes.Status404NotFound ? "not_found" : "http_" + c.HttpContext.Response.StatusCode,
            "See the service's README for its API."));
        app.UseRateLimiter();
        ScoresEndpoints.Map(app);
        return app;
    }

    private static void ConfigureLimits(RateLimiterOptions r, ScoresOptions options)
    {
        r.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        r.OnRejected = async (context, ct) =>
        {
            if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after))
                context.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(after.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            await Problems.WriteAsync(context.HttpContext, StatusCodes.Status429TooManyRequests, "too_many_requests", "Too many requests; wait a little and try again.");
        };
        r.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(c => RateLimitPartition.GetFixedWindowLimiter(
            Address(c), _ => Window(options.RequestsPerAddressPerMinute, TimeSpan.FromMinutes(1))));
        r.AddPolicy(ScoresEndpoints.RegisterPolicy, c => RateLimitPartition.GetFixedWindowLimiter(
            Address(c), _ => Window(options.RegistrationsPerAddressPerHour, TimeSpan.FromHours(1))));
        // Per player: the id part of the token is enough to share out the budget, whether or not the secret is right.
        r.AddPolicy(ScoresEndpoints.SubmitPolicy, c => RateLimitPartition.GetFixedWindowLimiter(
            TokenPlayer(c) ?? "address:" + Address(c), _ => Window(options.SubmissionsPerPlayerPerMinute, TimeSpan.FromMinutes(1))));
        r.AddPolicy(ScoresEndpoints.RenamePolicy, c => RateLimitPartition.GetFixedWindowLimiter(
            TokenPlayer(c) ?? "address:" + Address(c), _ => Window(options.RenamesPerPlayerPerHour, TimeSpan.FromHours(1))));
    }

    private static FixedWindowRateLimiterOptions Window(int permits, TimeSpan window) =>
        new() { PermitLimit = Math.Max(1, permits), Window = window, QueueLimit = 0, AutoReplenishment = true };

    private static string Address(HttpContext c) => c.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    private static string? TokenPlayer(HttpContext c)
    {
        var header = c.Request.Headers.Authorization.ToString();
        return header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) && PlayerTokens.TryParse(header[7..].Trim(), out var id, out _)
            ? "player:" + id.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : null;
    }

    /// <summary>Applies the schema migrations before the server takes requests.</summary>
    private sealed class MigrateAtStart(IScoreStore store, ILogger<ScoresApp> log) : IHostedService
    {
        public async Task StartAsync(CancellationToken ct)
        {
            await store.MigrateAsync(ct);
            // The game's models, pictures and sounds are made on first use; make them now, not in the first replay's budget.
            await Game.ContentLibrary.WarmUpAsync();
            log.LogInformation("Storage ready: {Store}, schema version {Version}", store.GetType().Name, await store.SchemaVersionAsync(ct));
        }

        public Task StopAsync(CancellationToken ct) => Task.CompletedTask;
    }
}
