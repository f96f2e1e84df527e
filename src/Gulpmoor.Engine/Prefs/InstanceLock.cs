using System.Globalization;

namespace Gulpmoor.Engine;

/// <summary>Claims a data folder for one running game, so a second game on the same folder is refused instead of
/// overwriting the first one's saves.</summary>
/// <remarks>The claim is an exclusive lock on "gulpmoor.lock" held while the game runs; the system drops it when the
/// process ends, however it ends, so a crash leaves no stale claim. The holder's process id is written beside it.</remarks>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "gulpmoor.lock";
    public const string OwnerFileName = "gulpmoor.lock.owner";

    private readonly FileStream stream;

    private InstanceLock(FileStream stream, string folder)
    {
        this.stream = stream;
        Folder = folder;
    }

    /// <summary>The claimed data folder.</summary>
    public string Folder { get; }

    /// <summary>Claims <paramref name="folder"/>. Null with a <paramref name="refusal"/> when another game holds it;
    /// null without one when the folder cannot hold a lock at all (the caller's own folder checks report that).</summary>
    public static InstanceLock? TryAcquire(string folder, out string? refusal)
    {
        refusal = null;
        folder = Path.GetFullPath(folder);
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { return null; }

        var path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(path))
        {
            var owner = ReadOwner(folder);
            refusal = $"Gulpmoor is already running with the data folder {folder}{(owner is null ? "" : $" (process {owner})")}. " +
                "Close that game first, or start this one with --data-dir and another folder.";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }

        try { File.WriteAllText(Path.Combine(folder, OwnerFileName), Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the process id is only for the message */ }
        return new InstanceLock(stream, folder);
    }

    private static int? ReadOwner(string folder)
    {
        try
        {
            var text = File.ReadAllText(Path.Combine(folder, OwnerFileName)).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? pid : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Gives the folder up.</summary>
    public void Dispose() => stream.Dispose();
}
