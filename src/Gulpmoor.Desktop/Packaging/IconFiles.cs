using System.Buffers.Binary;
using Gulpmoor.Engine;

namespace Gulpmoor.Desktop;

/// <summary>The game's icon art as the files each desktop wants: PNGs for the freedesktop icon theme, an .ico for the
/// Windows executable and an .icns for the macOS bundle. All drawn from the same vector art at each size.</summary>
public static class IconFiles
{
    /// <summary>Sizes of the hicolor theme's fixed-size app icon folders.</summary>
    public static readonly int[] HicolorSizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    // Windows picks 16-48 for lists and title bars and 256 for large views.
    private static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    // .icns entries holding PNG data, with their pixel size.
    private static readonly (string Type, int Size)[] IcnsEntries =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    public static byte[] Png(int size) => PngEncoder.Encode(Game.UiArt.WindowIcon(size));

    /// <summary>A Windows icon: a directory of PNG images (read by Windows Vista and later).</summary>
    public static byte[] Ico()
    {
        var images = IcoSizes.Select(Png).ToArray();
        const int HeaderSize = 6, EntrySize = 16;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0);        // reserved
        w.Write((ushort)1);        // 1 = icon
        w.Write((ushort)images.Length);
        var offset = HeaderSize + EntrySize * images.Length;
        for (var i = 0; i < images.Length; i++)
        {
            var size = IcoSizes[i];
            w.Write((byte)(size >= 256 ? 0 : size)); // 0 stands for 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);      // no palette
            w.Write((byte)0);
            w.Write((ushort)1);    // colour planes
            w.Write((ushort)32);   // bits per pixel
            w.Write(images[i].Length);
            w.Write(offset);
            offset += images[i].Length;
        }
        foreach (var image in images) w.Write(image);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>A macOS icon family: PNG entries from 16 to 1024 pixels, Retina variants included.</summary>
    public static byte[] Icns()
    {
        var pngs = IcnsEntries.Select(e => e.Size).Distinct().ToDictionary(s => s, Png);
        var length = 8 + IcnsEntries.Sum(e => 8 + pngs[e.Size].Length);
        var file = new byte[length];
        // Big-endian throughout: magic, total length, then type, entry length (header included), data.
        "icns"u8.CopyTo(file);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), length);
        var at = 8;
        foreach (var (type, size) in IcnsEntries)
        {
            var png = pngs[size];
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(file, at);
            BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(file, at + 8);
            at += 8 + png.Length;
        }
        return file;
    }
}
