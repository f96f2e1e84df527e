namespace Gulpmoor.Engine;

/// <summary>Where a live session's recording goes: always into memory (the flight recorder a bug report takes its
/// copy from), and into a file when one is asked for. A file that fails is reported once and dropped; the memory copy
/// stops at its cap and says so, rather than growing without end.</summary>
public sealed class RecordingOutput(long memoryCap, IReporter reporter) : Stream
{
    private readonly MemoryStream memory = new();
    private FileStream? file;

    /// <summary>The file the recording is also written to, or null.</summary>
    public string? FilePath { get; private set; }

    /// <summary>The memory copy went past its cap and was given up.</summary>
    public bool MemoryFull { get; private set; }

    /// <summary>Also writes into <paramref name="path"/> (created or replaced); false with a message when it cannot be opened.</summary>
    public bool AddFile(string path, out string? problem)
    {
        problem = null;
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { } folder) Directory.CreateDirectory(folder);
            file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read);
            FilePath = full;
            if (memory.Length > 0) file.Write(memory.GetBuffer(), 0, (int)memory.Length);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>The recording kept in memory so far (empty once <see cref="MemoryFull"/>).</summary>
    public byte[] Snapshot() => memory.ToArray();

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        if (!MemoryFull)
        {
            if (memory.Length + buffer.Length > memoryCap)
            {
                MemoryFull = true;
                memory.SetLength(0);
                memory.Capacity = 0;
                reporter.Report($"the session's recording passed {memoryCap / (1 << 20)} MB; a bug report from now on carries no recording");
            }
            else memory.Write(buffer);
        }
        if (file is null) return;
        try { file.Write(buffer); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { DropFile(e); }
    }

    public override void Flush()
    {
        try { file?.Flush(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { DropFile(e); }
    }

    private void DropFile(Exception e)
    {
        reporter.Report($"the recording file {FilePath} could not be written and is left as it is: {e.Message}");
        try { file?.Dispose(); }
        catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
        file = null;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            Flush();
            file?.Dispose();
            file = null;
        }
        base.Dispose(disposing);
    }

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => memory.Length;
    public override long Position { get => memory.Length; set => throw new NotSupportedException(); }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
