using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;
using Gulpmoor.Load;
using StbImageSharp;

namespace Gulpmoor.Tests.Desktop.Games;

/// <summary>The real program in a window with a games server that comes up only after the game has started: the
/// leaderboard says it shows local results, a game is played to game over, and its score is verified and ranked on the
/// server and shown with the other players' on the game's leaderboard screen.</summary>
[Collection(OnlineWindowCollection.Name)]
public sealed class OnlineEndToEndTests(XDisplay display) : IDisposable
{
    private const int Width = 1152;
    private const int Height = 648;
    // The tints of the player's own row and of the other players' rows on the leaderboard screen.
    private static readonly (byte R, byte G, byte B) MineRow = (222, 240, 230), OtherRow = (230, 236, 243);
    private readonly string folder = Directory.CreateTempSubdirectory("gulpmoor-online-e2e-").FullName;
    private Process? server;
    private readonly List<string> serverLog = [];

    private string ServerLog()
    {
        lock (serverLog) return string.Join("\n", serverLog.Where(l => !l.Contains("Microsoft.Hosting", StringComparison.Ordinal)));
    }

    [DisplayFact]
    public async Task A_game_played_while_the_server_was_away_is_verified_ranked_and_shown()
    {
        Assert.True(display.Name is not null, display.StartProblem ?? "no display");
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{ "tutorial": 0 }""");
        var port = FreePort();
        var address = new Uri($"http://127.0.0.1:{port}/");
        var script = Path.Combine(folder, "run.txt");
        // Sign in (the server is not there yet), the daily gift, the leaderboard with local results only; then a game
        // left to run out of lives, back to the menu and the leaderboard again.
        File.WriteAllText(script, $"""
            wait 1.5
            click 0.643 0.65
            wait 1
            click 0.5 0.86
            wait 2.5
            click 0.047 0.075
            wait 1.5
            click 0.656 0.87
            wait 2
            screenshot {folder}/local.png
            key Escape
            wait 1
            click 0.5 0.86
            wait 3
            click 0.845 0.89
            wait 2
            click 0.845 0.86
            wait 105
            screenshot {folder}/over.png
            wait 20
            key Escape
            wait 2
            click 0.656 0.87
            wait 4
            screenshot {folder}/online.png
            quit
            """);

        var game = Task.Run(() => DesktopProgram.Run(["--script", script, "--window", $"{Width}x{Height}", "--data-dir", data, "--seed", "3",
            "--language", "English", "--games-server", address.AbsoluteUri], display.Name, timeoutSeconds: 300));
        // Others have played already: their games, recorded headless, go in as soon as the server is up.
        var others = GameRecorder.RecordMany(3, firstSeed: 40);
        await Task.Delay(TimeSpan.FromSeconds(20));
        StartServer(port);
        using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
        await WaitForHealthAsync(http);
        foreach (var (i, other) in others.Index())
        {
            var answer = await http.PostAsJsonAsync("v1/players", new { name = "Rival " + i });
            var token = (await answer.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("token").GetString();
            using var submit = new HttpRequestMessage(HttpMethod.Post, $"v1/games?score={other.Score}") { Content = new ByteArrayContent(other.Recording) };
            submit.Headers.Authorization = new("Bearer", token);
            Assert.Equal(HttpStatusCode.Created, (await http.SendAsync(submit)).StatusCode);
        }

        var run = await game;
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\nstdout: {run.Output}\nstderr: {run.Error}");

        // The game's own best, as it stored it, is the score the server verified for the player the game registered.
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        var best = prefs.RootElement.GetProperty("bestscore").GetInt64();
        var board = await http.GetFromJsonAsync<JsonElement>("v1/leaderboards/all-time?count=10");
        var entries = board.GetProperty("entries").EnumerateArray().ToList();
        Assert.True(entries.Count == 4, $"{entries.Count} players ranked\nserver: {ServerLog()}\ngame: {run.Error}");
        var online = Directory.GetDirectories(Path.Combine(data, "online")).Single();
        using var account = JsonDocument.Parse(File.ReadAllText(Path.Combine(online, "account.json")));
        var me = account.RootElement.GetProperty("playerId").GetInt64();
        Assert.Contains(entries, e => e.GetProperty("playerId").GetInt64() == me && e.GetProperty("score").GetInt64() == best);
        // Nothing waits or was refused on the game's side.
        Assert.Empty(Directory.GetFiles(Path.Combine(online, "outbox")));
        Assert.False(Directory.Exists(Path.Combine(online, "refused")), "a game was refused");

        // Before the server: one local row, the player's (the local best of 0 the menu just stored). After: the four
        // players of the all-time board and the start of today's, the player's own row among them.
        var local = Load("local.png");
        var shared = Load("online.png");
        Assert.Equal((1, 1), (Rows(local, MineRow), Rows(local, MineRow, OtherRow)));
        Assert.True(Rows(shared, MineRow) >= 1, "the player's row is not on the shared leaderboard");
        Assert.True(Rows(shared, MineRow, OtherRow) >= 5, $"{Rows(shared, MineRow, OtherRow)} rows on the shared leaderboard");
    }

    private void StartServer(int port)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "Gulpmoor.Scores.dll"), "--urls", $"http://127.0.0.1:{port}",
            "--contentRoot", AppContext.BaseDirectory, "--Scores:DataFolder=" + Path.Combine(folder, "server"),
            // The tests run a debug build, which replays a couple of minutes of play several times slower.
            "--Scores:ReplayCpuSeconds=60", "--Logging:Console:FormatterName=simple",
        })
            info.ArgumentList.Add(a);
        server = Process.Start(info)!;
        server.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (serverLog) serverLog.Add(e.Data); };
        server.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (serverLog) serverLog.Add(e.Data); };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
    }

    private static async Task WaitForHealthAsync(HttpClient http)
    {
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            try
            {
                if ((await http.GetAsync("health")).IsSuccessStatusCode) return;
            }
            catch (HttpRequestException) { }
            await Task.Delay(200);
        }
        Assert.Fail("the score service did not come up");
    }

    // Bands of rows in one of the tints, in the list between the screen's header and its buttons.
    private static int Rows(ImageResult image, params (byte R, byte G, byte B)[] tints)
    {
        var bands = 0;
        var inBand = false;
        for (var y = (int)(image.Height * 0.18); y < (int)(image.Height * 0.82); y++)
        {
            var tinted = 0;
            for (var x = image.Width / 4; x < image.Width * 3 / 4; x++)
            {
                var i = (y * image.Width + x) * 4;
                foreach (var t in tints)
                    if (Math.Abs(image.Data[i] - t.R) < 4 && Math.Abs(image.Data[i + 1] - t.G) < 4 && Math.Abs(image.Data[i + 2] - t.B) < 4) tinted++;
            }
            var row = tinted > image.Width / 4;
            if (row && !inBand) bands++;
            inBand = row;
        }
        return bands;
    }

    private ImageResult Load(string name)
    {
        var path = Path.Combine(folder, name);
        Assert.True(File.Exists(path), $"{name} was not written");
        return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        if (server is { HasExited: false })
        {
            server.Kill();
            server.WaitForExit(5000);
        }
        server?.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
