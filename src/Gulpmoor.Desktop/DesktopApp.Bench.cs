using System.Diagnostics;
using System.Globalization;
using Game;
using Gulpmoor.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Gulpmoor.Desktop;

/// <summary>Frame timing in the real window: empty frames first (clear and present only), then a scripted round of the
/// game, each frame timed from the start of its work to the end of its present.</summary>
public sealed partial class DesktopApp
{
    private const float BenchFrameTime = 1f / 60f;
    private const int BenchWarmUpFrames = 120;

    // Frame timing plays the same game whatever the data folder holds: settings of its own, kept in memory; the
    // player's own settings are neither read nor changed.
    private static MemoryPreferences BenchPreferences() => FullRounds.Preferences();

    private void RunFrameBench(int frames)
    {
        var empty = TimeFrames(frames, () =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(RColor.Black);
            Raylib.EndDrawing();
        });

        var w = world!;
        // The script: full rounds with lives that never run out; every frame steps the same fixed time, so runs repeat.
        // Lives are topped up before each frame, so the game never ends and the counter shows a number a player would see.
        const int Lives = 9;
        var game = FullRounds.Start(w, () => Frame(BenchFrameTime), Lives);
        // What each frame allocated (input, game, drawing, sound): the median frame shows steady play, the sum also first uploads of content.
        var allocations = new List<long>(frames + BenchWarmUpFrames);
        var drawing = new List<long>(frames + BenchWarmUpFrames);
        var round = TimeFrames(frames, () =>
        {
            FullRounds.KeepLives(game, Lives);
            var (before, drawBefore) = (frameAllocated, drawAllocated);
            Frame(BenchFrameTime);
            allocations.Add(frameAllocated - before);
            drawing.Add(drawAllocated - drawBefore);
        }, () => { allocations.Clear(); drawing.Clear(); });
        var allocated = allocations.Sum();
        allocations.Sort();
        drawing.Sort();

        // The same round in turns with and without a store in a folder of its own that changes every frame and is put on the
        // disk by its writer (each second, and at once every sixtieth frame as after a purchase): saving must not show.
        var (saving, quiet) = TimeFramesWhileSaving(frames, () =>
        {
            FullRounds.KeepLives(game, Lives);
            Frame(BenchFrameTime);
        }, out var saves);

        double Ratio(double a, double b) => b > 0 ? a / b : double.NaN;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench-frames: {frames} frames at {w.Screen.Width}x{w.Screen.Height}; " +
            $"scripted round: median {round.Median:F3} ms, 99th percentile {round.P99:F3} ms; " +
            $"empty frame: median {empty.Median:F3} ms, 99th percentile {empty.P99:F3} ms; " +
            $"ratio: median {Ratio(round.Median, empty.Median):F1}, 99th percentile {Ratio(round.P99, empty.P99):F1}; " +
            $"allocated: median {allocations[frames / 2]} B/frame, {allocated / (double)frames:F0} B/frame averaged, " +
            $"drawing median {drawing[frames / 2]} B/frame; " +
            $"round with saving in turns ({saves} saves): saving median {saving.Median:F3} ms, 99th percentile {saving.P99:F3} ms " +
            $"(to the empty frame {Ratio(saving.Median, empty.Median):F1}, {Ratio(saving.P99, empty.P99):F1}), " +
            $"not saving median {quiet.Median:F3} ms, 99th percentile {quiet.P99:F3} ms " +
            $"(to the empty frame {Ratio(quiet.Median, empty.Median):F1}, {Ratio(quiet.P99, empty.P99):F1}); " +
            $"saving to not saving: median {Ratio(saving.Median, quiet.Median):F2}, 99th percentile {Ratio(saving.P99, quiet.P99):F2}; " +
            $"played: level {game.LevelDifficulty}, {game.MaxSharksAndBarrels} sharks a round, tutorial {(game.IsTutorial ? "on" : "off")}"));
    }

    private readonly record struct FrameTimes(double Median, double P99);

    // Blocks of (up to) 60 frames taken in turn with and without saving, so the machine's own ups and downs fall on both alike.
    private static (FrameTimes Saving, FrameTimes Quiet) TimeFramesWhileSaving(int frames, Action frame, out int saves)
    {
        var block = Math.Clamp(frames / 10, 1, 60);
        var folder = Directory.CreateTempSubdirectory("gulpmoor-bench-saving-").FullName;
        var written = 0;
        try
        {
            using var store = new FilePreferences(Path.Combine(folder, FilePreferences.DefaultFileName), new ListReporter());
            for (var i = 0; i < GamePreferences.COSTUMES_COUNT; i++) store.SetInt(GamePreferences.MaterialSharkKey(i), GamePreferences.InitialCostumePrice(i));
            store.StartWriteBehind(SaveDelay);
            var n = 0;
            var saving = new List<double>(frames);
            var quiet = new List<double>(frames);
            TimeFrames(2 * frames, () =>
            {
                var withSaving = n / block % 2 == 0;
                n++;
                if (withSaving)
                {
                    store.SetInt(GamePreferences.KEY_COINS, n);
                    if (n % block == 0) store.RequestSave();
                }
                var start = Stopwatch.GetTimestamp();
                frame();
                (withSaving ? saving : quiet).Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }, () => { saving.Clear(); quiet.Clear(); n = 0; });
            store.WaitForWriter(TimeSpan.FromSeconds(5));
            written = store.SaveCount;
            return (Times(saving), Times(quiet));
        }
        finally
        {
            saves = written;
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private static FrameTimes Times(List<double> ms)
    {
        var sorted = ms.ToArray();
        Array.Sort(sorted);
        return new FrameTimes(Percentile(sorted, 0.5), Percentile(sorted, 0.99));
    }

    private static FrameTimes TimeFrames(int frames, Action frame, Action? started = null)
    {
        // No frame-rate cap either (the game scene asks for 60 when it starts).
        Raylib.SetTargetFPS(0);
        for (var i = 0; i < BenchWarmUpFrames; i++) frame();
        started?.Invoke();
        var ms = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            frame();
            ms[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(ms);
        return new FrameTimes(Percentile(ms, 0.5), Percentile(ms, 0.99));
    }

    // Nearest rank on sorted values.
    private static double Percentile(double[] sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
