/*
 * Defines the program's options and turns a parsed command line into DesktopOptions. Checks run in
 * layers: custom parsers and per-option rules judge single values, then a validator on the root
 * command judges combinations. They add errors to the ParseResult rather than throw, so a caller
 * first calls Parse, then looks at the errors, and calls Read only when there are none. The option
 * fields serve as keys: the constructor registers the same instances in Root that Read later uses
 * to fetch values.
 */
using System.CommandLine;
using System.CommandLine.Parsing;

namespace Gulpmoor.Desktop;

/// <summary>The program's command line: options, help text and the checks that turn bad input into clear messages.</summary>
public sealed class DesktopCommandLine
{
    private readonly Option<string?> dataDir = new("--data-dir")
    {
        Description = "Folder for settings, progress and pictures (default: the user's data folder).",
        HelpName = "DIR",
    };

    private readonly Option<string?> language = new("--language")
    {
        Description = "Language of the game instead of the system's: English or Slovak.",
        HelpName = "NAME",
    };

    /// <summary>
    /// Nullable so that leaving it out differs from asking for seed 0.
    /// </summary>
    private readonly Option<int?> seed = new("--seed")
    {
        Description = "Seed for the random numbers, to repeat a run.",
        HelpName = "N",
    };

    /// <summary>
    /// WindowSize is the program's own type, so ParseWindow has to supply the conversion and the
    /// size limits.
    /// </summary>
    private readonly Option<WindowSize?> window = new("--window")
    {
        Description = "Window size in pixels, for example 1280x720.",
        HelpName = "WxH",
        CustomParser = ParseWindow,
    };

    private readonly Option<bool> fullscreen = new("--fullscreen")
    {
        Description = "Start in fullscreen (the fullscreen key, F11 unless moved, or Alt+Enter toggles).",
    };

    private readonly Option<FileInfo> font = new("--font")
    {
        Description = "TrueType font file for the texts (default: found through fontconfig).",
        HelpName = "FILE",
    };

    private readonly Option<int?> benchFrames = new("--bench-frames")
    {
        Description = "Frame timing: play N frames of a scripted round (and N empty frames as a baseline), print the times and quit.",
        HelpName = "N",
        CustomParser = ParseBenchFrames,
    };

    // For the kill tool: every change of a stored value, with its time.
    private readonly Option<FileInfo> storeJournal = new("--store-journal") { Hidden = true };

    private readonly Option<FileInfo> script = new("--script")
    {
        Description = "Automation script to run: wait, click, drag, wheel, key, screenshot, quit.",
        HelpName = "FILE",
    };

    private readonly Option<string?> scene = new("--scene")
    {
        Description = "Scene to start in instead of the game's menu (for example GameAR, or Demo for the drawing demo).",
        HelpName = "NAME",
    };

    /// <summary>
    /// Takes precedence over --scene in Read; giving both is not reported as an error.
    /// </summary>
    private readonly Option<bool> gallery = new("--gallery")
    {
        Description = "Open the content gallery (every model, costume, food, effect, animation state and interface picture) instead of the game.",
    };

    /// <summary>
    /// The constructor limits the values to these two. Read only compares with "deny", so leaving
    /// the option out counts as allowing.
    /// </summary>
    private readonly Option<string?> cameraPermission = new("--camera-permission")
    {
        Description = "Answer to the camera permission of the AR view: allow (default) or deny.",
        HelpName = "allow|deny",
    };

    /// <summary>
    /// ZeroOrOne lets the option stand without a value, which gives three outcomes: left out, null
    /// and no failure; bare, 2 seconds; with a value, that many seconds.
    /// </summary>
    private readonly Option<float?> trackingError = new("--tracking-error")
    {
        Description = "Make the AR tracking fail for good, SECONDS into the game scene (default 2).",
        HelpName = "SECONDS",
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = ParseTrackingError,
    };

    private readonly Option<Uri?> gamesServer = new("--games-server")
    {
        Description = "Share scores through the games server at URL (for example http://127.0.0.1:5080); overrides the GamesServer setting.",
        HelpName = "URL",
        CustomParser = ParseGamesServer,
    };

    private readonly Option<bool> installDesktopEntry = new("--install-desktop-entry")
    {
        Description = "Add the game to this user's application menu (a freedesktop entry and icons under the XDG data folder) and quit.",
    };

    private readonly Option<bool> uninstallDesktopEntry = new("--uninstall-desktop-entry")
    {
        Description = "Remove the menu entry and icons that --install-desktop-entry wrote, and quit.",
    };

    /// <summary>
    /// Kept as a string and not required to exist, since the file is to be written; Read makes the
    /// path absolute.
    /// </summary>
    private readonly Option<string?> record = new("--record")
    {
        Description = "Write a recording of the session to FILE as it goes (replay it with --replay).",
        HelpName = "FILE",
    };

    private readonly Option<FileInfo> replay = new("--replay")
    {
        Description = "Play a recording in the window; live input is ignored, Escape stops it.",
        HelpName = "FILE",
    };

    /// <summary>
    /// Nullable so that the root validator can refuse it without --replay; Read fills in 1 when it
    /// is missing.
    /// </summary>
    private readonly Option<float?> replaySpeed = new("--replay-speed")
    {
        Description = "How fast --replay plays: 1 as recorded, 4 four times as fast (0.25 to 64).",
        HelpName = "X",
        CustomParser = ParseReplaySpeed,
    };

    private readonly Option<bool> reportBug = new("--report-bug")
    {
        Description = "When the game ends, write a bug report (recording, log, system, screenshot) into the data folder. F9 does it at any time.",
    };

    /// <summary>
    /// Hidden leaves it out of the help text, yet it parses like the other options.
    /// </summary>
    private readonly Option<long?> throwAtFrame = new("--throw-at-frame") { Hidden = true };

    public DesktopCommandLine()
    {
        cameraPermission.AcceptOnlyFromAmong("allow", "deny");
        // These three files are read, so a path that does not exist becomes a parse error here
        // instead of a failure after the program has started.
        font.AcceptExistingOnly();
        script.AcceptExistingOnly();
        replay.AcceptExistingOnly();
        // Checks the shape only: letters pass, whereas "sk-SK" is refused for its hyphen. Whether
        // the game has such a language is not decided here.
        language.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string?>();
            if (string.IsNullOrWhiteSpace(v) || !v.All(char.IsLetter))
                r.AddError($"'{v}' is not a language name; use a name such as English or Slovak.");
        });
        // An option has to be in this list to be recognised, so a new field needs an entry here as
        // well as a line in Read.
        Root = new RootCommand($"{Game.GameInfo.Title}: a casual 3D arcade game with three hungry sharks.")
        {
            dataDir, language, seed, window, fullscreen, font, script, scene, gallery, cameraPermission, trackingError, benchFrames, gamesServer,
            installDesktopEntry, uninstallDesktopEntry, record, replay, replaySpeed, reportBug, throwAtFrame, storeJournal,
        };
        // Rules that involve more than one option belong here, because this validator can look at
        // the results of the whole command line.
        Root.Validators.Add(r =>
        {
            if (r.GetValue(installDesktopEntry) && r.GetValue(uninstallDesktopEntry))
                r.AddError("--install-desktop-entry and --uninstall-desktop-entry cannot be given together.");
            // A null result means --replay was not given. GetResult is used instead of GetValue
            // because the question is whether an option was present, not what it holds. Without a
            // replay only the stray speed matters, so the rest is skipped.
            if (r.GetResult(replay) is null)
            {
                if (r.GetResult(replaySpeed) is not null) r.AddError("--replay-speed goes with --replay FILE.");
                return;
            }
            // A replay brings its own start: these would change it or fight over the input.
            foreach (var other in new Option[] { script, record, benchFrames, seed, scene, gallery, language, cameraPermission, trackingError })
                if (r.GetResult(other) is not null) r.AddError($"--replay cannot be combined with {other.Name}: the recording decides it.");
        });
    }

    /// <summary>
    /// Complete once the constructor returns, with the options and validators attached.
    /// </summary>
    public RootCommand Root { get; }

    /// <summary>
    /// Both limits are themselves allowed. ParseBenchFrames uses them in its test and in its
    /// message, so changing them here keeps the two in step.
    /// </summary>
    public const int BenchFramesMin = 10;
    public const int BenchFramesMax = 1_000_000;

    /// <summary>Parses <paramref name="args"/> without running anything.</summary>
    public ParseResult Parse(IReadOnlyList<string> args) => Root.Parse(args);

    /// <summary>The options of a parse that has no errors.</summary>
    public DesktopOptions Read(ParseResult result)
    {
        // Values of a faulty parse cannot be relied on: the custom parsers return null after
        // adding an error, which would look just like an option left out. Callers must therefore
        // check Errors first.
        if (result.Errors.Count > 0) throw new InvalidOperationException("The command line has errors.");
        // FullName and GetFullPath resolve relative paths against the current folder now, so a
        // later change of folder does not affect them; DataDir is passed on as typed. An empty
        // --record becomes null, the same as no recording.
        return new DesktopOptions
        {
            DataDir = result.GetValue(dataDir),
            Language = NormalizeLanguage(result.GetValue(language)),
            Seed = result.GetValue(seed),
            Window = result.GetValue(window),
            Fullscreen = result.GetValue(fullscreen),
            FontFile = result.GetValue(font)?.FullName,
            ScriptFile = result.GetValue(script)?.FullName,
            BenchFrames = result.GetValue(benchFrames),
            StoreJournal = result.GetValue(storeJournal)?.FullName,
            Scene = result.GetValue(gallery) ? Game.GalleryScene.NAME : result.GetValue(scene),
            CameraPermissionDenied = result.GetValue(cameraPermission) == "deny",
            TrackingErrorAfter = result.GetValue(trackingError),
            GamesServer = result.GetValue(gamesServer),
            DesktopEntry = result.GetValue(installDesktopEntry) ? DesktopEntryAction.Install
                : result.GetValue(uninstallDesktopEntry) ? DesktopEntryAction.Uninstall : DesktopEntryAction.None,
            RecordFile = result.GetValue(record) is { Length: > 0 } r ? Path.GetFullPath(r) : null,
            ReplayFile = result.GetValue(replay)?.FullName,
            ReplaySpeed = result.GetValue(replaySpeed) ?? 1,
            ReportBug = result.GetValue(reportBug),
            ThrowAtFrame = result.GetValue(throwAtFrame),
        };
    }

    // Language names are written like the system reports them ("Slovak"), whatever the case typed.
    private static string? NormalizeLanguage(string? name) =>
        string.IsNullOrEmpty(name) ? null : char.ToUpperInvariant(name[0]) + name[1..].ToLowerInvariant();

    /// <summary>
    /// Accepts 0 to 3600 inclusive, read with the invariant culture so that "2.5" means the same on
    /// every system.
    /// </summary>
    private static float? ParseTrackingError(ArgumentResult result)
    {
        // No tokens means the option was given bare, which is valid here, unlike in the other
        // custom parsers.
        if (result.Tokens.Count == 0) return 2f;
        var text = result.Tokens[0].Value;
        if (float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds)
            && float.IsFinite(seconds) && seconds >= 0 && seconds <= 3600)
            return seconds;
        // The added error is what marks the failure; the null that follows only satisfies the
        // return type, because Read refuses a result with errors.
        result.AddError($"'{text}' is not a time for --tracking-error; give seconds from 0 to 3600, for example 2.");
        return null;
    }

    private static float? ParseReplaySpeed(ArgumentResult result)
    {
        // A missing value is treated as empty text, which fails the number test below and so ends
        // in the same message as a bad value.
        var text = result.Tokens.Count == 0 ? "" : result.Tokens[0].Value;
        // Both ends are included: "0.25" and "64" pass, "0.2" and "65" do not.
        if (float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var x)
            && float.IsFinite(x) && x >= 0.25f && x <= 64)
            return x;
        result.AddError($"'{text}' is not a speed for --replay-speed; give a number from 0.25 to 64, for example 4.");
        return null;
    }

    /// <summary>
    /// Two separate failures get their own messages: text that is not a number, and a number out of
    /// range.
    /// </summary>
    private static int? ParseBenchFrames(ArgumentResult result)
    {
        var text = result.Tokens.Count == 0 ? "" : result.Tokens[0].Value;
        // Only plain digits pass, so "-5" and "1,000" are reported as not being a number, as is a
        // value too large for an int.
        if (!int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n))
        {
            result.AddError($"--bench-frames needs a number of frames, not '{text}'.");
            return null;
        }
        // For example, "9" parses but is refused here, while "10" is accepted.
        if (n is < BenchFramesMin or > BenchFramesMax)
        {
            result.AddError($"--bench-frames must be between {BenchFramesMin} and {BenchFramesMax}, not {n}.");
            return null;
        }
        return n;
    }

    /// <summary>
    /// The address rules live in GamesServerAddress, which also adds a final "/" when the address
    /// lacks one, so the Uri returned can differ from the text typed.
    /// </summary>
    private static Uri? ParseGamesServer(ArgumentResult result)
    {
        var text = result.Tokens.Count == 0 ? "" : result.Tokens[0].Value;
        var uri = GamesServerAddress.TryParse(text, out var error);
        // The reason from TryParse does not name the option, so the prefix tells the user which
        // one it concerns.
        if (uri is null) result.AddError("--games-server: " + error);
        return uri;
    }

    /// <summary>
    /// WindowSize.TryParse does the real work: "1280x720" gives 1280 by 720, "100x720" fails
    /// because 100 is under the minimum of 160, and "1280 x 720" fails because the inner spaces are
    /// not digits.
    /// </summary>
    private static WindowSize? ParseWindow(ArgumentResult result)
    {
        if (result.Tokens.Count == 0)
        {
            result.AddError("--window needs a size such as 1280x720.");
            return null;
        }
        var size = WindowSize.TryParse(result.Tokens[0].Value, out var error);
        // TryParse sets a reason on each path that returns null, which is why the "!" holds.
        if (size is null) result.AddError(error!);
        return size;
    }
}
