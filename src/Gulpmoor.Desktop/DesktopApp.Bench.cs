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

        // The same round while a store in a folder of its own changes every frame and is put on the disk by its writer
        // (every second, and at once every sixtieth frame as after a purchase): saving must not show in the frame times.
        var saving = TimeFramesWhileSaving(frames, () =>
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
            $"round while saving ({saves} saves): median {saving.Median:F3} ms, 99th percentile {saving.P99:F3} ms, ratio to the empty frame " +
            $"median {Ratio(saving.Median, empty.Median):F1}, 99th percentile {Ratio(saving.P99, empty.P99):F1}, " +
            $"to the round without saving median {Ratio(saving.Median, round.Median):F2}, 99th percentile {Ratio(saving.P99, round.P99):F2}; " +
            $"played: level {game.LevelDifficulty}, {game.MaxSharksAndBarrels} sharks a round, tutorial {(game.IsTutorial ? "on" : "off")}"));
    }

    private readonly record struct FrameTimes(double Median, double P99);

    private static FrameTimes TimeFramesWhileSaving(int frames, Action frame, out int saves)
    {
        var folder = Directory.CreateTempSubdirectory("gulpmoor-bench-saving-").FullName;
        var written = 0;
        try
        {
            using var store = new FilePreferences(Path.Combine(folder, FilePreferences.DefaultFileName), new ListReporter());
            for (var i = 0; i < GamePreferences.COSTUMES_COUNT; i++) store.SetInt(GamePreferences.MaterialSharkKey(i), GamePreferences.InitialCostumePrice(i));
            store.StartWriteBehind(SaveDelay);
            var n = 0;
            var times = TimeFrames(frames, () =>
            {
                n++;
                store.SetInt(GamePreferences.KEY_COINS, n);
                if (n % 60 == 0) store.RequestSave();
                frame();
            });
            store.WaitForWriter(TimeSpan.FromSeconds(5));
            written = store.SaveCount;
            return times;
        }
        finally
        {
            saves = written;
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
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
