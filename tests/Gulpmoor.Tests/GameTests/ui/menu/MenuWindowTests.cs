using System.Text.Json;
using Gulpmoor.Tests.Desktop;
using StbImageSharp;

namespace Gulpmoor.Tests.GameTests.ui.menu;

/// <summary>The real program in a window, played through the menu by a script: sign in, collect the gift, switch the
/// language in the settings, buy a costume, play, and come back to the menu.</summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class MenuWindowTests(XDisplay display) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("gulpmoor-menu-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void Menu_settings_language_shop_purchase_play_and_back()
    {
        Assert.True(display.Name is not null, display.StartProblem ?? "no display");
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{ "coins": 100 }""");
        // Points are fractions of a 1024 x 600 window from the top-left, where the menu lays these controls out.
        var script = Path.Combine(folder, "menu.txt");
        File.WriteAllText(script, $"""
            wait 2.5
            click 0.643 0.643
            wait 1
            screenshot {folder}/main-en.png
            click 0.5 0.87
            wait 3.2
            click 0.05 0.07
            wait 0.5
            click 0.222 0.88
            wait 0.6
            click 0.723 0.287
            wait 0.6
            screenshot {folder}/settings-sk.png
            click 0.05 0.07
            wait 0.5
            screenshot {folder}/main-sk.png
            click 0.34 0.88
            wait 1.2
            click 0.600 0.300
            wait 1
            screenshot {folder}/shop-bought.png
            click 0.05 0.07
            wait 0.5
            click 0.5 0.87
            wait 2.5
            screenshot {folder}/game.png
            click 0.058 0.098
            wait 2
            screenshot {folder}/back-in-menu.png
            quit
            """);

        var run = DesktopProgram.Run(["--script", script, "--window", "1024x600", "--data-dir", data, "--seed", "7"], display.Name, 150);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\nstdout: {run.Output}\nstderr: {run.Error}");
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        int Stored(string key) => prefs.RootElement.GetProperty(key).GetInt32();
        Assert.Equal(1, Stored("language"));
        Assert.Equal(0, Stored("materialShark1"));
        Assert.Equal(1, Stored("materialByba"));
        Assert.Equal(0, Stored("materialByby"));
        // 100 coins, plus a gift of 5 to 100, less the costume's 50.
        Assert.InRange(Stored("coins"), 55, 150);
        Assert.Equal(0, (Stored("coins") - 50) % 5);

        var mainEn = Load("main-en.png");
        var mainSk = Load("main-sk.png");
        var back = Load("back-in-menu.png");
        var game = Load("game.png");
        Load("settings-sk.png");
        Load("shop-bought.png");
        // The statistics line below the poster reads in Slovak after the switch, and again when the game hands back the menu.
        // Background bubbles drift through the band too, so the language change must stand well above what they change.
        var switched = ChangedShare(mainEn, mainSk, 0.63, 0.71);
        var returned = ChangedShare(mainSk, back, 0.63, 0.71);
        Assert.True(switched > 0.02, $"the main screen did not change language ({switched:P2} of the line changed)");
        Assert.True(returned < switched / 4, $"the menu after the game is not the Slovak main screen ({returned:P2} against {switched:P2})");
        Assert.True(ChangedShare(mainSk, game, 0.1, 0.9) > 0.3, "the play button did not lead into the game");
    }

    private ImageResult Load(string name)
    {
        var path = Path.Combine(folder, name);
        Assert.True(File.Exists(path), $"{name} was not written");
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((1024, 600), (image.Width, image.Height));
        return image;
    }

    // Share of pixels in a band of rows (fractions from the top) that differ clearly between two pictures.
    private static double ChangedShare(ImageResult a, ImageResult b, double fromRow, double toRow)
    {
        int y0 = (int)(fromRow * a.Height), y1 = (int)(toRow * a.Height), changed = 0;
        for (var y = y0; y < y1; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var i = (y * a.Width + x) * 4;
                var diff = Math.Abs(a.Data[i] - b.Data[i]) + Math.Abs(a.Data[i + 1] - b.Data[i + 1]) + Math.Abs(a.Data[i + 2] - b.Data[i + 2]);
                if (diff > 24) changed++;
            }
        return changed / (double)((y1 - y0) * a.Width);
    }
}
