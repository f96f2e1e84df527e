/*
 * Reads the options, records the games, then has a LoadRun play them against a score server for
 * the chosen time. Without --server it first starts a PostgresCluster and builds ScoresApp on its
 * connection string, and the address the app reports becomes the target. Recording comes before
 * the server and the run, so it takes nothing from the timed part. The report goes to standard
 * output and progress to standard error; the exit code is 0 for a sound report, 1 for an unsound
 * one and 2 for bad arguments.
 */
using System.Globalization;
using Gulpmoor.Scores;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Gulpmoor.Load;

/// <summary>The load tool: concurrent clients submitting verified games and reading leaderboards for a while, against
/// a server given by --server or, by default, the score service started here on a fresh PostgreSQL, both on loopback.</summary>
internal static class LoadProgram
{
    private const string Usage =
        "usage: Gulpmoor.Load [--clients N (1-64, default 16)] [--seconds S (5-300, default 60)] [--games N (default 300)] [--server URL (loopback only)]";

    public static async Task<int> Main(string[] args)
    {
        var clients = 16;
        var seconds = 60;
        var gameCount = 300;
        Uri? server = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Consumes the value after the option by moving i on; with none left it gives an empty
            // text, which fails each parse below.
            string Next() => i + 1 < args.Length ? args[++i] : "";
            switch (args[i])
            {
                // A value that does not parse or is out of range makes the guard false, so
                // --clients 65 ends in default just as an unknown option does. An option given
                // twice keeps its last value.
                case "--clients" when int.TryParse(Next(), CultureInfo.InvariantCulture, out var c) && c is >= 1 and <= 64: clients = c; break;
                case "--seconds" when int.TryParse(Next(), CultureInfo.InvariantCulture, out var s) && s is >= 5 and <= 300: seconds = s; break;
                case "--games" when int.TryParse(Next(), CultureInfo.InvariantCulture, out var g) && g is >= 1 and <= 5000: gameCount = g; break;
                case "--server" when Uri.TryCreate(Next(), UriKind.Absolute, out var u) && u.IsLoopback: server = u; break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        Console.Error.WriteLine($"recording {gameCount} games headless...");
        var games = GameRecorder.RecordMany(gameCount, firstSeed: 1000);
        Console.Error.WriteLine($"recorded {games.Count} games, {games.Sum(g => g.Recording.Length) / 1024} KiB, scores {games.Min(g => g.Score)}-{games.Max(g => g.Score)}");

        PostgresCluster? cluster = null;
        Microsoft.AspNetCore.Builder.WebApplication? app = null;
        try
        {
            if (server is null)
            {
                cluster = PostgresCluster.Start();
                Console.Error.WriteLine($"PostgreSQL on 127.0.0.1:{cluster.Port} ({cluster.Folder})");
                app = ScoresApp.Build(
                [
                    "--Urls=http://127.0.0.1:0",
                    "--ConnectionStrings:Postgres=" + cluster.ConnectionString,
                    // One address plays every client here: lift the per-address limits, keep the per-player one.
                    "--Scores:RequestsPerAddressPerMinute=10000000",
                    "--Scores:RegistrationsPerAddressPerHour=100000",
                    "--Scores:SubmissionsPerPlayerPerMinute=100000",
                    "--Logging:LogLevel:Default=Warning",
                ]);
                await app.StartAsync();
                // Port 0 lets the system pick a free port, so the real address is known only after
                // StartAsync.
                var address = app.Services.GetService(typeof(IServer)) is IServer s ? s.Features.Get<IServerAddressesFeature>()!.Addresses.First() : throw new InvalidOperationException("no server");
                server = new Uri(address.TrimEnd('/') + "/");
            }
            Console.Error.WriteLine($"{clients} clients against {server} for {seconds} s...");
            var report = await new LoadRun(new LoadOptions { Server = server, Clients = clients, Duration = TimeSpan.FromSeconds(seconds) }, games, Console.Error).RunAsync();
            Console.WriteLine(report);
            return report.Sound ? 0 : 1;
        }
        finally
        {
            // The app goes first because it works on the cluster's database; with --server both
            // are null and nothing is stopped.
            if (app is not null) await app.DisposeAsync();
            cluster?.Dispose();
        }
    }
}
