using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using Game;
using Gulpmoor.Tests.Desktop;
using StbImageSharp;

namespace Gulpmoor.Tests.Release;

/// <summary>The Linux archive unpacked into an empty folder and run as a player would, with no .NET on the machine's paths.</summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class UnpackedLinuxBuildTests(XDisplay display) : IDisposable
{
    private const int Width = 1024;
    private const int Height = 600;
    private readonly string folder = Directory.CreateTempSubdirectory("gulpmoor-unpacked-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [ReleaseWindowFact]
    public void The_unpacked_build_runs_without_dotnet_opens_the_menu_and_starts_a_game()
    {
        Assert.True(display.Name is not null, display.StartProblem ?? "no display");
        var game = Path.Combine(folder, "game");
        Directory.CreateDirectory(game);
        using (var archive = File.OpenRead(ReleaseArchives.PathOf("linux-x64")))
        using (var gzip = new GZipStream(archive, CompressionMode.Decompress))
            TarFile.ExtractToDirectory(gzip, game, overwriteFiles: false);
        var program = Path.Combine(game, $"gulpmoor-{GameInfo.Version}-linux-x64", "Gulpmoor");

        var version = Run(program, ["--version"]);
        Assert.Equal(0, version.ExitCode);
        Assert.Equal(GameInfo.Version, version.Output.Trim());

        var run = PlayToTheFirstRound((data, script) =>
            Run(program, ["--script", script, "--window", $"{Width}x{Height}", "--data-dir", data, "--seed", "3"]));
        // No fontconfig on the stripped PATH: the texts come from the font in the archive.
        Assert.DoesNotContain("No TrueType font", run.Error);
    }

    // The same run through the built program, in every test run: the script's clicks follow the menu's and
    // the game screen's layout, and this notices when they move, also where the archives are not built.
    [DisplayFact]
    public void The_scripted_path_from_the_menu_into_a_round_works_in_the_built_program()
    {
        Assert.True(display.Name is not null, display.StartProblem ?? "no display");
        PlayToTheFirstRound((data, script) =>
        {
            var r = DesktopProgram.Run(["--script", script, "--window", $"{Width}x{Height}", "--data-dir", data, "--seed", "3"], display.Name);
            return (r.ExitCode, r.Output, r.Error);
        });
    }

    // Opens the menu, starts a game and checks the pictures and the exit code; returns the run.
    private (int ExitCode, string Output, string Error) PlayToTheFirstRound(Func<string, string, (int ExitCode, string Output, string Error)> start)
    {
        // A fresh player: no tutorial, no sign-in dialog in the way.
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{"tutorial": 0, "googleplayserviceslogin": 0}""");
        var shots = Path.Combine(folder, "shots");
        var script = Path.Combine(folder, "run.txt");
        File.WriteAllText(script, MenuScripts.GiftThenPlayWithoutAr($"{shots}/menu.png", $"{shots}/ready.png") + $"""
            wait 4
            screenshot {shots}/playing.png
            quit
            """);
        var run = start(data, script);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\nstdout: {run.Output}\nstderr: {run.Error}");
        Assert.StartsWith(GameInfo.VersionLine.Replace(" (linux-x64)", "", StringComparison.Ordinal), run.Error);
        var menu = Load(shots, "menu.png");
        var ready = Load(shots, "ready.png");
        var playing = Load(shots, "playing.png");
        Assert.True(Pictures.ChangedShare(menu, playing) > 0.5, "the game scene looks like the menu");
        // The round's heart counter shows at the top left only once the game has started.
        Assert.True(RedShare(playing, 0.1, 0.22, 0.03, 0.13) > 0.03, "no lives counter: the round did not start");
        Assert.True(RedShare(ready, 0.1, 0.22, 0.03, 0.13) < 0.005, "the lives counter shows before the round starts");
        return run;
    }

    // The program started directly with no dotnet on PATH and no DOTNET_ variables at all.
    private (int ExitCode, string Output, string Error) Run(string program, string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var name in info.Environment.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal) || k.StartsWith("MSBUILD", StringComparison.Ordinal)).ToList())
            info.Environment.Remove(name);
        var path = (info.Environment["PATH"] ?? "").Split(Path.PathSeparator)
            .Where(d => d.Length > 0 && !File.Exists(Path.Combine(d, "dotnet")) && !d.Contains("dotnet", StringComparison.OrdinalIgnoreCase));
        info.Environment["PATH"] = string.Join(Path.PathSeparator, path);
        info.Environment["DISPLAY"] = display.Name;
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"the unpacked game did not exit in 120 s\nstdout: {stdout.Result}\nstderr: {stderr.Result}");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    private static ImageResult Load(string shots, string name)
    {
        var path = Path.Combine(shots, name);
        Assert.True(File.Exists(path), $"{name} was not written");
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((Width, Height), (image.Width, image.Height));
        return image;
    }

    // Share of strongly red pixels in a box given as fractions of the picture (y from the top).
    private static double RedShare(ImageResult image, double x0, double x1, double y0, double y1)
    {
        int red = 0, all = 0;
        for (var y = (int)(y0 * image.Height); y < (int)(y1 * image.Height); y++)
            for (var x = (int)(x0 * image.Width); x < (int)(x1 * image.Width); x++)
            {
                var i = (y * image.Width + x) * 4;
                all++;
                if (image.Data[i] > 180 && image.Data[i + 1] < 90 && image.Data[i + 2] < 110) red++;
            }
        return red / (double)all;
    }
}
