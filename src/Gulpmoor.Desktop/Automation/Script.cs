/*
 * Turns the text of an automation script into a list of command records, which ScriptRunner later
 * plays frame by frame. Parse cuts the text into lines, drops comments and blanks, and hands each
 * remaining line to ParseLine, which picks a case by the first word and checks the arguments with
 * its local functions. A bad line raises ScriptException with the source name and line number, so
 * a caller gets the whole list or none of it. Nothing is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using Gulpmoor.Engine;

namespace Gulpmoor.Desktop;

/// <summary>One line of an automation script. Points are fractions of the window, x from the left and y from the top.</summary>
public abstract record ScriptCommand(int Line);

public sealed record WaitCommand(int Line, float Seconds) : ScriptCommand(Line);
public sealed record MoveCommand(int Line, Vector2 Point) : ScriptCommand(Line);
public sealed record ClickCommand(int Line, Vector2 Point) : ScriptCommand(Line);
public sealed record DragCommand(int Line, Vector2 From, Vector2 To, float Seconds) : ScriptCommand(Line);
public sealed record WheelCommand(int Line, int Notches) : ScriptCommand(Line);
public sealed record KeyCommand(int Line, Key Key) : ScriptCommand(Line);
/// <summary>
/// The runner keeps the key pressed for at least one frame, even when Seconds is 0.
/// </summary>
public sealed record HoldCommand(int Line, Key Key, float Seconds) : ScriptCommand(Line);
/// <summary>
/// Unlike DragCommand, the runner leaves the pointer's button up here and reports each frame's
/// movement through IScriptHost.Look.
/// </summary>
public sealed record LookDragCommand(int Line, Vector2 From, Vector2 To, float Seconds) : ScriptCommand(Line);
public sealed record ScreenshotCommand(int Line, string Path) : ScriptCommand(Line);
public sealed record QuitCommand(int Line) : ScriptCommand(Line);
public sealed record LevelCommand(int Line, int Level) : ScriptCommand(Line);
/// <summary>
/// Seconds is a limit, not a duration: the runner moves on as soon as the host holds the moment, or
/// calls Missed when time runs out and then plays the next command.
/// </summary>
public sealed record UntilCommand(int Line, string Moment, float Seconds) : ScriptCommand(Line);
public sealed record MeasureCommand(int Line) : ScriptCommand(Line);

/// <summary>A script line that could not be read.</summary>
public sealed class ScriptException(string source, int line, string message)
    : Exception($"{source}:{line}: {message}")
{
    public int Line { get; } = line;
}

/// <summary>Reads automation scripts: one command per line, '#' starts a comment.</summary>
public static class ScriptParser
{
    /// <summary>The help text listing the commands.</summary>
    public const string Commands =
        "wait SECONDS | move X Y | click X Y | drag X1 Y1 X2 Y2 SECONDS | rdrag X1 Y1 X2 Y2 SECONDS | wheel N | key NAME | hold NAME SECONDS | screenshot FILE | level N | until MOMENT SECONDS | measure | quit";

    /// <summary>
    /// Messages carry just the file name, without its folder. Errors from reading the file pass
    /// through as they are, not as ScriptException.
    /// </summary>
    public static IReadOnlyList<ScriptCommand> ParseFile(string path) =>
        Parse(File.ReadAllText(path), Path.GetFileName(path));

    /// <summary>Parses a whole script; the first bad line throws with its number.</summary>
    public static IReadOnlyList<ScriptCommand> Parse(string text, string source = "script")
    {
        var list = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            // The cut comes before any command is recognised, so a '#' ends the line wherever it
            // stands, even within quotes.
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            // Also removes the '\r' that splitting on '\n' leaves behind in files with Windows
            // line ends.
            line = line.Trim();
            if (line.Length == 0) continue;
            // Skipped lines still advance i, so the number matches what a text editor shows.
            list.Add(ParseLine(line, i + 1, source));
        }
        return list;
    }

    private static ScriptCommand ParseLine(string line, int n, string source)
    {
        // A null separator splits on any white space, tabs included. The caller passes a trimmed,
        // non-empty line, so parts[0] exists.
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var name = parts[0].ToLowerInvariant();
        var args = parts[1..];

        // Builds the exception without throwing it; callers write "throw Fail(...)" so that the
        // compiler sees the path end there.
        ScriptException Fail(string message) => new(source, n, message);

        // Must run before a case indexes args, or a short line would fail with an index error
        // instead of a usage message.
        void Count(int expected, string usage)
        {
            if (args.Length != expected) throw Fail($"'{name}' takes {usage}.");
        }

        // The invariant culture keeps "0.5" readable on systems that write a decimal comma.
        // TryParse also accepts "NaN" and "Infinity", hence the separate finite check.
        float Number(string s, string what)
        {
            if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                throw Fail($"'{s}' is not a number ({what}).");
            return v;
        }

        // Zero is allowed: "wait 0" takes no frame at all, and a drag of 0 seconds jumps straight
        // to its end point.
        float Seconds(string s)
        {
            var v = Number(s, "seconds");
            if (v < 0) throw Fail($"seconds cannot be negative ({s}).");
            return v;
        }

        // Both edges are valid. The runner multiplies by the window size, so 0.5 0.25 in a
        // 1280x720 window lands on pixel (640, 180).
        Vector2 Point(string x, string y)
        {
            var p = new Vector2(Number(x, "x"), Number(y, "y"));
            if (p.X is < 0 or > 1 || p.Y is < 0 or > 1) throw Fail($"point ({x}, {y}) is outside the window; use fractions from 0 to 1.");
            return p;
        }

        // A new command needs a case here, an entry in Commands and a case in ScriptRunner.Run,
        // whose switch has no default and would pass over an unknown record silently.
        switch (name)
        {
            case "wait":
                Count(1, "SECONDS");
                return new WaitCommand(n, Seconds(args[0]));
            case "move":
                Count(2, "X Y");
                return new MoveCommand(n, Point(args[0], args[1]));
            case "click":
                Count(2, "X Y");
                return new ClickCommand(n, Point(args[0], args[1]));
            case "drag":
                Count(5, "X1 Y1 X2 Y2 SECONDS");
                return new DragCommand(n, Point(args[0], args[1]), Point(args[2], args[3]), Seconds(args[4]));
            case "wheel":
                Count(1, "N (notches, negative to pinch in)");
                // Whole notches only: "-2" passes, while "1.5", "0" and "101" are refused.
                if (!int.TryParse(args[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var notches) || notches == 0 || Math.Abs(notches) > 100)
                    throw Fail($"'{args[0]}' is not a wheel turn; use a whole number of notches such as 1 or -2.");
                return new WheelCommand(n, notches);
            case "key":
                Count(1, "NAME");
                if (!KeyMap.TryParseName(args[0], out var key))
                    throw Fail($"unknown key '{args[0]}'; keys are {string.Join(", ", Enum.GetNames<Key>())}.");
                return new KeyCommand(n, key);
            case "hold":
                Count(2, "NAME SECONDS");
                if (!KeyMap.TryParseName(args[0], out var heldKey))
                    throw Fail($"unknown key '{args[0]}'; keys are {string.Join(", ", Enum.GetNames<Key>())}.");
                return new HoldCommand(n, heldKey, Seconds(args[1]));
            case "rdrag":
                Count(5, "X1 Y1 X2 Y2 SECONDS");
                return new LookDragCommand(n, Point(args[0], args[1]), Point(args[2], args[3]), Seconds(args[4]));
            case "screenshot":
                // Count is not used because a file name with spaces arrives as several arguments.
                if (args.Length == 0) throw Fail("'screenshot' takes FILE.");
                // The rest of the line, so paths may contain spaces.
                var file = line[parts[0].Length..].Trim().Trim('"');
                // The name can be empty even though an argument was given: a pair of quotes with
                // nothing between them trims down to nothing.
                if (file.Length == 0 || file.IndexOfAny(Path.GetInvalidPathChars()) >= 0) throw Fail($"'{file}' is not a file name.");
                return new ScreenshotCommand(n, file);
            case "level":
                Count(1, "N (difficulty level, 1 to 30)");
                // NumberStyles.None takes digits alone, so "+5" fails here just as "31" fails the
                // range check.
                if (!int.TryParse(args[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var level) || level is < 1 or > 30)
                    throw Fail($"'{args[0]}' is not a level; use a whole number from 1 to 30.");
                return new LevelCommand(n, level);
            case "until":
                Count(2, "MOMENT SECONDS (the longest wait)");
                // Lowered before the lookup, and the lowered form is what the host's Holds later
                // receives.
                var moment = args[0].ToLowerInvariant();
                if (!Game.DesktopView.Moments.Contains(moment))
                    throw Fail($"unknown moment '{args[0]}'; moments are {string.Join(", ", Game.DesktopView.Moments)}.");
                return new UntilCommand(n, moment, Seconds(args[1]));
            case "measure":
                Count(0, "no arguments");
                return new MeasureCommand(n);
            case "quit":
                Count(0, "no arguments");
                return new QuitCommand(n);
            default:
                throw Fail($"unknown command '{parts[0]}'; commands are: {Commands}.");
        }
    }
}
