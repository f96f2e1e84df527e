/*
 * Checks that saving preferences is safe against sudden death of the writer. One test lets the
 * soak tool kill writer processes repeatedly and judges the totals it returns; the other plants
 * temporary files by hand and opens the store once over them. Both work in one temporary folder
 * per test.
 */
using Gulpmoor.Engine;
using Gulpmoor.Soak;

namespace Gulpmoor.Tests.Quality;

/// <summary>Preferences survive a SIGKILL at any moment of saving.</summary>
public sealed class CrashSavesTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("gulpmoor-crash-").FullName;

    public void Dispose()
    {
        // A folder that cannot be removed must not fail a test that has passed.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_writer_killed_at_random_moments_leaves_a_complete_file_with_every_completed_save()
    {
        var result = CrashSaves.Run(kills: 12, Soak.Program.ToolDll, seed: 2, folder: folder);

        Assert.True(result.Clean, string.Join("\n", result.Problems));
        Assert.True(result.KillsMidRun >= 6, result.Summary());
        Assert.True(result.Generation > 0, result.Summary());
        // Each kill in the middle of a save leaves its temporary file; opening the store clears those of dead writers.
        Assert.True(result.TempFilesFoundAfterKills > 0, result.Summary());
        Assert.Equal(0, result.TempFilesLeftAfterOpening);
    }

    [Fact]
    public void Opening_the_store_removes_temporary_files_of_dead_writers_and_keeps_those_of_live_ones()
    {
        var path = Path.Combine(folder, FilePreferences.DefaultFileName);
        File.WriteAllText(path, "{\"coins\": 5}");
        // The suffix after the last dash is the writer's process id, which decides whether the
        // file is kept. Both files must exist before the store is constructed, because the
        // constructor does the clearing.
        var dead = path + ".tmp-" + DeadProcessId();
        var live = path + ".tmp-1"; // the init process is always running
        File.WriteAllText(dead, "{\"coins\": ");
        File.WriteAllText(live, "{\"coins\": ");

        var prefs = new FilePreferences(path, new ListReporter());

        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(live));
        // The value comes from the complete main file; the cut-off JSON in the temporary files
        // must not reach it.
        Assert.Equal(5, prefs.GetInt("coins"));
    }

    /// <summary>
    /// Starts the short-lived command "true" and waits for its end, so the returned id belonged to
    /// a process that has gone.
    /// </summary>
    private static int DeadProcessId()
    {
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("true") { UseShellExecute = false })!;
        p.WaitForExit();
        return p.Id;
    }
}
