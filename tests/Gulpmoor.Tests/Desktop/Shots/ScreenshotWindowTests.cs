using System.Globalization;
using Game;
using Gulpmoor.Tests.GameTests.input;
using StbImageSharp;
using Xunit.Abstractions;

namespace Gulpmoor.Tests.Desktop.Shots;

/// <summary>The real program plays the screenshot scripts at 1024x600 and 1920x1080, in Slovak: the room's first view,
/// the board on the table and hung in front of the camera, a round with three sharks and a blowfish, open and closed
/// jaws, the game-over card, the share sheet, the sign-in and the leaderboard. The pictures must be there, at the
/// window's size, not blank, and the board and creatures measured in those runs big enough to play.</summary>
/// <remarks>With GULPMOOR_SHOTS set to a folder, the pictures are kept there (one folder per size).</remarks>
[Collection(ScreenshotWindowCollection.Name)]
public sealed class ScreenshotWindowTests(ScreenshotDisplays displays, ITestOutputHelper output) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("gulpmoor-shots-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static readonly string[] TablePictures = ["room", "placed", "badges", "round", "jaws", "gameover", "share", "signin", "leaderboard"];
    private static readonly string[] StaticPictures = ["static", "static-badges", "static-round"];

    /// <summary>Settings of a player who has been here before: the tutorial done, today's gift taken, a best of 3, not
    /// signed in yet, Slovak.</summary>
    public static string Prefs(DateTime today) =>
        $$"""{ "bestscore": 3, "dailyrewarddate": "{{today.ToString("yyyy/MM/dd", CultureInfo.InvariantCulture)}}", "googleplayserviceslogin": 0, "language": 1, "tutorial": 0 }""";

    private sealed record Run(string Shots, DesktopProgram.Result Result);

    private Run Play(string script, int width, int height, string display)
    {
        var shots = Path.Combine(folder, $"{width}x{height}");
        var data = Path.Combine(shots, "data-" + script);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), Prefs(Gulpmoor.Engine.SystemClock.Instance.Now));
        var path = Path.Combine(AppContext.BaseDirectory, "Desktop", "Shots", script + ".script");
        var result = DesktopProgram.Run(["--script", path, "--window", $"{width}x{height}", "--data-dir", data, "--seed", "3"],
            display, timeoutSeconds: 240, workingDirectory: shots);
        Assert.True(result.ExitCode == 0, $"{script} at {width}x{height}: exit {result.ExitCode}\nstdout: {result.Output}\nstderr: {result.Error}");
        // A moment the script waited for that never came is a picture of something else.
        Assert.DoesNotContain("did not come within", result.Error);
        return new Run(shots, result);
    }

    [DisplayFact]
    public void The_screenshot_scripts_picture_every_screen_at_both_sizes_and_the_board_is_big_enough_to_play()
    {
        var sizes = ScreenshotDisplays.Sizes.Zip(displays.Displays).ToList();
        foreach (var (_, d) in sizes) Assert.True(d.Name is not null, d.StartProblem ?? "no display");

        // The sizes side by side, each on its own display; on each the table's game first, then the static board.
        var runs = new (Run Table, Run Static)[sizes.Count];
        Parallel.For(0, sizes.Count, i =>
        {
            var ((w, h), d) = sizes[i];
            runs[i] = (Play("table", w, h, d.Name!), Play("static", w, h, d.Name!));
        });

        for (var i = 0; i < sizes.Count; i++)
        {
            var ((w, h), _) = sizes[i];
            var (table, still) = runs[i];
            var pictures = TablePictures.Concat(StaticPictures).ToDictionary(n => n, n => Load(table.Shots, n, w, h));
            // Each a picture of its own: the board arrives, the round fills it, the card and the sheets cover it.
            foreach (var (a, b) in new[] { ("room", "placed"), ("placed", "round"), ("round", "gameover"), ("gameover", "share"), ("signin", "leaderboard"), ("static", "static-round") })
                Assert.True(Pictures.ChangedShare(pictures[a], pictures[b]) > 0.02, $"{w}x{h}: {b} looks like {a}");

            foreach (var (run, isStatic) in new[] { (table, false), (still, true) })
            {
                var measures = Measures(run.Result.Output);
                Assert.True(measures.Count == 2, $"{w}x{h}: {measures.Count} measurements in: {run.Result.Output}");
                output.WriteLine($"{(isStatic ? "static" : "table")}, badges: {measures[0]}; sharks: {measures[1]}");
                Assert.Equal((w, h), (measures[1].ScreenWidth, measures[1].ScreenHeight));
                DesktopViewTests.AssertPlayable(measures[0], measures[1], isStatic);
            }
            Keep(table.Shots, w, h);
        }
    }

    private static List<DesktopView.Measure> Measures(string stdout) =>
    [
        .. stdout.Split('\n').Where(l => l.StartsWith("measure ", StringComparison.Ordinal)).Select(l =>
        {
            var f = l["measure ".Length..].Trim().Split(' ').Select(p => p.Split('=')).ToDictionary(p => p[0], p => float.Parse(p[1], CultureInfo.InvariantCulture));
            return new DesktopView.Measure((int)f["width"], (int)f["height"], f["board"], f["shark"], (int)f["sharks"], f["badge"], (int)f["badges"], (int)f["blowfish"], f["elevation"]);
        }),
    ];

    private static ImageResult Load(string shots, string name, int width, int height)
    {
        var path = Path.Combine(shots, name + ".png");
        Assert.True(File.Exists(path), $"{path} was not written");
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((width, height), (image.Width, image.Height));
        // Not blank: a real picture has many colours and light and dark parts.
        var colours = new HashSet<int>();
        double sum = 0, squares = 0;
        var n = 0;
        for (var p = 0; p < image.Data.Length; p += 4 * 7)
        {
            colours.Add(image.Data[p] >> 3 << 10 | image.Data[p + 1] >> 3 << 5 | image.Data[p + 2] >> 3);
            var l = (image.Data[p] + image.Data[p + 1] + image.Data[p + 2]) / 3.0;
            sum += l;
            squares += l * l;
            n++;
        }
        var spread = Math.Sqrt(squares / n - sum / n * (sum / n));
        Assert.True(colours.Count > 200 && spread > 20, $"{name} at {width}x{height} looks blank: {colours.Count} colours, spread {spread:0}");
        return image;
    }

    private static void Keep(string shots, int width, int height)
    {
        if (Environment.GetEnvironmentVariable("GULPMOOR_SHOTS") is not { Length: > 0 } keep) return;
        var target = Path.Combine(keep, $"{width}x{height}");
        Directory.CreateDirectory(target);
        foreach (var png in Directory.GetFiles(shots, "*.png")) File.Copy(png, Path.Combine(target, Path.GetFileName(png)), overwrite: true);
    }
}
