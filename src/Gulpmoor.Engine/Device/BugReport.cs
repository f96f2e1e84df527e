using System.Globalization;
using System.Text;

namespace Gulpmoor.Engine;

/// <summary>What goes into a bug report; every part but the version may be missing.</summary>
public sealed record BugReportParts
{
    public required string Version { get; init; }

    /// <summary>When it happened, as the device's clock read.</summary>
    public DateTime Time { get; init; }

    /// <summary>Why the report was made ("crash", "asked for with F9", ...).</summary>
    public string Reason { get; init; } = "";

    /// <summary>The session's recording, replayable with --replay.</summary>
    public byte[]? Recording { get; init; }

    /// <summary>Why there is no recording, when there is none.</summary>
    public string? NoRecording { get; init; }

    public string? Log { get; init; }

    /// <summary>Lines about the machine: system, runtime, graphics driver.</summary>
    public IReadOnlyList<string> System { get; init; } = [];

    /// <summary>The exception with its stack trace, for a crash.</summary>
    public string? StackTrace { get; init; }

    /// <summary>PNG bytes of the last frame.</summary>
    public byte[]? Screenshot { get; init; }
}

/// <summary>Writes a bug report as a folder of plain files in the data folder; nothing is sent anywhere.</summary>
public static class BugReport
{
    public const string FolderName = "bug-reports";
    public const string RecordingName = "recording" + RecordingFile.Extension;
    public const string LogName = "log.txt", VersionName = "version.txt", SystemName = "system.txt", StackName = "stack.txt",
        ScreenshotName = "screenshot.png", ReadMeName = "README.txt";

    /// <summary>Writes the report into a new folder under <paramref name="dataFolder"/>/bug-reports and returns its path.</summary>
    /// <exception cref="IOException">The folder cannot be written (also for permission problems).</exception>
    public static string Write(string dataFolder, BugReportParts parts)
    {
        var root = Path.Combine(Path.GetFullPath(dataFolder), FolderName);
        var stamp = parts.Time.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string folder;
        try
        {
            folder = Path.Combine(root, stamp);
            for (var n = 2; Directory.Exists(folder); n++) folder = Path.Combine(root, $"{stamp}-{n}");
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, VersionName), parts.Version + "\n");
            File.WriteAllText(Path.Combine(folder, SystemName), string.Join("\n", parts.System) + "\n");
            if (parts.Recording is { Length: > 0 } recording) File.WriteAllBytes(Path.Combine(folder, RecordingName), recording);
            if (parts.Log is not null) File.WriteAllText(Path.Combine(folder, LogName), parts.Log);
            if (parts.StackTrace is not null) File.WriteAllText(Path.Combine(folder, StackName), parts.StackTrace + "\n");
            if (parts.Screenshot is { Length: > 0 } png) File.WriteAllBytes(Path.Combine(folder, ScreenshotName), png);
            File.WriteAllText(Path.Combine(folder, ReadMeName), ReadMe(parts));
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException(e.Message, e);
        }
        return folder;
    }

    private static string ReadMe(BugReportParts parts)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"Gulpmoor bug report, {parts.Time:yyyy-MM-dd HH:mm:ss}: {parts.Reason}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Version: {parts.Version}");
        text.AppendLine();
        text.AppendLine("Nothing here has been sent anywhere. Attach this folder to a bug report if you wish.");
        if (parts.Recording is { Length: > 0 })
            text.AppendLine(CultureInfo.InvariantCulture, $"{RecordingName} replays the session: gulpmoor --replay {RecordingName}");
        else if (parts.NoRecording is not null)
            text.AppendLine(CultureInfo.InvariantCulture, $"No recording: {parts.NoRecording}");
        return text.ToString();
    }
}
