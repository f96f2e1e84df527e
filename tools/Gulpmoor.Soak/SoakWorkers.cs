using System.Diagnostics;
using System.Text.Json;

namespace Gulpmoor.Soak;

/// <summary>Shares the random bot's games out to child processes of this tool, one seed each, and adds their figures up.</summary>
/// <remarks>Each world's singletons are process-wide, so parallel games need processes, not threads.</remarks>
public static class SoakWorkers
{
    private const string Prefix = "RESULT ";

    public static string ResultLine(SoakResult r) => Prefix + JsonSerializer.Serialize(r);

    public static SoakResult Random(int games, int workers, int seed, string toolDll, Action<string>? progress)
    {
        var clock = Stopwatch.StartNew();
        var children = new List<Process>();
        for (var i = 0; i < workers; i++)
        {
            var share = games / workers + (i < games % workers ? 1 : 0);
            if (share == 0) continue;
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { toolDll, "soak", "--rounds", "0", "--games", share.ToString(), "--seed", (seed * 1000 + i).ToString(), "--machine" })
                info.ArgumentList.Add(a);
            children.Add(Process.Start(info) ?? throw new InvalidOperationException("could not start a soak worker"));
        }
        var results = new List<SoakResult>();
        var problems = new List<string>();
        foreach (var child in children)
        {
            var stderr = child.StandardError.ReadToEndAsync();
            var output = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            var line = output.Split('\n').FirstOrDefault(l => l.StartsWith(Prefix, StringComparison.Ordinal));
            if (line is null)
            {
                problems.Add($"worker {child.Id} exited with {child.ExitCode} and no result: {stderr.Result}");
                continue;
            }
            var r = JsonSerializer.Deserialize<SoakResult>(line[Prefix.Length..])!;
            results.Add(r);
            problems.AddRange(r.Problems);
            progress?.Invoke($"random bot worker: {r.Summary()}");
            child.Dispose();
        }
        // Memory is per process: the figures are the mean over the workers, whose runs each have their own first and last thousand.
        double Mean(Func<SoakResult, double> f) => results.Count == 0 ? 0 : results.Average(f);
        return new SoakResult($"random bot ({results.Count} workers)",
            results.Sum(r => r.Rounds), results.Sum(r => r.Won), results.Sum(r => r.Lost), results.Sum(r => r.Games), results.Sum(r => r.Frames),
            results.Sum(r => r.Exceptions) + (children.Count - results.Count), results.Sum(r => r.Violations), problems,
            Mean(r => r.FirstThousandMb), Mean(r => r.LastThousandMb), results.Count == 0 ? 0 : results.Min(r => r.MemoryWindow), clock.Elapsed,
            [.. results.SelectMany(r => r.Recordings ?? [])], Finished: results.Count == children.Count && results.All(r => r.Finished))
        {
            // Each worker's memory is judged on its own run; the mean of their changes could hide one that grew.
            WorkerFaults = [.. results.SelectMany(r => r.Faults())],
        };
    }
}
