using System.Numerics;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Engine.Assets;

public class AssetPackTests
{
    private static Dictionary<string, object[]> Sample()
    {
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

    private static AssetPackContents Unpack(byte[] bytes, string version = "v1") => AssetPack.Read(new MemoryStream(bytes), version);

    [Fact]
    public void What_is_read_back_is_what_was_written()
    {
        var written = Sample();
        var read = Unpack(Pack(written));

        Assert.Equal(AssetPackStatus.Loaded, read.Status);
        // Written again, the read entries give the same bytes: every field and array came back.
        Assert.Equal(Pack(written), Pack(read.Entries));
        Assert.Equal(((Mesh)written["models"][0]).Colors, ((Mesh)read.Entries["models"][0]).Colors);
        Assert.Null(((Mesh)read.Entries["models"][1]).UVs);
    }

    [Fact]
    public void A_pack_of_another_version_is_refused_without_reading_it()
    {
        var read = Unpack(Pack(Sample(), "build A"), "build B");

        Assert.Equal(AssetPackStatus.OtherVersion, read.Status);
        Assert.Empty(read.Entries);
        Assert.Contains("build A", read.Problem);
    }

    public static TheoryData<string> Damages => ["empty", "not a pack", "cut after the header", "cut in a picture", "last byte missing",
        "a pixel changed", "the checksum changed", "a huge array length", "a byte added"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_pack_is_reported_and_none_of_it_is_used(string damage)
    {
        var good = Pack(Sample());
        // The first picture's pixels follow its name "tile" and its width and height.
        var pixelsAt = good.AsSpan().IndexOf("tile"u8) + 4 + 8;
        var damaged = damage switch
        {
            "empty" => [],
            "not a pack" => "GULPMOOR save file, not a pack at all"u8.ToArray(),
            "cut after the header" => good[..20],
            "cut in a picture" => good[..(pixelsAt + 5)],
            "last byte missing" => good[..^1],
            "a pixel changed" => Changed(good, pixelsAt + 3),
            "the checksum changed" => Changed(good, good.Length - 2),
            "a huge array length" => Replaced(good, pixelsAt - 8, BitConverter.GetBytes(int.MaxValue)),
            "a byte added" => [.. good, 0],
            _ => throw new ArgumentException(damage),
        };

        var read = Unpack(damaged);

        Assert.Equal(AssetPackStatus.Damaged, read.Status);
        Assert.Empty(read.Entries);
        Assert.False(string.IsNullOrEmpty(read.Problem));
    }

    private static byte[] Changed(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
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
