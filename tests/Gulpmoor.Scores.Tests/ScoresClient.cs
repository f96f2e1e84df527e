/*
 * Drives the score service over HTTP for the tests, through extension methods on HttpClient and
 * its answers. A test registers first, then passes the returned token to the submit and rename
 * calls, and reads results back as JSON. Registering and fetching by path assert success
 * themselves, while submitting and renaming hand back the raw answer so that refusals can be
 * checked too. No state is kept here; the caller carries the token.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace Gulpmoor.Scores.Tests;

/// <summary>The API as the tests call it.</summary>
public static class ScoresClient
{
    public sealed record Registered(long PlayerId, string Name, string Token);

    public static async Task<Registered> RegisterAsync(this HttpClient http, string name)
    {
        var answer = await http.PostAsJsonAsync("/v1/players", new { name });
        Assert.Equal(HttpStatusCode.Created, answer.StatusCode);
        return (await answer.Content.ReadFromJsonAsync<Registered>())!;
    }

    /// <summary>
    /// A null token sends no Authorization header, so a test can act as an unregistered caller. The
    /// score travels in the query and the recording as the raw body.
    /// </summary>
    public static Task<HttpResponseMessage> SubmitAsync(this HttpClient http, string? token, long score, byte[] recording)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, $"/v1/games?score={score}") { Content = new ByteArrayContent(recording) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return http.SendAsync(request);
    }

    public static Task<HttpResponseMessage> RenameAsync(this HttpClient http, string? token, HttpContent body)
    {
        var request = new HttpRequestMessage(HttpMethod.Put, "/v1/players/me/name") { Content = body };
        // Added without validation, so a malformed token goes out as written instead of being
        // rejected by the client's own header parser.
        if (token is not null) request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        return http.SendAsync(request);
    }

    public static Task<HttpResponseMessage> RenameAsync(this HttpClient http, string? token, string name) =>
        http.RenameAsync(token, JsonContent.Create(new { name }));

    public static async Task<JsonElement> JsonAsync(this HttpClient http, string path)
    {
        var answer = await http.GetAsync(path);
        // The message is built before the assertion runs, so the body is read here on success as
        // well; the read below still works because GetAsync has buffered the content.
        Assert.True(answer.IsSuccessStatusCode, $"{path}: {(int)answer.StatusCode} {await answer.Content.ReadAsStringAsync()}");
        return await answer.Content.ReadFromJsonAsync<JsonElement>();
    }

    public static async Task<JsonElement> JsonAsync(this HttpResponseMessage answer) => await answer.Content.ReadFromJsonAsync<JsonElement>();

    /// <summary>(player id, score) of each entry, in order.</summary>
    public static List<(long Player, long Score, long Rank)> Entries(JsonElement page) =>
        [.. page.GetProperty("entries").EnumerateArray().Select(e => (e.GetProperty("playerId").GetInt64(), e.GetProperty("score").GetInt64(), e.GetProperty("rank").GetInt64()))];

    /// <summary>Asserts an error answer: the status, its code, and that it gives away nothing of the server's insides.</summary>
    public static async Task AssertProblemAsync(this HttpResponseMessage answer, HttpStatusCode status, string code)
    {
        var text = await answer.Content.ReadAsStringAsync();
        Assert.True(status == answer.StatusCode, $"expected {(int)status}, got {(int)answer.StatusCode}: {text}");
        Assert.Equal("application/problem+json", answer.Content.Headers.ContentType?.MediaType);
        using var doc = JsonDocument.Parse(text);
        Assert.Equal(code, doc.RootElement.GetProperty("code").GetString());
        // Case is ignored, so an ordinary word such as "selected" also fails the check, through
        // SELECT.
        foreach (var leak in new[] { "   at ", "Exception", "SELECT", "INSERT", "Npgsql", "Sqlite", "stack" })
            Assert.DoesNotContain(leak, text, StringComparison.OrdinalIgnoreCase);
    }
}
