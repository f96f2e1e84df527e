using StbImageSharp;

namespace Gulpmoor.Tests.Desktop.Tracking;

/// <summary>The real program in a window: from the menu into the game scene, which starts seated at the table looking
/// down at it; wait until it is found, click it, and the board stands there and the game starts; turning away pauses the game.</summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class PlacementEndToEndTests(XDisplay display) : IDisposable
{
    private const int Width = 1152;
    private const int Height = 648;
    private readonly string folder = Directory.CreateTempSubdirectory("gulpmoor-ar-e2e-").FullName;

    [DisplayFact]
    public void WalkLookClickTheTable_TheBoardStandsThere_TurningAwayPauses()
    {
        Assert.True(display.Name is not null, display.StartProblem ?? "no display");
        var script = Path.Combine(folder, "run.txt");
        // A fresh data folder: the games service asks to sign in (cancel) and the daily gift comes first (take it, back).
        File.WriteAllText(script, $"""
            wait 1.5
            click 0.357 0.65
            wait 1
            click 0.5 0.86
            wait 2.5
            click 0.047 0.075
            wait 1.5
            click 0.5 0.86
            wait 1.5
            screenshot {folder}/start.png
            wait 3
            screenshot {folder}/detected.png
            click 0.5 0.5
            wait 2.5
            screenshot {folder}/placed.png
            rdrag 0.2 0.5 0.9 0.5 1.5
            wait 1.5
            screenshot {folder}/away.png
            quit
            """);

        var run = DesktopProgram.Run(["--script", script, "--window", $"{Width}x{Height}", "--data-dir", Path.Combine(folder, "data"), "--seed", "3", "--language", "English"], display.Name);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\nstdout: {run.Output}\nstderr: {run.Error}");
        var start = Load("start.png");
        var detected = Load("detected.png");
        var placed = Load("placed.png");
        var away = Load("away.png");

        // The room fills the picture: warm floor boards at the bottom, light walls at the top.
        Assert.True(Mean(start, 0.85, 0.95, 0.4, 0.6).R > Mean(start, 0.85, 0.95, 0.4, 0.6).B, "no wooden floor at the bottom");
        Assert.True(Mean(start, 0.05, 0.2, 0.4, 0.6).Sum > 500, "no light wall at the top");
        // The table top (upper middle) carries the surface grid once detected: bluish-white lines over the wood.
        var tableBefore = Mean(start, 0.3, 0.4, 0.45, 0.7);
        var tableGrid = Mean(detected, 0.3, 0.42, 0.4, 0.75);
        Assert.True(tableGrid.B - tableGrid.R > tableBefore.B - tableBefore.R + 10, $"no grid on the table: {tableBefore} -> {tableGrid}");
        // The board stands where it was clicked: its blue water tiles.
        var board = Mean(placed, 0.25, 0.4, 0.5, 0.72);
        Assert.True(board.B > board.R + 40, $"no board on the table: {board}");
        // Out of view: the pause card in the middle of the screen.
        var card = Mean(away, 0.3, 0.4, 0.3, 0.7);
        Assert.True(card.Sum > 650, $"no pause card: {card}");
    }

    private readonly record struct Rgb(double R, double G, double B)
    {
        public double Sum => R + G + B;
    }

    // Mean colour of a band of rows and columns (fractions from the top-left).
    private static Rgb Mean(ImageResult image, double top, double bottom, double left, double right)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = (int)(top * image.Height); y < (int)(bottom * image.Height); y++)
            for (var x = (int)(left * image.Width); x < (int)(right * image.Width); x++)
            {
                var i = (y * image.Width + x) * 4;
                r += image.Data[i]; g += image.Data[i + 1]; b += image.Data[i + 2];
                n++;
            }
        return new Rgb(r / n, g / n, b / n);
    }

    private ImageResult Load(string name)
    {
        var path = Path.Combine(folder, name);
        Assert.True(File.Exists(path), $"{name} was not written");
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((Width, Height), (image.Width, image.Height));
        return image;
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
