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
    public static void Write(string path, ReadOnlySpan<byte> bytes) =>
        Write(path, bytes, static (s, b) => s.Write(b), 4096, FileOptions.WriteThrough, flushToDisk: true);

    /// <summary>As <see cref="Write(string, ReadOnlySpan{byte})"/>, for a file too large to hold in memory at once:
    /// <paramref name="write"/> streams the contents. Whatever it throws removes the temporary and passes on. A file that
    /// can be made again (a cache, checked when read) may skip the flushes: after a power cut it may then be cut off.</summary>
    public static void Write(string path, Action<Stream> write, bool flushToDisk = true) =>
        Write(path, write, static (s, w) => w(s), 1 << 16, FileOptions.None, flushToDisk);

    private delegate void Body<T>(Stream stream, T state) where T : allows ref struct;

    private static void Write<T>(string path, T state, Body<T> body, int bufferSize, FileOptions options, bool flushToDisk)
        where T : allows ref struct
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var temp = TemporaryPath(path);
        var renamed = false;
        try
        {
            Directory.CreateDirectory(folder);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize, options))
            {
                body(fs, state);
                fs.Flush(flushToDisk);
            }
            // A dangling link in the file's place would be followed by a plain write; the rename replaces the link itself.
            File.Move(temp, path, overwrite: true);
            renamed = true;
        }
        finally
        {
            if (!renamed)
            {
                try { File.Delete(temp); }
                catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            }
        }
        if (flushToDisk) FlushFolder(folder);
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
