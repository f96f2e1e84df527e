/*
 * Composes the player's README as one text from a fixed template and a few parts that depend on
 * the platform. Text first picks the starting instructions, the save folder and the pictures
 * folder by the platform's kind, then the program's name, and fills them into the template with
 * the title, version and feedback address. The result is returned, not written, and its lines end
 * in \n whatever the platform.
 */
namespace Gulpmoor.Release;

/// <summary>The README.txt beside the game in each archive: starting it, controls, where saves live, reporting a bug.</summary>
public static class PlayerReadme
{
    /// <summary>
    /// ReleaseBuilder passes its own Version, the text that also names the archive, so the heading
    /// and the bug report section agree with the file the player unpacked.
    /// </summary>
    public static string Text(Platform platform, string version)
    {
        var feedback = Game.GameLinks.Shipped.FeedbackAddress;
        // Each arm gives the three parts in the same order, wrapped by hand and without a closing
        // newline. The template puts the full stop after saves and ends the S line with pictures,
        // so neither brings its own. The last arm serves Linux and any kind without an arm of its
        // own.
        var (start, saves, pictures) = platform.Kind switch
        {
            PlatformKind.Windows => (
                "Unpack the zip anywhere and double-click Gulpmoor.exe. Windows may warn about an unknown publisher the first\n" +
                "time: choose \"More info\", then \"Run anyway\".",
                @"%APPDATA%\Gulpmoor (settings, progress, games profile)",
                "your Pictures folder"),
            PlatformKind.MacOS => (
                $"Drag \"{Platform.BundleName}\" into Applications and open it. The game is not notarised: the first time,\n" +
                "right-click (or Control-click) it and choose Open, then Open again; on macOS 15 and later open\n" +
                "System Settings > Privacy & Security and choose \"Open Anyway\".",
                "~/.config/Gulpmoor (settings, progress, games profile)",
                "your Pictures folder"),
            _ => (
                "Unpack the archive anywhere and run ./Gulpmoor from its folder. Nothing else is needed: the .NET runtime\n" +
                "and the font are inside. To add the game to your application menu with its icon, run\n" +
                "    ./Gulpmoor --install-desktop-entry\n" +
                "(again after moving the folder); ./Gulpmoor --uninstall-desktop-entry removes exactly what it added.\n" +
                "The window needs OpenGL 3.3 (Mesa or your graphics driver) under X11 or Wayland.",
                "$XDG_DATA_HOME/gulpmoor, usually ~/.local/share/gulpmoor (settings, progress, games profile)",
                "~/Pictures"),
        };
        // Fills the --version and --help command lines quoted below; it has to agree with
        // Platform.Executable, the name the publish is checked for.
        var exe = platform.Kind == PlatformKind.Windows ? "Gulpmoor.exe" : "Gulpmoor";
        // The underline is as long as the heading: a title of 8 characters and version 1.2.0 give
        // 8 + 1 + 5 = 14 signs. Inserted parts keep their own line breaks and spaces, so the
        // indented command in the Linux part stays indented. The literal takes its line breaks
        // from the source file, which may be checked out with \r\n; the Replace at the end turns
        // those into \n.
        return $"""
            {Game.GameInfo.Title} {version}
            {new string('=', Game.GameInfo.Title.Length + 1 + version.Length)}

            Three cartoon sharks swim across a floating 3x3 board. Click a shark to open or close its jaws so it eats the
            good food and breaks the bad barrels, puff the blowfish out of its way and stop the thieving dolphin.
            English and Slovak (Settings > Language).

            Starting
            --------
            {start}

            Controls
            --------
            Left mouse button     tap (click) and swipe (drag)
            Mouse wheel           pinch: make the board bigger or smaller (over a list it scrolls)
            Escape                back (in a round: pause)
            P or Pause            pause and resume a round
            S                     save a screen capture to {pictures}
            F11 or Alt+Enter      fullscreen on and off
            In the room around the board (before you place it):
            W A S D or arrows     walk       Q / E (Page Up / Page Down)   down / up
            Right mouse drag      look around                          L   room light on and off
            Look at the table or the floor until its grid shows, then click it to put the board there,
            or choose "Play without AR".

            Saves
            -----
            {saves}.
            The game saves on pause, when minimised and on quit. A damaged file is set aside (renamed to
            NAME.damaged-TIME) and reported; the rest of your progress is kept. --data-dir DIR keeps everything in
            another folder.

            Reporting a bug
            ---------------
            Write to {feedback} with:
            - the version: {version} (also shown in the top right corner of the Settings screen, and printed by
              {exe} --version),
            - what you did and what happened, and a screen capture (S) if it shows the problem,
            - the messages the game printed, if you started it from a terminal.

            Options
            -------
            {exe} --help lists them: --language, --window WxH, --fullscreen, --font FILE (a TrueType font instead of
            the system's sans-serif or the DejaVu Sans that comes with the game), --data-dir DIR and more.

            Licences
            --------
            The game ships with raylib, Raylib-cs, System.CommandLine, StbImageWriteSharp, the .NET runtime and the
            DejaVu Sans fonts; their licences are in the licenses folder.

            """.Replace("\r\n", "\n", StringComparison.Ordinal);
    }
}
