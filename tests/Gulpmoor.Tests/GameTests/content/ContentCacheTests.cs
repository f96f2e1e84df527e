/*
 * Checks that the content cache hands back generated pictures, meshes and sounds unchanged, and
 * that content is still made when the file is damaged, comes from another build or cannot be
 * written. A typical test opens a cache in a temporary folder, asks for content through AskForAll,
 * saves and disposes it, then opens another cache on the same folder. The number of times the
 * factories ran is the evidence: zero means everything came from the file. xUnit creates a new
 * instance for each test, so the folder and the log are not shared between tests.
 */
using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.GameTests.content;

public sealed class ContentCacheTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("gulpmoor-content-cache-").FullName;
    private readonly List<string> log = [];

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string PackFile => Path.Combine(folder, ContentCache.FileName);

    /// <summary>
    /// Reopening with the same version can reuse the saved file; another version makes that file
    /// count as foreign.
    /// </summary>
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
        // A single value is wrapped as a one-element list, so lone and array entries go through
        // the same writer. Callers compare results made with the same key, so only a difference in
        // content can change the bytes.
        AssetPack.Write(s, "", [new(key, value is Array a ? [.. a.Cast<object>()] : [value])]);
        return s.ToArray();
    }

    /// <summary>
    /// Matches on the runtime type so that cache.Get is called with the concrete type. The factory
    /// calls made before returning the ready value, so made fires only when the cache has to build
    /// the entry.
    /// </summary>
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
        using (var first = Open())
        {
            Assert.Equal(generated.Count, AskForAll(first, generated));
            Assert.True(first.Save());
        }

        using var second = Open();
        foreach (var (key, value) in generated)
        {
            var loaded = Get(second, key, value, () => Assert.Fail($"{key} was made again"));
            // A different object shows that the value was read from the file, since the factory
            // would have returned this very instance.
            Assert.NotSame(value, loaded);
            Assert.Equal(Bytes(key, value), Bytes(key, loaded));
        }
        Assert.Equal((generated.Count, 0), (second.Loaded, second.Built));
        Assert.False(second.Save(), "nothing was built, so nothing is written");
        Assert.Empty(log);
    }

    [Theory]
    [InlineData("cut in half")]
    [InlineData("a byte of the index changed")]
    [InlineData("empty")]
    public void A_damaged_file_is_named_in_the_log_and_its_content_built_and_written_anew(string damage)
    {
        var content = Generated().Take(3).ToList();
        using (var first = Open())
        {
            AskForAll(first, content);
            first.Save();
        }
        var bytes = File.ReadAllBytes(PackFile);
        // Each kind of damage differs: half the bytes gone, one bit flipped at offset 40 with the
        // length unchanged, or no bytes at all.
        File.WriteAllBytes(PackFile, damage switch
        {
            "cut in half" => bytes[..(bytes.Length / 2)],
            "a byte of the index changed" => [.. bytes[..40], (byte)(bytes[40] ^ 1), .. bytes[41..]],
            _ => [],
        });

        using (var damaged = Open())
        {
            Assert.Equal(content.Count, AskForAll(damaged, content));
            Assert.Contains(log, l => l.Contains("damaged") && l.Contains(PackFile));
            Assert.True(damaged.Save());
        }

        using var again = Open();
        Assert.Equal(0, AskForAll(again, content));
    }

    [Fact]
    public void A_damaged_entry_is_made_anew_while_the_others_load_and_the_next_start_writes_the_file_again()
    {
        var content = Generated().Take(3).ToList();
        using (var first = Open())
        {
            AskForAll(first, content);
            first.Save();
        }
        // Far into the file, inside the first entry's pictures.
        var bytes = File.ReadAllBytes(PackFile);
        // Flipping the lowest bit keeps the file's length and leaves the index intact, so one
        // entry goes bad and the other two still load. The file must be longer than 5000 bytes, or
        // this line throws.
        bytes[5000] ^= 1;
        File.WriteAllBytes(PackFile, bytes);

        using (var damaged = Open())
        {
            Assert.Equal(1, AskForAll(damaged, content));
            Assert.Contains(log, l => l.Contains("damaged") && l.Contains("built anew on the next start"));
        }
        // The file is gone once the damaged cache is disposed, which is why the next open starts
        // empty and builds all three entries.
        Assert.False(File.Exists(PackFile));

        using var next = Open();
        Assert.False(next.FromFile);
        Assert.Equal(content.Count, AskForAll(next, content));
        Assert.True(next.Save());
    }

    [Fact]
    public void A_file_of_another_build_is_not_used_and_is_replaced()
    {
        var content = Generated().Take(2).ToList();
        using (var old = Open("build 1"))
        {
            AskForAll(old, content);
            old.Save();
        }

        using (var next = Open("build 2"))
        {
            Assert.Equal(content.Count, AskForAll(next, content));
            Assert.Contains(log, l => l.Contains("another build"));
            next.Save();
        }

        using (var same = Open("build 2")) Assert.Equal(0, AskForAll(same, content));
        // The build 2 file has replaced the first one, so going back to build 1 finds nothing
        // usable.
        using var older = Open("build 1");
        Assert.Equal(content.Count, AskForAll(older, content));
    }

    [Fact]
    public void An_unwritable_cache_folder_is_logged_and_the_content_still_made()
    {
        // A plain file sits where the cache folder should be, so nothing can be created beneath it
        // and saving must fail.
        var blocked = Path.Combine(folder, "a file, not a folder");
        File.WriteAllText(blocked, "");
        using var cache = ContentCache.Open(blocked, log.Add, "build 1");

        Assert.Equal(1, AskForAll(cache, Generated().Take(1)));
        Assert.False(cache.Save());
        Assert.Contains(log, l => l.StartsWith("Cannot write the content cache", StringComparison.Ordinal));
    }
}
