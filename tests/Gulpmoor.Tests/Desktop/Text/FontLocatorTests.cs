using Gulpmoor.Desktop;

namespace Gulpmoor.Tests.Desktop.Text;

public sealed class FontLocatorTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("gulpmoor-fonts-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string CacheFile => Path.Combine(folder, FontLocator.CacheFileName);

    private string FakeFont(string name)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, [0, 1, 0, 0]);
        return path;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Faces_kept_in_the_cache_folder_are_used_while_their_files_exist(bool withBold)
    {
        var regular = FakeFont("Kept.ttf");
        var bold = withBold ? FakeFont("Kept-Bold.ttf") : "";
        File.WriteAllLines(CacheFile, ["gulpmoor fonts 1", regular, bold]);

        // Fontconfig would never name these files: they can only have come from the cache.
        Assert.Equal((regular, withBold ? bold : null), FontLocator.Find(folder));
    }

    [Theory]
    [InlineData("gulpmoor fonts 0\n{0}\n\n")]           // another format
    [InlineData("gulpmoor fonts 1\n{0}\n")]             // cut off
    [InlineData("gulpmoor fonts 1\n{1}\n\n")]           // the face was removed since
    [InlineData("gulpmoor fonts 1\n{2}\n\n")]           // not a font file
    [InlineData("gulpmoor fonts 1\nKept.ttf\n\n")]      // not a full path
    [InlineData("gulpmoor fonts 1\n{0}\n{1}\n")]        // the bold face was removed since
    [InlineData("\0\0garbage\u00ff")]
    public void A_damaged_or_stale_cache_is_ignored_and_written_anew(string content)
    {
        var kept = FakeFont("Kept.ttf");
        var text = FakeFont("notes.txt");
        File.WriteAllText(CacheFile, string.Format(content, kept, Path.Combine(folder, "Gone.ttf"), text));

        var (regular, bold) = FontLocator.Find(folder);

        Assert.NotEqual(kept, regular);
        if (regular is null) return; // no fontconfig on this machine: nothing to keep
        Assert.Equal(["gulpmoor fonts 1", regular, bold ?? ""], File.ReadAllLines(CacheFile));
        Assert.Equal((regular, bold), FontLocator.Find(folder));
    }

    [Fact]
    public void An_unwritable_cache_folder_still_finds_the_faces()
    {
        var file = FakeFont("blocker");
        var (regular, bold) = FontLocator.Find(Path.Combine(file, "cache")); // a file where the folder should be
        Assert.Equal((FontLocator.FindWithFontconfig(), regular is null ? null : FontLocator.FindBoldWithFontconfig()), (regular, bold));
    }
}
