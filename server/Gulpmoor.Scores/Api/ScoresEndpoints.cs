/*
 * Answers the service's HTTP routes: each handler validates its input, asks the score store for
 * data and returns JSON or a refusal built by Problems. Registering hands out a token, and
 * renaming and submitting a game need that token back, which AuthenticateAsync checks against the
 * stored hash. A submitted recording is replayed through ReplayGate, and the claimed score is
 * stored only if the replay ends in it. Reads of players and leaderboards need no token. Handlers
 * keep no state between requests; the store, clock, options and gate come in as parameters.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Gulpmoor.Scores.Players;
using Gulpmoor.Scores.Storage;
using Gulpmoor.Scores.Verification;
using Microsoft.Extensions.Options;

namespace Gulpmoor.Scores.Api;

/// <summary>The HTTP API: players, games, leaderboards, health.</summary>
public static class ScoresEndpoints
{
    /// <summary>
    /// Also the limit for a rename, since both handlers read their body through ReadNameAsync.
    /// </summary>
    public const int MaxRegisterBytes = 4 * 1024;
    /// <summary>
    /// The policy names tie the routes in Map to the limits ScoresApp registers under the same
    /// constants; a route that names an unregistered policy fails when it is requested.
    /// </summary>
    public const string RegisterPolicy = "register";
    public const string SubmitPolicy = "submit";
    public const string RenamePolicy = "rename";

    public static void Map(WebApplication app)
    {
        app.MapGet("/health", Health);
        var v1 = app.MapGroup("/v1");
        v1.MapPost("/players", Register).RequireRateLimiting(RegisterPolicy);
        // The long constraint is part of matching, so /players/abc finds no route and never
        // reaches the handler.
        v1.MapGet("/players/{id:long}", Player);
        v1.MapPut("/players/me/name", Rename).RequireRateLimiting(RenamePolicy);
        v1.MapPost("/games", Submit).RequireRateLimiting(SubmitPolicy);
        v1.MapGet("/leaderboards/{board}", Top);
        v1.MapGet("/leaderboards/{board}/around/{id:long}", Around);
    }

    private static async Task<IResult> Health(IScoreStore store, CancellationToken ct)
    {
        // Only database, invalid-operation and timeout failures become a 503; a cancelled request
        // passes through the filter as an exception.
        try
        {
            await store.PingAsync(ct);
            return Results.Ok(new { status = "ok", schema = await store.SchemaVersionAsync(ct) });
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException)
        {
            return Problems.Of(StatusCodes.Status503ServiceUnavailable, "database_unavailable", "The database does not answer.");
        }
    }

    private static async Task<IResult> Register(HttpRequest request, IScoreStore store, TimeProvider time, ILogger<ScoresApp> log, CancellationToken ct)
    {
        var (name, refusal) = await ReadNameAsync(request, ct);
        if (refusal is not null) return refusal;
        // The store gets only the hash, while the secret itself leaves in this one answer, so a
        // lost token cannot be read back later.
        var (secret, hash) = PlayerTokens.NewSecret();
        var id = await store.AddPlayerAsync(name!, hash, time.GetUtcNow().UtcDateTime, ct);
        log.LogInformation("Registered player {PlayerId}", id);
        return Results.Created($"/v1/players/{id}", new { playerId = id, name, token = PlayerTokens.Format(id, secret) });
    }

    private static async Task<IResult> Rename(HttpContext context, IScoreStore store, ILogger<ScoresApp> log, CancellationToken ct)
    {
        // The token is checked before the body is read, so a caller without a valid one gets 401
        // even when the name is bad too.
        var player = await AuthenticateAsync(context.Request, store, ct);
        if (player is null) return BadToken(context);
        var (name, refusal) = await ReadNameAsync(context.Request, ct);
        if (refusal is not null) return refusal;
        // A player removed between the check and the change reads as an unknown token.
        if (!await store.RenamePlayerAsync(player.Id, name!, ct)) return BadToken(context);
        log.LogInformation("Player {PlayerId} renamed", player.Id);
        return Results.Ok(new { playerId = player.Id, name });
    }

    // A JSON object {"name": "..."} whose name passes the checks; else the answer that refuses it.
    private static async Task<(string? Name, IResult? Refusal)> ReadNameAsync(HttpRequest request, CancellationToken ct)
    {
        // One half of the returned pair is null and the other is set, which is why callers may use
        // name! once they have seen that the refusal is null.
        var body = await BodyReader.ReadAsync(request, MaxRegisterBytes, ct);
        if (body is null) return (null, Problems.Of(StatusCodes.Status413PayloadTooLarge, "too_large", $"A name is sent in at most {MaxRegisterBytes} bytes."));
        string? asked;
        try
        {
            using var doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 4 });
            // Valid JSON of another shape, such as [] or {"name": 5}, leaves asked null.
            // PlayerNames.Check then refuses it, so the answer is bad_name with "A name is
            // needed." and not bad_json.
            asked = doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
                ? n.GetString() : null;
        }
        catch (JsonException)
        {
            return (null, Problems.Of(StatusCodes.Status400BadRequest, "bad_json", "The body must be a JSON object with a \"name\" text."));
        }
        catch (InvalidOperationException)
        {
            // Text that is not valid UTF-8.
            return (null, Problems.Of(StatusCodes.Status400BadRequest, "bad_json", "The body must be UTF-8 JSON."));
        }
        var name = PlayerNames.Check(asked, out var problem);
        // Check sets a non-empty problem whenever it returns null, so indexing its first character
        // works: "the name is empty" becomes "The name is empty."
        return name is null
            ? (null, Problems.Of(StatusCodes.Status400BadRequest, "bad_name", char.ToUpperInvariant(problem[0]) + problem[1..] + "."))
            : (name, null);
    }

    private static IResult BadToken(HttpContext context)
    {
        context.Response.Headers.WWWAuthenticate = "Bearer";
        return Problems.Of(StatusCodes.Status401Unauthorized, "bad_token", "The player token is missing or not valid.");
    }

    private static async Task<IResult> Player(long id, IScoreStore store, TimeProvider time, CancellationToken ct)
    {
        var player = await store.FindPlayerAsync(id, ct);
        if (player is null) return Problems.Of(StatusCodes.Status404NotFound, "no_player", "There is no such player.");
        var allTime = await store.StandingAsync(Boards.AllTime, id, ct);
        // A null standing shows as null in the answer. With no all-time score, For compares null
        // with each threshold, which is false, so the achievements come back locked.
        var today = await store.StandingAsync(Boards.Day(time.GetUtcNow().UtcDateTime), id, ct);
        return Results.Ok(new
        {
            playerId = id,
            name = player.Name,
            games = await store.GameCountAsync(id, ct),
            allTime = Entry(allTime),
            today = Entry(today),
            achievements = Achievements.For(allTime?.Score),
        });
    }

    private static async Task<IResult> Submit(HttpContext context, [Microsoft.AspNetCore.Mvc.FromQuery] string? score, IScoreStore store,
        ReplayGate gate, TimeProvider time, IOptions<ScoresOptions> options, ILogger<ScoresApp> log, CancellationToken ct)
    {
        var player = await AuthenticateAsync(context.Request, store, ct);
        if (player is null) return BadToken(context);
        // NumberStyles.None takes digits only: "42" passes, while "-5", "+5", " 42", "1,000", a
        // missing value and a number too large for a long are refused.
        if (!long.TryParse(score, NumberStyles.None, CultureInfo.InvariantCulture, out var claimed))
            return Problems.Of(StatusCodes.Status400BadRequest, "bad_score", "The query must give the claimed score as a whole number, e.g. ?score=42.");
        var limit = options.Value.MaxRecordingBytes;
        // This limit is tighter than the server's own, which allows 64 KB more, so a body slightly
        // too long gets this answer with the limit in it.
        var recording = await BodyReader.ReadAsync(context.Request, limit, ct);
        if (recording is null) return Problems.Of(StatusCodes.Status413PayloadTooLarge, "too_large", $"A recording is at most {limit} bytes.");
        if (recording.Length == 0) return Problems.Of(StatusCodes.Status400BadRequest, "damaged_recording", "The body must be the game's recording.");

        var result = await gate.VerifyAsync(recording, ct);
        // The order of the arms matters: the score is compared only when no earlier status
        // matched, so a damaged or unfinished recording is reported as such and not as a mismatch.
        var refusal = result.Status switch
        {
            VerifyStatus.Damaged => Problems.Of(StatusCodes.Status400BadRequest, "damaged_recording", "The recording cannot be read: " + result.Detail),
            VerifyStatus.OtherVersion => Problems.Of(StatusCodes.Status422UnprocessableEntity, "other_version", "The recording comes from another version of the game: " + result.Detail),
            VerifyStatus.OverBudget => Problems.Of(StatusCodes.Status422UnprocessableEntity, "over_budget", "The recording takes too long to replay."),
            VerifyStatus.NotFinished => Problems.Of(StatusCodes.Status422UnprocessableEntity, "not_finished", "The recorded game does not end in a game over."),
            _ when result.Score != claimed => Problems.Of(StatusCodes.Status422UnprocessableEntity, "score_mismatch", "The recording does not end in the claimed score."),
            _ => null,
        };
        if (refusal is not null)
        {
            log.LogWarning("Refused a game of player {PlayerId}: {Status}, claimed {Claimed}, replayed {Replayed}", player.Id, result.Status, claimed, result.Score);
            return refusal;
        }

        // Read once, after the replay, and used for the board key, the stored time and the
        // standing below. A game handled around midnight UTC therefore stays on one day's board
        // throughout.
        var now = time.GetUtcNow().UtcDateTime;
        var stored = await store.AddGameAsync(player.Id, claimed, SHA256.HashData(recording), [Boards.AllTime, Boards.Day(now)], now, ct);
        // Only another player's copy is a conflict. The same player sending a recording again goes
        // on to a normal answer marked duplicate, so a client that lost the first answer can
        // retry.
        if (stored.Duplicate && stored.OwnerId != player.Id)
            return Problems.Of(StatusCodes.Status409Conflict, "recording_taken", "This recording was submitted by another player.");
        log.LogInformation("Game {GameId} of player {PlayerId}: score {Score}{Repeat}", stored.GameId, player.Id, claimed, stored.Duplicate ? " (sent again, counted once)" : "");
        var allTime = await store.StandingAsync(Boards.AllTime, player.Id, ct);
        var today = await store.StandingAsync(Boards.Day(now), player.Id, ct);
        var answer = new
        {
            gameId = stored.GameId,
            score = claimed,
            duplicate = stored.Duplicate,
            allTime = Entry(allTime),
            today = Entry(today),
            achievements = Achievements.For(allTime?.Score).Where(a => a.Unlocked).Select(a => a.Id),
        };
        // A new game answers 201 with its address, a repeat 200 with the id of the stored game.
        return stored.Duplicate ? Results.Ok(answer) : Results.Created($"/v1/games/{stored.GameId}", answer);
    }

    private static async Task<IResult> Top(string board, int? offset, int? count, IScoreStore store, TimeProvider time, IOptions<ScoresOptions> options, CancellationToken ct)
    {
        var key = BoardKey(board, time);
        if (key is null) return UnknownBoard();
        // A missing count gives 10, and 0 or a negative one gives 1. Math.Clamp throws when its
        // maximum is below its minimum, so MaxPageSize must be at least 1.
        var take = Math.Clamp(count ?? 10, 1, options.Value.MaxPageSize);
        var skip = Math.Max(0, offset ?? 0);
        var entries = await store.TopAsync(key, skip, take, ct);
        // The total is a separate query from the page, so a game stored between the two can show
        // in one and not in the other.
        return Results.Ok(new { board, total = await store.CountAsync(key, ct), entries = entries.Select(Entry) });
    }

    private static async Task<IResult> Around(string board, long id, int? span, IScoreStore store, TimeProvider time, IOptions<ScoresOptions> options, CancellationToken ct)
    {
        var key = BoardKey(board, time);
        if (key is null) return UnknownBoard();
        // Zero is allowed here, unlike in Top. The cap is half a page by integer division: with a
        // MaxPageSize of 25, a span of 40 becomes 12.
        var half = Math.Clamp(span ?? 5, 0, options.Value.MaxPageSize / 2);
        var entries = await store.AroundAsync(key, id, half, ct);
        return Results.Ok(new { board, total = await store.CountAsync(key, ct), entries = entries.Select(Entry) });
    }

    // A token that names no player still costs a hash and a comparison, like a wrong one.
    private static readonly byte[] NobodyHash = PlayerTokens.Hash("nobody");

    /// <summary>
    /// Returns the player whose id and secret the header carries, or null for a missing header,
    /// another scheme, a malformed token, an unknown id or a wrong secret; callers answer these
    /// alike through BadToken.
    /// </summary>
    private static async Task<PlayerRecord?> AuthenticateAsync(HttpRequest request, IScoreStore store, CancellationToken ct)
    {
        var header = request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return null;
        if (!PlayerTokens.TryParse(header[scheme.Length..].Trim(), out var id, out var secret)) return null;
        var player = await store.FindPlayerAsync(id, ct);
        var matches = PlayerTokens.Matches(secret, player?.TokenHash ?? NobodyHash);
        // The null check is needed besides the match: a token with an unknown id and the secret
        // "nobody" does match NobodyHash.
        return player is not null && matches ? player : null;
    }

    /// <summary>
    /// Maps the public board name to the store's key, or null for an unknown one. Names are
    /// case-sensitive, so "Today" is unknown, and "today" is resolved on each call, moving to a new
    /// board at midnight UTC.
    /// </summary>
    private static string? BoardKey(string board, TimeProvider time) => board switch
    {
        "all-time" => Boards.AllTime,
        "today" => Boards.Day(time.GetUtcNow().UtcDateTime),
        _ => null,
    };

    private static IResult UnknownBoard() =>
        Problems.Of(StatusCodes.Status404NotFound, "no_board", "The leaderboards are \"all-time\" and \"today\" (UTC).");

    /// <summary>
    /// Passes null through, so a player without a standing on a board appears as null there.
    /// </summary>
    private static object? Entry(RankedEntry? e) => e is null ? null : new { rank = e.Rank, playerId = e.PlayerId, name = e.Name, score = e.Score, reachedAt = e.ReachedAt };
}
