/*
 * Starts the real program with damaged font files and expects it to name the font, carry on and
 * exit with 0. The damaged content comes from DamagedFiles, looked up by case name, and a last
 * test confirms that the font check accepts an intact system font. Cases that have to be cut from
 * a system font are passed over where there is none.
 */
using Gulpmoor.Engine;
using Gulpmoor.Soak;

namespace Gulpmoor.Tests.Desktop;

/// <summary>A damaged --font used to crash the rasteriser in native code (exit 139, no message).</summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class DamagedFontTests(XDisplay display) : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each case, so every case gets its own folder, and Dispose
    /// removes it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("gulpmoor-font-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// These names must match those in DamagedFiles exactly: with a system font present, an
    /// unmatched name fails the test.
    /// </summary>
    public static TheoryData<string> Damaged => ["random bytes", "a text file named .ttf", "cut to 500 per mille", "40 bytes of 'glyf' changed (seed 1)"];

    [DisplayTheory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_font_is_named_and_the_game_runs_on_the_fallback_font(string name)
    {
        Assert.True(display.Name is not null, display.StartProblem ?? "no display");
        if (DamagedFiles.All().SingleOrDefault(c => c.Kind == DamagedKind.Font && c.Name == name) is not { } damaged)
        {
            Assert.Null(DamagedFiles.SystemFont());   // only the cases cut from a system font may be missing
            return;
        }
        var font = Path.Combine(folder, "damaged.ttf");
        File.WriteAllBytes(font, damaged.Content);
        var script = Path.Combine(folder, "quit.txt");
        // The script ends the game by itself, so exit code 0 shows that it got past loading the
        // font and ran.
        File.WriteAllText(script, "wait 0.5\nquit\n");

        var run = DesktopProgram.Run(["--font", font, "--script", script, "--window", "640x400", "--data-dir", Path.Combine(folder, "data")], display.Name);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Error}");
        Assert.Contains($"Font '{font}' cannot be used", run.Error);
    }

    [Fact]
    public void A_sound_system_font_passes_the_check()
    {
        if (DamagedFiles.SystemFont() is not { } path) return;
        Assert.True(FontFileCheck.IsUsable(path, out var problem), problem);
    }
}
