/*
 * Checks the desktop program's options at two levels. The first class calls the parser in-process:
 * Parse collects errors, and Read turns a clean result into a DesktopOptions. The second runs the
 * built program and checks its exit code, its output and that a failed start leaves no data
 * folder. In the expected exits, 1 goes with options the parser refuses and 2 with a start that
 * fails later, over a file's content, an unwritable recording or a missing display.
 */
using Gulpmoor.Desktop;

namespace Gulpmoor.Tests.Desktop;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_reaches_the_program()
    {
        // The file has to exist, because the parser reports a font path that does not; its content
        // is not looked at, so an empty file will do.
        var font = Path.GetTempFileName();
        var cli = new DesktopCommandLine();
        // "slovak" and "800X600" are written in unusual case on purpose: the language must come
        // back as "Slovak", and a capital X must separate the sizes too.
        var result = cli.Parse(["--data-dir", "/tmp/g", "--language", "slovak", "--seed", "42", "--window", "800X600", "--fullscreen", "--font", font, "--script", font]);

        Assert.Empty(result.Errors);
        Assert.Equal(new DesktopOptions
        {
            DataDir = "/tmp/g",
            Language = "Slovak",
            Seed = 42,
            Window = new WindowSize(800, 600),
            Fullscreen = true,
            FontFile = font,
            ScriptFile = font,
        }, cli.Read(result));
        Assert.Equal(new DesktopOptions(), cli.Read(cli.Parse([])));
    }

    [Theory]
    [InlineData("--window 1280", "WIDTHxHEIGHT")]
    [InlineData("--window 100x100", "out of range")]
    [InlineData("--window -5x600", "WIDTHxHEIGHT")]
    [InlineData("--seed many", "many")]
    [InlineData("--language Sl0vak", "not a language name")]
    [InlineData("--font /no/such/font.ttf", "/no/such/font.ttf")]
    [InlineData("--colour red", "--colour")]
    [InlineData("--replay /no/such/run.gulprec", "/no/such/run.gulprec")]
    [InlineData("--replay-speed 4", "--replay-speed goes with --replay")]
    [InlineData("--replay {file} --replay-speed 100", "from 0.25 to 64")]
    [InlineData("--replay {file} --seed 3", "--replay cannot be combined with --seed")]
    [InlineData("--replay {file} --script {file}", "--replay cannot be combined with --script")]
    [InlineData("--replay {file} --record x.gulprec", "--replay cannot be combined with --record")]
    public void A_bad_option_is_reported(string args, string fragment)
    {
        // Stands in for {file}, so that the replay rows fail for the reason they name and not for
        // a missing file. Each row is split at single spaces, so no argument in it can contain
        // one.
        var file = Path.GetTempFileName();
        var result = new DesktopCommandLine().Parse(args.Replace("{file}", file).Split(' '));
        File.Delete(file);
        Assert.Contains(result.Errors, e => e.Message.Contains(fragment, StringComparison.Ordinal));
    }

    [Fact]
    public void Recording_and_replay_options_reach_the_program()
    {
        var file = Path.GetTempFileName();
        var cli = new DesktopCommandLine();
        var record = cli.Read(cli.Parse(["--record", "run.gulprec", "--report-bug"]));
        var replay = cli.Read(cli.Parse(["--replay", file, "--replay-speed", "2.5"]));
        File.Delete(file);

        // The relative recording path must come back absolute, resolved against the current
        // directory; the replay path is already absolute and stays as given.
        Assert.Equal((Path.GetFullPath("run.gulprec"), true), (record.RecordFile, record.ReportBug));
        Assert.Equal((file, 2.5f), (replay.ReplayFile, replay.ReplaySpeed));
    }
}

/// <summary>The built program's exits that need no window: help, bad options, bad scripts, no display.</summary>
public sealed class DesktopProgramExitTests
{
    [Fact]
    public void Help_lists_the_options()
    {
        var run = DesktopProgram.Run(["--help"]);
        Assert.Equal(0, run.ExitCode);
        foreach (var option in new[] { "--help", "--data-dir", "--language", "--seed", "--window", "--fullscreen", "--font", "--script" })
            Assert.Contains(option, run.Output);
    }

    [Theory]
    [InlineData("--window=huge", 1, "WIDTHxHEIGHT")]
    [InlineData("--no-such-option", 1, "--no-such-option")]
    [InlineData("--script {bad}", 2, "bad.txt:2: unknown command 'jump'")]
    [InlineData("--font {bad}", 2, "DISPLAY")]
    [InlineData("", 2, "DISPLAY")]
    [InlineData("--replay {bad}", 2, "bad.txt: the file is not a Gulpmoor recording")]
    [InlineData("--record /proc/gulpmoor-no/run.gulprec", 2, "Cannot write the recording /proc/gulpmoor-no/run.gulprec")]
    public void Fails_with_a_message_and_a_non_zero_exit_leaving_no_data_folder(string args, int exit, string message)
    {
        var folder = Directory.CreateTempSubdirectory("gulpmoor-exit-").FullName;
        try
        {
            var bad = Path.Combine(folder, "bad.txt");
            // The first line is a valid command and the second is not, which is why the script row
            // expects the error at "bad.txt:2". The same text serves as the unusable font and
            // recording.
            File.WriteAllText(bad, "wait 1\njump 3\n");
            var data = Path.Combine(folder, "data");
            // Dropping empty entries matters for the row with no arguments, where the joined text
            // starts with a space and would otherwise yield an empty first argument.
            var argv = (args + " --data-dir " + data).Replace("{bad}", bad).Split(' ', StringSplitOptions.RemoveEmptyEntries);

            var run = DesktopProgram.Run(argv, display: null, timeoutSeconds: 60);

            Assert.Equal(exit, run.ExitCode);
            Assert.Contains(message, run.Error);
            // The test only names this folder and never creates it, so if it exists the program
            // made it.
            Assert.False(Directory.Exists(data), "a start that failed created its data folder");
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
