using System.Text;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Engine.Prefs;

public sealed class FilePreferencesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "gulpmoor-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly ListReporter reporter = new();

    private string FilePath => Path.Combine(folder, "prefs.json");

    private FilePreferences Open() => new(FilePath, reporter);

    public void Dispose()
    {
        if (!Directory.Exists(folder)) return;
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Values_survive_a_reopen_with_their_types()
    {
        var prefs = Open();
        prefs.SetInt("coins", 250);
        prefs.SetInt("negative", int.MinValue);
        prefs.SetString("language", "Slovenčina \"quoted\"\n");
        prefs.SetString("number_like", "42");
        prefs.SetInt("gone", 1);
        prefs.DeleteKey("gone");
        prefs.Save();

        var again = Open();
        Assert.Equal(250, again.GetInt("coins"));
        Assert.Equal(int.MinValue, again.GetInt("negative"));
        Assert.Equal("Slovenčina \"quoted\"\n", again.GetString("language"));
        Assert.Equal("42", again.GetString("number_like"));
        Assert.Equal(0, again.GetInt("number_like"));       // a string stays a string
        Assert.False(again.HasKey("gone"));
        Assert.Empty(reporter.Messages);
        Assert.Equal(["prefs.json"], Directory.GetFiles(folder).Select(Path.GetFileName)); // no temporary left behind
    }

    [Fact]
    public void Unsaved_changes_are_not_on_disk()
    {
        var prefs = Open();
        prefs.SetInt("coins", 5);
        Assert.False(Open().HasKey("coins"));
    }

    public static TheoryData<string, byte[], string[]> DamagedFiles => new()
    {
        // name, file content, keys that are recovered
        { "truncated", Encoding.UTF8.GetBytes("{\"coins\": 250, \"language\": \"English\", \"best"), ["coins", "language"] },
        { "garbage", [0x00, 0x13, 0x37, 0xFF, 0xFE, 0x42], [] },
        { "empty", [], [] },
        { "not an object", Encoding.UTF8.GetBytes("[1, 2, 3]"), [] },
        { "wrong types", Encoding.UTF8.GetBytes("{\"coins\": 2.5, \"sound\": true, \"best\": 7, \"big\": 99999999999, \"list\": [1], \"name\": \"a\"}"), ["best", "name"] },
        { "bad utf-8", [.. Encoding.UTF8.GetBytes("{\"best\": 3, \"name\": \""), 0xC3, 0x28, .. Encoding.UTF8.GetBytes("\"}")], ["best"] },
        { "utf-16", [0xFF, 0xFE, .. Encoding.Unicode.GetBytes("{\"best\": 9}")], ["best"] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_reported_once_and_what_is_readable_kept(string name, byte[] content, string[] recovered)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(FilePath, content);

        var prefs = Open();

        Assert.Equal(recovered.Order(), prefs.Keys.Order());
        var report = Assert.Single(reporter.Messages);
        Assert.Contains("damaged", report);
        Assert.NotNull(prefs.SetAsidePath);
        Assert.Equal(content, File.ReadAllBytes(prefs.SetAsidePath!));   // kept as it was, never deleted
        Assert.StartsWith(FilePath + ".damaged-", prefs.SetAsidePath);
        Assert.False(File.Exists(FilePath), name);

        // The next save writes a sound file with the recovered values; reopening reports nothing more.
        prefs.Save();
        var again = Open();
        Assert.Equal(recovered.Order(), again.Keys.Order());
        Assert.Single(reporter.Messages);
    }

    [Fact]
    public void An_oversized_file_is_set_aside_too()
    {
        Directory.CreateDirectory(folder);
        var big = "{\"best\": 4, \"pad\": \"" + new string('x', FilePreferences.MaxFileBytes) + "\"}";
        File.WriteAllText(FilePath, big);
        var prefs = Open();
        Assert.Equal(4, prefs.GetInt("best"));
        Assert.Contains("larger than", Assert.Single(reporter.Messages));
        Assert.True(File.Exists(prefs.SetAsidePath));
    }

    [Fact]
    public void Two_damaged_files_in_the_same_second_get_separate_names()
    {
        var at = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        Directory.CreateDirectory(folder);
        File.WriteAllText(FilePath, "garbage 1");
        var first = new FilePreferences(FilePath, reporter, () => at).SetAsidePath;
        File.WriteAllText(FilePath, "garbage 2");
        var second = new FilePreferences(FilePath, reporter, () => at).SetAsidePath;
        Assert.NotEqual(first, second);
        Assert.Equal("garbage 1", File.ReadAllText(first!));
        Assert.Equal("garbage 2", File.ReadAllText(second!));
    }

    [Fact]
    public void An_unwritable_folder_keeps_the_values_in_memory_and_says_so_once()
    {
        // A regular file where the folder should be stops every user, root included.
        Directory.CreateDirectory(folder);
        var blocked = Path.Combine(folder, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        var prefs = new FilePreferences(Path.Combine(blocked, "prefs.json"), reporter);

        prefs.SetInt("coins", 3);
        prefs.Save();
        prefs.SetInt("coins", 4);
        prefs.Save();

        Assert.Equal(4, prefs.GetInt("coins"));
        Assert.False(prefs.LastSaveSucceeded);
        Assert.Contains("cannot save preferences", Assert.Single(reporter.Messages));
    }

    [Fact]
    public void A_save_is_a_rename_over_the_old_file_so_a_stale_temporary_does_no_harm()
    {
        var prefs = Open();
        prefs.SetInt("best", 1);
        prefs.Save();
        File.WriteAllText(FilePath + ".tmp-" + Environment.ProcessId, "half writ");  // left by a crash
        prefs.SetInt("best", 2);
        prefs.Save();
        Assert.Equal(2, Open().GetInt("best"));
        Assert.Empty(reporter.Messages);
    }
}
