/*
 * Packs small values into a growing byte array, unpacks them again and computes the checksum that
 * guards them. ByteSink appends at Length and grows its array through Ensure; ByteSource walks
 * forward over a span with a single position, so values have to be read in the order and with the
 * kinds they were written in. Counts, lengths and integers travel as varints, seven bits to a byte
 * with the lowest group first. ByteSource turns short or malformed data into a RecordingException,
 * and RecordingReader compares Crc32 over a block before it parses the contents.
 */
using System.Buffers.Binary;
using System.Text;

namespace Gulpmoor.Engine;

/// <summary>A recording that cannot be read or played here: damaged, cut off, foreign, or from another version.</summary>
public sealed class RecordingException(string message) : Exception(message);

/// <summary>Appends the recording's small binary values: unsigned and zigzag varints, floats, strings.</summary>
internal sealed class ByteSink
{
    private byte[] buffer = new byte[256];

    public int Length { get; private set; }

    /// <summary>
    /// A view of the current array, not a copy: use it before the next append or Clear, which may
    /// overwrite it or move on to a larger array.
    /// </summary>
    public ReadOnlySpan<byte> Span => buffer.AsSpan(0, Length);

    public void Clear() => Length = 0;

    public void Byte(byte b)
    {
        Ensure(1);
        buffer[Length++] = b;
    }

    public void VarUInt(ulong v)
    {
        // Ten bytes hold 64 bits at seven a byte. The high bit says that more follow, so 300
        // becomes AC 02.
        Ensure(10);
        while (v >= 0x80)
        {
            buffer[Length++] = (byte)(v | 0x80);
            v >>= 7;
        }
        buffer[Length++] = (byte)v;
    }

    /// <summary>
    /// Zigzag puts the sign in the lowest bit, so small negatives stay short: 0, -1, 1, -2 become
    /// 0, 1, 2, 3.
    /// </summary>
    public void VarInt(long v) => VarUInt((ulong)((v << 1) ^ (v >> 63)));

    public void Float(float f)
    {
        Ensure(4);
        BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(Length), f);
        Length += 4;
    }

    public void UInt32(uint v)
    {
        Ensure(4);
        BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(Length), v);
        Length += 4;
    }

    public void Bytes(ReadOnlySpan<byte> bytes)
    {
        VarUInt((ulong)bytes.Length);
        Raw(bytes);
    }

    public void Raw(ReadOnlySpan<byte> bytes)
    {
        Ensure(bytes.Length);
        bytes.CopyTo(buffer.AsSpan(Length));
        Length += bytes.Length;
    }

    public void String(string s) => Bytes(Encoding.UTF8.GetBytes(s));

    private void Ensure(int more)
    {
        if (Length + more <= buffer.Length) return;
        Array.Resize(ref buffer, Math.Max(buffer.Length * 2, Length + more));
    }
}

/// <summary>Reads what <see cref="ByteSink"/> wrote; running past the end or an absurd value throws <see cref="RecordingException"/>.</summary>
internal ref struct ByteSource(ReadOnlySpan<byte> data, string what)
{
    private readonly ReadOnlySpan<byte> data = data;
    /// <summary>
    /// Advances with each read, so helpers take the source by ref; a copy would leave the caller's
    /// position behind.
    /// </summary>
    private int at;

    public readonly bool AtEnd => at >= data.Length;

    public byte Byte()
    {
        if (at >= data.Length) throw Damaged();
        return data[at++];
    }

    public ulong VarUInt()
    {
        ulong v = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            var b = Byte();
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw Damaged();
    }

    public long VarInt()
    {
        var u = VarUInt();
        return (long)(u >> 1) ^ -(long)(u & 1);
    }

    /// <summary>A count or length, refused beyond <paramref name="max"/>.</summary>
    public int Count(int max)
    {
        var v = VarUInt();
        // Compared as unsigned before the cast, so a huge value cannot wrap into a negative or
        // small int.
        if (v > (ulong)max) throw Damaged();
        return (int)v;
    }

    public int Int() => checked((int)Math.Clamp(VarInt(), int.MinValue, int.MaxValue));

    public float Float()
    {
        if (at + 4 > data.Length) throw Damaged();
        var f = BinaryPrimitives.ReadSingleLittleEndian(data[at..]);
        at += 4;
        return f;
    }

    public ReadOnlySpan<byte> Bytes(int max)
    {
        var n = Count(max);
        if (at + n > data.Length) throw Damaged();
        var span = data.Slice(at, n);
        at += n;
        return span;
    }

    public string String(int max = 4096)
    {
        var bytes = Bytes(max);
        // The strict decoder throws on invalid UTF-8 instead of putting in replacement characters,
        // so damage is reported.
        try { return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
        catch (DecoderFallbackException) { throw Damaged(); }
    }

    private readonly RecordingException Damaged() => new($"the recording is damaged: {what} does not read as written");
}

/// <summary>CRC-32 (the common polynomial) of each block, so a changed or half-written block is seen.</summary>
internal static class Crc32
{
    private static readonly uint[] Table = Build();

    private static uint[] Build()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var c = i;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    public static uint Of(ReadOnlySpan<byte> data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
