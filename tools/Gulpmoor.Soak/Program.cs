/*
 * Builds the command line of the quality tools and turns what each one finds into a process exit
 * code. Main parses the arguments against the tree from BuildCommand, and the action of the chosen
 * command reads its options, checks their ranges where it has any, and hands the work to a runner
 * class. Results go to standard output, progress and problems to standard error. The exit code is
 * 0 for a clean run, Found for a fault, 2 for input that was refused, and 3 when hold-lock cannot
 * get its lock. Some commands are hidden because other processes start them, and ToolDll is the
 * path by which this assembly is started again.
 */
using System.CommandLine;

namespace Gulpmoor.Soak;

/// <summary>The quality tools: long bot soaks, input fuzzing, crash-safe saves, the damaged-file corpus and the content dump.</summary>
public static class Program
{
    /// <summary>Exit code when a tool found a fault.</summary>
    public const int Found = 1;

    /// <summary>
    /// Invoke runs the action of the command that was parsed, and the number it returns becomes the
    /// exit code scripts see.
    /// </summary>
    public static int Main(string[] args) => BuildCommand().Parse(args).Invoke();

    /// <summary>
    /// Only puts the tree together: each helper returns a command with its action attached, and
    /// nothing runs before Invoke. A new command can be reached only once it is added here.
    /// </summary>
    public static RootCommand BuildCommand()
    {
        var root = new RootCommand("Quality tools of Gulpmoor: soak, fuzz, saves, damaged, content.");
        root.Subcommands.Add(SoakCommand());
        root.Subcommands.Add(FuzzCommand());
        root.Subcommands.Add(SavesCommand());
        root.Subcommands.Add(DamagedCommand());
        root.Subcommands.Add(ContentCommand());
        root.Subcommands.Add(ReplayCommand());
        root.Subcommands.Add(DesktopKillsCommand());
        root.Subcommands.Add(DesktopMemoryCommand());
        root.Subcommands.Add(WritePrefsCommand());
        root.Subcommands.Add(HoldLockCommand());
        return root;
    }

    /// <summary>
    /// Runs up to two soaks, the perfect bot first and then the random one, and fails when either
    /// result is not clean.
    /// </summary>
    private static Command SoakCommand()
    {
        var rounds = new Option<int>("--rounds") { Description = "Rounds the perfect bot plays.", DefaultValueFactory = _ => 10_000 };
        var games = new Option<int>("--games") { Description = "Games the random bot plays.", DefaultValueFactory = _ => 10_000 };
        var seed = new Option<int>("--seed") { Description = "Seed of the game and the random bot.", DefaultValueFactory = _ => 1 };
        var workers = new Option<int>("--workers")
        {
            Description = "Processes the random bot's games are shared out to (each with its own seed and memory figures).",
            DefaultValueFactory = _ => 1,
        };
        // Switches the output to one line per result for a calling program. Hidden only leaves the
        // option out of the help; it still parses.
        var machine = new Option<bool>("--machine") { Hidden = true };
        var command = new Command("soak", "The perfect bot plays N rounds and the random bot N games, with the invariants checked every frame.")
        {
            rounds, games, seed, workers, machine,
        };
        // The option objects themselves are the keys GetValue looks up, so the action has to
        // capture the same instances that were added to the command.
        command.SetAction(r =>
        {
            var n = r.GetValue(rounds);
            var g = r.GetValue(games);
            var w = r.GetValue(workers);
            // Zero is allowed and skips that bot: "--rounds 0 --games 500" runs the random bot
            // alone. With both at zero the result list stays empty, All is true for it, and the
            // exit code is 0.
            if (n < 0 || g < 0) { Console.Error.WriteLine("--rounds and --games must not be negative."); return 2; }
            // Checked even when no random games are asked for; 1 and 64 are both accepted.
            if (w < 1 || w > 64) { Console.Error.WriteLine("--workers must be between 1 and 64."); return 2; }
            var results = new List<SoakResult>();
            // A null progress callback keeps a machine-read run free of progress lines.
            Action<string>? progress = r.GetValue(machine) ? null : Console.Error.WriteLine;
            if (n > 0) results.Add(SoakRunner.Perfect(n, r.GetValue(seed), progress));
            // A single worker plays in this process; from two on, SoakWorkers shares the games out
            // and needs ToolDll to start this tool again.
            if (g > 0) results.Add(w == 1 ? SoakRunner.Random(g, r.GetValue(seed), progress) : SoakWorkers.Random(g, w, r.GetValue(seed), ToolDll, progress));
            // Returns before the readable report below, so standard output carries nothing but the
            // result lines a caller has to parse.
            if (r.GetValue(machine))
            {
                foreach (var result in results) Console.WriteLine(SoakWorkers.ResultLine(result));
                return results.All(x => x.Clean) ? 0 : Found;
            }
            // Details go to standard error and the summary to standard output, so the summaries
            // can be piped or saved on their own.
            foreach (var result in results)
            {
                foreach (var p in result.Problems) Console.Error.WriteLine($"  {result.Bot}: {p}");
                foreach (var f in result.Faults()) Console.Error.WriteLine($"  fault: {f}");
                Console.WriteLine("soak " + result.Summary());
            }
            return results.All(x => x.Clean) ? 0 : Found;
        });
        return command;
    }

    private static Command FuzzCommand()
    {
        var frames = new Option<long>("--frames") { Description = "Frames to fuzz.", DefaultValueFactory = _ => 1_000_000 };
        var seed = new Option<int>("--seed") { Description = "Seed of the random input.", DefaultValueFactory = _ => 1 };
        var command = new Command("fuzz", "Random touches, drags, pinches, keys and clicks across the menu and the game scene for N frames, with the invariants checked.")
        {
            frames, seed,
        };
        command.SetAction(r =>
        {
            // Frames is a long, so a run may go beyond the range of an int; at least one frame is
            // needed for a result to mean anything.
            if (r.GetValue(frames) < 1) { Console.Error.WriteLine("--frames must be at least 1."); return 2; }
            var result = Fuzzer.Run(r.GetValue(frames), r.GetValue(seed), Console.Error.WriteLine);
            foreach (var p in result.Problems) Console.Error.WriteLine("  " + p);
            Console.WriteLine(result.Summary());
            return result.Clean ? 0 : Found;
        });
        return command;
    }

    /// <summary>
    /// Adds no exit codes of its own: RecordingReplay.Run returns 0 when the replay matched, Found
    /// when it diverged and 2 when the recording was refused.
    /// </summary>
    private static Command ReplayCommand()
    {
        var file = new Argument<FileInfo>("FILE") { Description = "The recording to play." };
        var upToDamage = new Option<bool>("--up-to-damage") { Description = "Play a cut-off or damaged recording up to the damage instead of refusing it." };
        var command = new Command("replay", "Plays a recording headless and prints a hash of the game's state after each scene and at the end.")
        {
            file, upToDamage,
        };
        command.SetAction(r => RecordingReplay.Run(r.GetValue(file)!.FullName, r.GetValue(upToDamage), Console.Out, Console.Error));
        return command;
    }

    /// <summary>This tool's own assembly, started again as the child of the kill loop.</summary>
    public static string ToolDll => typeof(Program).Assembly.Location;

    /// <summary>
    /// The process being killed is this tool itself, started from ToolDll with the hidden
    /// write-prefs command, so the two commands have to be changed together.
    /// </summary>
    private static Command SavesCommand()
    {
        var kills = new Option<int>("--kills") { Description = "How many times the writer is killed.", DefaultValueFactory = _ => 200 };
        var seed = new Option<int>("--seed") { Description = "Seed of the kill moments.", DefaultValueFactory = _ => 1 };
        var command = new Command("saves", "Kills a process that saves preferences in a loop with SIGKILL at random moments and checks the file after each kill.")
        {
            kills, seed,
        };
        command.SetAction(r =>
        {
            if (r.GetValue(kills) < 1) { Console.Error.WriteLine("--kills must be at least 1."); return 2; }
            var result = CrashSaves.Run(r.GetValue(kills), ToolDll, r.GetValue(seed), progress: Console.Error.WriteLine);
            foreach (var p in result.Problems) Console.Error.WriteLine("  " + p);
            Console.WriteLine(result.Summary());
            return result.Clean ? 0 : Found;
        });
        return command;
    }

    private static Command DesktopKillsCommand()
    {
        var sigkills = new Option<int>("--sigkills") { Description = "How many runs end with SIGKILL.", DefaultValueFactory = _ => 200 };
        var sigterms = new Option<int>("--sigterms") { Description = "How many runs end with SIGTERM.", DefaultValueFactory = _ => 200 };
        var program = new Option<string>("--program") { Description = "The desktop program (Gulpmoor.dll).", Required = true };
        var display = new Option<int>("--first-display") { Description = "Xvfb display number of the first program; the others count up.", DefaultValueFactory = _ => 150 };
        var parallel = new Option<int>("--parallel") { Description = "Programs killed side by side, each on its own Xvfb.", DefaultValueFactory = _ => 4 };
        var seed = new Option<int>("--seed") { Description = "Seed of the kill moments and the play.", DefaultValueFactory = _ => 1 };
        var command = new Command("desktop-kills", "Plays the real desktop program under Xvfb and ends it with SIGKILL or SIGTERM at random moments; checks the stored values after each end.")
        {
            sigkills, sigterms, program, display, parallel, seed,
        };
        command.SetAction(r =>
        {
            // The pattern covers both ends of the range: 0 and 17 are refused, 1 and 16 pass.
            // Either kill count may be zero, which leaves a run with only the other signal.
            if (r.GetValue(sigkills) < 0 || r.GetValue(sigterms) < 0 || r.GetValue(parallel) is < 1 or > 16)
            {
                Console.Error.WriteLine("--sigkills and --sigterms must not be negative; --parallel is 1 to 16.");
                return 2;
            }
            // Catches a mistyped path up front as refused input, before any program is started.
            if (!File.Exists(r.GetValue(program))) { Console.Error.WriteLine($"No program at {r.GetValue(program)}."); return 2; }
            // The full path keeps pointing at the same program even if a child is started in
            // another working directory.
            var result = DesktopKills.RunShared(r.GetValue(sigkills), r.GetValue(sigterms), Path.GetFullPath(r.GetValue(program)!),
                r.GetValue(display), r.GetValue(parallel), r.GetValue(seed), Console.Error.WriteLine);
            foreach (var p in result.Problems) Console.Error.WriteLine("  " + p);
            Console.WriteLine(result.Summary());
            return result.Clean ? 0 : Found;
        });
        return command;
    }

    private static Command DesktopMemoryCommand()
    {
        var program = new Option<string>("--program") { Description = "The desktop program (Gulpmoor.dll).", Required = true };
        var minutes = new Option<int>("--minutes") { Description = "How long the program plays; one sample a minute.", DefaultValueFactory = _ => 60 };
        var settle = new Option<int>("--settle") { Description = "Minutes not judged while the program settles.", DefaultValueFactory = _ => 5 };
        var display = new Option<int>("--display") { Description = "Xvfb display number the program runs on (started here).", DefaultValueFactory = _ => 160 };
        var seed = new Option<int>("--seed") { Description = "Seed of the play.", DefaultValueFactory = _ => 1 };
        // Stays null when the option is not given, and that null is passed on to mean the system's
        // language.
        var language = new Option<string?>("--language") { Description = "Language the program plays in (Slovak rasterises the most glyphs); the system's by default." };
        var command = new Command("desktop-memory", "Plays the real desktop program under Xvfb and samples its resident memory every minute; beyond ±10 % after the first minutes is a fault.")
        {
            program, minutes, settle, display, seed, language,
        };
        command.SetAction(r =>
        {
            // With the default settle of 5, minutes must be at least 7; 6 would leave a single
            // judged sample and nothing to compare it with.
            if (r.GetValue(minutes) < r.GetValue(settle) + 2 || r.GetValue(settle) < 0) { Console.Error.WriteLine("--minutes must leave two samples after --settle."); return 2; }
            if (!File.Exists(r.GetValue(program))) { Console.Error.WriteLine($"No program at {r.GetValue(program)}."); return 2; }
            // Display 160 becomes ":160". The same name goes to Xvfb and to the program under
            // test, so both must use this one variable.
            var name = ":" + r.GetValue(display).ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The arguments are passed as a list, so none needs quoting. Redirecting requires
            // UseShellExecute to be false and keeps the server's own messages out of this tool's
            // output.
            using var xvfb = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("Xvfb", [name, "-screen", "0", "1366x768x24", "-nolisten", "tcp"])
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            try
            {
                // Gives Xvfb a second to open its display before a program tries to connect; it is
                // a fixed wait, not a check that the display is ready.
                Thread.Sleep(1000);
                var result = DesktopMemory.Run(Path.GetFullPath(r.GetValue(program)!), name, r.GetValue(minutes), r.GetValue(settle), r.GetValue(seed), Console.Error.WriteLine,
                    language: r.GetValue(language));
                foreach (var f in result.Faults()) Console.Error.WriteLine("  " + f);
                Console.WriteLine(result.Summary());
                return result.Clean ? 0 : Found;
            }
            finally
            {
                // Disposing a Process object does not end the process, so the server is killed
                // here, also when the run throws. Waiting for the exit means it is gone before the
                // command returns.
                xvfb.Kill();
                xvfb.WaitForExit();
            }
        });
        return command;
    }

    /// <summary>
    /// Takes no options: the whole corpus is run each time, and one result covers all of it.
    /// </summary>
    private static Command DamagedCommand()
    {
        var command = new Command("damaged", "Starts the game on each file of the damaged-file corpus and checks it reports, keeps the original and loses nothing else.");
        command.SetAction(_ =>
        {
            var result = DamagedFiles.RunAll(Console.Error.WriteLine);
            Console.WriteLine(result.Summary());
            return result.Clean ? 0 : Found;
        });
        return command;
    }

    private static Command ContentCommand()
    {
        var output = new Option<string>("--out") { Description = "Folder the pictures and sounds are written to.", Required = true };
        var command = new Command("content", "Writes the generated pictures, model previews, sounds and music for review.") { output };
        command.SetAction(r =>
        {
            var folder = r.GetValue(output)!;
            try
            {
                var written = ContentDump.Write(folder);
                Console.WriteLine($"content: {written.Count} files in {Path.GetFullPath(folder)}");
                // This command judges nothing, so it never returns Found: it either wrote the
                // files or could not.
                return 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // A folder that cannot be used counts as refused input, hence 2. Exceptions
                // outside the filter are not caught here, so a failure in generating the content
                // is not reported as a bad folder.
                Console.Error.WriteLine($"content: cannot write to {folder}: {e.Message}");
                return 2;
            }
        });
        return command;
    }

    // The child of the kill loop; not for people.
    private static Command WritePrefsCommand()
    {
        var path = new Option<string>("--path") { Required = true };
        var journal = new Option<string>("--journal") { Required = true };
        var command = new Command("write-prefs", "Saves preferences in a loop until killed.") { path, journal };
        // Left out of the help, but still started by name with both paths, which are required.
        command.Hidden = true;
        command.SetAction(r => CrashSaves.Write(r.GetValue(path)!, r.GetValue(journal)!));
        return command;
    }

    // Holds a data folder's instance lock until standard input closes: the other game of the second-instance test.
    private static Command HoldLockCommand()
    {
        var folder = new Option<string>("--folder") { Required = true };
        var command = new Command("hold-lock", "Holds the instance lock of a data folder until standard input closes.") { folder };
        command.Hidden = true;
        command.SetAction(r =>
        {
            // The claim lives until the action returns, so the lock is held for as long as the
            // read below blocks.
            using var claim = Engine.InstanceLock.TryAcquire(r.GetValue(folder)!, out var refusal);
            // Code 3 lets the starting process tell a refused lock from a fault or a bad argument.
            if (claim is null) { Console.Error.WriteLine(refusal ?? "cannot lock the folder"); return 3; }
            // Tells the starting process that the lock is now taken. It has to be written and
            // flushed before the blocking read, or the other side could wait for it without end.
            Console.WriteLine("held");
            Console.Out.Flush();
            // Blocks until the other side closes the pipe, which also happens when that process
            // dies, so the lock does not outlive it; the text read is ignored.
            Console.In.ReadToEnd();
            return 0;
        });
        return command;
    }
}
