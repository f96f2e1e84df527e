using System.Text.Json;
using Gulpmoor.Engine;

namespace Gulpmoor.Scores.Tests;

/// <summary>The game's side: offline first, retries, results on a later frame, nothing lost or counted twice.</summary>
[Collection(DatabasesCollection.Name)]
public sealed class OnlineScoresTests(Databases databases) : IDisposable
{
    private static readonly Uri Address = new("http://localhost/");
    private readonly string folder = Directory.CreateTempSubdirectory("gulpmoor-online-").FullName;

    /// <summary>Stands between the client and the server: can be down, or lose the next answers after the server acted.</summary>
    private sealed class Network(HttpMessageHandler server) : DelegatingHandler(server)
    {
        public volatile bool Down;
        public int LoseAnswers;
        public int Requests;

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            Interlocked.Increment(ref Requests);
            if (Down) throw new HttpRequestException("connection refused (test)");
            var answer = await base.SendAsync(request, ct);
            if (request.Method == HttpMethod.Post && request.RequestUri!.AbsolutePath == "/v1/games" && Interlocked.Decrement(ref LoseAnswers) >= 0)
                throw new HttpRequestException("connection reset after the server answered (test)");
            return answer;
        }
    }

    private readonly ListReporter reports = new();

    private OnlineScores Client(Network network) =>
        new(Address, folder, reports, network) { FirstRetryDelay = TimeSpan.FromMilliseconds(30), MaxRetryDelay = TimeSpan.FromMilliseconds(120) };

    // The frame loop: results show only through Update, so a test steps "frames" until the condition holds.
    private void Frames(OnlineScores client, Func<bool> until, string what)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (waited.Elapsed < TimeSpan.FromSeconds(20))
        {
            client.Update();
            if (until()) return;
            Thread.Sleep(10);
        }
        Assert.Fail("timed out waiting for " + what + ": " + string.Join(" | ", reports.Messages));
    }

    [Fact]
    public async Task Games_kept_while_the_server_is_down_or_an_answer_is_lost_are_sent_later_and_count_once()
    {
        using var server = databases.Start(Databases.Sqlite);
        var network = new Network(server.Server.CreateHandler()) { Down = true };
        var games = Recordings.Distinct(3);
        using (var offline = Client(network))
        {
            offline.Register("Mara");
            foreach (var g in games) offline.QueueGame(g.Score, g.Bytes);
            Assert.Equal(3, offline.PendingGames);
            Frames(offline, () => offline.Status == OnlineStatus.Unreachable, "the client to notice the server is down");
            Assert.Null(offline.Player);
            // Several tries, spaced out by the growing pause.
            Frames(offline, () => network.Requests >= 3, "retries");
        }
        Assert.Equal(3, Directory.GetFiles(Path.Combine(folder, OnlineScores.OutboxFolder), "*.game").Length);

        // The game is started again; the server is back, and the first answer to a submission gets lost on the way.
        network.Down = false;
        network.LoseAnswers = 1;
        using var online = Client(network);
        Assert.Equal(3, online.PendingGames);
        online.Register("Mara");
        Frames(online, () => online.PendingGames == 0 && online.Player is not null, "the kept games to be sent");
        Assert.Equal(3, online.SentGames);
        Assert.Empty(Directory.GetFiles(Path.Combine(folder, OnlineScores.OutboxFolder)));

        var http = server.CreateClient();
        var me = await http.JsonAsync($"/v1/players/{online.Player!.Value.Id}");
        Assert.Equal(3, me.GetProperty("games").GetInt64());
        Assert.Equal(games.Max(g => g.Score), me.GetProperty("allTime").GetProperty("score").GetInt64());
    }

    [Fact]
    public async Task Leaderboards_arrive_on_a_later_frame_with_the_players_neighbourhood()
    {
        using var server = databases.Start(Databases.Sqlite);
        var network = new Network(server.Server.CreateHandler());
        var http = server.CreateClient();
        var games = Recordings.Distinct(14).OrderByDescending(g => g.Score).ToList();
        // Thirteen others ahead of the player, so the player's place lies below the best ten.
        foreach (var (i, g) in games.Take(13).Index())
        {
            var other = await http.RegisterAsync("Other " + i);
            (await http.SubmitAsync(other.Token, g.Score, g.Bytes)).EnsureSuccessStatusCode();
        }
        using var client = Client(network);
        client.Register("Last");
        client.QueueGame(games[13].Score, games[13].Bytes);
        client.RefreshBoards();
        Assert.Null(client.AllTime);
        Frames(client, () => client.AllTime is { Total: 14 } && client.Best is not null, "the boards");
        var board = client.AllTime!;
        Assert.Equal(Enumerable.Range(1, OnlineScores.TopCount).Select(r => (long)r), board.Top.Select(e => e.Rank));
        Assert.Equal([11L, 12, 13, 14], board.AroundPlayer.Select(e => e.Rank));
        Assert.Equal(client.Player!.Value.Id, board.AroundPlayer[^1].PlayerId);
        Assert.Equal(14, client.Best!.Rank);
        Assert.Equal(14, client.Today!.Total);
    }

    [Fact]
    public async Task A_refused_game_is_kept_aside_with_the_reason_and_a_forgotten_player_registers_again()
    {
        using var server = databases.Start(Databases.Sqlite);
        var network = new Network(server.Server.CreateHandler());
        var games = Recordings.Distinct(2);
        using (var client = Client(network))
        {
            client.Register("Ola");
            client.QueueGame(games[0].Score + 1, games[0].Bytes);
            Frames(client, () => client.Player is not null && client.PendingGames == 0, "the refusal");
            Assert.Equal(0, client.SentGames);
        }
        var refused = Directory.GetFiles(Path.Combine(folder, OnlineScores.RefusedFolder), "*.game");
        Assert.Single(refused);
        Assert.Contains("claimed score", File.ReadAllText(refused[0] + ".txt"), StringComparison.Ordinal);

        // The server lost its players (a new database): the stored token is no longer known.
        var account = Path.Combine(folder, "account.json");
        var json = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(account))!;
        var stale = json.ToDictionary(kv => kv.Key, kv => kv.Key == "token" ? (object)(kv.Value.GetString()![..^4] + "AAAA") : kv.Value);
        File.WriteAllText(account, JsonSerializer.Serialize(stale));
        using var again = Client(network);
        again.QueueGame(games[1].Score, games[1].Bytes);
        Frames(again, () => again.SentGames == 1, "the game to be sent under a new registration");
        Assert.NotEqual(json["playerId"].GetInt64(), again.Player!.Value.Id);
        var http = server.CreateClient();
        Assert.Equal(1, (await http.JsonAsync($"/v1/players/{again.Player!.Value.Id}")).GetProperty("games").GetInt64());
    }

    [Fact]
    public async Task A_new_name_is_kept_while_the_server_is_down_and_reaches_the_boards_once_it_is_back()
    {
        using var server = databases.Start(Databases.Sqlite);
        var network = new Network(server.Server.CreateHandler());
        var http = server.CreateClient();
        var game = Recordings.Distinct(1)[0];
        long id;
        using (var client = Client(network))
        {
            client.Register("Mara");
            client.QueueGame(game.Score, game.Bytes);
            Frames(client, () => client.SentGames == 1, "the game");
            id = client.Player!.Value.Id;
            network.Down = true;
            client.Rename("Mara K");
            Frames(client, () => client.Status == OnlineStatus.Unreachable && network.Requests >= 4, "retries of the new name");
            Assert.Equal("Mara", client.Player!.Value.Name);
        }
        // Started again: the name waited on disk and goes out once the server answers.
        network.Down = false;
        using (var again = Client(network))
        {
            again.RefreshBoards();
            Frames(again, () => again.Player?.Name == "Mara K" && again.AllTime?.Top.FirstOrDefault()?.Name == "Mara K", "the new name on the board");
            Assert.Equal(id, again.Player!.Value.Id);
            Assert.Equal("Mara K", (await http.JsonAsync($"/v1/players/{id}")).GetProperty("name").GetString());

            // A name the server will not take is reported once; the board keeps the name it has.
            var requests = network.Requests;
            again.Rename("Bell\u0007");
            Frames(again, () => reports.Messages.Any(m => m.Contains("kept the old name", StringComparison.Ordinal)), "the refusal");
            Assert.True(again.WaitIdle(TimeSpan.FromSeconds(5)));
            Assert.Equal(requests + 1, network.Requests);
            Assert.Equal("Mara K", (await http.JsonAsync($"/v1/players/{id}")).GetProperty("name").GetString());
        }
        Assert.False(File.Exists(Path.Combine(folder, "rename.json")));
    }

    [Fact]
    public async Task A_name_changed_before_the_registration_is_the_one_registered()
    {
        using var server = databases.Start(Databases.Sqlite);
        var network = new Network(server.Server.CreateHandler()) { Down = true };
        using var client = Client(network);
        client.Register("root");
        client.Rename("Zuzka");
        Frames(client, () => client.Status == OnlineStatus.Unreachable, "the server to be missed");
        network.Down = false;
        Frames(client, () => client.Player is not null, "the registration");
        Assert.Equal("Zuzka", client.Player!.Value.Name);
        Assert.True(client.WaitIdle(TimeSpan.FromSeconds(5)));
        Assert.Equal("Zuzka", (await server.CreateClient().JsonAsync($"/v1/players/{client.Player.Value.Id}")).GetProperty("name").GetString());
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
