/*
 * Turns a recording stream back into a header and a sequence of frames, state checks and an end
 * mark. Open checks the magic and format version, parses the header block and resolves its key
 * names; Next then loads one block at a time, and Parse puts that block's items into a queue from
 * which Next hands them out. Frames are stored as differences from earlier ones, so the last frame
 * time, clock and finger places carry over between blocks, and nothing can be skipped or read out
 * of order. ReadBlock checks length and checksum before any payload is parsed.
 */
using System.Numerics;
using W = Gulpmoor.Engine.RecordingWriter;

namespace Gulpmoor.Engine;

/// <summary>Reads a recording written by <see cref="RecordingWriter"/>: the header at once, then the frames, checks
/// and end mark in order. Anything that is not a whole, sound recording of this format is refused with a
/// <see cref="RecordingException"/> naming what is wrong; nothing else is thrown for a bad file.</summary>
public sealed class RecordingReader
{
    /// <summary>Larger blocks are not ours (the header holds the stored values and the games profile).</summary>
    public const int MaxBlockBytes = 16 << 20;

    private readonly Stream input;
    /// <summary>
    /// Items parsed from the current block and not yet handed out; the next block is read only when
    /// this is empty.
    /// </summary>
    private readonly Queue<object> pending = new();
    /// <summary>
    /// Parallel to Header.KeyNames; null where this game has no key of that name, which matters
    /// only once a frame uses it.
    /// </summary>
    private readonly Key?[] keys;
    /// <summary>
    /// Last place of each finger id. Entries stay after a touch ends, so a later touch with the
    /// same id is still read against them.
    /// </summary>
    private readonly Dictionary<int, Vector2> fingers = [];
    /// <summary>
    /// Bits of the last frame time as an integer, starting at 0; frame times are stored as
    /// differences between such bit patterns.
    /// </summary>
    private int lastDtBits;
    private DateTime lastClock;
    /// <summary>
    /// Byte position where the next block starts, kept for error messages only.
    /// </summary>
    private long offset;
    private bool ended;

    private RecordingReader(Stream input, RecordingHeader header, Key?[] keys, long offset)
    {
        this.input = input;
        Header = header;
        this.keys = keys;
        this.offset = offset;
        // Clock changes in the frames are seconds added to the header's clock, so it has to be set
        // before the first frame is parsed.
        lastClock = header.Clock;
    }

    public RecordingHeader Header { get; }

    /// <summary>Frames read so far.</summary>
    public long Frames { get; private set; }

    /// <summary>The end mark has been read: the recording was closed in good order.</summary>
    public bool Complete { get; private set; }

    /// <summary>Opens a recording file; a missing or unreadable file is a <see cref="RecordingException"/> too.</summary>
    public static RecordingReader Open(string path)
    {
        Stream stream;
        try { stream = new MemoryStream(File.ReadAllBytes(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new RecordingException($"cannot read the recording {path}: {e.Message}");
        }
        return Open(stream);
    }

    /// <summary>Reads the magic, the format version and the header.</summary>
    public static RecordingReader Open(Stream input)
    {
        Span<byte> magic = stackalloc byte[W.Magic.Length];
        var got = ReadFully(input, magic);
        if (got < magic.Length || !magic.SequenceEqual(W.Magic))
            throw new RecordingException(got == 0 ? "the file is empty, not a recording" : "the file is not a Gulpmoor recording");
        var version = ReadVarUInt(input, out var versionBytes);
        // Only an exact match is accepted, and it is checked before any block is read, because the
        // layout below holds for this version alone.
        if (version != W.FormatVersion)
            throw new RecordingException($"the recording is in format {version}; this game reads format {W.FormatVersion}");
        long offset = magic.Length + versionBytes;
        var (tag, payload) = ReadBlock(input, ref offset, "the header") ?? throw new RecordingException("the recording is cut off before its header");
        if (tag != W.HeaderTag) throw new RecordingException("the recording is damaged: its header is missing");
        var header = ParseHeader(payload);
        var keys = new Key?[header.KeyNames.Count];
        // TryParse also accepts numerals, so IsDefined is needed to drop numbers that match no
        // key.
        for (var i = 0; i < keys.Length; i++)
            keys[i] = Enum.TryParse<Key>(header.KeyNames[i], out var k) && Enum.IsDefined(k) ? k : null;
        return new RecordingReader(input, header, keys, offset);
    }

    /// <summary>The next item: a <see cref="FrameInput"/> (a new object each time), a <see cref="StateCheck"/> or the
    /// <see cref="RecordingEnd"/>; null after the last one. A recording that stops without an end mark (the program
    /// was stopped) ends with null; a cut-off or damaged block throws.</summary>
    public object? Next()
    {
        // A loop, because a block with an empty payload queues nothing and the next one has to be
        // read. Parsing a whole block at once also means that Frames already counts its last frame
        // when its first is returned.
        while (pending.Count == 0)
        {
            if (ended) return null;
            var block = ReadBlock(input, ref offset, $"the block after frame {Frames}");
            if (block is null) { ended = true; return null; }
            var (tag, payload) = block.Value;
            if (tag != W.BlockTag) throw new RecordingException($"the recording is damaged after frame {Frames}: an unknown block");
            Parse(payload);
        }
        var item = pending.Dequeue();
        // The end mark is final: items queued behind it are dropped and later calls return null
        // without touching the stream.
        if (item is RecordingEnd) { Complete = true; ended = true; pending.Clear(); }
        return item;
    }

    private void Parse(byte[] payload)
    {
        var s = new ByteSource(payload, $"the block after frame {Frames}");
        while (!s.AtEnd)
        {
            var item = s.Byte();
            switch (item)
            {
                case W.FrameItem:
                    pending.Enqueue(ParseFrame(ref s));
                    break;
                case W.IdleItem:
                    // A run of idle frames is one count, each repeating the last frame time. The
                    // cap bounds how many objects a few bytes can create.
                    var run = s.Count(1 << 24);
                    for (var i = 0; i < run; i++)
                    {
                        Frames++;
                        pending.Enqueue(new FrameInput { DeltaTime = BitConverter.Int32BitsToSingle(lastDtBits) });
                    }
                    break;
                case W.CheckItem:
                    var frame = (long)s.VarUInt();
                    var values = new long[s.Count(1024)];
                    for (var i = 0; i < values.Length; i++) values[i] = s.VarInt();
                    pending.Enqueue(new StateCheck(frame, values));
                    break;
                case W.EndItem:
                    var total = (long)s.VarUInt();
                    // Compared with the frames parsed up to this item, so a lost or repeated block
                    // shows here even when each remaining block has a valid checksum.
                    if (total != Frames) throw new RecordingException($"the recording is damaged: it ends after {Frames} frames but says {total}");
                    pending.Enqueue(new RecordingEnd(total));
                    break;
                default:
                    throw new RecordingException($"the recording is damaged after frame {Frames}: an unknown item");
            }
        }
    }

    private FrameInput ParseFrame(ref ByteSource s)
    {
        Frames++;
        var f = new FrameInput();
        var flags = (int)s.VarUInt();
        // Close frame times have close bit patterns, so the difference is a short varint: from 1 s
        // to the next larger float it is 1, a single byte. The optional fields below must be read
        // in this order, since only the flags tell which are present.
        if ((flags & W.DtFlag) != 0) lastDtBits = (int)(lastDtBits + s.VarInt());
        f.DeltaTime = BitConverter.Int32BitsToSingle(lastDtBits);
        // The sum can give any bit pattern, NaN included, so the result is checked here; idle
        // frames then repeat a value that has passed.
        if (!float.IsFinite(f.DeltaTime) || f.DeltaTime < 0 || f.DeltaTime > 10)
            throw new RecordingException($"the recording is damaged at frame {Frames}: a frame time of {f.DeltaTime} s");
        if ((flags & W.ResizeFlag) != 0) f.Resize = (s.Count(1 << 16), s.Count(1 << 16));
        // A zero byte means the pointer left the window and no coordinates follow; otherwise two
        // floats do.
        if ((flags & W.PointerFlag) != 0) f.Pointer = (s.Byte() == 0 ? null : Vector(ref s), true);
        if ((flags & W.ScrollFlag) != 0) f.Scroll = Vector(ref s);
        if ((flags & W.TouchFlag) != 0)
        {
            var n = s.Count(64);
            for (var i = 0; i < n; i++) f.Touches.Add(ParseTouch(ref s));
        }
        if ((flags & W.KeyFlag) != 0)
        {
            Keys(ref s, f.KeysPressed);
            Keys(ref s, f.KeysReleased);
        }
        if ((flags & W.LookFlag) != 0) f.Look = Vector(ref s);
        if ((flags & W.ActionFlag) != 0)
        {
            var n = s.Count(64);
            for (var i = 0; i < n; i++)
            {
                var a = (HostAction)s.Byte();
                if (!Enum.IsDefined(a)) throw new RecordingException($"the recording is damaged at frame {Frames}: an unknown host action");
                f.Actions.Add(a);
            }
        }
        if ((flags & W.ClockFlag) != 0)
        {
            // Relative to the last clock read, not to the start: two frames with 1 each move the
            // clock two seconds in all.
            var seconds = s.VarInt();
            try { lastClock = lastClock.AddSeconds(seconds); }
            catch (ArgumentOutOfRangeException) { throw new RecordingException($"the recording is damaged at frame {Frames}: a clock out of range"); }
            f.Clock = lastClock;
        }
        return f;
    }

    private Touch ParseTouch(ref ByteSource s)
    {
        var id = s.Int();
        var flags = s.Byte();
        // The low three bits hold the phase; the flags tested below say which vectors were left
        // out.
        var phase = (TouchPhase)(flags & 7);
        if (!Enum.IsDefined(phase)) throw new RecordingException($"the recording is damaged at frame {Frames}: an unknown touch phase");
        var known = fingers.TryGetValue(id, out var last);
        if ((flags & W.SamePlace) != 0 && !known) throw new RecordingException($"the recording is damaged at frame {Frames}: a finger without a place");
        var position = (flags & W.SamePlace) != 0 ? last : Vector(ref s);
        // Position comes first because a derived delta needs it: a finger last at (10, 20) and now
        // at (13, 20) gives (3, 0). ZeroDelta wins over DerivedDelta, and without either the delta
        // is stored in full.
        var delta = (flags & W.ZeroDelta) != 0 ? Vector2.Zero : (flags & W.DerivedDelta) != 0 ? position - last : Vector(ref s);
        // Updated only after the delta has been worked out, which still needs the old place.
        fingers[id] = position;
        return new Touch(id, position, delta, phase);
    }

    private void Keys(ref ByteSource s, List<Key> into)
    {
        var n = s.Count(256);
        for (var i = 0; i < n; i++)
        {
            var index = s.Count(1 << 16);
            if (index >= keys.Length) throw new RecordingException($"the recording is damaged at frame {Frames}: a key out of its list");
            into.Add(keys[index] ?? throw new RecordingException(
                $"the recording uses the key '{Header.KeyNames[index]}', which this game does not have"));
        }
    }

    /// <summary>
    /// Arguments are evaluated left to right, so X is read before Y.
    /// </summary>
    private static Vector2 Vector(ref ByteSource s) => new(s.Float(), s.Float());

    private static RecordingHeader ParseHeader(byte[] payload)
    {
        // The order of these reads is the header's layout; moving one shifts everything after it.
        var s = new ByteSource(payload, "the header");
        var version = s.String();
        var created = Ticks(s.VarInt());
        var seed = s.Int();
        var width = s.Count(1 << 16);
        var height = s.Count(1 << 16);
        var language = s.String();
        var scene = s.String();
        var clock = Ticks(s.VarInt());
        var interval = s.Count(1 << 20);
        var parts = Strings(ref s);
        var keyNames = Strings(ref s);
        var settings = new Dictionary<string, string>(StringComparer.Ordinal);
        // The index is evaluated before the right-hand side, so the name is read first and then
        // its value; a repeated name keeps the last value.
        for (int i = 0, n = s.Count(1024); i < n; i++) settings[s.String()] = s.String();
        var prefs = new List<KeyValuePair<string, object>>();
        for (int i = 0, n = s.Count(1 << 16); i < n; i++)
        {
            var key = s.String();
            // One byte gives the kind: 0 for an int, 1 for a string. Stored strings may be up to 1
            // MiB, well above the default limit of String.
            prefs.Add(new(key, s.Byte() switch
            {
                0 => s.Int(),
                1 => s.String(1 << 20),
                _ => throw new RecordingException("the recording is damaged: a stored value of an unknown kind"),
            }));
        }
        var profile = s.Bytes(GamesProfileFile.MaxFileBytes).ToArray();
        // Leftover bytes mean that the fields were not read as they were laid out, so the header
        // is refused.
        if (!s.AtEnd) throw new RecordingException("the recording is damaged: its header is longer than written");
        return new RecordingHeader
        {
            GameVersion = version,
            CreatedUtc = created,
            Seed = seed,
            Width = width,
            Height = height,
            Language = language,
            StartScene = scene,
            Clock = clock,
            CheckInterval = Math.Max(1, interval),
            StateParts = parts,
            KeyNames = keyNames,
            Settings = settings,
            Preferences = prefs,
            GamesProfile = profile,
        };
    }

    /// <summary>
    /// Checks the range first, because the DateTime constructor would throw an exception of another
    /// type.
    /// </summary>
    private static DateTime Ticks(long ticks) =>
        ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks
            ? new DateTime(ticks)
            : throw new RecordingException("the recording is damaged: a date out of range");

    private static string[] Strings(ref ByteSource s)
    {
        var list = new string[s.Count(4096)];
        for (var i = 0; i < list.Length; i++) list[i] = s.String();
        return list;
    }

    // A block, or null at a clean end of the stream; a block cut short or with a wrong checksum throws.
    private static (byte Tag, byte[] Payload)? ReadBlock(Stream input, ref long offset, string what)
    {
        // Layout: tag byte, varint length, payload, four-byte checksum. Only an end exactly
        // between two blocks counts as clean.
        var tag = input.ReadByte();
        if (tag < 0) return null;
        var length = ReadVarUInt(input, out var lengthBytes);
        // Checked before the array is created, so a damaged length cannot ask for a huge
        // allocation.
        if (length > MaxBlockBytes) throw new RecordingException($"the recording is damaged at byte {offset}: {what} claims {length} bytes");
        var payload = new byte[length];
        Span<byte> crc = stackalloc byte[4];
        if (ReadFully(input, payload) < payload.Length || ReadFully(input, crc) < 4)
            throw new RecordingException($"the recording is cut off at byte {offset}, in {what}");
        if (System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(crc) != Crc32.Of(payload))
            throw new RecordingException($"the recording is damaged at byte {offset}: {what} fails its checksum");
        // Moved on only after the block has passed, so the messages above name its start. A
        // 300-byte payload adds 1 + 2 + 300 + 4 = 307.
        offset += 1 + lengthBytes + payload.Length + 4;
        return ((byte)tag, payload);
    }

    /// <summary>
    /// The same encoding as ByteSource.VarUInt, read straight from the stream because block lengths
    /// lie outside any payload; the byte count feeds the offset.
    /// </summary>
    private static ulong ReadVarUInt(Stream input, out int bytes)
    {
        ulong v = 0;
        bytes = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            var b = input.ReadByte();
            if (b < 0) throw new RecordingException("the recording is cut off");
            bytes++;
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw new RecordingException("the recording is damaged: a number does not end");
    }

    private static int ReadFully(Stream input, Span<byte> into)
    {
        var total = 0;
        while (total < into.Length)
        {
            // A stream may return fewer bytes than asked for before its end, so only 0 stops the
            // loop; callers take a short total as a cut-off.
            var n = input.Read(into[total..]);
            if (n == 0) break;
            total += n;
        }
        return total;
    }
}
