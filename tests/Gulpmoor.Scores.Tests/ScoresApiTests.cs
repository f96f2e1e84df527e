using System.Net;
using System.Net.Http.Json;
using System.Text;

namespace Gulpmoor.Scores.Tests;

/// <summary>The service end to end through HTTP, each case on SQLite and on PostgreSQL.</summary>
[Collection(DatabasesCollection.Name)]
public sealed class ScoresApiTests(Databases databases)
{
    public static TheoryData<string> Kinds => Databases.Kinds;

    [Theory, MemberData(nameof(Kinds))]
    public async Task Verified_games_are_ranked_on_both_boards_with_the_neighbourhood_and_achievements(string kind)
    {
        using var server = databases.Start(kind);
        var http = server.CreateClient();
        var games = Recordings.Distinct(4);
        var players = new List<ScoresClient.Registered>();
        foreach (var (i, game) in games.Index())
        {
            var p = await http.RegisterAsync("Player " + i);
            players.Add(p);
            var answer = await http.SubmitAsync(p.Token, game.Score, game.Bytes);
            Assert.Equal(HttpStatusCode.Created, answer.StatusCode);
        }
        var expected = games.Select((g, i) => (players[i].PlayerId, g.Score)).OrderByDescending(e => e.Score).ToList();

        foreach (var board in new[] { "all-time", "today" })
        {
            var top = await http.JsonAsync($"/v1/leaderboards/{board}?count=10");
            Assert.Equal(4, top.GetProperty("total").GetInt64());
            Assert.Equal(expected.Select((e, i) => (e.PlayerId, e.Score, (long)i + 1)), ScoresClient.Entries(top));
        }
        var second = expected[1].PlayerId;
        var around = ScoresClient.Entries(await http.JsonAsync($"/v1/leaderboards/all-time/around/{second}?span=1"));
        Assert.Equal(expected.Take(3).Select((e, i) => (e.PlayerId, e.Score, (long)i + 1)), around);
        var page = ScoresClient.Entries(await http.JsonAsync("/v1/leaderboards/all-time?offset=2&count=1"));
        Assert.Equal([(expected[2].PlayerId, expected[2].Score, 3L)], page);

        var best = await http.JsonAsync($"/v1/players/{expected[0].PlayerId}");
        Assert.Equal(expected[0].Score, best.GetProperty("allTime").GetProperty("score").GetInt64());
        Assert.Equal(1, best.GetProperty("allTime").GetProperty("rank").GetInt64());
        var unlocked = best.GetProperty("achievements").EnumerateArray()
            .Where(a => a.GetProperty("unlocked").GetBoolean()).Select(a => a.GetProperty("bestScore").GetInt32());
        Assert.Equal(Enumerable.Range(1, 21).Select(i => i <= 20 ? i * 5 : 101).Where(t => t <= expected[0].Score), unlocked);
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task A_better_game_raises_the_best_and_tomorrow_starts_an_empty_day(string kind)
    {
        using var server = databases.Start(kind);
        var http = server.CreateClient();
        var p = await http.RegisterAsync("Riya");
        var games = Recordings.Distinct(2).OrderBy(g => g.Score).ToList();
        foreach (var g in games.AsEnumerable().Reverse())
            Assert.Equal(HttpStatusCode.Created, (await http.SubmitAsync(p.Token, g.Score, g.Bytes)).StatusCode);
        // The lower second game does not lower the best.
        Assert.Equal([(p.PlayerId, games[1].Score, 1L)], ScoresClient.Entries(await http.JsonAsync("/v1/leaderboards/all-time")));

        server.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Empty(ScoresClient.Entries(await http.JsonAsync("/v1/leaderboards/today")));
        Assert.Equal(JsonValueKindNull, (await http.JsonAsync($"/v1/players/{p.PlayerId}")).GetProperty("today").ValueKind);
        Assert.Single(ScoresClient.Entries(await http.JsonAsync("/v1/leaderboards/all-time")));
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task A_player_renamed_with_their_token_shows_the_new_name_on_every_board(string kind)
    {
        using var server = databases.Start(kind);
        var http = server.CreateClient();
        var p = await http.RegisterAsync("Mara");
        var other = await http.RegisterAsync("Other");
        var games = Recordings.Distinct(2);
        (await http.SubmitAsync(p.Token, games[0].Score, games[0].Bytes)).EnsureSuccessStatusCode();
        (await http.SubmitAsync(other.Token, games[1].Score, games[1].Bytes)).EnsureSuccessStatusCode();

        var answer = await http.RenameAsync(p.Token, "  Mara Kova\u0301\u010Dova\u0301  ");
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        // Stored as it is shown: trimmed and composed.
        const string renamed = "Mara Kov\u00E1\u010Dov\u00E1";
        Assert.Equal(renamed, (await answer.JsonAsync()).GetProperty("name").GetString());

        Assert.Equal(renamed, (await http.JsonAsync($"/v1/players/{p.PlayerId}")).GetProperty("name").GetString());
        foreach (var board in new[] { "all-time", "today" })
        {
            var names = (await http.JsonAsync($"/v1/leaderboards/{board}")).GetProperty("entries").EnumerateArray()
                .ToDictionary(e => e.GetProperty("playerId").GetInt64(), e => e.GetProperty("name").GetString());
            Assert.Equal(renamed, names[p.PlayerId]);
            Assert.Equal("Other", names[other.PlayerId]);
            var around = (await http.JsonAsync($"/v1/leaderboards/{board}/around/{p.PlayerId}?span=0")).GetProperty("entries")[0];
            Assert.Equal(renamed, around.GetProperty("name").GetString());
        }
    }

    private const System.Text.Json.JsonValueKind JsonValueKindNull = System.Text.Json.JsonValueKind.Null;

    [Theory, MemberData(nameof(Kinds))]
    public async Task A_recording_whose_score_was_edited_is_refused_and_nothing_is_stored(string kind)
    {
        using var server = databases.Start(kind);
        var http = server.CreateClient();
        var p = await http.RegisterAsync("Cheater");
        var game = Recordings.Distinct(1)[0];
        foreach (var claimed in new[] { game.Score + 1, game.Score + 1000, Math.Max(0, game.Score - 1) })
        {
            if (claimed == game.Score) continue;
            await (await http.SubmitAsync(p.Token, claimed, game.Bytes)).AssertProblemAsync(HttpStatusCode.UnprocessableEntity, "score_mismatch");
        }
        // An edit inside the recording itself: what happened no longer reads back.
        await (await http.SubmitAsync(p.Token, game.Score, Recordings.Tampered(game.Bytes))).AssertProblemAsync(HttpStatusCode.BadRequest, "damaged_recording");
        Assert.Empty(ScoresClient.Entries(await http.JsonAsync("/v1/leaderboards/all-time")));
        Assert.Equal(JsonValueKindNull, (await http.JsonAsync($"/v1/players/{p.PlayerId}")).GetProperty("allTime").ValueKind);
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task The_same_recording_sent_again_counts_once_and_cannot_be_taken_by_another_player(string kind)
    {
        using var server = databases.Start(kind);
        var http = server.CreateClient();
        var owner = await http.RegisterAsync("Owner");
        var copier = await http.RegisterAsync("Copier");
        var game = Recordings.Distinct(1)[0];

        Assert.Equal(HttpStatusCode.Created, (await http.SubmitAsync(owner.Token, game.Score, game.Bytes)).StatusCode);
        // Sent again at once, as a client that lost the first answer would: all of them at the same moment.
        var again = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => http.SubmitAsync(owner.Token, game.Score, game.Bytes)));
        foreach (var a in again)
        {
            Assert.Equal(HttpStatusCode.OK, a.StatusCode);
            Assert.True((await a.JsonAsync()).GetProperty("duplicate").GetBoolean());
        }
        await (await http.SubmitAsync(copier.Token, game.Score, game.Bytes)).AssertProblemAsync(HttpStatusCode.Conflict, "recording_taken");

        var top = await http.JsonAsync("/v1/leaderboards/all-time");
        Assert.Equal([(owner.PlayerId, game.Score, 1L)], ScoresClient.Entries(top));
        var store = server.Services.GetService(typeof(Storage.IScoreStore)) as Storage.IScoreStore;
        Assert.Equal(1, await store!.GameCountAsync(owner.PlayerId, default));
        Assert.Equal(0, await store.GameCountAsync(copier.PlayerId, default));
    }

    public static TheoryData<string, string> BadTokens => new()
    {
        { "none", "" },
        { "not a bearer", "Basic dXNlcjpwYXNz" },
        { "no secret", "Bearer 1." },
        { "no id", "Bearer .abc" },
        { "wrong secret", "Bearer {id}.AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA" },
        { "unknown player", "Bearer 999999.{secret}" },
        { "another player's id", "Bearer {other}.{secret}" },
        { "huge", "Bearer 1." + new string('a', 5000) },
    };

    [Theory, MemberData(nameof(BadRequestsOnEach))]
    public async Task Bad_tokens_bodies_recordings_and_names_get_clear_answers_and_change_nothing(string kind, string what)
    {
        using var server = databases.Start(kind, new Dictionary<string, string?> { ["Scores:MaxRecordingBytes"] = "65536" });
        var http = server.CreateClient();
        var p = await http.RegisterAsync("Honest");
        var other = await http.RegisterAsync("Other");
        var game = Recordings.Distinct(1)[0];
        var secret = p.Token[(p.Token.IndexOf('.', StringComparison.Ordinal) + 1)..];

        HttpResponseMessage answer;
        (HttpStatusCode Status, string Code) expected;
        if (what.StartsWith("token:", StringComparison.Ordinal))
        {
            var header = BadTokens.Select(r => ((string)r[0], (string)r[1])).Single(r => r.Item1 == what[6..]).Item2
                .Replace("{id}", p.PlayerId.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
                .Replace("{other}", other.PlayerId.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
                .Replace("{secret}", secret, StringComparison.Ordinal);
            var request = new HttpRequestMessage(HttpMethod.Post, $"/v1/games?score={game.Score}") { Content = new ByteArrayContent(game.Bytes) };
            if (header.Length > 0) request.Headers.TryAddWithoutValidation("Authorization", header);
            answer = await http.SendAsync(request);
            expected = (HttpStatusCode.Unauthorized, "bad_token");
        }
        else
        {
            (answer, expected) = what switch
            {
                "huge recording" => (await http.SubmitAsync(p.Token, game.Score, new byte[70000]), (HttpStatusCode.RequestEntityTooLarge, "too_large")),
                "huge registration" => (await http.PostAsync("/v1/players", new StringContent("{\"name\":\"" + new string('a', 10000) + "\"}", Encoding.UTF8, "application/json")), (HttpStatusCode.RequestEntityTooLarge, "too_large")),
                "empty recording" => (await http.SubmitAsync(p.Token, 5, []), (HttpStatusCode.BadRequest, "damaged_recording")),
                "random bytes" => (await http.SubmitAsync(p.Token, 5, Recordings.Noise(3000)), (HttpStatusCode.BadRequest, "damaged_recording")),
                "cut short" => (await http.SubmitAsync(p.Token, game.Score, game.Bytes[..(game.Bytes.Length / 2)]), (HttpStatusCode.BadRequest, "damaged_recording")),
                "other version" => (await http.SubmitAsync(p.Token, game.Score, Recordings.FromOtherVersion()), (HttpStatusCode.UnprocessableEntity, "other_version")),
                "no score" => (await http.SendAsync(new HttpRequestMessage(HttpMethod.Post, "/v1/games") { Content = new ByteArrayContent(game.Bytes), Headers = { { "Authorization", "Bearer " + p.Token } } }), (HttpStatusCode.BadRequest, "bad_score")),
                "negative score" => (await http.SubmitAsync(p.Token, -5, game.Bytes), (HttpStatusCode.BadRequest, "bad_score")),
                "name with control character" => (await http.PostAsJsonAsync("/v1/players", new { name = "Evil\u0007Bell" }), (HttpStatusCode.BadRequest, "bad_name")),
                "name with a newline" => (await http.PostAsJsonAsync("/v1/players", new { name = "Two\nLines" }), (HttpStatusCode.BadRequest, "bad_name")),
                "name with bidi override" => (await http.PostAsJsonAsync("/v1/players", new { name = "abc\u202Edef" }), (HttpStatusCode.BadRequest, "bad_name")),
                "blank name" => (await http.PostAsJsonAsync("/v1/players", new { name = "   " }), (HttpStatusCode.BadRequest, "bad_name")),
                "no name" => (await http.PostAsJsonAsync("/v1/players", new { nick = "x" }), (HttpStatusCode.BadRequest, "bad_name")),
                "not json" => (await http.PostAsync("/v1/players", new StringContent("name=bob", Encoding.UTF8, "application/json")), (HttpStatusCode.BadRequest, "bad_json")),
                "unknown board" => (await http.GetAsync("/v1/leaderboards/weekly"), (HttpStatusCode.NotFound, "no_board")),
                "unknown player" => (await http.GetAsync("/v1/players/424242"), (HttpStatusCode.NotFound, "no_player")),
                "rename without a token" => (await http.RenameAsync(null, "Thief"), (HttpStatusCode.Unauthorized, "bad_token")),
                "rename with a wrong secret" => (await http.RenameAsync($"{p.PlayerId}.AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA", "Thief"), (HttpStatusCode.Unauthorized, "bad_token")),
                "rename with a control character" => (await http.RenameAsync(p.Token, "Evil\u0007Bell"), (HttpStatusCode.BadRequest, "bad_name")),
                "rename too long" => (await http.RenameAsync(p.Token, new string('x', 25)), (HttpStatusCode.BadRequest, "bad_name")),
                "rename blank" => (await http.RenameAsync(p.Token, " "), (HttpStatusCode.BadRequest, "bad_name")),
                "rename huge" => (await http.RenameAsync(p.Token, new StringContent("{\"name\":\"" + new string('a', 10000) + "\"}", Encoding.UTF8, "application/json")), (HttpStatusCode.RequestEntityTooLarge, "too_large")),
                "rename not json" => (await http.RenameAsync(p.Token, new StringContent("name=bob", Encoding.UTF8, "application/json")), (HttpStatusCode.BadRequest, "bad_json")),
                _ => throw new ArgumentException(what),
            };
        }
        await answer.AssertProblemAsync(expected.Status, expected.Code);

        Assert.Empty(ScoresClient.Entries(await http.JsonAsync("/v1/leaderboards/all-time")));
        Assert.Equal("Honest", (await http.JsonAsync($"/v1/players/{p.PlayerId}")).GetProperty("name").GetString());
        // Nobody was registered by a refused request: the next player gets the next number.
        Assert.Equal(other.PlayerId + 1, (await http.RegisterAsync("Next")).PlayerId);
    }

    public static TheoryData<string, string> BadRequestsOnEach
    {
        get
        {
            var cases = BadTokens.Select(r => "token:" + (string)r[0]).Concat(
            [
                "huge recording", "huge registration", "empty recording", "random bytes", "cut short", "other version", "no score",
                "negative score", "name with control character", "name with a newline", "name with bidi override", "blank name",
                "no name", "not json", "unknown board", "unknown player", "rename without a token", "rename with a wrong secret",
                "rename with a control character", "rename too long", "rename blank", "rename huge", "rename not json",
            ]);
            var data = new TheoryData<string, string>();
            foreach (var kind in Databases.Kinds)
                foreach (var c in cases) data.Add(kind, c);
            return data;
        }
    }

    [Fact]
    public async Task Recordings_over_the_processor_budget_or_not_ending_at_their_game_over_are_refused()
    {
        var game = Recordings.Distinct(1)[0];
        using (var tight = databases.Start(Databases.Sqlite, new Dictionary<string, string?> { ["Scores:ReplayCpuSeconds"] = "0.0001" }))
        {
            var http = tight.CreateClient();
            var p = await http.RegisterAsync("Slow");
            await (await http.SubmitAsync(p.Token, game.Score, game.Bytes)).AssertProblemAsync(HttpStatusCode.UnprocessableEntity, "over_budget");
        }
        using var server = databases.Start(Databases.Sqlite);
        var client = server.CreateClient();
        var player = await client.RegisterAsync("Sly");
        var (past, score, unfinished) = Recordings.NotEndingAtGameOver();
        await (await client.SubmitAsync(player.Token, score, past)).AssertProblemAsync(HttpStatusCode.UnprocessableEntity, "not_finished");
        await (await client.SubmitAsync(player.Token, 0, unfinished)).AssertProblemAsync(HttpStatusCode.UnprocessableEntity, "not_finished");
        Assert.Empty(ScoresClient.Entries(await client.JsonAsync("/v1/leaderboards/all-time")));
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task Health_answers_with_the_schema_version_and_migrations_run_once(string kind)
    {
        using var server = databases.Start(kind);
        var http = server.CreateClient();
        var health = await http.JsonAsync("/health");
        Assert.Equal("ok", health.GetProperty("status").GetString());
        Assert.Equal(1, health.GetProperty("schema").GetInt32());
        var store = (Storage.IScoreStore)server.Services.GetService(typeof(Storage.IScoreStore))!;
        // Started again on the same database: the applied versions are skipped.
        await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => store.MigrateAsync(default)));
        Assert.Equal(1, await store.SchemaVersionAsync(default));
    }

    [Fact]
    public async Task Rate_limits_answer_too_many_requests_per_player_and_per_address()
    {
        using var server = databases.Start(Databases.Sqlite, new Dictionary<string, string?>
        {
            ["Scores:SubmissionsPerPlayerPerMinute"] = "2",
            ["Scores:RegistrationsPerAddressPerHour"] = "3",
            ["Scores:RenamesPerPlayerPerHour"] = "2",
        });
        var http = server.CreateClient();
        var a = await http.RegisterAsync("A");
        var b = await http.RegisterAsync("B");
        var c = await http.RegisterAsync("C");
        var refused = await http.PostAsJsonAsync("/v1/players", new { name = "D" });
        await refused.AssertProblemAsync(HttpStatusCode.TooManyRequests, "too_many_requests");
        Assert.True(refused.Headers.RetryAfter is not null);

        var game = Recordings.Distinct(1)[0];
        for (var i = 0; i < 2; i++) Assert.NotEqual(HttpStatusCode.TooManyRequests, (await http.SubmitAsync(a.Token, game.Score, game.Bytes)).StatusCode);
        await (await http.SubmitAsync(a.Token, game.Score, game.Bytes)).AssertProblemAsync(HttpStatusCode.TooManyRequests, "too_many_requests");
        // Another player's budget is their own.
        Assert.NotEqual(HttpStatusCode.TooManyRequests, (await http.SubmitAsync(b.Token, game.Score, game.Bytes)).StatusCode);

        for (var i = 0; i < 2; i++) Assert.Equal(HttpStatusCode.OK, (await http.RenameAsync(c.Token, "C" + i)).StatusCode);
        await (await http.RenameAsync(c.Token, "C2")).AssertProblemAsync(HttpStatusCode.TooManyRequests, "too_many_requests");
        Assert.Equal("C1", (await http.JsonAsync($"/v1/players/{c.PlayerId}")).GetProperty("name").GetString());
    }

    [PostgresFact]
    public async Task PostgreSQL_runs_as_a_user_other_than_root_on_loopback_only()
    {
        var cluster = databases.Cluster;
        await using var c = new Npgsql.NpgsqlConnection(cluster.ConnectionString);
        await c.OpenAsync();
        await using var cmd = new Npgsql.NpgsqlCommand("SHOW listen_addresses", c);
        Assert.Equal("127.0.0.1", await cmd.ExecuteScalarAsync());
        var owner = File.ReadAllText(Path.Combine(cluster.Folder, "data", "postmaster.pid")).Split('\n')[0];
        var status = File.ReadAllLines($"/proc/{owner}/status").First(l => l.StartsWith("Uid:", StringComparison.Ordinal));
        Assert.DoesNotContain("\t0\t", status + "\t");
    }
}
