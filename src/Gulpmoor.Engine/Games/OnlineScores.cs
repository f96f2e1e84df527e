using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Gulpmoor.Engine;

/// <summary>A place on a leaderboard of the games server.</summary>
public sealed record OnlineEntry(long Rank, long PlayerId, string Name, long Score, DateTime ReachedAt);

/// <summary>What the server showed of one leaderboard: its best entries and the player's neighbourhood.</summary>
public sealed record OnlineBoard(string Board, long Total, IReadOnlyList<OnlineEntry> Top, IReadOnlyList<OnlineEntry> AroundPlayer);

/// <summary>How the last contact with the games server went.</summary>
public enum OnlineStatus { NotContacted, Reachable, Unreachable }

/// <summary>The games server's side of the games service: registers the player, sends finished games with their
/// recordings, and fetches the shared leaderboards.</summary>
/// <remarks>
/// Offline first: a finished game goes to a file in the outbox folder before anything is sent, and stays there until
/// the server has taken it; a game the server refuses moves to the refused folder with the reason, so nothing is lost
/// silently. One background worker does all the talking, with growing pauses after failures; the frame thread only
/// writes the outbox and reads results in <see cref="Update"/>, on a later frame.
/// </remarks>
public sealed class OnlineScores : IDisposable
{
    public const string OutboxFolder = "outbox";
    public const string RefusedFolder = "refused";
    public const int AroundSpan = 3;
    public const int TopCount = 10;

    private readonly HttpClient http;
    private readonly IReporter reporter;
    private readonly string accountPath;
    private readonly string renamePath;
    private readonly ConcurrentQueue<Action> results = new();
    private readonly SemaphoreSlim wake = new(0);
    private readonly CancellationTokenSource stop = new();
    private readonly Task worker;
    private Account? account; // the worker's copy
    private volatile string? registerAs;
    private volatile bool refreshWanted;
    private int failures;
    private readonly Random jitter = new(Environment.ProcessId);

    /// <param name="folder">Where the account, the outbox and refused games are kept (one folder per server).</param>
    /// <param name="handler">The HTTP stack; tests pass their own.</param>
    public OnlineScores(Uri server, string folder, IReporter? reporter = null, HttpMessageHandler? handler = null)
    {
        Server = server;
        Folder = Path.GetFullPath(folder);
        this.reporter = reporter ?? ConsoleReporter.Instance;
        accountPath = Path.Combine(Folder, "account.json");
        renamePath = Path.Combine(Folder, "rename.json");
        http = new HttpClient(handler ?? new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(5) }, disposeHandler: handler is null) { BaseAddress = server, Timeout = TimeSpan.FromSeconds(20) };
        account = LoadAccount();
        if (account is not null) Player = (account.PlayerId, account.Name);
        PendingGames = CountOutbox();
        worker = Task.Factory.StartNew(() => RunAsync(stop.Token), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
    }

    /// <summary>The server's address and, from it, the folder of its own state under <paramref name="dataFolder"/>.</summary>
    public static string FolderFor(string dataFolder, Uri server)
    {
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(server.AbsoluteUri)))[..12];
        return Path.Combine(dataFolder, "online", server.Host + "-" + server.Port.ToString(CultureInfo.InvariantCulture) + "-" + hash);
    }

    public Uri Server { get; }
    public string Folder { get; }

    /// <summary>Pause after the first failure; each further failure doubles it up to <see cref="MaxRetryDelay"/>.</summary>
    public TimeSpan FirstRetryDelay { get; init; } = TimeSpan.FromSeconds(1);
    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromSeconds(60);

    // Everything below is the frame thread's view, changed only in Update().

    /// <summary>The player as the server knows them, once registered.</summary>
    public (long Id, string Name)? Player { get; private set; }

    public OnlineStatus Status { get; private set; }

    /// <summary>Games kept in the outbox, not yet taken by the server.</summary>
    public int PendingGames { get; private set; }

    /// <summary>Games the server took during this run.</summary>
    public int SentGames { get; private set; }

    public OnlineBoard? AllTime { get; private set; }
    public OnlineBoard? Today { get; private set; }

    /// <summary>The player's verified best on the server, with its rank, when known.</summary>
    public OnlineEntry? Best { get; private set; }

    /// <summary>Registers the player under <paramref name="name"/> unless already registered; the answer comes later.</summary>
    public void Register(string name)
    {
        if (Player is not null) return;
        registerAs = name;
        wake.Release();
    }

    /// <summary>The player now goes by <paramref name="name"/>: kept in a file at once, and sent by the worker (after
    /// registering, retried like games) until the server has taken it; a later name replaces one not yet sent.</summary>
    public void Rename(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        var temp = renamePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllText(temp, JsonSerializer.Serialize(new Dictionary<string, string> { ["name"] = name }) + "\n");
            File.Move(temp, renamePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reporter.Report($"cannot keep the new name for the games server in {renamePath}: {e.Message}");
            return;
        }
        // Not registered yet: the registration takes the new name.
        if (account is null && registerAs is not null) registerAs = name;
        wake.Release();
    }

    /// <summary>Keeps a finished game in the outbox and wakes the worker. Writes one small file; never waits for the network.</summary>
    public void QueueGame(long score, byte[] recording)
    {
        ArgumentNullException.ThrowIfNull(recording);
        var outbox = Path.Combine(Folder, OutboxFolder);
        var name = SystemClock.Instance.UtcNow.Ticks.ToString("D19", CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8];
        var temp = Path.Combine(outbox, name + ".tmp");
        try
        {
            Directory.CreateDirectory(outbox);
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                Span<byte> head = stackalloc byte[8];
                System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(head, score);
                fs.Write(head);
                fs.Write(recording);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, Path.Combine(outbox, name + ".game"));
            PendingGames++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reporter.Report($"cannot keep the finished game for the games server in {outbox}: {e.Message}");
            return;
        }
        wake.Release();
    }

    /// <summary>Asks for fresh leaderboards; they arrive in <see cref="AllTime"/> and <see cref="Today"/> on a later frame.</summary>
    public void RefreshBoards()
    {
        refreshWanted = true;
        wake.Release();
    }

    /// <summary>Frame thread, once per frame: takes in what the worker has found out.</summary>
    public void Update()
    {
        while (results.TryDequeue(out var apply)) apply();
    }

    /// <summary>Waits until the worker has nothing left to do or <paramref name="timeout"/> passes (tests, quitting).</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (waited.Elapsed < timeout)
        {
            if (idle && !HasWork()) return true;
            Thread.Sleep(20);
        }
        return false;
    }

    private volatile bool idle;
    private bool disposed;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        stop.Cancel();
        wake.Release();
        try { worker.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        http.Dispose();
        stop.Dispose();
    }

    private async Task RunAsync(CancellationToken ct)
    {
        while (!ct.IsCancellationRequested)
        {
            idle = false;
            TimeSpan? retryAfter = null;
            try
            {
                var contacted = false;
                if (account is null && registerAs is { } name) contacted |= await RegisterAsync(PendingName() ?? name, ct);
                if (account is not null && PendingName() is { } wanted) contacted |= await SendRenameAsync(wanted, ct);
                if (account is not null && CountOutbox() > 0) contacted |= await SendOutboxAsync(ct);
                if (refreshWanted && (account is not null || registerAs is null))
                {
                    refreshWanted = false;
                    await FetchBoardsAsync(ct);
                    contacted = true;
                }
                if (contacted) Reached(true);
                failures = 0;
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or ServerBusyException or IOException)
            {
                failures++;
                retryAfter = e is ServerBusyException busy && busy.RetryAfter is { } after ? after : Backoff(failures);
                Reached(false);
            }
#pragma warning disable CA1031 // the worker outlives any one bad answer: it reports it and tries again later
            catch (Exception e)
#pragma warning restore CA1031
            {
                failures++;
                retryAfter = Backoff(failures);
                if (failures == 1) reporter.Report($"talking to the games server {Server} failed: {e.GetType().Name}: {e.Message}");
            }
            if (retryAfter is null && HasWork()) continue;
            idle = retryAfter is null;
            try
            {
                // After a failure, wait out the pause even if new work arrives; otherwise sleep until woken.
                if (retryAfter is { } pause) await Task.Delay(pause, ct);
                else await wake.WaitAsync(TimeSpan.FromMinutes(5), ct);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            while (wake.CurrentCount > 0) wake.Wait(0);
        }
    }

    private bool HasWork() =>
        (account is null && registerAs is not null)
        || (account is not null && CountOutbox() > 0)
        || (account is not null && PendingName() is { } wanted && wanted != account.Name)
        || (refreshWanted && (account is not null || registerAs is null));

    private TimeSpan Backoff(int failureCount)
    {
        var ms = FirstRetryDelay.TotalMilliseconds * Math.Pow(2, Math.Min(failureCount - 1, 16));
        ms = Math.Min(ms, MaxRetryDelay.TotalMilliseconds);
        // A little spread, so many clients that lost the server together do not come back in step.
        return TimeSpan.FromMilliseconds(ms * (0.8 + 0.4 * jitter.NextDouble()));
    }

    private async Task<bool> RegisterAsync(string name, CancellationToken ct)
    {
        using var answer = await http.PostAsync("v1/players", new StringContent(JsonSerializer.Serialize(new Dictionary<string, string> { ["name"] = name }), Encoding.UTF8, "application/json"), ct);
        ThrowIfBusy(answer);
        var body = await answer.Content.ReadAsStringAsync(ct);
        if (answer.StatusCode != HttpStatusCode.Created)
        {
            // The server will not take this name; the player plays on with local results and is told why once.
            registerAs = null;
            reporter.Report($"the games server {Server} did not register the player: {Problem(body, answer.StatusCode)}");
            return true;
        }
        using var doc = JsonDocument.Parse(body);
        var root = doc.RootElement;
        var made = new Account(Server.AbsoluteUri, root.GetProperty("playerId").GetInt64(), root.GetProperty("name").GetString() ?? name, root.GetProperty("token").GetString() ?? "");
        SaveAccount(made);
        account = made;
        registerAs = null;
        results.Enqueue(() => Player = (made.PlayerId, made.Name));
        return true;
    }

    private async Task<bool> SendRenameAsync(string wanted, CancellationToken ct)
    {
        var mine = account!;
        if (wanted == mine.Name)
        {
            ClearPendingName(wanted);
            return false;
        }
        using var request = new HttpRequestMessage(HttpMethod.Put, "v1/players/me/name")
        {
            Content = new StringContent(JsonSerializer.Serialize(new Dictionary<string, string> { ["name"] = wanted }), Encoding.UTF8, "application/json"),
        };
        // Unknown to the server: registered again, under the new name.
        if (await SendAsPlayerAsync(request, ct) is not var (status, body)) return true;
        if (!IsSuccess(status))
        {
            // The server will not take this name: the boards keep the old one, and the player is told why once.
            ClearPendingName(wanted);
            reporter.Report($"the games server {Server} kept the old name: {Problem(body, status)}");
            return true;
        }
        string stored;
        using (var doc = JsonDocument.Parse(body)) stored = doc.RootElement.GetProperty("name").GetString() ?? wanted;
        var renamed = mine with { Name = stored };
        SaveAccount(renamed);
        account = renamed;
        ClearPendingName(wanted);
        refreshWanted = true; // the boards show the new name
        results.Enqueue(() => Player = (renamed.PlayerId, renamed.Name));
        return true;
    }

    // The name waiting to be sent, or null.
    private string? PendingName()
    {
        try
        {
            if (!File.Exists(renamePath)) return null;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(renamePath));
            return doc.RootElement.GetProperty("name").GetString() is { Length: > 0 } name ? name : null;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            reporter.Report($"cannot read the name waiting for the games server in {renamePath}: {e.Message}. It is not sent.");
            File.Delete(renamePath);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // Done with this name; a newer one written meanwhile stays to be sent.
    private void ClearPendingName(string sent)
    {
        if (PendingName() == sent) File.Delete(renamePath);
    }

    private async Task<bool> SendOutboxAsync(CancellationToken ct)
    {
        var outbox = Path.Combine(Folder, OutboxFolder);
        foreach (var file in Directory.GetFiles(outbox, "*.game").Order(StringComparer.Ordinal))
        {
            byte[] bytes;
            try { bytes = await File.ReadAllBytesAsync(file, ct); }
            catch (FileNotFoundException) { continue; }
            if (bytes.Length < 8)
            {
                SetAside(file, "the kept file is cut short");
                continue;
            }
            var score = System.Buffers.Binary.BinaryPrimitives.ReadInt64LittleEndian(bytes);
            using var request = new HttpRequestMessage(HttpMethod.Post, "v1/games?score=" + score.ToString(CultureInfo.InvariantCulture))
            {
                Content = new ByteArrayContent(bytes, 8, bytes.Length - 8),
            };
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
            // Unknown to the server: registered again, the games kept.
            if (await SendAsPlayerAsync(request, ct) is not var (status, body)) return true;
            if (IsSuccess(status))
            {
                File.Delete(file);
                refreshWanted = true; // the boards have changed
                var best = ReadBest(body);
                results.Enqueue(() =>
                {
                    PendingGames = Math.Max(0, PendingGames - 1);
                    SentGames++;
                    if (best is not null) Best = best;
                });
                continue;
            }
            SetAside(file, Problem(body, status));
        }
        return true;
    }

    // Sends as the player; null when the server no longer knows the player (its database was replaced), whose
    // account is then forgotten so the worker registers again.
    private async Task<(HttpStatusCode Status, string Body)?> SendAsPlayerAsync(HttpRequestMessage request, CancellationToken ct)
    {
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", account!.Token);
        using var answer = await http.SendAsync(request, ct);
        ThrowIfBusy(answer);
        var body = await answer.Content.ReadAsStringAsync(ct);
        if (answer.StatusCode != HttpStatusCode.Unauthorized) return (answer.StatusCode, body);
        ForgetAccount();
        return null;
    }

    private static bool IsSuccess(HttpStatusCode status) => (int)status is >= 200 and < 300;

    private async Task FetchBoardsAsync(CancellationToken ct)
    {
        var me = account?.PlayerId;
        var allTime = await FetchBoardAsync("all-time", me, ct);
        var today = await FetchBoardAsync("today", me, ct);
        results.Enqueue(() =>
        {
            AllTime = allTime;
            Today = today;
            if (allTime.AroundPlayer.FirstOrDefault(e => e.PlayerId == me) is { } mine) Best = mine;
        });
    }

    private async Task<OnlineBoard> FetchBoardAsync(string board, long? me, CancellationToken ct)
    {
        var (total, top) = await GetEntriesAsync($"v1/leaderboards/{board}?count={TopCount}", ct);
        var around = me is { } id ? (await GetEntriesAsync($"v1/leaderboards/{board}/around/{id}?span={AroundSpan}", ct)).Entries : [];
        return new OnlineBoard(board, total, top, around);
    }

    private async Task<(long Total, List<OnlineEntry> Entries)> GetEntriesAsync(string path, CancellationToken ct)
    {
        using var answer = await http.GetAsync(path, ct);
        ThrowIfBusy(answer);
        if (!answer.IsSuccessStatusCode) throw new HttpRequestException($"{path}: {(int)answer.StatusCode}");
        using var doc = JsonDocument.Parse(await answer.Content.ReadAsStringAsync(ct));
        var root = doc.RootElement;
        return (root.GetProperty("total").GetInt64(), [.. root.GetProperty("entries").EnumerateArray().Select(ReadEntry)]);
    }

    private static OnlineEntry ReadEntry(JsonElement e) => new(
        e.GetProperty("rank").GetInt64(), e.GetProperty("playerId").GetInt64(), e.GetProperty("name").GetString() ?? "",
        e.GetProperty("score").GetInt64(), e.GetProperty("reachedAt").GetDateTime());

    private static OnlineEntry? ReadBest(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            return doc.RootElement.TryGetProperty("allTime", out var best) && best.ValueKind == JsonValueKind.Object ? ReadEntry(best) : null;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    private void Reached(bool reached)
    {
        var status = reached ? OnlineStatus.Reachable : OnlineStatus.Unreachable;
        results.Enqueue(() => Status = status);
    }

    private void SetAside(string file, string why)
    {
        var refused = Path.Combine(Folder, RefusedFolder);
        Directory.CreateDirectory(refused);
        var target = Path.Combine(refused, Path.GetFileName(file));
        File.Move(file, target, overwrite: true);
        File.WriteAllText(target + ".txt", why + "\n");
        reporter.Report($"the games server {Server} refused a finished game: {why.TrimEnd('.')}. It is kept in {target}.");
        results.Enqueue(() => PendingGames = Math.Max(0, PendingGames - 1));
    }

    private static void ThrowIfBusy(HttpResponseMessage answer)
    {
        if (answer.StatusCode is HttpStatusCode.TooManyRequests or HttpStatusCode.RequestTimeout || (int)answer.StatusCode >= 500)
            throw new ServerBusyException(answer.Headers.RetryAfter?.Delta);
    }

    private static string Problem(string body, HttpStatusCode status)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.TryGetProperty("detail", out var d) && d.GetString() is { Length: > 0 } detail) return detail;
        }
        catch (JsonException) { }
        return "HTTP " + ((int)status).ToString(CultureInfo.InvariantCulture);
    }

    private int CountOutbox()
    {
        try
        {
            var outbox = Path.Combine(Folder, OutboxFolder);
            return Directory.Exists(outbox) ? Directory.GetFiles(outbox, "*.game").Length : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    private sealed record Account(string Server, long PlayerId, string Name, string Token);

    private Account? LoadAccount()
    {
        try
        {
            if (!File.Exists(accountPath)) return null;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(accountPath));
            var r = doc.RootElement;
            var a = new Account(r.GetProperty("server").GetString() ?? "", r.GetProperty("playerId").GetInt64(), r.GetProperty("name").GetString() ?? "", r.GetProperty("token").GetString() ?? "");
            return a.Server == Server.AbsoluteUri && a.Token.Length > 0 ? a : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            reporter.Report($"cannot read the games server account {accountPath}: {e.Message}. The player is registered again at the next sign-in.");
            return null;
        }
    }

    private void SaveAccount(Account a)
    {
        Directory.CreateDirectory(Folder);
        var temp = accountPath + ".tmp";
        var json = JsonSerializer.Serialize(new Dictionary<string, object> { ["server"] = a.Server, ["playerId"] = a.PlayerId, ["name"] = a.Name, ["token"] = a.Token });
        File.WriteAllText(temp, json + "\n");
        // The token is the player's password on that server: readable by the user only.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temp, accountPath, overwrite: true);
    }

    private void ForgetAccount()
    {
        var name = account?.Name;
        account = null;
        try { File.Delete(accountPath); }
        catch (IOException) { }
        registerAs = name;
        results.Enqueue(() => Player = null);
    }

    private sealed class ServerBusyException(TimeSpan? retryAfter) : Exception("the games server is busy or failing")
    {
        public TimeSpan? RetryAfter { get; } = retryAfter;
    }
}
