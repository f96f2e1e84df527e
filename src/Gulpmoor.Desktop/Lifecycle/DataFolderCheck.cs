namespace Gulpmoor.Desktop;

/// <summary>Whether the data folder takes new files, told before the first save needs it.</summary>
public static class DataFolderCheck
{
    /// <summary>Creates the folder if needed and writes and removes a probe file; false with the reason when it cannot.</summary>
    public static bool IsWritable(string folder, out string problem)
    {
        problem = "";
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return false;
        }
    }
}
