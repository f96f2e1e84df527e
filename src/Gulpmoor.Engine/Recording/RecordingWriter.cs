using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>A state check read back: the frame it was taken after and its parts' values.</summary>
public sealed record StateCheck(long Frame, long[] Values);

/// <summary>The end mark of a recording closed in good order, with its number of frames.</summary>
public sealed record RecordingEnd(long Frames);

/// <summary>Writes a recording as it goes: the header, then blocks of frames and state checks, each block with its own
/// checksum and flushed to the stream as soon as it is full, so a file cut off by a crash reads up to its last block.</summary>
/// <remarks>
/// Layout: 8 bytes of magic, the format version (varint), the header block, then data blocks. A block is a tag byte
/// ('H' header, 'B' data), the payload length (varint), the payload and its CRC-32. A data block holds items: a frame
/// (its changes against the frame before: frame time, screen, pointer, wheel, touches, keys, look, host actions,
/// clock), a run of idle frames, a state check, or the end mark.
/// </remarks>
public sealed class RecordingWriter : IDisposable
{
    public const int FormatVersion = 1;
    public static ReadOnlySpan<byte> Magic => "GULPREC\x1A"u8;

    internal const byte HeaderTag = (byte)'H', BlockTag = (byte)'B';
    internal const byte FrameItem = 1, IdleItem = 2, CheckItem = 3, EndItem = 4;

    internal const int DtFlag = 1, ResizeFlag = 2, PointerFlag = 4, ScrollFlag = 8, TouchFlag = 16, KeyFlag = 32,
        LookFlag = 64, ActionFlag = 128, ClockFlag = 256;

    // Touch byte: phase in the low 3 bits, then what is left out because it follows from the finger's last place.
    internal const int SamePlace = 8, DerivedDelta = 16, ZeroDelta = 32;

    private readonly Stream output;
    private readonly ByteSink block = new();
    private readonly ByteSink frame = new();
    private readonly ByteSink blockBytes = new();
    private readonly Dictionary<Key, int> keyIndex = [];
    private readonly Dictionary<int, Vector2> fingers = [];
    private readonly int framesPerBlock;
    private int framesInBlock;
    private int idleRun;
    private int lastDtBits;
    private DateTime lastClock;
    private bool finished;

    /// <param name="framesPerBlock">Frames kept before a block is written: what a crash can lose at most.</param>
    public RecordingWriter(Stream output, RecordingHeader header, int framesPerBlock = 30)
    {
        this.output = output;
        this.framesPerBlock = Math.Max(1, framesPerBlock);
        Header = header;
        for (var i = 0; i < header.KeyNames.Count; i++)
            if (Enum.TryParse<Key>(header.KeyNames[i], out var k)) keyIndex[k] = i;
        lastClock = header.Clock;

        var head = new ByteSink();
        head.Raw(Magic);
        head.VarUInt(FormatVersion);
        var payload = new ByteSink();
        WriteHeader(payload, header);
        AppendBlock(head, HeaderTag, payload.Span);
        Emit(head.Span);
    }

    public RecordingHeader Header { get; }

    /// <summary>Frames written so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Bytes handed to the stream so far.</summary>
    public long BytesWritten { get; private set; }

    /// <summary>Adds one frame's input.</summary>
    public void WriteFrame(FrameInput f)
    {
        ObjectDisposedException.ThrowIf(finished, this);
        Frames++;
        var dtBits = BitConverter.SingleToInt32Bits(f.DeltaTime);
        if (f.IsIdle && dtBits == lastDtBits && Frames > 1) idleRun++;
        else
        {
            EndIdleRun();
            EncodeFrame(f, dtBits);
        }
        if (++framesInBlock >= framesPerBlock) Flush();
    }

    /// <summary>Adds a state check taken after frame <see cref="StateSnapshot.Frame"/>.</summary>
    public void WriteCheck(StateSnapshot s)
    {
        ObjectDisposedException.ThrowIf(finished, this);
        EndIdleRun();
        block.Byte(CheckItem);
        block.VarUInt((ulong)s.Frame);
        block.VarUInt((ulong)s.Values.Length);
        foreach (var v in s.Values) block.VarInt(v);
    }

    /// <summary>Writes what is kept and flushes the stream: after this a crash loses nothing written so far.</summary>
    public void Flush()
    {
        EndIdleRun();
        framesInBlock = 0;
        if (block.Length == 0) return;
        blockBytes.Clear();
        AppendBlock(blockBytes, BlockTag, block.Span);
        block.Clear();
        Emit(blockBytes.Span);
    }

    /// <summary>An end mark after the frames written so far, as a block of its own: what is written, followed by these
    /// bytes, reads as a complete recording that ends here, while this one goes on. Call after <see cref="Flush"/>.</summary>
    public byte[] EndMarkBlock()
    {
        var item = new ByteSink();
        item.Byte(EndItem);
        item.VarUInt((ulong)Frames);
        var bytes = new ByteSink();
        AppendBlock(bytes, BlockTag, item.Span);
        return bytes.Span.ToArray();
    }

    /// <summary>Writes the end mark: the recording is complete.</summary>
    public void Finish()
    {
        if (finished) return;
        EndIdleRun();
        block.Byte(EndItem);
        block.VarUInt((ulong)Frames);
        Flush();
        finished = true;
    }

    /// <summary>Writes what is kept, without an end mark (a recording that stopped without finishing).</summary>
    public void Dispose()
    {
        if (!finished) Flush();
        finished = true;
    }

    private void Emit(ReadOnlySpan<byte> bytes)
    {
        output.Write(bytes);
        output.Flush();
        BytesWritten += bytes.Length;
    }

    private static void AppendBlock(ByteSink to, byte tag, ReadOnlySpan<byte> payload)
    {
        to.Byte(tag);
        to.Bytes(payload);
        to.UInt32(Crc32.Of(payload));
    }

    private void EndIdleRun()
    {
        if (idleRun == 0) return;
        block.Byte(IdleItem);
        block.VarUInt((ulong)idleRun);
        idleRun = 0;
    }

    private void EncodeFrame(FrameInput f, int dtBits)
    {
        frame.Clear();
        var flags = 0;
        if (dtBits != lastDtBits)
        {
            flags |= DtFlag;
            frame.VarInt((long)dtBits - lastDtBits);
            lastDtBits = dtBits;
        }
        if (f.Resize is { } size)
        {
            flags |= ResizeFlag;
            frame.VarUInt((ulong)Math.Max(0, size.Width));
            frame.VarUInt((ulong)Math.Max(0, size.Height));
        }
        if (f.Pointer.Changed)
        {
            flags |= PointerFlag;
            frame.Byte(f.Pointer.Position is null ? (byte)0 : (byte)1);
            if (f.Pointer.Position is { } p) Vector(p);
        }
        if (f.Scroll != default) { flags |= ScrollFlag; Vector(f.Scroll); }
        if (f.Touches.Count > 0)
        {
            flags |= TouchFlag;
            frame.VarUInt((ulong)f.Touches.Count);
            foreach (var t in f.Touches) EncodeTouch(t);
        }
        if (f.KeysPressed.Count > 0 || f.KeysReleased.Count > 0)
        {
            flags |= KeyFlag;
            Keys(f.KeysPressed);
            Keys(f.KeysReleased);
        }
        if (f.Look != default) { flags |= LookFlag; Vector(f.Look); }
        if (f.Actions.Count > 0)
        {
            flags |= ActionFlag;
            frame.VarUInt((ulong)f.Actions.Count);
            foreach (var a in f.Actions) frame.Byte((byte)a);
        }
        if (f.Clock is { } clock)
        {
            flags |= ClockFlag;
            frame.VarInt((clock.Ticks - lastClock.Ticks) / TimeSpan.TicksPerSecond);
            lastClock = clock;
        }
        block.Byte(FrameItem);
        block.VarUInt((ulong)flags);
        block.Raw(frame.Span);
    }

    private void EncodeTouch(Touch t)
    {
        var known = fingers.TryGetValue(t.FingerId, out var last);
        var flags = (int)t.Phase;
        if (known && t.Position == last) flags |= SamePlace;
        if (t.DeltaPosition == Vector2.Zero) flags |= ZeroDelta;
        else if (known && t.DeltaPosition == t.Position - last) flags |= DerivedDelta;
        frame.VarInt(t.FingerId);
        frame.Byte((byte)flags);
        if ((flags & SamePlace) == 0) Vector(t.Position);
        if ((flags & (ZeroDelta | DerivedDelta)) == 0) Vector(t.DeltaPosition);
        fingers[t.FingerId] = t.Position;
    }

    private void Keys(List<Key> keys)
    {
        frame.VarUInt((ulong)keys.Count);
        foreach (var k in keys)
        {
            if (!keyIndex.TryGetValue(k, out var i)) throw new ArgumentException($"The key {k} is not in the recording's key list.");
            frame.VarUInt((ulong)i);
        }
    }

    private void Vector(Vector2 v)
    {
        frame.Float(v.X);
        frame.Float(v.Y);
    }

    private static void WriteHeader(ByteSink s, RecordingHeader h)
    {
        s.String(h.GameVersion);
        s.VarInt(h.CreatedUtc.Ticks);
        s.VarInt(h.Seed);
        s.VarUInt((ulong)Math.Max(0, h.Width));
        s.VarUInt((ulong)Math.Max(0, h.Height));
        s.String(h.Language);
        s.String(h.StartScene);
        s.VarInt(h.Clock.Ticks);
        s.VarUInt((ulong)Math.Max(1, h.CheckInterval));
        Strings(s, h.StateParts);
        Strings(s, h.KeyNames);
        s.VarUInt((ulong)h.Settings.Count);
        foreach (var (k, v) in h.Settings.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            s.String(k);
            s.String(v);
        }
        s.VarUInt((ulong)h.Preferences.Count);
        foreach (var (k, v) in h.Preferences)
        {
            s.String(k);
            if (v is int i) { s.Byte(0); s.VarInt(i); }
            else { s.Byte(1); s.String(v as string ?? ""); }
        }
        s.Bytes(h.GamesProfile);
    }

    private static void Strings(ByteSink s, IReadOnlyList<string> list)
    {
        s.VarUInt((ulong)list.Count);
        foreach (var x in list) s.String(x);
    }
}
