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
            refusal = Refusal(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }

        try { File.WriteAllText(Path.Combine(folder, OwnerFileName), Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the process id is only for the message */ }
        return new InstanceLock(stream, folder);
    }

    /// <summary>Whether another game holds <paramref name="folder"/>, told without creating anything: a start can be
    /// refused before its other checks, which must pass before the folder is made.</summary>
    public static bool IsHeldByAnother(string folder, out string? refusal)
    {
        refusal = null;
        folder = Path.GetFullPath(folder);
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return false;
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            return false;
        }
        catch (IOException) when (File.Exists(path))
        {
            refusal = Refusal(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static string Refusal(string folder)
    {
        var owner = ReadOwner(folder);
        return $"Gulpmoor is already running with the data folder {folder}{(owner is null ? "" : $" (process {owner})")}. " +
            "Close that game first, or start this one with --data-dir and another folder.";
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

    /// <summary>Gives the folder up and removes the lock files; with <paramref name="removeFolderIfEmpty"/> also the
    /// folder when nothing else is in it (a start that failed after the lock was taken leaves no trace).</summary>
    public void Release(bool removeFolderIfEmpty)
    {
        try
        {
            // Removed while still held, so no other game can have taken the file in between.
            File.Delete(Path.Combine(Folder, FileName));
            File.Delete(Path.Combine(Folder, OwnerFileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* only tidiness */ }
        stream.Dispose();
        try
        {
            if (removeFolderIfEmpty && !Directory.EnumerateFileSystemEntries(Folder).Any()) Directory.Delete(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* only tidiness */ }
    }
}
