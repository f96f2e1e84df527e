/*
 * Writes asset packs to memory, opens them again and checks both the round trip and how damage is
 * reported. Sample supplies the entries, Pack and Open wrap the writer and reader, and Changed and
 * Replaced make damaged copies of good bytes. Damage to the index or the length must be refused by
 * Open, while damage inside an entry shows only when Read reaches it. The damage tests find their
 * targets by searching for names in the packed bytes, so they depend on the names in Sample and on
 * the byte layout.
 */
using System.Numerics;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Engine.Assets;

public class AssetPackTests
{
    private static Dictionary<string, object[]> Sample()
    {
        // Four bytes a pixel for 3 by 2 pixels; the cast keeps the low byte, so i = 7 gives 259
        // and is stored as 3.
        var pixels = new byte[3 * 2 * 4];
        for (var i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 37);
        var full = new Mesh("full")
        {
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0.5f)],
            Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitZ],
            Colors = [Color.Red, Color.White.WithAlpha(0.25f), Color.Blue],
            UVs = [new(0, 0), new(1, 0), new(0.5f, 1)],
            Indices = [0, 2, 1],
            BoneIndices = [0, -1, 2],
        };
        // Leaves the optional arrays unset, so the round trip must bring back null for them and
        // not an empty array.
        var bare = new Mesh("bare") { Vertices = [Vector3.Zero], Normals = [Vector3.UnitX] };
        return new()
        {
            ["pictures"] = [new Texture(3, 2, pixels, "tile"), new Texture(1, 1, [1, 2, 3, 4], "dot")],
            ["models"] = [full, bare],
            ["sound"] = [new AudioClip("beep", [0, short.MaxValue, short.MinValue, -5], 22050)],
        };
    }

    private static byte[] Pack(IEnumerable<KeyValuePair<string, object[]>> entries, string version = "v1")
    {
        using var s = new MemoryStream();
        AssetPack.Write(s, version, entries);
        return s.ToArray();
    }

    private static AssetPackReader Open(byte[] bytes, string version = "v1") => AssetPackReader.Open(new MemoryStream(bytes), version);

    /// <summary>
    /// A null from Read becomes an exception carrying the key, so a failed entry cannot slip into
    /// the comparison.
    /// </summary>
    private static Dictionary<string, object[]> ReadAll(AssetPackReader pack) =>
        pack.Keys.ToDictionary(k => k, k => pack.Read(k, out _) ?? throw new InvalidDataException(k));

    [Fact]
    public void What_is_read_back_is_what_was_written()
    {
        var written = Sample();
        using var pack = Open(Pack(written));

        Assert.Equal(AssetPackStatus.Loaded, pack.Status);
        var read = ReadAll(pack);
        // Written again, the read entries give the same bytes: every field and array came back.
        Assert.Equal(Pack(written), Pack(read));
        // A field the writer left out would be missing from both byte arrays, so the colours are
        // compared with the source mesh too.
        Assert.Equal(((Mesh)written["models"][0]).Colors, ((Mesh)read["models"][0]).Colors);
        Assert.Null(((Mesh)read["models"][1]).UVs);
        // An absent key gives null with no problem text; a damaged entry gives null with one.
        // Callers tell the two apart by that.
        Assert.Null(pack.Read("no such entry", out var problem));
        Assert.Null(problem);
    }

    [Fact]
    public void A_pack_of_another_version_is_refused_without_reading_it()
    {
        using var pack = Open(Pack(Sample(), "build A"), "build B");

        Assert.Equal(AssetPackStatus.OtherVersion, pack.Status);
        Assert.Empty(pack.Keys);
        Assert.Contains("build A", pack.Problem);
    }

    // The first picture's pixels follow its name "tile" and its width and height.
    private static int PixelsAt(byte[] pack) => pack.AsSpan().IndexOf("tile"u8) + 4 + 8;

    /// <summary>
    /// Each name needs its own arm in the switch below, whose default throws.
    /// </summary>
    public static TheoryData<string> DamagesSeenAtOpen => ["empty", "not a pack", "cut in the index", "cut in a picture", "last byte missing",
        "a key changed", "the index checksum changed", "a byte added"];

    [Theory]
    [MemberData(nameof(DamagesSeenAtOpen))]
    public void A_damaged_or_cut_pack_is_refused_at_once(string damage)
    {
        var good = Pack(Sample());
        // The cut in a picture leaves the index whole and only 5 of 24 pixel bytes. For the
        // checksum, 9 steps back from "tile" pass the entry's head and 3 more land on the
        // third-last checksum byte.
        var damaged = damage switch
        {
            "empty" => [],
            "not a pack" => "GULPMOOR save file, not a pack at all"u8.ToArray(),
            "cut in the index" => good[..30],
            "cut in a picture" => good[..(PixelsAt(good) + 5)],
            "last byte missing" => good[..^1],
            "a key changed" => Changed(good, good.AsSpan().IndexOf("models"u8)),
            // The index's checksum ends just before the first entry: its item count, kind and the name's length, then "tile".
            "the index checksum changed" => Changed(good, good.AsSpan().IndexOf("tile"u8) - 9 - 3),
            "a byte added" => [.. good, 0],
            _ => throw new ArgumentException(damage),
        };

        using var pack = Open(damaged);

        Assert.Equal(AssetPackStatus.Damaged, pack.Status);
        Assert.Empty(pack.Keys);
        Assert.False(string.IsNullOrEmpty(pack.Problem));
    }

    [Theory]
    [InlineData("a pixel changed")]
    [InlineData("a huge width")]
    public void A_damaged_entry_is_refused_when_read_and_the_others_still_read(string damage)
    {
        var good = Pack(Sample());
        // Width and height are four bytes each before the pixels, so 8 back is the width. The
        // index stays intact in both cases, and the pack therefore still opens.
        var damaged = damage == "a pixel changed"
            ? Changed(good, PixelsAt(good) + 3)
            : Replaced(good, PixelsAt(good) - 8, BitConverter.GetBytes(int.MaxValue));
        using var pack = Open(damaged);

        Assert.Equal(AssetPackStatus.Loaded, pack.Status);
        Assert.Null(pack.Read("pictures", out var problem));
        Assert.Contains("pictures", problem);
        Assert.NotNull(pack.Read("models", out _));
        Assert.NotNull(pack.Read("sound", out _));
    }

    private static byte[] Changed(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        // XOR with a non-zero value always alters the byte, whatever it held; the copy leaves the
        // good pack untouched.
        copy[at] ^= 0x5A;
        return copy;
    }

    private static byte[] Replaced(byte[] bytes, int at, byte[] with)
    {
        var copy = (byte[])bytes.Clone();
        with.CopyTo(copy, at);
        return copy;
    }
}
