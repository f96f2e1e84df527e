/*
 * Checks that the game's desktop entry and icons can be installed into a user's data folder and
 * taken out again without harm to what other programs keep there. A temporary folder plays the
 * data folder. The first test runs the real program with XDG_DATA_HOME pointing at it and compares
 * snapshots of the whole tree, while the others call DesktopEntry directly for forged lists,
 * foreign entries, quoting and the choice of folder. Entries written by an install also go through
 * desktop-file-validate where that tool is found.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using Game;
using Gulpmoor.Desktop;
using StbImageSharp;

namespace Gulpmoor.Tests.Desktop.Packaging;

public sealed class DesktopEntryTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one starts with an
    /// empty folder of its own.
    /// </summary>
    private readonly string home = Directory.CreateTempSubdirectory("gulpmoor-xdg-").FullName;

    public void Dispose() => Directory.Delete(home, recursive: true);

    // What another program already keeps there, which the game must leave as it was.
    private void SeedOthers()
    {
        Write("applications/other.desktop", "[Desktop Entry]\nType=Application\nName=Other\nExec=other\n");
        Write("icons/hicolor/48x48/apps/other.png", "not ours");
        Write("icons/hicolor/index.theme", "[Icon Theme]\nName=Hicolor\n");
        // This folder holds no files, so an uninstall that swept up empty folders without knowing
        // who made them would remove it and be caught.
        Directory.CreateDirectory(Path.Combine(home, "icons/hicolor/64x64/apps"));
    }

    private void Write(string relative, string text)
    {
        var path = Path.Combine(home, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    // Every file with a hash of its bytes, and every folder.
    private SortedDictionary<string, string> Snapshot() => new(
        Directory.EnumerateFileSystemEntries(home, "*", SearchOption.AllDirectories).ToDictionary(
            p => Path.GetRelativePath(home, p),
            p => File.Exists(p) ? Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(p))) : "folder"),
        StringComparer.Ordinal);

    [Fact]
    public void The_program_installs_a_valid_entry_with_its_icons_and_the_uninstall_removes_exactly_that()
    {
        SeedOthers();
        // Taken after the seeding, so equality at the end shows both that the other programs'
        // files are unchanged and that nothing of the game's, not even an empty folder, is left.
        var before = Snapshot();
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = home };

        var install = DesktopProgram.Run(["--install-desktop-entry"], environment: env);
        Assert.True(install.ExitCode == 0, install.Error);
        var entry = Path.Combine(home, "applications", DesktopEntry.FileName);
        var text = File.ReadAllText(entry);
        Assert.Contains(DesktopProgram.Dll, text);          // started through dotnet here: the host and the program's assembly
        Assert.Contains("Icon=gulpmoor\n", text);
        Assert.Contains($"X-Gulpmoor-Version={GameInfo.Version}\n", text);
        Validate(entry);
        foreach (var size in IconFiles.HicolorSizes)
        {
            // Decoding the file shows that it is a readable image, and its size has to match the
            // folder it lies in.
            var icon = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(home, $"icons/hicolor/{size}x{size}/apps/gulpmoor.png")));
            Assert.Equal((size, size), (icon.Width, icon.Height));
        }
        Assert.Equal("not ours", File.ReadAllText(Path.Combine(home, "icons/hicolor/48x48/apps/other.png")));

        // Installing again (a newer build) replaces the entry; one uninstall still takes everything back.
        Assert.Equal(0, DesktopProgram.Run(["--install-desktop-entry"], environment: env).ExitCode);
        // The second install found its folders already there. Had it recorded only what it created
        // itself, the folders of the first install would now stay behind and the snapshots would
        // differ.
        var uninstall = DesktopProgram.Run(["--uninstall-desktop-entry"], environment: env);
        Assert.True(uninstall.ExitCode == 0, uninstall.Error);
        Assert.Contains("removed " + entry, uninstall.Output);
        Assert.Equal(before, Snapshot());

        // Uninstalling with nothing installed is a success with a message, not an error.
        var again = DesktopProgram.Run(["--uninstall-desktop-entry"], environment: env);
        Assert.Equal(0, again.ExitCode);
        Assert.Contains("nothing removed", again.Output);
    }

    [Fact]
    public void An_edited_list_in_the_entry_cannot_make_the_uninstall_delete_other_files()
    {
        SeedOthers();
        var entry = new DesktopEntry(home);
        entry.Install(["/opt/game/Gulpmoor"], "1.0");
        Write("keep.txt", "precious");
        // The entry itself lists what the uninstall may remove. The forged names go in front of
        // the real ones: a file of the user's, a path that climbs out of the data folder, another
        // program's icon, a folder that was there before, and the parent folder.
        var edited = File.ReadAllText(entry.EntryPath).Replace("X-Gulpmoor-Files=",
            "X-Gulpmoor-Files=keep.txt;../outside.txt;icons/hicolor/48x48/apps/other.png;", StringComparison.Ordinal)
            .Replace("X-Gulpmoor-Folders=", "X-Gulpmoor-Folders=;icons/hicolor/64x64;..;", StringComparison.Ordinal);
        File.WriteAllText(entry.EntryPath, edited);
        // Lies beside the data folder, where Dispose does not reach, so the finally block deletes
        // it.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(home)!, "outside.txt"), "outside");
        try
        {
            entry.Uninstall();
            Assert.Equal("precious", File.ReadAllText(Path.Combine(home, "keep.txt")));
            Assert.Equal("not ours", File.ReadAllText(Path.Combine(home, "icons/hicolor/48x48/apps/other.png")));
            Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(home)!, "outside.txt")));
            Assert.True(Directory.Exists(Path.Combine(home, "icons/hicolor/64x64/apps")), "a folder that was there before is gone");
            // The forged names do not stop the uninstall: the entry itself still goes.
            Assert.False(File.Exists(entry.EntryPath));
        }
        finally
        {
            File.Delete(Path.Combine(Path.GetDirectoryName(home)!, "outside.txt"));
        }
    }

    [Fact]
    public void A_foreign_entry_under_the_games_name_is_not_removed()
    {
        Write("applications/gulpmoor.desktop", "[Desktop Entry]\nType=Application\nName=Mine\nExec=mine\n");
        // The file name alone does not make an entry the game's. This one has none of the
        // X-Gulpmoor lines, so Uninstall returns null and leaves it.
        Assert.Null(new DesktopEntry(home).Uninstall());
        Assert.True(File.Exists(Path.Combine(home, "applications/gulpmoor.desktop")));
    }

    // Program paths as they come, and their Exec line form before the string escapes.
    [Theory]
    [InlineData("/opt/gulpmoor/Gulpmoor", "/opt/gulpmoor/Gulpmoor")]
    [InlineData("/home/ada/My Games/Gulpmoor", "\"/home/ada/My Games/Gulpmoor\"")]
    [InlineData("/home/ada/$HOME\"`x`/Gulpmoor", "\"/home/ada/\\$HOME\\\"\\`x\\`/Gulpmoor\"")]
    [InlineData("/games/100%/Gulpmoor", "/games/100%%/Gulpmoor")]
    [InlineData("/a\\b/Gulpmoor", "\"/a\\\\b/Gulpmoor\"")]
    public void Exec_arguments_are_quoted_as_the_entry_format_asks(string path, string quoted) =>
        Assert.Equal(quoted, DesktopEntry.QuoteArgument(path));

    [Fact]
    public void An_entry_for_a_game_in_an_awkward_folder_still_validates()
    {
        var entry = new DesktopEntry(home);
        entry.Install(["/home/ada/My Games/100% \"sharks\" $x\\y/Gulpmoor"], "1.0 beta");
        Validate(entry.EntryPath);
        // Two layers of escaping show here. Quoting doubles the percent sign and puts a backslash
        // before each quote, dollar and backslash; the entry's string escapes then double every
        // backslash. A quote thus ends up behind two backslashes, and the single backslash of the
        // path becomes four.
        Assert.Contains("Exec=\"/home/ada/My Games/100%% \\\\\"sharks\\\\\" \\\\$x\\\\\\\\y/Gulpmoor\"\n", File.ReadAllText(entry.EntryPath));
    }

    [Theory]
    [InlineData("/data/xdg", "/home/ada", "/data/xdg")]
    [InlineData("", "/home/ada", "/home/ada/.local/share")]
    [InlineData("relative/xdg", "/home/ada", "/home/ada/.local/share")]   // relative values are ignored
    public void The_data_folder_follows_the_xdg_rules(string xdg, string homeFolder, string expected)
    {
        // ForUser reads its variables through the function it is given, so the cases run without
        // changing this process's environment. A name outside the dictionary reads as null.
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = homeFolder };
        Assert.Equal(expected, DesktopEntry.ForUser(v => env.GetValueOrDefault(v)).DataHome);
    }

    // desktop-file-validate where it is installed (CI installs desktop-file-utils).
    private static void Validate(string entry)
    {
        var tool = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, "desktop-file-validate")).FirstOrDefault(File.Exists);
        // Without the tool the check is skipped, and the calling test rests on its other
        // assertions.
        if (tool is null) return;
        var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(entry);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        // The tool must also stay silent, so a mere warning printed with exit code 0 fails the
        // test too.
        Assert.True(p.ExitCode == 0 && output.Trim().Length == 0, $"desktop-file-validate: {output}");
    }
}
