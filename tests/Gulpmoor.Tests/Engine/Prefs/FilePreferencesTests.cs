/*
 * Checks a preferences store that keeps typed values as a JSON object in one file, covering
 * saving, recovery from damage and the background writer. Opening a store already reads the file,
 * moves a damaged one aside, reports its problems in one message and keeps the entries it could
 * read. Tests that need a starting file therefore write it before opening. Results are judged by a
 * second store on the same path, by the files on disk, and by the reporter, which all stores in a
 * test share, so message counts include reopenings.
 */
using System.Text;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Engine.Prefs;

public sealed class FilePreferencesTests : IDisposable
{
    /// <summary>
    /// A fresh GUID keeps test cases from meeting in one folder. The folder is not created here:
    /// tests that plant a file create it themselves, the others leave that to Save.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "gulpmoor-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly ListReporter reporter = new();

    private string FilePath => Path.Combine(folder, "prefs.json");

    /// <summary>
    /// Each call builds a new store that reads from disk, so it sees only what has been saved.
    /// </summary>
    private FilePreferences Open() => new(FilePath, reporter);

    public void Dispose()
    {
        // A test that saves nothing can end without a folder, and Directory.Delete throws when the
        // folder is missing.
        if (!Directory.Exists(folder)) return;
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Values_survive_a_reopen_with_their_types()
    {
        var prefs = Open();
        prefs.SetInt("coins", 250);
        // The lowest int has no positive counterpart, so reading the digits first and negating
        // afterwards would overflow.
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
        // Asking for an int where a string is stored gives the default 0 and does not parse the
        // text "42".
        Assert.Equal(0, again.GetInt("number_like"));       // a string stays a string
        Assert.False(again.HasKey("gone"));
        Assert.Empty(reporter.Messages);
        Assert.Equal(["prefs.json"], Directory.GetFiles(folder).Select(Path.GetFileName)); // no temporary left behind
    }

    [Fact]
    public void Unsaved_changes_are_not_on_disk()
    {
        var prefs = Open();
        // Neither Save nor the background writer is used, so the value lives only in this store's
        // memory.
        prefs.SetInt("coins", 5);
        Assert.False(Open().HasKey("coins"));
    }

    /// <summary>
    /// Damage is judged for the file as a whole: the UTF-16 row loses no entry and the empty row
    /// has none to lose, yet both are set aside. In "wrong types" only whole numbers within int
    /// range and strings survive, so 2.5, true, the list and 99999999999, which exceeds 2147483647,
    /// are dropped.
    /// </summary>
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

        // Both sides are sorted, so the order in which the store lists its keys does not matter.
        Assert.Equal(recovered.Order(), prefs.Keys.Order());
        var report = Assert.Single(reporter.Messages);
        Assert.Contains("damaged", report);
        Assert.NotNull(prefs.SetAsidePath);
        Assert.Equal(content, File.ReadAllBytes(prefs.SetAsidePath!));   // kept as it was, never deleted
        Assert.StartsWith(FilePath + ".damaged-", prefs.SetAsidePath);
        Assert.False(File.Exists(FilePath), name);

        // The next save writes a sound file with the recovered values; reopening reports nothing more.
        prefs.Save();
        // No value was set after opening, so that save must write the recovered keys even without
        // a change; if it skipped them, they would be missing here.
        var again = Open();
        Assert.Equal(recovered.Order(), again.Keys.Order());
        Assert.Single(reporter.Messages);
    }

    [Fact]
    public void An_oversized_file_is_set_aside_too()
    {
        Directory.CreateDirectory(folder);
        // The padding alone fills the limit, so the rest of the text pushes the file over it. The
        // "best" entry comes first and can be read long before the limit.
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
        // Both stores get this same fixed time, so the names set aside must differ by something
        // other than the clock.
        var at = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        Directory.CreateDirectory(folder);
        File.WriteAllText(FilePath, "garbage 1");
        var first = new FilePreferences(FilePath, reporter, () => at).SetAsidePath;
        // The first store has moved its file away, so this creates a new one at the same path.
        File.WriteAllText(FilePath, "garbage 2");
        var second = new FilePreferences(FilePath, reporter, () => at).SetAsidePath;
        Assert.NotEqual(first, second);
        // Reading both back shows that the second move did not overwrite the first file.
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
        // This save fails like the one before, but the reporter must still hold a single message
        // at the end.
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
        // The name carries this process's own id, so the leftover stands in the way of the very
        // next save, which must still succeed without a report.
        File.WriteAllText(FilePath + ".tmp-" + Environment.ProcessId, "half writ");  // left by a crash
        prefs.SetInt("best", 2);
        prefs.Save();
        Assert.Equal(2, Open().GetInt("best"));
        Assert.Empty(reporter.Messages);
    }

    [Fact]
    public void Opening_the_file_again_in_the_same_process_leaves_a_save_in_flight_alone()
    {
        Directory.CreateDirectory(folder);
        var inFlight = FilePath + ".tmp-" + Environment.ProcessId;  // written, not yet renamed over the file
        File.WriteAllText(inFlight, "{\"best\": 3}\n");
        // The store itself is not needed; the point is that opening must not clear away
        // temporaries that carry the id of the running process.
        Open();
        Assert.True(File.Exists(inFlight));
    }

    /// <summary>
    /// An empty last column marks content that counts as sound: doubled or trailing commas and
    /// comments are accepted without a report. Elsewhere reading resumes after the bad entry. In
    /// "two bad values" the whole nested list under "c" is skipped, so "x" does not turn up as a
    /// key and "d" is still found.
    /// </summary>
    public static TheoryData<string, string, string[], string[]> EntriesBesideDamage => new()
    {
        // name, file, keys kept, words every problem is named by
        { "NaN in the middle", "{\"best\": 7, \"coins\": NaN, \"gamesplayed\": 12, \"materialShark5\": 0}", ["best", "gamesplayed", "materialShark5"], ["\"coins\" holds \"NaN\""] },
        { "two bad values", "{\"a\": Infinity, \"b\": 1, \"c\": [1, {\"x\": 2}], \"d\": \"ok\", \"e\": tru}", ["b", "d"], ["\"a\"", "\"c\"", "\"e\""] },
        { "stray text between entries", "{\"a\": 1, garbage here, \"b\": 2}", ["a", "b"], ["unreadable text"] },
        { "a name without value", "{\"a\" 5, \"b\": 2}", ["b"], ["\"a\" has no value"] },
        { "cut inside a string", "{\"a\": 1, \"b\": \"unfinished", ["a"], ["cut off"] },
        { "commas and comments", "{ // by hand\n\"a\": 1,, \"b\": 2, }", ["a", "b"], [] },
    };

    [Theory]
    [MemberData(nameof(EntriesBesideDamage))]
    public void Every_readable_entry_is_kept_whatever_sits_beside_it_and_every_problem_is_named(string name, string content, string[] kept, string[] named)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(FilePath, content);

        var prefs = Open();

        Assert.Equal(kept.Order(), prefs.Keys.Order());
        // Rows without named problems stop here, since a file that is not damaged gives no report
        // and the check for a file set aside would not apply.
        if (named.Length == 0)
        {
            Assert.Empty(reporter.Messages);
            return;
        }
        // All problems of one file share a single message, so each expected fragment is looked for
        // in the same text.
        var report = Assert.Single(reporter.Messages);
        foreach (var word in named) Assert.Contains(word, report);
        Assert.True(File.Exists(prefs.SetAsidePath), name);
    }

    [Fact]
    public void A_dangling_link_in_place_of_the_file_is_replaced_by_a_regular_file()
    {
        Directory.CreateDirectory(folder);
        // The target's folder does not exist either, so a save that wrote through the link would
        // have nowhere to go.
        File.CreateSymbolicLink(FilePath, Path.Combine(folder, "gone", "prefs.json"));

        var prefs = Open();
        Assert.Contains("does not exist", Assert.Single(reporter.Messages));
        prefs.SetInt("coins", 9);
        prefs.Save();

        Assert.True(prefs.LastSaveSucceeded);
        // LinkTarget is null for a regular file, which shows that the save replaced the link
        // itself.
        Assert.Null(new FileInfo(FilePath).LinkTarget);
        Assert.Equal(9, Open().GetInt("coins"));
    }

    [Fact]
    public void The_writer_saves_a_change_within_its_delay_without_an_explicit_save_and_at_once_when_asked()
    {
        // The using declaration disposes the store, and with it the background writer, before the
        // class's Dispose deletes the folder.
        using var prefs = Open();
        // The delay must be long enough for the HasUnsavedChanges check below to run before the
        // writer saves.
        prefs.StartWriteBehind(TimeSpan.FromMilliseconds(200));

        prefs.SetInt("coins", 5);
        Assert.True(prefs.HasUnsavedChanges);
        // Returns true once the change is written; the ten seconds only bound how long a failing
        // run can take.
        Assert.True(prefs.WaitForWriter(TimeSpan.FromSeconds(10)));
        Assert.Equal(5, Open().GetInt("coins"));

        prefs.SetInt("coins", 6);
        prefs.RequestSave();
        Assert.True(prefs.WaitForWriter(TimeSpan.FromSeconds(10)));
        Assert.Equal(6, Open().GetInt("coins"));
        Assert.False(prefs.HasUnsavedChanges);
    }

    [Fact]
    public void A_writer_on_an_unwritable_folder_keeps_trying_and_saves_once_the_folder_is_back()
    {
        Directory.CreateDirectory(folder);
        var blocked = Path.Combine(folder, "data");
        File.WriteAllText(blocked, "a file where the folder should be");
        var saving = new List<bool>();
        using var prefs = new FilePreferences(Path.Combine(blocked, "prefs.json"), reporter);
        // Subscribed before the writer starts, so that its first failure cannot be missed. The
        // lock guards the list because the event can arrive on another thread while the test reads
        // it.
        prefs.SavingChanged += ok => { lock (saving) saving.Add(ok); };
        prefs.StartWriteBehind(TimeSpan.FromMilliseconds(20), retryDelay: TimeSpan.FromMilliseconds(50));

        prefs.SetInt("coins", 3);
        // False means the wait ran out with the value still unsaved. 300 ms leaves room for
        // several retries at 50 ms intervals.
        Assert.False(prefs.WaitForWriter(TimeSpan.FromMilliseconds(300)));
        Assert.False(prefs.LastSaveSucceeded);

        // Removing the blocking file frees the name for a folder. No value is set after this, so
        // only a retry by the writer can save the coins.
        File.Delete(blocked);
        Assert.True(prefs.WaitForWriter(TimeSpan.FromSeconds(10)));
        Assert.Equal(3, new FilePreferences(Path.Combine(blocked, "prefs.json"), reporter).GetInt("coins"));
        // Two entries in spite of the repeated failures: the event fires when the outcome of
        // saving changes, not on each attempt.
        lock (saving) Assert.Equal([false, true], saving);
    }
}
