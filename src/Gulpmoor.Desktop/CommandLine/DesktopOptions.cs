namespace Gulpmoor.Desktop;

/// <summary>What the player asked for on the command line.</summary>
public sealed record DesktopOptions
{
    /// <summary>Folder for preferences, cache and pictures; null for the user's default data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>Language name that replaces the system's ("English", "Slovak"); null to use the system's.</summary>
    public string? Language { get; init; }

    /// <summary>Seed of the shared random source; null for an unseeded run.</summary>
    public int? Seed { get; init; }

    /// <summary>Window size in logical pixels; null for the default that fits the screen.</summary>
    public WindowSize? Window { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>TrueType font file to use instead of the one fontconfig finds.</summary>
    public string? FontFile { get; init; }

    /// <summary>Automation script to run.</summary>
    public string? ScriptFile { get; init; }

    /// <summary>Frame timing: play this many frames of a scripted round, print the frame times and quit.</summary>
    public int? BenchFrames { get; init; }

    /// <summary>File every change of a stored value is appended to, with its time (the kill tool's record).</summary>
    public string? StoreJournal { get; init; }

    /// <summary>Scene to start in; null for the game's start scene.</summary>
    public string? Scene { get; init; }

    /// <summary>The player refuses the camera: the game scene's tracking fails with a permission error.</summary>
    public bool CameraPermissionDenied { get; init; }

    /// <summary>Seconds into each tracking session after which the tracking fails for good; null never.</summary>
    public float? TrackingErrorAfter { get; init; }

    /// <summary>Games server to share scores through; null to take the stored setting.</summary>
    public Uri? GamesServer { get; init; }

    /// <summary>Instead of playing: add the game to the application menu, or take it out again.</summary>
    public DesktopEntryAction DesktopEntry { get; init; }

    /// <summary>Also write the session's recording to this file, as it goes.</summary>
    public string? RecordFile { get; init; }

    /// <summary>Play this recording in the window instead of live input.</summary>
    public string? ReplayFile { get; init; }

    /// <summary>How much faster than recorded a replay plays.</summary>
    public float ReplaySpeed { get; init; } = 1;

    /// <summary>Write a bug report (recording, log, system, screenshot) when the program ends.</summary>
    public bool ReportBug { get; init; }

    /// <summary>Tests: throw inside the world's frame with this number, to show what a crash leaves behind.</summary>
    public long? ThrowAtFrame { get; init; }
}

/// <summary>The address of a games server, from the command line or the GamesServer setting.</summary>
public static class GamesServerAddress
{
    /// <summary>Stored value that sets the games server; empty keeps results on this computer.</summary>
    public const string SettingKey = "GamesServer";

    /// <summary>An http or https address, ending in "/" so API paths add to it; null and a reason otherwise.</summary>
    public static Uri? TryParse(string text, out string? error)
    {
        error = null;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || uri.Host.Length == 0)
        {
            error = $"'{text}' is not a server address; write it like http://127.0.0.1:5080 or https://scores.example.org.";
            return null;
        }
        return uri.AbsoluteUri.EndsWith('/') ? uri : new Uri(uri.AbsoluteUri + "/");
    }
}

public enum DesktopEntryAction { None, Install, Uninstall }

/// <summary>A window size given as "WxH".</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public const int Min = 160;
    public const int Max = 16384;

    /// <summary>Parses "1280x720" (also "1280X720"); null and a reason when the text is not a usable size.</summary>
    public static WindowSize? TryParse(string text, out string? error)
    {
        error = null;
        var parts = text.Trim().Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var h))
        {
            error = $"'{text}' is not a window size; write it as WIDTHxHEIGHT, for example 1280x720.";
            return null;
        }
        if (w < Min || h < Min || w > Max || h > Max)
        {
            error = $"Window size {w}x{h} is out of range; each side must be between {Min} and {Max} pixels.";
            return null;
        }
        return new WindowSize(w, h);
    }

    public override string ToString() => $"{Width}x{Height}";
}
