/*
 * Checks that the version stamped into the build matches what git says about the checkout, and
 * that the program prints it. The first test finds the checkout through RepoRoot and runs git
 * there; the second starts the real program. The stamp dates from the build, so a commit or edit
 * made since then can make the first test fail until a rebuild.
 */
using System.Diagnostics;
using Game;

namespace Gulpmoor.Tests.Desktop;

public sealed class VersionTests
{
    [Fact]
    public void The_build_is_stamped_with_the_version_git_describes()
    {
        var root = RepoRoot.Find();
        var described = Git(root, "describe", "--tags", "--always", "--abbrev=7", "--dirty=-modified");
        // Outside a git checkout (or without git) the build says so instead of making a version up.
        Assert.Equal(described?.Trim().TrimStart('v') ?? "unversioned", GameInfo.Version);
    }

    [Fact]
    public void Version_option_prints_the_stamped_version_and_nothing_else()
    {
        var run = DesktopProgram.Run(["--version"]);
        Assert.Equal(0, run.ExitCode);
        Assert.Equal(GameInfo.Version, run.Output.Trim());
        Assert.DoesNotContain("unversioned", GameInfo.VersionLine);
    }

    private static string? Git(string folder, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo("git") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            // Output is read to its end before waiting, since git could block on a full pipe and
            // never exit.
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when git cannot be started; like a non-zero exit, it
            // becomes null.
            return null;
        }
    }
}

/// <summary>The source checkout the tests were built from.</summary>
public static class RepoRoot
{
    public static string Find()
    {
        // Climbs from the test output folder towards the drive's root and stops at the first
        // folder holding the solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Gulpmoor.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The tests do not run from inside the source checkout.");
    }
}
