/*
 * Checks the claim a game takes on its data folder, both between processes and within one. The
 * other game is played by the soak tool's hold-lock command, started as a real process so that it
 * can be killed while it holds the folder. Tests then try to claim the same folder directly or by
 * starting the desktop program on it.
 */
using System.Diagnostics;
using Gulpmoor.Engine;
using Gulpmoor.Tests.Desktop;

namespace Gulpmoor.Tests.Quality;

/// <summary>A second game on the same data folder is refused with a clear message; a killed game leaves no stale claim.</summary>
public sealed class InstanceLockTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("gulpmoor-lock-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_folder_held_by_another_process_is_refused_with_its_process_and_freed_when_that_one_is_killed()
    {
        using var other = Hold(folder);

        Assert.Null(InstanceLock.TryAcquire(folder, out var refusal));
        Assert.Contains("already running", refusal);
        Assert.Contains(folder, refusal);
        Assert.Contains($"process {other.Id}", refusal);

        other.Kill();
        // Kill only asks for the end; the claim can be relied on to be free once the process has
        // really gone.
        other.WaitForExit();
        using var mine = InstanceLock.TryAcquire(folder, out refusal);
        Assert.NotNull(mine);
        Assert.Null(refusal);
    }

    [Fact]
    public void The_desktop_program_refuses_to_start_on_a_folder_another_game_holds()
    {
        using var other = Hold(folder);

        var run = DesktopProgram.Run(["--data-dir", folder], display: null, timeoutSeconds: 60);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("already running", run.Error);
        // The run is given no display, so this shows that the refusal names the held folder's
        // problem and not a missing display.
        Assert.DoesNotContain("DISPLAY", run.Error);
        // Disposing a Process object does not end the process, so the holder has to be killed
        // explicitly.
        other.Kill();
    }

    [Fact]
    public void Within_one_process_a_second_claim_is_refused_until_the_first_is_given_up()
    {
        var first = InstanceLock.TryAcquire(folder, out _);
        Assert.NotNull(first);
        Assert.Null(InstanceLock.TryAcquire(folder, out var refusal));
        Assert.NotNull(refusal);

        // Giving up the claim is done by Dispose; the file system folder stays, and the next claim
        // on it must succeed.
        first!.Dispose();
        using var again = InstanceLock.TryAcquire(folder, out _);
        Assert.NotNull(again);
    }

    /// <summary>
    /// Starts the holder and returns only after it has printed "held", so the caller can count on
    /// the folder being taken. The caller owns the process and must kill it.
    /// </summary>
    private static Process Hold(string folder)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Soak.Program.ToolDll, "hold-lock", "--folder", folder }) info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        // Read on a pool thread: the test's own context must not be needed to finish the read.
        var line = Task.Run(p.StandardOutput.ReadLine);
        // The result is read only if the wait succeeded within 30 seconds. A holder that ends
        // early gives a null line, which also falls through to the failure below.
        if (line.Wait(TimeSpan.FromSeconds(30)) && line.Result == "held") return p;
        // The holder must be dead before its error text is read to the end, or that read could
        // wait for ever.
        p.Kill();
        p.WaitForExit();
        throw new InvalidOperationException("the other game did not take the folder: " + p.StandardError.ReadToEnd());
    }
}
