using System.Diagnostics;
using System.Globalization;

namespace Gulpmoor.Soak;

/// <summary>What a desktop memory run measured: the resident memory each minute.</summary>
public sealed record DesktopMemoryResult(IReadOnlyList<(int Minute, double Mb)> Samples, int SettleMinutes, IReadOnlyList<string> Problems, TimeSpan Elapsed)
{
    /// <summary>Resident memory may move this much either way against the first sample after settling.</summary>
    public const double Tolerance = 0.10;

    /// <summary>Samples after the settling minutes beyond <see cref="Tolerance"/> of the first of them, and a run that
    /// ended before it had any.</summary>
    public IReadOnlyList<string> Faults()
    {
        var faults = new List<string>(Problems);
        var judged = Samples.Where(s => s.Minute >= SettleMinutes).ToList();
        if (judged.Count < 2)
        {
            faults.Add($"the run ended after {Samples.Count} samples, before there were two after the first {SettleMinutes} minutes");
            return faults;
        }
        var baseline = judged[0].Mb;
        foreach (var (minute, mb) in judged)
        {
            var change = (mb - baseline) / baseline;
            if (Math.Abs(change) > Tolerance)
                faults.Add(string.Create(CultureInfo.InvariantCulture,
                    $"minute {minute}: {mb:F0} MB resident, {change * 100:+0.0;-0.0} % against {baseline:F0} MB at minute {judged[0].Minute} (limit ±{Tolerance * 100:0} %)"));
        }
        return faults;
    }

    public bool Clean => Faults().Count == 0;

    public string Summary()
    {
        var judged = Samples.Where(s => s.Minute >= SettleMinutes).ToList();
        var change = judged.Count >= 2 ? (judged[^1].Mb - judged[0].Mb) / judged[0].Mb : 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"desktop memory: {Samples.Count} samples a minute apart, resident MB {string.Join(" ", Samples.Select(s => s.Mb.ToString("F0", CultureInfo.InvariantCulture)))}; " +
            $"after minute {SettleMinutes}: {change * 100:+0.0;-0.0;0.0} % from first to last, " +
            $"{(judged.Count == 0 ? "none" : $"{judged.Min(s => s.Mb):F0} to {judged.Max(s => s.Mb):F0} MB")}; {Faults().Count} faults, {Elapsed.TotalMinutes:F0} min");
    }
}

/// <summary>Plays the real desktop program under an X display for a while with a script of games and samples its
/// resident memory every minute; growth beyond ±10 % after the first minutes is a fault.</summary>
public static class DesktopMemory
{
    public static DesktopMemoryResult Run(string program, string display, int minutes, int settleMinutes, int seed, Action<string>? progress = null,
        TimeSpan? sampleEvery = null, string? language = null)
    {
        var clock = Stopwatch.StartNew();
        var every = sampleEvery ?? TimeSpan.FromMinutes(1);
        var folder = Directory.CreateTempSubdirectory("gulpmoor-desktop-memory-").FullName;
        var samples = new List<(int, double)>();
        var problems = new List<string>();
        try
        {
            var data = Path.Combine(folder, "data");
            Directory.CreateDirectory(data);
            // A played-in store: tutorial done, today's gift taken, no sign-in asked; the run plays games only.
            File.WriteAllText(Path.Combine(data, "prefs.json"), "{\n  \"tutorial\": 0,\n  \"googleplayserviceslogin\": 0,\n  \"dailyrewarddate\": \"" +
                Engine.SystemClock.Instance.Now.ToString("yyyy/MM/dd", CultureInfo.InvariantCulture) + "\"\n}\n");
            var script = Path.Combine(folder, "play.txt");
            File.WriteAllText(script, PlayScript(new Random(seed), minutes + 2));
            var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { program, "--data-dir", data, "--script", script, "--window", "1280x720", "--seed", seed.ToString(CultureInfo.InvariantCulture) })
                info.ArgumentList.Add(a);
            if (language is not null)
            {
                info.ArgumentList.Add("--language");
                info.ArgumentList.Add(language);
            }
            info.Environment["DISPLAY"] = display;
            using var child = Process.Start(info) ?? throw new InvalidOperationException("could not start the desktop program");
            var stderr = child.StandardError.ReadToEndAsync();
            _ = child.StandardOutput.ReadToEndAsync();
            for (var minute = 1; minute <= minutes; minute++)
            {
                if (child.WaitForExit(every)) break;
                if (Resident(child.Id) is not { } mb) break;
                samples.Add((minute, mb));
                progress?.Invoke(string.Create(CultureInfo.InvariantCulture, $"desktop memory: minute {minute}, {mb:F0} MB resident"));
            }
            if (child.HasExited) problems.Add($"the program ended by itself with {child.ExitCode}: {stderr.Result[Math.Max(0, stderr.Result.Length - 400)..]}");
            else
            {
                child.Kill();
                child.WaitForExit();
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
        return new DesktopMemoryResult(samples, settleMinutes, problems, clock.Elapsed);
    }

    /// <summary>VmRSS of a process in MB, or null when it is gone.</summary>
    public static double? Resident(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    // Games over and over at 1280x720: the menu's play button, "Play without AR", start, clicks over the board, and the
    // game-over card's "Play again"; a click that left the game is undone by the menu's buttons in the same cycle.
    private static string PlayScript(Random random, int minutes)
    {
        var s = new System.Text.StringBuilder();
        void L(string line) => s.Append(line).Append('\n');
        L("wait 2"); L("click 0.5 0.865"); L("wait 4"); L("click 0.845 0.89"); L("wait 3");
        (double, double)[] cycle = [(0.85, 0.87), (0.734, 0.342), (0.5, 0.865), (0.845, 0.89)];
        for (double t = 0, k = 0; t < minutes * 60; k++)
        {
            for (var i = 0; i < 12; i++, t += 0.35)
            {
                L(string.Create(CultureInfo.InvariantCulture, $"click {0.30 + 0.42 * random.NextDouble():F3} {0.20 + 0.40 * random.NextDouble():F3}"));
                L("wait 0.3");
            }
            var (cx, cy) = cycle[(int)k % cycle.Length];
            L(string.Create(CultureInfo.InvariantCulture, $"click {cx} {cy}"));
            L("wait 0.5");
            t += 0.55;
        }
        L("quit");
        return s.ToString();
    }
}
