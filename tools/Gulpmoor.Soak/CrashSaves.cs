using System.Diagnostics;
using System.Globalization;
using Gulpmoor.Engine;

namespace Gulpmoor.Soak;

/// <summary>What the kill loop found.</summary>
public sealed record CrashSavesResult(int Kills, int KillsMidRun, int Generation, int Faults, IReadOnlyList<string> Problems,
    int TempFilesFoundAfterKills, int TempFilesLeftAfterOpening, TimeSpan Elapsed)
{
    public bool Clean => Faults == 0 && TempFilesLeftAfterOpening == 0;

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"saves: {Kills} SIGKILLs ({KillsMidRun} after the killed writer had saved), last save generation {Generation}, {Faults} faults " +
        $"(unreadable file, partial write or lost save), {TempFilesFoundAfterKills} temporary files found after kills, " +
        $"{TempFilesLeftAfterOpening} left after opening, {Elapsed.TotalSeconds:F0} s");
}

/// <summary>Kills a child process that saves preferences in a loop, at random moments, and checks the file after each kill:
/// it loads without damage, holds one complete write, and no save that had completed is lost.</summary>
/// <remarks>The child writes <see cref="Keys"/> entries all holding the same generation number, then appends the
/// generation to a journal once <see cref="FilePreferences.Save"/> has returned. After a kill the file must hold one
/// generation throughout, at least the journal's last (a completed save) and at most one more (a save whose rename
/// happened just before the kill).</remarks>
public static class CrashSaves
{
    public const int Keys = 40;
    private const string GenerationKey = "generation";
    private const string JournalName = "saved.journal";

    public static CrashSavesResult Run(int kills, string toolDll, int seed = 1, string? folder = null, Action<string>? progress = null)
    {
        var clock = Stopwatch.StartNew();
        var random = new Random(seed);
        var ownsFolder = folder is null;
        folder ??= Directory.CreateTempSubdirectory("gulpmoor-crash-saves-").FullName;
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FilePreferences.DefaultFileName);
        var journal = Path.Combine(folder, JournalName);
        var problems = new List<string>();
        var faults = 0;
        var midRun = 0;
        var generation = 0;
        var tempsFound = 0;
        var tempsLeft = 0;
        try
        {
            for (var k = 0; k < kills; k++)
            {
                var before = LastJournalled(journal);
                using var child = StartWriter(toolDll, path, journal);
                // Spread over start-up and the save loop: a quarter land anywhere in the start-up, the others a random moment
                // after the writer's first save, whatever a loaded machine makes of the start-up's length.
                if (random.Next(4) == 0) Thread.Sleep(random.Next(30, 450));
                else
                {
                    var waited = Stopwatch.StartNew();
                    while (LastJournalled(journal) <= before && !child.HasExited && waited.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(5);
                    Thread.Sleep(random.Next(0, 60));
                }
                if (child.HasExited)
                {
                    problems.Add($"kill {k + 1}: the writer exited by itself with code {child.ExitCode}: {child.StandardError.ReadToEnd()}");
                    faults++;
                    break;
                }
                child.Kill();
                child.WaitForExit();

                var completed = LastJournalled(journal);
                if (completed > before) midRun++;
                // Counted before the store is opened: opening removes the temporary files of dead writers.
                tempsFound += TemporaryFiles(folder);
                var problem = Check(path, completed, out var found);
                var left = TemporaryFiles(folder);
                if (left > 0)
                {
                    tempsLeft += left;
                    if (problems.Count < 20) problems.Add($"kill {k + 1}: {left} temporary files of the dead writer are still there after opening");
                }
                if (problem is not null)
                {
                    faults++;
                    if (problems.Count < 20) problems.Add($"kill {k + 1}: {problem}");
                }
                generation = Math.Max(generation, found);
                if (progress is not null && (k + 1) % 50 == 0) progress($"saves: {k + 1} kills, generation {generation}");
            }
            return new CrashSavesResult(kills, midRun, generation, faults, problems, tempsFound, tempsLeft, clock.Elapsed);
        }
        finally
        {
            if (ownsFolder)
            {
                try { Directory.Delete(folder, recursive: true); }
                catch (IOException) { }
            }
        }
    }

    private static int TemporaryFiles(string folder) => Directory.GetFiles(folder, FilePreferences.DefaultFileName + ".tmp*").Length;

    private static Process StartWriter(string toolDll, string path, string journal)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { toolDll, "write-prefs", "--path", path, "--journal", journal }) info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException("could not start the writer");
    }

    /// <summary>What is wrong with the file after a kill, or null; <paramref name="found"/> is the generation it holds.</summary>
    public static string? Check(string path, int completed, out int found)
    {
        found = 0;
        var reports = new ListReporter();
        var prefs = new FilePreferences(path, reports);
        if (reports.Messages.Count > 0) return "opening reported: " + string.Join("; ", reports.Messages);
        if (!File.Exists(path)) return completed > 0 ? $"the file is gone though save {completed} had completed" : null;
        found = prefs.GetInt(GenerationKey, -1);
        for (var i = 0; i < Keys; i++)
        {
            var v = prefs.GetString(Key(i), "missing");
            if (v != Value(found, i)) return $"entry {Key(i)} is '{v}' in a file of generation {found}: a mix of two writes";
        }
        if (found < completed) return $"the file holds generation {found} but save {completed} had completed";
        if (found > completed + 1) return $"the file holds generation {found}, beyond the save in progress ({completed + 1})";
        return null;
    }

    /// <summary>The writer: saves generation after generation until killed, journalling each completed save.</summary>
    public static int Write(string path, string journal)
    {
        var prefs = new FilePreferences(path, ConsoleReporter.Instance);
        var generation = Math.Max(prefs.GetInt(GenerationKey), LastJournalled(journal));
        using var log = new FileStream(journal, FileMode.Append, FileAccess.Write, FileShare.Read);
        while (true)
        {
            generation++;
            prefs.SetInt(GenerationKey, generation);
            for (var i = 0; i < Keys; i++) prefs.SetString(Key(i), Value(generation, i));
            prefs.Save();
            if (!prefs.LastSaveSucceeded) return 3;
            var line = System.Text.Encoding.ASCII.GetBytes(generation.ToString(CultureInfo.InvariantCulture) + "\n");
            log.Write(line);
            log.Flush(flushToDisk: true);
        }
    }

    private static string Key(int i) => "entry" + i.ToString("D2", CultureInfo.InvariantCulture);

    // Long enough that a save takes several writes' worth of bytes, and different in every generation.
    private static string Value(int generation, int i) =>
        string.Create(CultureInfo.InvariantCulture, $"{generation}:{i}:") + new string((char)('a' + (generation + i) % 26), 200);

    /// <summary>The last complete line of the journal, or 0.</summary>
    public static int LastJournalled(string journal)
    {
        if (!File.Exists(journal)) return 0;
        var text = File.ReadAllText(journal);
        var end = text.LastIndexOf('\n');
        if (end <= 0) return 0;
        var start = text.LastIndexOf('\n', end - 1) + 1;
        return int.TryParse(text.AsSpan(start, end - start), NumberStyles.None, CultureInfo.InvariantCulture, out var g) ? g : 0;
    }
}
