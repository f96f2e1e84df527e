/*
 * Runs the built game once as a separate process, with a script that clicks, turns the wheel and
 * takes three screenshots into a temporary folder. The pictures are then loaded back and compared
 * in horizontal bands, so the proof that input arrived is pixels that changed, or stayed, where
 * the scene draws its label and its read-out. The process must exit with code 0 before a picture
 * is read. Dispose deletes the folder with what the run wrote into it.
 */
using Gulpmoor.Desktop;
using StbImageSharp;

namespace Gulpmoor.Tests.Desktop;

/// <summary>Starts the real program in a window, drives the demo scene with a script and looks at its screenshots.</summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class DesktopEndToEndTests(XDisplay display) : IDisposable
{
    private const int Width = 960;
    private const int Height = 600;
    private readonly string folder = Directory.CreateTempSubdirectory("gulpmoor-e2e-").FullName;

    [DisplayFact]
    public void Scripted_click_and_wheel_reach_the_demo_and_show_in_the_screenshots()
    {
        Assert.True(display.Name is not null, display.StartProblem ?? "no display");
        // The scene's Y runs the opposite way to the script's, so it is mirrored: a centre at 0.25
        // is clicked at 0.75.
        var button = new { X = DemoScene.ButtonCentre.X, Y = 1 - DemoScene.ButtonCentre.Y };
        var script = Path.Combine(folder, "run.txt");
        File.WriteAllText(script, $"""
            # let the first frames settle
            wait 1
            screenshot {folder}/before.png
            click {button.X} {button.Y}
            wait 0.5
            screenshot {folder}/clicked.png
            move 0.5 0.45
            wheel 2
            wait 0.5
            screenshot {folder}/pinched.png
            quit
            """);

        // The window size comes from the constants that the screenshots are checked against below.
        var run = DesktopProgram.Run(["--scene", DemoScene.NAME, "--script", script, "--window", $"{Width}x{Height}", "--data-dir", Path.Combine(folder, "data"), "--seed", "7"], display.Name);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\nstdout: {run.Output}\nstderr: {run.Error}");
        var before = Load("before.png");
        var clicked = Load("clicked.png");
        var pinched = Load("pinched.png");
        foreach (var shot in new[] { before, clicked, pinched })
        {
            Assert.Equal((Width, Height), (shot.Width, shot.Height));
            Assert.True(DistinctColours(shot) > 200, "the picture is (nearly) one flat colour");
        }

        // The title banner (top 12 %) holds only the label: the click changed it, the wheel did not.
        Assert.True(ChangedShare(before, clicked, 0, 0.12) > 0.01, "the label did not change after clicking the button");
        // Exactly zero can be asked for because ChangedShare already ignores small colour
        // differences.
        Assert.True(ChangedShare(clicked, pinched, 0, 0.12) == 0, "the wheel changed the label (it clicked something)");
        // The zoom read-out in the bottom strip changed with the pinch.
        Assert.True(ChangedShare(clicked, pinched, 0.94, 1) > 0.001, "the wheel pinch did not zoom the shapes");
        Assert.Contains("screenshot", run.Output);
    }

    private ImageResult Load(string name)
    {
        var path = Path.Combine(folder, name);
        Assert.True(File.Exists(path), $"{name} was not written");
        return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
    }

    private static int DistinctColours(ImageResult image)
    {
        var set = new HashSet<int>();
        var d = image.Data;
        // Steps 28 bytes, which is every seventh RGBA pixel; a stride that is a multiple of 4
        // keeps i on a red byte. Alpha is left out of the packed colour.
        for (var i = 0; i < d.Length; i += 4 * 7) set.Add(d[i] << 16 | d[i + 1] << 8 | d[i + 2]);
        return set.Count;
    }

    // Share of pixels in the band of rows (fractions from the top) that differ clearly between two pictures.
    private static double ChangedShare(ImageResult a, ImageResult b, double fromRow, double toRow)
    {
        // The end row is exclusive: at 600 rows, 0 to 0.12 covers rows 0 to 71, and 0.94 to 1
        // covers rows 564 to 599. Both pictures must have the same size, since a's offsets also
        // index b.
        int y0 = (int)(fromRow * a.Height), y1 = (int)(toRow * a.Height), changed = 0;
        for (var y = y0; y < y1; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var i = (y * a.Width + x) * 4;
                var diff = Math.Abs(a.Data[i] - b.Data[i]) + Math.Abs(a.Data[i + 1] - b.Data[i + 1]) + Math.Abs(a.Data[i + 2] - b.Data[i + 2]);
                // The three channel differences are summed: 8 + 8 + 8 = 24 does not count, 9 + 8 +
                // 8 = 25 does.
                if (diff > 24) changed++;
            }
        return changed / (double)((y1 - y0) * a.Width);
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
