using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.GameTests.content;

public sealed class ContentCacheTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("gulpmoor-content-cache-").FullName;
    private readonly List<string> log = [];

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string PackFile => Path.Combine(folder, ContentCache.FileName);

    private ContentCache Open(string version = "build 1") => ContentCache.Open(folder, log.Add, version);

    // The generated content of every kind the cache keeps: picture lists, single pictures, meshes and sounds.
    private static IEnumerable<(string Key, object Value)> Generated() =>
    [
        ("food_good", FoodPictures.Good.ToArray()),
        ("costumes", CostumeMaterials.Textures.ToArray()),
        .. UiArt.All().Take(12).Select(t => ("ui_" + t.Name, (object)t)),
        ("model_shark", Models.Shark().Mesh),
        ("model_board", new[] { Models.Board().Base, Models.Board().Water }),
        ("sounds_shark", Sounds.Shark.ToArray()),
        ("sounds_music", Sounds.Music),
    ];

    // Every byte of an entry, as the pack stores it.
    private static byte[] Bytes(string key, object value)
    {
        using var s = new MemoryStream();
        AssetPack.Write(s, "", [new(key, value is Array a ? [.. a.Cast<object>()] : [value])]);
        return s.ToArray();
    }

    private static object Get(ContentCache cache, string key, object value, Action made) => value switch
    {
        Texture[] v => cache.Get(key, () => { made(); return v; }),
        Texture v => cache.Get(key, () => { made(); return v; }),
        Mesh[] v => cache.Get(key, () => { made(); return v; }),
        Mesh v => cache.Get(key, () => { made(); return v; }),
        AudioClip[] v => cache.Get(key, () => { made(); return v; }),
        AudioClip v => cache.Get(key, () => { made(); return v; }),
        _ => throw new ArgumentException(key),
    };

    // Asks for every entry; returns how many had to be made.
    private static int AskForAll(ContentCache cache, IEnumerable<(string Key, object Value)> content)
    {
        var made = 0;
        foreach (var (key, value) in content) Get(cache, key, value, () => made++);
        return made;
    }

    [Fact]
    public void Content_taken_from_the_file_equals_the_generated_content_byte_for_byte()
    {
        var generated = Generated().ToList();
        var first = Open();
        Assert.Equal(generated.Count, AskForAll(first, generated));
        Assert.True(first.Save());

        var second = Open();
        foreach (var (key, value) in generated)
        {
            var loaded = Get(second, key, value, () => Assert.Fail($"{key} was made again"));
            Assert.NotSame(value, loaded);
            Assert.Equal(Bytes(key, value), Bytes(key, loaded));
        }
        Assert.Equal((generated.Count, 0), (second.Loaded, second.Built));
        Assert.False(second.Save(), "nothing was built, so nothing is written");
        Assert.Empty(log);
    }

    [Theory]
    [InlineData("cut in half")]
    [InlineData("one byte changed")]
    [InlineData("empty")]
    public void A_damaged_file_is_named_in_the_log_and_its_content_built_and_written_anew(string damage)
    {
        var content = Generated().Take(3).ToList();
        var first = Open();
        AskForAll(first, content);
        first.Save();
        var bytes = File.ReadAllBytes(PackFile);
        File.WriteAllBytes(PackFile, damage switch
        {
            "cut in half" => bytes[..(bytes.Length / 2)],
            "one byte changed" => [.. bytes[..1000], (byte)(bytes[1000] ^ 1), .. bytes[1001..]],
            _ => [],
        });

        var damaged = Open();
        Assert.Equal(content.Count, AskForAll(damaged, content));
        Assert.Contains(log, l => l.Contains("damaged") && l.Contains(PackFile));
        Assert.True(damaged.Save());

        Assert.Equal(0, AskForAll(Open(), content));
    }

    [Fact]
    public void A_file_of_another_build_is_not_used_and_is_replaced()
    {
        var content = Generated().Take(2).ToList();
        var old = Open("build 1");
        AskForAll(old, content);
        old.Save();

        var next = Open("build 2");
        Assert.Equal(content.Count, AskForAll(next, content));
        Assert.Contains(log, l => l.Contains("another build"));
        next.Save();

        Assert.Equal(0, AskForAll(Open("build 2"), content));
        Assert.Equal(content.Count, AskForAll(Open("build 1"), content));
    }

    [Fact]
    public void An_unwritable_cache_folder_is_logged_and_the_content_still_made()
    {
        var blocked = Path.Combine(folder, "a file, not a folder");
        File.WriteAllText(blocked, "");
        var cache = ContentCache.Open(blocked, log.Add, "build 1");

        Assert.Equal(1, AskForAll(cache, Generated().Take(1)));
        Assert.False(cache.Save());
        Assert.Contains(log, l => l.StartsWith("Cannot write the content cache", StringComparison.Ordinal));
    }
}
