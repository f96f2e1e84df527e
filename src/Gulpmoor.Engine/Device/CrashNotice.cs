namespace Gulpmoor.Engine;

/// <summary>Remembers the report of a crash until the next start has told the player about it, once.</summary>
public static class CrashNotice
{
    /// <summary>File in the data folder naming the report not told about yet.</summary>
    public const string FileName = "crash-not-told";

    /// <summary>Marks <paramref name="reportPath"/> as the crash the next start tells about. Never throws.</summary>
    public static void Mark(string dataFolder, string reportPath)
    {
        try { AtomicFile.Write(Path.Combine(dataFolder, FileName), System.Text.Encoding.UTF8.GetBytes(reportPath + "\n")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the report itself was written */ }
    }

    /// <summary>The report of a crash not told about yet, or null; the mark is removed, so it is told once.</summary>
    public static string? Take(string dataFolder)
    {
        var marker = Path.Combine(dataFolder, FileName);
        try
        {
            if (!File.Exists(marker)) return null;
            var path = File.ReadAllText(marker).Trim();
            File.Delete(marker);
            return path.Length > 0 && (File.Exists(path) || Directory.Exists(path)) ? path : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
