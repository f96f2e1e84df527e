using Game;

namespace Gulpmoor.Tests.Desktop;

/// <summary>The program keeps its generated content in the cache folder: the first start writes it, later starts load it,
/// and a damaged file is named and written anew.</summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class ContentCacheWindowTests(XDisplay display) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("gulpmoor-content-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void The_first_start_keeps_the_content_and_a_cut_file_is_named_and_written_anew()
    {
        Assert.True(display.Name is not null, display.StartProblem ?? "no display");
        var data = Path.Combine(folder, "data");
        var pack = Path.Combine(data, "cache", ContentCache.FileName);
        var script = Path.Combine(folder, "quit.txt");
        File.WriteAllText(script, "quit\n");
        DesktopProgram.Result Start() => DesktopProgram.Run(["--script", script, "--window", "640x400", "--data-dir", data], display.Name);

        var first = Start();
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.Error}");
        Assert.True(File.Exists(pack), "the first start wrote no content cache");
        File.WriteAllBytes(pack, File.ReadAllBytes(pack)[..100_000]);

        var cut = Start();
        Assert.True(cut.ExitCode == 0, $"exit {cut.ExitCode}\n{cut.Error}");
        Assert.Contains($"The content cache {pack} is damaged", cut.Error);

        // The file written anew holds what this process generates (the same build): pictures, models and sounds alike.
        var log = new List<string>();
        using var cache = ContentCache.Open(Path.GetDirectoryName(pack)!, log.Add);
        var food = cache.Get("food_good", () => Array.Empty<Gulpmoor.Engine.Texture>());
        var shark = cache.Get("model_shark", () => new Gulpmoor.Engine.Mesh());
        var music = cache.Get("sounds_music", () => new Gulpmoor.Engine.AudioClip("none", []));
        Assert.Empty(log);
        Assert.Equal(0, cache.Built);
        Assert.Equal(FoodPictures.Good.Select(t => t.Pixels), food.Select(t => t.Pixels));
        Assert.Equal(Models.Shark().Mesh.Vertices, shark.Vertices);
        Assert.Equal(Sounds.Music.Samples, music.Samples);
    }
}
