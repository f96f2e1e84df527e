/*
 * Checks the choice of multisampling, which rests on the renderer name a previous start left in a
 * cache file. The first class calls Wanted and Remember directly on a temporary folder. The second
 * plants a name, starts the real window, and then examines both its screenshot and the cache file
 * the run left behind.
 */
using Gulpmoor.Desktop;
using StbImageSharp;

namespace Gulpmoor.Tests.Desktop.Rendering;

public sealed class MultisamplingTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("gulpmoor-msaa-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Null means no cache file at all, while the empty text means a file with nothing in it. The
    /// AMD row mentions LLVM and is still a graphics card, so a search for that word alone would
    /// wrongly reject it.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("unknown", false)]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", false)]
    [InlineData("Software Rasterizer", false)]
    [InlineData("Google SwiftShader", false)]
    [InlineData("GDI Generic", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", true)]
    [InlineData("AMD Radeon Graphics (radeonsi, renoir, LLVM 15.0.7, DRM 3.49)", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", true)]
    public void Only_a_graphics_card_kept_from_the_last_start_asks_for_smooth_edges(string? kept, bool wanted)
    {
        if (kept is not null) File.WriteAllText(Path.Combine(folder, Multisampling.CacheFileName), kept);
        Assert.Equal(wanted, Multisampling.Wanted(folder));
    }

    [Fact]
    public void What_is_kept_is_replaced_and_forgotten()
    {
        var cache = Path.Combine(folder, "cache");
        // The cache folder does not exist yet, so Remember has to create it.
        Multisampling.Remember(cache, "NVIDIA GeForce RTX 3060/PCIe/SSE2");
        Assert.True(Multisampling.Wanted(cache));
        Multisampling.Remember(cache, "llvmpipe (LLVM 15.0.7, 256 bits)");
        Assert.False(Multisampling.Wanted(cache));
        // Null removes the file rather than writing an empty one, which the next assertion checks.
        Multisampling.Remember(cache, null);
        Assert.False(File.Exists(Path.Combine(cache, Multisampling.CacheFileName)));
        // Nothing there to forget is no fault either.
        Multisampling.Remember(Path.Combine(folder, "none"), null);
    }
}

/// <summary>The window asks for multisampling when the last start found a graphics card: it opens, its frames are read
/// back whole, and the driver it did find is kept for the next start.</summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class MultisamplingWindowTests(XDisplay display) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("gulpmoor-msaa-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void A_start_asking_for_smooth_edges_opens_reads_its_frame_back_and_keeps_the_driver_it_found()
    {
        Assert.True(display.Name is not null, display.StartProblem ?? "no display");
        var data = Path.Combine(folder, "data");
        var cache = Path.Combine(data, "cache");
        // Must be written before the program starts, since the run reads it at opening. The
        // made-up name also shows later whether the file was rewritten.
        Multisampling.Remember(cache, "Test graphics card");
        var script = Path.Combine(folder, "run.txt");
        var shot = Path.Combine(folder, "shot.png");
        File.WriteAllText(script, $"wait 1\nscreenshot {shot}\nquit\n");

        var run = DesktopProgram.Run(["--scene", DemoScene.NAME, "--script", script, "--window", "640x400", "--data-dir", data], display.Name);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\nstderr: {run.Error}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        // The screenshot has to match the requested window size exactly, so a frame read back only
        // in part or at another size fails.
        Assert.Equal((640, 400), (image.Width, image.Height));
        var colours = new HashSet<int>();
        // Packs red, green and blue into one number and skips alpha; 255, 128, 0 becomes 0xFF8000.
        // The set then counts distinct colours, which a blank or failed read-back would keep very
        // low.
        for (var i = 0; i < image.Data.Length; i += 4) colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        Assert.True(colours.Count > 200, "the frame read back is (nearly) one flat colour");
        var kept = File.ReadAllText(Path.Combine(cache, Multisampling.CacheFileName));
        // Any other non-blank name will do, because the driver differs from machine to machine.
        Assert.NotEqual("Test graphics card", kept);
        Assert.False(string.IsNullOrWhiteSpace(kept));
    }
}
