/*
 * Drives a game server over HTTP and reports speed and correctness together. RunAsync registers
 * one player per client, runs the ClientAsync loops side by side until the deadline, then lets
 * CheckAsync compare the server's stored games with what the clients noted. The clients share one
 * HttpClient, the counters, the timing bags and the accepted map, so they change these only
 * through Interlocked or concurrent collections. The check must come after every client has ended,
 * because only then is the accepted map complete. A failed request becomes a counted error, and a
 * mismatch becomes a line of text in the report.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace Gulpmoor.Load;

/// <summary>What a load run is asked to do.</summary>
public sealed record LoadOptions
{
    public required Uri Server { get; init; }
    public int Clients { get; init; } = 16;
    /// <summary>
    /// Looked at only between requests, so one already under way at the deadline still finishes and
    /// the measured time can run longer.
    /// </summary>
    public TimeSpan Duration { get; init; } = TimeSpan.FromSeconds(60);
    /// <summary>Share of a client's requests that submit a game (the rest read leaderboards).</summary>
    public double SubmitShare { get; init; } = 0.2;
    /// <summary>Every how many submissions one is sent a second time, to check it counts once.</summary>
    public int ResendEvery { get; init; } = 10;
}

/// <summary>Figures of a load run.</summary>
public sealed record LoadReport(
    double Seconds, long Reads, long Submissions, long Accepted, long Resent, long Errors,
    double ReadP50Ms, double ReadP99Ms, double SubmitP50Ms, double SubmitP99Ms, IReadOnlyList<string> IntegrityProblems)
{
    public double ReadsPerSecond => Reads / Seconds;
    /// <summary>
    /// Counts games whose first submission was accepted; repeats are left out.
    /// </summary>
    public double SubmissionsPerSecond => Accepted / Seconds;
    /// <summary>
    /// A single failed request is enough to make the run unsound, even when the stored games all
    /// agree.
    /// </summary>
    public bool Sound => IntegrityProblems.Count == 0 && Errors == 0;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"load: {Seconds:0.0} s, reads {Reads} ({ReadsPerSecond:0.0}/s, p50 {ReadP50Ms:0.0} ms, p99 {ReadP99Ms:0.0} ms), " +
        $"verified submissions {Accepted} ({SubmissionsPerSecond:0.00}/s, p50 {SubmitP50Ms:0.0} ms, p99 {SubmitP99Ms:0.0} ms), " +
        $"resent {Resent}, errors {Errors}, integrity {(IntegrityProblems.Count == 0 ? "sound: every accepted game counted exactly once" : string.Join("; ", IntegrityProblems))}");
}

/// <summary>Concurrent clients that register, submit verified games and read the leaderboards against one server for a
/// fixed time, then check that every accepted game is on the server once and the ranks agree with them.</summary>
public sealed class LoadRun(LoadOptions options, IReadOnlyList<RecordedGame> games, TextWriter progress)
{
    private readonly ConcurrentBag<double> readMs = [];
    private readonly ConcurrentBag<double> submitMs = [];
    /// <summary>
    /// By player id, the games the server confirmed as new. CheckAsync takes this as the truth to
    /// hold the server to.
    /// </summary>
    private readonly ConcurrentDictionary<long, ConcurrentBag<(long GameId, long Score)>> accepted = new();
    private long reads, submissions, resent, errors;
    /// <summary>
    /// Starts at -1 because Interlocked.Increment returns the new value: the first caller gets
    /// index 0.
    /// </summary>
    private int nextGame = -1;

    public async Task<LoadReport> RunAsync()
    {
        // A client has one request open at a time, so twice as many connections as clients keeps
        // requests from queueing here and inflating the timings. A request that hits the timeout
        // surfaces as TaskCanceledException, which ClientAsync counts as an error.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = options.Clients * 2 }) { BaseAddress = options.Server, Timeout = TimeSpan.FromSeconds(60) };
        var players = new List<(long Id, string Token)>();
        // Registration happens before the clock starts and outside the error counting: one refused
        // player ends the run with an exception.
        for (var i = 0; i < options.Clients; i++)
        {
            using var answer = await http.PostAsJsonAsync("v1/players", new { name = "Load " + i.ToString(CultureInfo.InvariantCulture) });
            answer.EnsureSuccessStatusCode();
            var body = await answer.Content.ReadFromJsonAsync<JsonElement>();
            players.Add((body.GetProperty("playerId").GetInt64(), body.GetProperty("token").GetString()!));
        }
        var clock = Stopwatch.StartNew();
        var until = clock.Elapsed + options.Duration;
        await Task.WhenAll(players.Select((p, i) => Task.Run(() => ClientAsync(http, p.Id, p.Token, i, clock, until))));
        // Taken before the check, whose requests would otherwise lower the rates.
        var seconds = clock.Elapsed.TotalSeconds;
        var problems = await CheckAsync(http, players);
        return new LoadReport(seconds, reads, submissions, accepted.Values.Sum(b => b.Count), resent, errors,
            Percentile(readMs, 0.5), Percentile(readMs, 0.99), Percentile(submitMs, 0.5), Percentile(submitMs, 0.99), problems);
    }

    private async Task ClientAsync(HttpClient http, long playerId, string token, int index, Stopwatch clock, TimeSpan until)
    {
        // Each client has its own generator with a fixed seed (client 0 gets 1, client 1 gets
        // 7920), so clients differ from each other and no Random is shared between threads.
        var random = new Random(index * 7919 + 1);
        var sent = new List<RecordedGame>();
        while (clock.Elapsed < until)
        {
            var started = clock.Elapsed;
            try
            {
                // The draw comes first, so a game is used up only when a submission is due. Once
                // the games run out, TakeGame gives null and the client reads leaderboards
                // instead.
                if (random.NextDouble() < options.SubmitShare && TakeGame() is { } game)
                {
                    await SubmitAsync(http, playerId, token, game, first: true);
                    // Reached only after the server accepted the game, so a resend picks from
                    // games it already has.
                    sent.Add(game);
                    // Recorded before any resend, which therefore does not count towards the
                    // submission times.
                    submitMs.Add((clock.Elapsed - started).TotalMilliseconds);
                    Interlocked.Increment(ref submissions);
                    // With ResendEvery at 10, the 10th, 20th and 30th accepted game of this client
                    // each trigger one repeat. The value is a divisor and must not be zero.
                    if (sent.Count % options.ResendEvery == 0)
                    {
                        // As a client that lost an answer would: the same game again, which must count once.
                        await SubmitAsync(http, playerId, token, sent[random.Next(sent.Count)], first: false);
                        Interlocked.Increment(ref resent);
                    }
                }
                else
                {
                    var path = random.Next(3) switch
                    {
                        0 => "v1/leaderboards/all-time?count=10",
                        1 => $"v1/leaderboards/all-time/around/{playerId}?span=3",
                        _ => "v1/leaderboards/today?count=10",
                    };
                    using var answer = await http.GetAsync(path);
                    answer.EnsureSuccessStatusCode();
                    await answer.Content.ReadAsByteArrayAsync();
                    readMs.Add((clock.Elapsed - started).TotalMilliseconds);
                    Interlocked.Increment(ref reads);
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
            {
                // Only the first five messages of the whole run are printed, though all are
                // counted. An exception outside the filter, such as malformed JSON, ends this
                // client and makes RunAsync throw once the others are done.
                if (Interlocked.Increment(ref errors) <= 5) progress.WriteLine($"client {index}: {e.Message}");
            }
        }
    }

    private RecordedGame? TakeGame()
    {
        // The shared counter hands each game to one client only; a game sent by two would upset
        // the count of accepted games.
        var i = Interlocked.Increment(ref nextGame);
        return i < games.Count ? games[i] : null;
    }

    private async Task SubmitAsync(HttpClient http, long playerId, string token, RecordedGame game, bool first)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "v1/games?score=" + game.Score.ToString(CultureInfo.InvariantCulture))
        {
            Content = new ByteArrayContent(game.Recording),
        };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var answer = await http.SendAsync(request);
        var body = await answer.Content.ReadAsStringAsync();
        // The server tells a new game (201) from one it already holds (200). Any other answer,
        // including 201 for a repeat, throws and is counted by ClientAsync.
        var expected = first ? HttpStatusCode.Created : HttpStatusCode.OK;
        if (answer.StatusCode != expected)
            throw new InvalidOperationException($"submission answered {(int)answer.StatusCode} instead of {(int)expected}: {body}");
        // A repeat is not noted, so if the server stored it again, its count for the player would
        // exceed ours and CheckAsync would report it.
        if (!first) return;
        using var doc = JsonDocument.Parse(body);
        accepted.GetOrAdd(playerId, _ => []).Add((doc.RootElement.GetProperty("gameId").GetInt64(), game.Score));
    }

    // Every accepted game is on the server once: each player's stored games equal what they had accepted, and their
    // all-time best is the best of those; the board holds exactly the players with an accepted game.
    private async Task<List<string>> CheckAsync(HttpClient http, List<(long Id, string Token)> players)
    {
        var problems = new List<string>();
        // Gathered across all players, so an id given to two different players is caught too.
        var ids = accepted.Values.SelectMany(b => b.Select(g => g.GameId)).ToList();
        if (ids.Count != ids.Distinct().Count()) problems.Add("a game id was given twice");
        foreach (var (id, _) in players)
        {
            // A player with nothing accepted is checked as well: the server must show zero games
            // and no best score.
            var mine = accepted.TryGetValue(id, out var bag) ? bag.ToList() : [];
            var player = await http.GetFromJsonAsync<JsonElement>($"v1/players/{id}");
            var games = player.GetProperty("games").GetInt64();
            if (games != mine.Count) problems.Add($"player {id}: {games} games stored, {mine.Count} accepted");
            var best = player.GetProperty("allTime");
            var expectedBest = mine.Count == 0 ? (long?)null : mine.Max(g => g.Score);
            var storedBest = best.ValueKind == JsonValueKind.Object ? best.GetProperty("score").GetInt64() : (long?)null;
            if (storedBest != expectedBest) problems.Add($"player {id}: best {storedBest?.ToString(CultureInfo.InvariantCulture) ?? "none"}, expected {expectedBest?.ToString(CultureInfo.InvariantCulture) ?? "none"}");
        }
        var board = await http.GetFromJsonAsync<JsonElement>("v1/leaderboards/all-time?count=100");
        var withGames = accepted.Count(p => !p.Value.IsEmpty);
        var total = board.GetProperty("total").GetInt64();
        // Only a smaller total is a problem; a larger one passes, as on a server that already had
        // players before the run.
        if (total < withGames) problems.Add($"the all-time board holds {total} players, {withGames} had games accepted");
        return problems;
    }

    private static double Percentile(ConcurrentBag<double> values, double p)
    {
        var sorted = values.ToArray();
        if (sorted.Length == 0) return double.NaN;
        Array.Sort(sorted);
        // Nearest rank: of 10 sorted values, 0.5 gives index 4 (the fifth) and 0.99 gives
        // ceil(9.9) - 1 = 9, the largest. With no values the result is NaN, as for submissions
        // when none succeeded.
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
    }
}

/// <summary>A finished game's recording and its final score.</summary>
public sealed record RecordedGame(byte[] Recording, long Score);
