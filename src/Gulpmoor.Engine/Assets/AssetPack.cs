using System.IO.Hashing;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Gulpmoor.Engine;

/// <summary>What <see cref="AssetPack.Read"/> found.</summary>
public enum AssetPackStatus
{
    Loaded,
    /// <summary>A pack written by another build (or format); its contents are not read.</summary>
    OtherVersion,
    /// <summary>Cut off, altered or not a pack at all; nothing of it is used.</summary>
    Damaged,
}

/// <summary>The outcome of reading a pack: its entries only when <see cref="Status"/> is <see cref="AssetPackStatus.Loaded"/>.</summary>
public sealed record AssetPackContents(AssetPackStatus Status, IReadOnlyDictionary<string, object[]> Entries, string? Problem = null);

/// <summary>
/// A file of named entries, each a list of textures, meshes and sound clips, stamped with the version of whatever made
/// them and ended by a checksum of every byte before it. Arrays are stored as they lie in memory, so reading is a
/// straight copy into the arrays the assets keep.
/// </summary>
public static class AssetPack
{
    /// <summary>Changes whenever the layout below changes; part of what a reader compares.</summary>
    public const int FormatVersion = 1;

    private static ReadOnlySpan<byte> Magic => "GULPPACK"u8;
    private const int MaxNameBytes = 4096;
    private const byte TextureKind = 1, MeshKind = 2, ClipKind = 3;
    private const byte HasColors = 1, HasUvs = 2, HasBones = 4;

    /// <summary>Writes <paramref name="entries"/> (each item a <see cref="Texture"/>, <see cref="Mesh"/> or
    /// <see cref="AudioClip"/>) under <paramref name="version"/>.</summary>
    public static void Write(Stream stream, string version, IEnumerable<KeyValuePair<string, object[]>> entries)
    {
        var list = entries.ToList();
        var hashed = new HashingStream(stream);
        using (var w = new BinaryWriter(hashed, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(BitConverter.IsLittleEndian);
            WriteName(w, version);
            w.Write(list.Count);
            foreach (var (key, items) in list)
            {
                WriteName(w, key);
                w.Write(items.Length);
                foreach (var item in items) WriteItem(w, item);
            }
        }
        stream.Write(BitConverter.GetBytes(hashed.Hash.GetCurrentHashAsUInt64()));
    }

    /// <summary>Reads a pack written under <paramref name="version"/>. Never throws for what the stream holds: a pack of
    /// another version or a damaged one is reported, with the reason, and none of its entries are returned.</summary>
    public static AssetPackContents Read(Stream stream, string version)
    {
        try
        {
            var hashed = new HashingStream(stream);
            using var r = new BinaryReader(hashed, Encoding.UTF8, leaveOpen: true);
            // Whatever a length field says is held against what is left of the file before anything is allocated.
            var end = stream.Length - sizeof(ulong);
            long Left() => end - hashed.Count;

            if (stream.Length < Magic.Length || !r.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic))
                return Damaged("it is not an asset pack");
            var format = r.ReadInt32();
            var littleEndian = r.ReadBoolean();
            var written = ReadName(r, Left());
            if (format != FormatVersion || littleEndian != BitConverter.IsLittleEndian || written != version)
                return new AssetPackContents(AssetPackStatus.OtherVersion, Empty, $"it was written by another build ({written})");

            var count = r.ReadInt32();
            if (count < 0 || count > Left()) throw new InvalidDataException($"entry count {count}");
            var entries = new Dictionary<string, object[]>(count);
            for (var i = 0; i < count; i++)
            {
                var key = ReadName(r, Left());
                var n = r.ReadInt32();
                if (n < 0 || n > Left()) throw new InvalidDataException($"item count {n} in '{key}'");
                var items = new object[n];
                for (var k = 0; k < n; k++) items[k] = ReadItem(r, Left);
                if (!entries.TryAdd(key, items)) throw new InvalidDataException($"'{key}' twice");
            }
            if (Left() != 0) return Damaged(Left() < 0 ? "it is cut off" : "it has bytes after its last entry");
            var expected = hashed.Hash.GetCurrentHashAsUInt64();
            Span<byte> trailer = stackalloc byte[sizeof(ulong)];
            stream.ReadExactly(trailer);
            if (BitConverter.ToUInt64(trailer) != expected) return Damaged("its checksum does not match");
            return new AssetPackContents(AssetPackStatus.Loaded, entries);
        }
        catch (EndOfStreamException)
        {
            return Damaged("it is cut off");
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or OverflowException or DecoderFallbackException)
        {
            return Damaged($"it holds a bad value ({e.Message})");
        }
    }

    private static readonly IReadOnlyDictionary<string, object[]> Empty = new Dictionary<string, object[]>();

    private static AssetPackContents Damaged(string problem) => new(AssetPackStatus.Damaged, Empty, problem);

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

    private static string ReadName(BinaryReader r, long left)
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

    // Passes reads or writes through and hashes every byte that goes by.
    private sealed class HashingStream(Stream inner) : Stream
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
}
