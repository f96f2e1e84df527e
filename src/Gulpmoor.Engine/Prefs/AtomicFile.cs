using System.Runtime.InteropServices;

namespace Gulpmoor.Engine;

/// <summary>Replaces a file as a whole: a crash or a power cut at any moment leaves either the old file or the new one.</summary>
public static class AtomicFile
{
    /// <summary>The temporary file a write of <paramref name="path"/> by this process goes through.</summary>
    public static string TemporaryPath(string path) => path + ".tmp-" + Environment.ProcessId;

    /// <summary>Writes <paramref name="bytes"/> to a temporary file beside <paramref name="path"/>, flushes it to the disk,
    /// renames it over <paramref name="path"/> and flushes the folder, so the rename itself is on the disk too.
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>; the temporary is removed then.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var temp = TemporaryPath(path);
        try
        {
            Directory.CreateDirectory(folder);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            // A dangling link in the file's place would be followed by a plain write; the rename replaces the link itself.
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            try { File.Delete(temp); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            throw;
        }
        FlushFolder(folder);
    }

    /// <summary>Puts the folder's entries (a rename, a new file) on the disk. Only POSIX systems need it; Windows
    /// commits a rename with the file's own flush.</summary>
    public static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        var fd = Open([.. System.Text.Encoding.UTF8.GetBytes(folder), 0], 0 /* O_RDONLY */);
        if (fd < 0) throw new IOException($"cannot open the folder {folder} to flush it (error {Marshal.GetLastPInvokeError()})");
        try
        {
            if (Fsync(fd) != 0) throw new IOException($"cannot flush the folder {folder} (error {Marshal.GetLastPInvokeError()})");
        }
        finally
        {
            _ = Close(fd);
        }
    }

    // Plain blittable arguments: the path goes as null-terminated UTF-8 bytes.
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(byte[] path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
}
