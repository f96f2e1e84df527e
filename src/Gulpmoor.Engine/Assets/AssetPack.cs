using System.IO.Hashing;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Gulpmoor.Engine;

/// <summary>What opening an <see cref="AssetPack"/> found.</summary>
public enum AssetPackStatus
{
    Loaded,
    /// <summary>A pack written by another build (or format); its contents are not read.</summary>
    OtherVersion,
    /// <summary>Cut off, altered or not a pack at all; nothing of it is used.</summary>
    Damaged,
}

/// <summary>
/// A file of named entries, each a list of textures, meshes and sound clips, stamped with the version of whatever made
/// them. An index up front names each entry with its place, length and checksum, so an entry is read only when asked
/// for, straight into the arrays the assets keep, and checked as it is read.
/// </summary>
public static class AssetPack
{
    /// <summary>Changes whenever the layout below changes; part of what a reader compares.</summary>
    public const int FormatVersion = 2;

    internal static ReadOnlySpan<byte> Magic => "GULPPACK"u8;
    internal const int MaxNameBytes = 4096;
    private const byte TextureKind = 1, MeshKind = 2, ClipKind = 3;
    private const byte HasColors = 1, HasUvs = 2, HasBones = 4;

    /// <summary>Writes <paramref name="entries"/> (each item a <see cref="Texture"/>, <see cref="Mesh"/> or
    /// <see cref="AudioClip"/>) under <paramref name="version"/> to a seekable <paramref name="stream"/>.</summary>
    public static void Write(Stream stream, string version, IEnumerable<KeyValuePair<string, object[]>> entries)
    {
        var list = entries.ToList();
        var start = stream.Position;
        // The index goes first but needs the entries' places: room for it now, filled in once they are written.
        var indexLength = Magic.Length + 4 + 1 + NameLength(version) + 4 + list.Sum(e => NameLength(e.Key) + 3 * 8) + 8;
        stream.Write(new byte[indexLength]);
        var places = new List<(long Offset, long Length, ulong Hash)>(list.Count);
        foreach (var (_, items) in list)
        {
            var hashed = new HashingStream(stream);
            using (var w = new BinaryWriter(hashed, Encoding.UTF8, leaveOpen: true))
            {
                w.Write(items.Length);
                foreach (var item in items) WriteItem(w, item);
            }
            places.Add((stream.Position - start - hashed.Count, hashed.Count, hashed.Hash.GetCurrentHashAsUInt64()));
        }
        var end = stream.Position;
        stream.Position = start;
        var index = new HashingStream(stream);
        using (var w = new BinaryWriter(index, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(BitConverter.IsLittleEndian);
            WriteName(w, version);
            w.Write(list.Count);
            for (var i = 0; i < list.Count; i++)
            {
                WriteName(w, list[i].Key);
                w.Write(places[i].Offset);
                w.Write(places[i].Length);
                w.Write(places[i].Hash);
            }
        }
        stream.Write(BitConverter.GetBytes(index.Hash.GetCurrentHashAsUInt64()));
        stream.Position = end;
    }

    private static int NameLength(string name) => 4 + Encoding.UTF8.GetByteCount(name);

    /// <summary>The items of one entry from <paramref name="r"/>, checked against what is left of it.</summary>
    internal static object[] ReadEntry(BinaryReader r, long length)
    {
        var stream = (HashingStream)r.BaseStream;
        long Left() => length - stream.Count;
        var n = r.ReadInt32();
        if (n < 0 || n > Left()) throw new InvalidDataException($"item count {n}");
        var items = new object[n];
        for (var k = 0; k < n; k++) items[k] = ReadItem(r, Left);
        if (Left() != 0) throw new InvalidDataException("entry longer than its items");
        return items;
    }

    private static void WriteItem(BinaryWriter w, object item)
    {
        switch (item)
        {
            case Texture t:
                w.Write(TextureKind);
                WriteName(w, t.Name);
                w.Write(t.Width);
                w.Write(t.Height);
                w.Write(t.Pixels);
                break;
            case Mesh m:
                w.Write(MeshKind);
                WriteName(w, m.Name);
                w.Write(m.VertexCount);
                w.Write(m.Indices.Length);
                w.Write((byte)((m.Colors is null ? 0 : HasColors) | (m.UVs is null ? 0 : HasUvs) | (m.BoneIndices is null ? 0 : HasBones)));
                WriteArray(w, m.Vertices, m.VertexCount);
                WriteArray(w, m.Normals, m.VertexCount);
                if (m.Colors is { } c) WriteArray(w, c, m.VertexCount);
                if (m.UVs is { } uv) WriteArray(w, uv, m.VertexCount);
                WriteArray(w, m.Indices, m.Indices.Length);
                if (m.BoneIndices is { } b) WriteArray(w, b, m.VertexCount);
                break;
            case AudioClip a:
                w.Write(ClipKind);
                WriteName(w, a.Name);
                w.Write(a.SampleRate);
                w.Write(a.Samples.Length);
                WriteArray(w, a.Samples, a.Samples.Length);
                break;
            default:
                throw new ArgumentException($"An asset pack holds textures, meshes and sound clips, not {item?.GetType().Name ?? "null"}.", nameof(item));
        }
    }

    private static object ReadItem(BinaryReader r, Func<long> left)
    {
        var kind = r.ReadByte();
        var name = ReadName(r, left());
        switch (kind)
        {
            case TextureKind:
                {
                    int width = r.ReadInt32(), height = r.ReadInt32();
                    if (width <= 0 || height <= 0 || (long)width * height * 4 > left()) throw new InvalidDataException($"texture '{name}' of {width}x{height}");
                    var pixels = GC.AllocateUninitializedArray<byte>(width * height * 4);
                    r.BaseStream.ReadExactly(pixels);
                    return new Texture(width, height, pixels, name);
                }
            case MeshKind:
                {
                    int vertices = r.ReadInt32(), indices = r.ReadInt32();
                    var parts = r.ReadByte();
                    var mesh = new Mesh(name)
                    {
                        Vertices = ReadArray<Vector3>(r, vertices, left()),
                        Normals = ReadArray<Vector3>(r, vertices, left()),
                    };
                    if ((parts & HasColors) != 0) mesh.Colors = ReadArray<Color>(r, vertices, left());
                    if ((parts & HasUvs) != 0) mesh.UVs = ReadArray<Vector2>(r, vertices, left());
                    mesh.Indices = ReadArray<int>(r, indices, left());
                    if ((parts & HasBones) != 0) mesh.BoneIndices = ReadArray<int>(r, vertices, left());
                    try { mesh.Validate(); }
                    catch (InvalidOperationException e) { throw new InvalidDataException(e.Message); }
                    return mesh;
                }
            case ClipKind:
                {
                    var rate = r.ReadInt32();
                    var samples = ReadArray<short>(r, r.ReadInt32(), left());
                    return new AudioClip(name, samples, rate);
                }
            default:
                throw new InvalidDataException($"item kind {kind}");
        }
    }

    private static void WriteName(BinaryWriter w, string name)
    {
        var bytes = Encoding.UTF8.GetBytes(name);
        if (bytes.Length > MaxNameBytes) throw new ArgumentException($"Name of {bytes.Length} bytes is too long for an asset pack.", nameof(name));
        w.Write(bytes.Length);
        w.Write(bytes);
    }

    internal static string ReadName(BinaryReader r, long left)
    {
        var length = r.ReadInt32();
        if (length < 0 || length > MaxNameBytes || length > left) throw new InvalidDataException($"name length {length}");
        return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(r.ReadBytes(length));
    }

    private static void WriteArray<T>(BinaryWriter w, T[] array, int count) where T : unmanaged
    {
        if (array.Length != count) throw new ArgumentException($"An array of {array.Length} where {count} belong.", nameof(array));
        w.Write(MemoryMarshal.AsBytes(array.AsSpan()));
    }

    private static T[] ReadArray<T>(BinaryReader r, int count, long left) where T : unmanaged
    {
        if (count < 0 || (long)count * Unsafe.SizeOf<T>() > left) throw new InvalidDataException($"array of {count}");
        var array = GC.AllocateUninitializedArray<T>(count);
        r.BaseStream.ReadExactly(MemoryMarshal.AsBytes(array.AsSpan()));
        return array;
    }
}

/// <summary>
/// An open <see cref="AssetPack"/>: the index is read and checked at once, each entry when asked for. Safe to use from
/// several threads.
/// </summary>
public sealed class AssetPackReader : IDisposable
{
    private readonly Stream? stream;
    private readonly Dictionary<string, (long Offset, long Length, ulong Hash)> index = [];
    private readonly Lock gate = new();

    private AssetPackReader(Stream? stream, AssetPackStatus status, string? problem)
    {
        this.stream = stream;
        Status = status;
        Problem = problem;
    }

    public AssetPackStatus Status { get; }

    /// <summary>Why the pack is not <see cref="AssetPackStatus.Loaded"/>.</summary>
    public string? Problem { get; }

    public IReadOnlyCollection<string> Keys => index.Keys;

    /// <summary>Opens a pack written under <paramref name="version"/>, taking <paramref name="stream"/> (seekable) over
    /// while it is <see cref="AssetPackStatus.Loaded"/>. Never throws for what the stream holds: a pack of another version
    /// or a damaged one is reported, with the reason, and has no entries.</summary>
    public static AssetPackReader Open(Stream stream, string version)
    {
        AssetPackReader Refused(AssetPackStatus status, string problem)
        {
            stream.Dispose();
            return new AssetPackReader(null, status, problem);
        }
        try
        {
            var hashed = new HashingStream(stream);
            using var r = new BinaryReader(hashed, Encoding.UTF8, leaveOpen: true);
            var length = stream.Length;
            long Left() => length - hashed.Count;
            if (length < AssetPack.Magic.Length || !r.ReadBytes(AssetPack.Magic.Length).AsSpan().SequenceEqual(AssetPack.Magic))
                return Refused(AssetPackStatus.Damaged, "it is not an asset pack");
            var format = r.ReadInt32();
            var littleEndian = r.ReadBoolean();
            var written = AssetPack.ReadName(r, Left());
            if (format != AssetPack.FormatVersion || littleEndian != BitConverter.IsLittleEndian || written != version)
                return Refused(AssetPackStatus.OtherVersion, $"it was written by another build ({written})");
            var count = r.ReadInt32();
            if (count < 0 || count > Left()) throw new InvalidDataException($"entry count {count}");
            var reader = new AssetPackReader(stream, AssetPackStatus.Loaded, null);
            var places = new List<(string, long, long, ulong)>(count);
            for (var i = 0; i < count; i++) places.Add((AssetPack.ReadName(r, Left()), r.ReadInt64(), r.ReadInt64(), r.ReadUInt64()));
            var expected = hashed.Hash.GetCurrentHashAsUInt64();
            if (r.ReadUInt64() != expected) return Refused(AssetPackStatus.Damaged, "its index does not match its checksum");
            var dataEnd = hashed.Count;
            foreach (var (key, offset, size, hash) in places)
            {
                if (offset < hashed.Count || size < 0 || offset + size > length) return Refused(AssetPackStatus.Damaged, $"it is cut off ('{key}' lies beyond its end)");
                if (!reader.index.TryAdd(key, (offset, size, hash))) throw new InvalidDataException($"'{key}' twice");
                dataEnd = Math.Max(dataEnd, offset + size);
            }
            if (dataEnd != length) return Refused(AssetPackStatus.Damaged, "it has bytes after its last entry");
            return reader;
        }
        catch (EndOfStreamException)
        {
            return Refused(AssetPackStatus.Damaged, "it is cut off");
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or OverflowException or DecoderFallbackException)
        {
            return Refused(AssetPackStatus.Damaged, $"it holds a bad value ({e.Message})");
        }
    }

    /// <summary>The items under <paramref name="key"/>; null when the pack has no such entry, or when the entry is
    /// damaged (then <paramref name="problem"/> says how). Each call reads the entry anew.</summary>
    public object[]? Read(string key, out string? problem)
    {
        problem = null;
        if (stream is null || !index.TryGetValue(key, out var place)) return null;
        try
        {
            lock (gate)
            {
                stream.Position = place.Offset;
                var hashed = new HashingStream(stream);
                using var r = new BinaryReader(hashed, Encoding.UTF8, leaveOpen: true);
                var items = AssetPack.ReadEntry(r, place.Length);
                if (hashed.Hash.GetCurrentHashAsUInt64() == place.Hash) return items;
                problem = $"'{key}' does not match its checksum";
                return null;
            }
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or ArgumentException or OverflowException or DecoderFallbackException)
        {
            problem = $"'{key}' holds a bad value ({e.Message})";
            return null;
        }
    }

    public void Dispose() => stream?.Dispose();
}

// Passes reads or writes through and hashes every byte that goes by.
internal sealed class HashingStream(Stream inner) : Stream
{
    public XxHash3 Hash { get; } = new();
    public long Count { get; private set; }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        var n = inner.Read(buffer);
        Hash.Append(buffer[..n]);
        Count += n;
        return n;
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        inner.Write(buffer);
        Hash.Append(buffer);
        Count += buffer.Length;
    }

    public override bool CanRead => inner.CanRead;
    public override bool CanSeek => false;
    public override bool CanWrite => inner.CanWrite;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => Count; set => throw new NotSupportedException(); }
    public override void Flush() => inner.Flush();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
