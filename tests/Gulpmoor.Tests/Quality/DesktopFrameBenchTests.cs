/*
 * Starts the desktop program as a user would, with its frame benchmark option, and judges it by
 * exit code and printed text. The window tests share one X display through the collection and give
 * each run its own temporary data folder. The generated pattern at the end picks the five figures
 * out of the summary line, so the wording printed by the program and the pattern must change
 * together.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Game;
using Gulpmoor.Engine;
using Gulpmoor.Tests.Desktop;

namespace Gulpmoor.Tests.Quality;

/// <summary>The desktop program's frame timing: a scripted round and an empty-frame baseline in the real window.</summary>
[Collection(DesktopWindowCollection.Name)]
public sealed partial class DesktopFrameBenchTests(XDisplay display) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("gulpmoor-bench-frames-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    [DisplayFact]
    public void Bench_frames_prints_median_and_99th_percentile_of_the_round_and_the_empty_baseline_with_their_ratio()
    {
        // A display that did not start fails the test with its reason.
        Assert.True(display.Name is not null, display.StartProblem ?? "no display");

        var run = DesktopProgram.Run(["--bench-frames", "40", "--window", "640x360", "--data-dir", folder, "--seed", "3"], display.Name);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\nstdout: {run.Output}\nstderr: {run.Error}");
        var m = Summary().Match(run.Output);
        Assert.True(m.Success, run.Output);
        // The program's figures use a decimal point, so the parse must not follow the machine's
        // culture.
        double D(string g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        // No ordering between the round and the empty frame is demanded, only that medians are
        // positive and no 99th percentile lies below its median.
        Assert.True(D("rm") > 0 && D("rp") >= D("rm") && D("em") > 0 && D("ep") >= D("em"), m.Value);
        // The printed figures are rounded, so the recomputed ratio may differ a little. For a
        // printed ratio of 2.0 the tolerance is 0.06 * 2.0 + 0.05 = 0.17, which accepts 1.83 to
        // 2.17.
        Assert.Equal(D("rm") / D("em"), D("ratio"), 0.06 * D("ratio") + 0.05);
    }

    [DisplayFact]
    public void Bench_frames_plays_full_rounds_whatever_the_data_folder_holds_and_leaves_its_settings_alone()
    {
        Assert.True(display.Name is not null, display.StartProblem ?? "no display");
        // A player's folder: tutorial still to do, sign-in to be asked.
        var path = Path.Combine(folder, FilePreferences.DefaultFileName);
        var prefs = new FilePreferences(path);
        prefs.SetInt(GamePreferences.KEY_TUTORIAL, 1);
        prefs.SetInt(GamePreferences.KEY_GOOGLE_PLAY_SERVICES_LOGIN, 1);
        prefs.Save();
        // Taken after Save and before the run, so the comparison at the end covers the whole file
        // byte for byte, not just the two keys set here.
        var before = File.ReadAllBytes(path);

        var run = DesktopProgram.Run(["--bench-frames", "30", "--window", "640x360", "--data-dir", folder, "--seed", "3"], display.Name);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\nstdout: {run.Output}\nstderr: {run.Error}");
        Assert.Contains("played: level 9, 3 sharks a round, tutorial off", run.Output);
        // Steady frames draw without allocating: only the frames that first upload new content do.
        Assert.Contains("drawing median 0 B/frame", run.Output);
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    [Theory]
    [InlineData("5")]
    [InlineData("many")]
    public void A_bad_frame_count_is_refused_with_a_message(string frames)
    {
        var run = DesktopProgram.Run(["--bench-frames", frames], display: null, timeoutSeconds: 60);

        Assert.Equal(1, run.ExitCode);
        // The message may come on either stream; it only has to name the option.
        Assert.Contains("--bench-frames", run.Error + run.Output);
    }

    [GeneratedRegex(@"scripted round: median (?<rm>[\d.]+) ms, 99th percentile (?<rp>[\d.]+) ms; empty frame: median (?<em>[\d.]+) ms, 99th percentile (?<ep>[\d.]+) ms; ratio: median (?<ratio>[\d.]+)")]
    private static partial Regex Summary();
}
