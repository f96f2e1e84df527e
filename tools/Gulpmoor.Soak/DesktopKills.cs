using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Gulpmoor.Engine;

namespace Gulpmoor.Soak;

/// <summary>What the desktop kill run found.</summary>
public sealed record DesktopKillsResult(int SigKills, int SigTerms, int ValuesChecked, int LostWithinInterval, int LostBeyondInterval,
    int LostAfterTerm, int Faults, IReadOnlyList<string> Problems, TimeSpan Elapsed)
{
    public bool Clean => Faults == 0;

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"desktop kills: {SigKills} SIGKILLs and {SigTerms} SIGTERMs, {ValuesChecked} stored values checked; after SIGKILL " +
        $"{LostWithinInterval} values younger than the flush interval were lost and {LostBeyondInterval} older ones; after SIGTERM " +
        $"{LostAfterTerm} lost; {Faults} faults, {Elapsed.TotalSeconds:F0} s");
}

/// <summary>Drives the real desktop program under an X display with a script that plays (sign-in, daily gift, games,
/// the shop) and ends it with SIGKILL or SIGTERM at a random moment; after each end the stored file must hold every value
/// the game had at the kill (SIGTERM) or at most the flush interval before it (SIGKILL).</summary>
/// <remarks>The program records every change it makes, with its time, in a journal (its --store-journal option); the
/// file left behind is compared with the journal and the file it started from.</remarks>
public static class DesktopKills
{
    /// <summary>The program's longest delay between a change and its save, and the time a save itself may take.</summary>
    public static readonly TimeSpan FlushInterval = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan WriteTime = TimeSpan.FromMilliseconds(250);

    /// <summary>Shares the kills out to <paramref name="parallel"/> programs, each on an Xvfb display of its own
    /// (<paramref name="firstDisplay"/> and up), and adds their figures up.</summary>
    public static DesktopKillsResult RunShared(int sigkills, int sigterms, string program, int firstDisplay, int parallel, int seed, Action<string>? progress)
    {
        var clock = Stopwatch.StartNew();
        var results = new DesktopKillsResult[parallel];
        Parallel.For(0, parallel, new ParallelOptions { MaxDegreeOfParallelism = parallel }, i =>
        {
            int Share(int total) => total / parallel + (i < total % parallel ? 1 : 0);
            var display = $":{firstDisplay + i}";
            using var xvfb = Process.Start(new ProcessStartInfo("Xvfb", [display, "-screen", "0", "1366x768x24", "-nolisten", "tcp"])
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            }) ?? throw new InvalidOperationException("could not start Xvfb");
            try
            {
                Thread.Sleep(1000);
                results[i] = Run(Share(sigkills), Share(sigterms), program, display, seed * 100 + i, progress);
            }
            finally
            {
                xvfb.Kill();
                xvfb.WaitForExit();
            }
        });
        return new DesktopKillsResult(results.Sum(r => r.SigKills), results.Sum(r => r.SigTerms), results.Sum(r => r.ValuesChecked),
            results.Sum(r => r.LostWithinInterval), results.Sum(r => r.LostBeyondInterval), results.Sum(r => r.LostAfterTerm),
            results.Sum(r => r.Faults), [.. results.SelectMany(r => r.Problems)], clock.Elapsed);
    }

    public static DesktopKillsResult Run(int sigkills, int sigterms, string program, string display, int seed,
        Action<string>? progress = null, string? folder = null)
    {
        var clock = Stopwatch.StartNew();
        var random = new Random(seed);
        var ownsFolder = folder is null;
        folder ??= Directory.CreateTempSubdirectory("gulpmoor-desktop-kills-").FullName;
        var data = Path.Combine(folder, "data");
        var prefsPath = Path.Combine(data, FilePreferences.DefaultFileName);
        var problems = new List<string>();
        var order = Enumerable.Repeat(true, sigkills).Concat(Enumerable.Repeat(false, sigterms)).OrderBy(_ => random.Next()).ToList();
        int checkedValues = 0, lostYoung = 0, lostOld = 0, lostTerm = 0, faults = 0, kills = 0, terms = 0;
        void Fault(string what)
        {
            faults++;
            if (problems.Count < 30) problems.Add(what);
            progress?.Invoke(what);
        }
        try
        {
            for (var n = 0; n < order.Count; n++)
            {
                var hard = order[n];
                // A new day every start, so each run has a gift to collect.
                var start = ReadFile(prefsPath, out var damage);
                if (damage is not null) { Fault($"run {n + 1}: the file left by the run before is damaged: {damage}"); break; }
                if (start.ContainsKey("dailyrewarddate")) start["dailyrewarddate"] = ("s", "\"\"");
                WriteFile(prefsPath, start);

                var journal = Path.Combine(folder, $"journal-{n}.txt");
                var script = Path.Combine(folder, "play.txt");
                File.WriteAllText(script, PlayScript(random));
                using var child = Start(program, display, data, script, journal);
                var stderr = child.StandardError.ReadToEndAsync();
                _ = child.StandardOutput.ReadToEndAsync();
                // Most kills fall in the start, the gift, the shop and the first rounds; some wait for a game over.
                Thread.Sleep(random.Next(10) == 0 ? random.Next(20_000, 40_000) : random.Next(1500, 13_000));
                if (child.HasExited) { Fault($"run {n + 1}: the program ended by itself with {child.ExitCode}: {Last(stderr.Result)}"); continue; }
                var at = Unix(SystemClock.Instance.UtcNow);
                if (hard) { child.Kill(); kills++; }
                else { Signal(child.Id, "TERM"); terms++; }
                if (!child.WaitForExit(TimeSpan.FromSeconds(10)))
                {
                    child.Kill();
                    child.WaitForExit();
                    Fault($"run {n + 1}: SIGTERM did not end the program within 10 s");
                    continue;
                }
                if (!hard && child.ExitCode != 143) Fault($"run {n + 1}: exit code {child.ExitCode} after SIGTERM, not 143: {Last(stderr.Result)}");

                var end = ReadFile(prefsPath, out damage);
                if (damage is not null) { Fault($"run {n + 1}: the file is damaged after the kill: {damage}"); break; }
                var verdict = Judge(start, ReadJournal(journal), end, at, hard);
                checkedValues += verdict.Checked;
                lostYoung += verdict.Young;
                lostOld += hard ? verdict.Old.Count : 0;
                lostTerm += hard ? 0 : verdict.Old.Count;
                foreach (var what in verdict.Old) Fault($"run {n + 1} ({(hard ? "SIGKILL" : "SIGTERM")}): {what}");
                if (progress is not null && (n + 1) % 20 == 0)
                    progress($"desktop kills: {n + 1} of {order.Count} ({kills} SIGKILL, {terms} SIGTERM), {checkedValues} values checked, {faults} faults");
            }
        }
        finally
        {
            if (ownsFolder)
            {
                try { Directory.Delete(folder, recursive: true); }
                catch (IOException) { }
            }
        }
        return new DesktopKillsResult(kills, terms, checkedValues, lostYoung, lostOld, lostTerm, faults, problems, clock.Elapsed);
    }

    // Fractions of a 1280x720 window: the menu's sign-in, gift, back, shop and play buttons, the costume grid, the game's
    // "Play without AR" and start buttons, the board, and the game-over card.
    private static string PlayScript(Random random)
    {
        var s = new System.Text.StringBuilder();
        void L(string line) => s.Append(line).Append('\n');
        L("wait 2"); L("click 0.642 0.65"); L("wait 1");           // sign in (the first start asks)
        L("click 0.5 0.865"); L("wait 2.6");                       // the daily gift, credited after two seconds
        L("click 0.048 0.075"); L("wait 0.8");                     // back
        L("click 0.344 0.87"); L("wait 1.2");                      // the shop: a few costumes, bought when the coins suffice
        double[] xs = [0.468, 0.602, 0.735, 0.868], ys = [0.30, 0.57, 0.84];
        for (var i = 0; i < 3; i++)
        {
            L(string.Create(CultureInfo.InvariantCulture, $"click {xs[random.Next(4)]} {ys[random.Next(3)]}"));
            L("wait 0.6");
        }
        L("click 0.048 0.075"); L("wait 0.8");
        L("click 0.5 0.865"); L("wait 4");                         // play
        L("click 0.845 0.89"); L("wait 2");                        // play without AR
        // Start, the game-over card's "Play again", and the menu's way back into a game when a click left it.
        (double, double)[] cycle = [(0.85, 0.87), (0.734, 0.342), (0.5, 0.865), (0.845, 0.89)];
        for (var k = 0; k < 120; k++)
        {
            for (var i = 0; i < 8; i++)
            {
                L(string.Create(CultureInfo.InvariantCulture, $"click {0.30 + 0.42 * random.NextDouble():F3} {0.20 + 0.40 * random.NextDouble():F3}"));
                L("wait 0.3");
            }
            var (cx, cy) = cycle[k % cycle.Length];
            L(string.Create(CultureInfo.InvariantCulture, $"click {cx} {cy}"));
            L("wait 0.4");
        }
        L("quit");
        return s.ToString();
    }

    /// <summary>What one end left: values checked, values lost that were younger than the flush interval (after a
    /// SIGKILL, allowed), and the values lost that may not be (older ones after a SIGKILL, any after a SIGTERM).</summary>
    public sealed record Verdict(int Checked, int Young, IReadOnlyList<string> Old);

    /// <summary>Compares the file an end left (<paramref name="end"/>) with the file the run started from and the
    /// changes the game journalled, for an end at <paramref name="at"/> (Unix milliseconds).</summary>
    public static Verdict Judge(Dictionary<string, (string Kind, string Json)> start, Dictionary<string, List<(long Time, (string Kind, string Json)? Value)>> history,
        Dictionary<string, (string Kind, string Json)> end, long at, bool hard)
    {
        var cutoff = at - (long)(FlushInterval + WriteTime).TotalMilliseconds;
        int count = 0, young = 0;
        var old = new List<string>();
        foreach (var key in start.Keys.Union(history.Keys).Union(end.Keys))
        {
            count++;
            (string, string)? initial = start.TryGetValue(key, out var s) ? s : null;
            var changes = history.TryGetValue(key, out var h) ? h : [];
            var latest = changes.Count > 0 ? changes[^1].Value : initial;
            (string, string)? found = end.TryGetValue(key, out var e) ? e : null;
            if (Same(found, latest)) continue;
            if (!hard)
            {
                old.Add($"\"{key}\" is {Show(found)} on the disk, the game held {Show(latest)}");
                continue;
            }
            // The value held at the cutoff and every later one are acceptable; anything older is a lost save.
            var atCutoff = initial;
            foreach (var c in changes) if (c.Time <= cutoff) atCutoff = c.Value;
            if (Same(found, atCutoff) || changes.Any(c => c.Time > cutoff && Same(found, c.Value))) young++;
            else old.Add($"\"{key}\" is {Show(found)} on the disk, older than the flush interval (the game held {Show(latest)})");
        }
        return new Verdict(count, young, old);
    }

    private static long Unix(DateTime utc) => new DateTimeOffset(utc).ToUnixTimeMilliseconds();

    private static string Last(string text) => text.Length <= 400 ? text : text[^400..];

    private static string Show((string Kind, string Json)? v) => v is { } x ? x.Json : "missing";

    private static bool Same((string Kind, string Json)? a, (string Kind, string Json)? b) =>
        a is null ? b is null : b is not null && a.Value.Kind == b.Value.Kind && a.Value.Json == b.Value.Json;

    private static Process Start(string program, string display, string data, string script, string journal)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { program, "--data-dir", data, "--script", script, "--store-journal", journal, "--window", "1280x720" })
            info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        return Process.Start(info) ?? throw new InvalidOperationException("could not start the desktop program");
    }

    private static void Signal(int pid, string signal)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", ["-" + signal, pid.ToString(CultureInfo.InvariantCulture)]) { UseShellExecute = false });
        kill?.WaitForExit();
    }

    /// <summary>The file's entries as (kind, JSON text): "i" for integers, "s" for strings; empty when there is no file.</summary>
    public static Dictionary<string, (string Kind, string Json)> ReadFile(string path, out string? damage)
    {
        damage = null;
        var values = new Dictionary<string, (string, string)>(StringComparer.Ordinal);
        if (!File.Exists(path)) return values;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            foreach (var p in doc.RootElement.EnumerateObject())
                values[p.Name] = p.Value.ValueKind == JsonValueKind.Number ? ("i", p.Value.GetRawText()) : ("s", JsonSerializer.Serialize(p.Value.GetString()));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            damage = e.Message;
        }
        return values;
    }

    private static void WriteFile(string path, Dictionary<string, (string Kind, string Json)> values)
    {
        if (values.Count == 0) return;
        var text = "{\n" + string.Join(",\n", values.OrderBy(v => v.Key, StringComparer.Ordinal).Select(v => $"  {JsonSerializer.Serialize(v.Key)}: {v.Value.Json}")) + "\n}\n";
        AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(text));
    }

    public static Dictionary<string, List<(long Time, (string Kind, string Json)? Value)>> ReadJournal(string path)
    {
        var changes = new Dictionary<string, List<(long, (string, string)?)>>(StringComparer.Ordinal);
        if (!File.Exists(path)) return changes;
        foreach (var line in File.ReadAllLines(path))
        {
            var parts = line.Split(' ', 4);
            if (parts.Length < 4 || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var t)) continue;   // a line cut by the kill
            (string, string)? value = parts[2] == "-" ? null : (parts[2], parts[2] == "i" ? parts[3] : JsonSerializer.Serialize(JsonSerializer.Deserialize<string>(parts[3])));
            if (!changes.TryGetValue(parts[1], out var list)) changes[parts[1]] = list = [];
            list.Add((t, value));
        }
        return changes;
    }
}
