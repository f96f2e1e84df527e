/*
 * Decides whether a font file may go to the native rasteriser, and gives a reason when it may not.
 * The path overload limits the size, loads the bytes and passes them to the span overload, which
 * runs Check. Check reads the table directory first, then the single tables; the glyph count from
 * 'maxp' and the offset format from 'head' are needed before 'hmtx' and the outlines can be
 * measured. A failure travels either as a string returned by Check or as a Damaged exception
 * thrown by a helper, and the span overload turns both into the problem text.
 */
using System.Buffers.Binary;

namespace Gulpmoor.Engine;

/// <summary>Reads a TrueType or OpenType file's tables before raylib gets it: the rasteriser trusts every offset and
/// count in the file, so a damaged or foreign file (cut short, random bytes, a text file named .ttf) would crash the
/// program in native code. Every table the rasteriser reads is checked to lie inside the file and to agree with the
/// others; glyph outlines are walked point by point.</summary>
public static class FontFileCheck
{
    /// <summary>Larger files are not fonts this game would use.</summary>
    public const int MaxFileBytes = 64 << 20;

    /// <summary>True when <paramref name="path"/> holds a font the rasteriser can read; otherwise <paramref name="problem"/> says what is wrong.</summary>
    public static bool IsUsable(string path, out string problem)
    {
        byte[] bytes;
        try
        {
            // Existence and size are tested before the read, so an oversized file is never loaded
            // into memory.
            var info = new FileInfo(path);
            if (!info.Exists) { problem = "the file does not exist"; return false; }
            if (info.Length > MaxFileBytes) { problem = $"larger than {MaxFileBytes >> 20} MB"; return false; }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "cannot be read: " + e.Message;
            return false;
        }
        return IsUsable(bytes, out problem);
    }

    /// <summary>The same check on the file's bytes.</summary>
    public static bool IsUsable(ReadOnlySpan<byte> file, out string problem)
    {
        try
        {
            problem = Check(file) ?? "";
        }
        catch (Damaged d)
        {
            problem = d.Message;
        }
        // An empty text means success, so every failure needs a message that is not empty, or the
        // font would pass.
        return problem.Length == 0;
    }

    /// <summary>
    /// Lets the nested helpers abandon the check from any depth; the span overload of IsUsable
    /// catches it.
    /// </summary>
    private sealed class Damaged(string message) : Exception(message);

    private static Damaged Bad(string what) => new(what);

    /// <summary>
    /// Font numbers are big-endian. A field that starts inside the data but ends past it counts as
    /// damage: in 10 bytes, reading at 8 would need 12.
    /// </summary>
    private static uint U32(ReadOnlySpan<byte> s, int at) =>
        at >= 0 && at + 4 <= s.Length ? BinaryPrimitives.ReadUInt32BigEndian(s[at..]) : throw Bad("cut off");

    private static ushort U16(ReadOnlySpan<byte> s, int at) =>
        at >= 0 && at + 2 <= s.Length ? BinaryPrimitives.ReadUInt16BigEndian(s[at..]) : throw Bad("cut off");

    /// <summary>
    /// Reinterprets the same 16 bits, so 0xFFFF becomes -1; CheckGlyph relies on the sign to spot
    /// composite glyphs.
    /// </summary>
    private static short S16(ReadOnlySpan<byte> s, int at) => (short)U16(s, at);

    /// <summary>
    /// Returns null when the font passes, else the reason; the helpers it calls may throw Damaged
    /// instead.
    /// </summary>
    private static string? Check(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12) return "too short to be a font";
        var offset = 0;
        if (U32(file, 0) == Tag("ttcf"))
        {
            // A collection: raylib takes its first font.
            if (U32(file, 8) == 0) return "a font collection without fonts";
            offset = checked((int)Math.Min(U32(file, 12), int.MaxValue));
        }
        var version = U32(file, offset);
        if (version != 0x00010000 && version != Tag("true") && version != Tag("OTTO"))
            return "not a TrueType or OpenType font (no font header)";

        var count = U16(file, offset + 4);
        if (count == 0 || count > 200) return $"a font header with {count} tables";
        var tables = new Dictionary<uint, (int Offset, int Length)>();
        for (var i = 0; i < count; i++)
        {
            // Records are 16 bytes each, after a 12-byte header: with offset 0, record 2 starts at
            // 44. Records are found relative to the chosen font's header, but the table positions
            // in them count from the start of the file, also in a collection.
            var record = offset + 12 + 16 * i;
            var tag = U32(file, record);
            var at = U32(file, record + 8);
            var length = U32(file, record + 12);
            // Added as 64-bit numbers, because a 32-bit sum could wrap round to a small value and
            // pass. Passing also proves that both numbers fit the int casts below.
            if ((ulong)at + length > (ulong)file.Length) return $"table '{TagName(tag)}' lies beyond the end of the file (cut off?)";
            tables[tag] = ((int)at, (int)length);
        }

        // The file comes in as a parameter because a local function cannot capture a span.
        ReadOnlySpan<byte> Table(ReadOnlySpan<byte> f, string name)
        {
            if (!tables.TryGetValue(Tag(name), out var t)) throw Bad($"no '{name}' table");
            return f.Slice(t.Offset, t.Length);
        }

        var head = Table(file, "head");
        if (head.Length < 54 || U32(head, 12) != 0x5F0F3CF5) return "a damaged 'head' table";
        var unitsPerEm = U16(head, 18);
        if (unitsPerEm is < 16 or > 16384) return $"{unitsPerEm} units per em";
        // 0 means 16-bit entries in 'loca', 1 means 32-bit ones.
        var longOffsets = S16(head, 50);
        if (longOffsets is not (0 or 1)) return "an unknown glyph offset format";

        var maxp = Table(file, "maxp");
        var glyphs = U16(maxp, 4);
        if (glyphs == 0) return "no glyphs";

        var hhea = Table(file, "hhea");
        if (hhea.Length < 36) return "a damaged 'hhea' table";
        var metrics = U16(hhea, 34);
        if (metrics == 0 || metrics > glyphs) return "a damaged 'hhea' table (metrics count)";
        var hmtx = Table(file, "hmtx");
        // The first glyphs have 4-byte entries and the rest 2-byte ones: 10 glyphs with 3 metrics
        // need 12 + 14 = 26 bytes. The test above keeps the second term from going negative.
        if (hmtx.Length < 4 * metrics + 2 * (glyphs - metrics)) return "'hmtx' is shorter than its glyphs need";

        CheckCharacterMap(Table(file, "cmap"));

        if (version == Tag("OTTO"))
        {
            // Outlines in a CFF table: the rasteriser reads those with bounds checks of its own.
            if (Table(file, "CFF ").Length < 4) return "a damaged 'CFF ' table";
            return null;
        }
        CheckOutlines(Table(file, "loca"), Table(file, "glyf"), glyphs, longOffsets == 1);
        return null;
    }

    /// <summary>
    /// Checks every Unicode map listed, not just the first, and requires at least one. Maps for
    /// other platforms are skipped unread.
    /// </summary>
    private static void CheckCharacterMap(ReadOnlySpan<byte> cmap)
    {
        var count = U16(cmap, 2);
        var usable = false;
        for (var i = 0; i < count; i++)
        {
            var platform = U16(cmap, 4 + 8 * i);
            var encoding = U16(cmap, 6 + 8 * i);
            var at = U32(cmap, 8 + 8 * i);
            // The rasteriser picks Unicode maps: Microsoft's (3, 1 or 10) or any of the Unicode platform (0).
            if (!(platform == 0 || (platform == 3 && encoding is 1 or 10))) continue;
            if (at >= cmap.Length) throw Bad("a character map beyond its table");
            // The slice runs to the end of 'cmap', so the subtable is measured against that end
            // and not against a length it states itself.
            CheckSubtable(cmap[(int)at..]);
            usable = true;
        }
        if (!usable) throw Bad("no Unicode character map");
    }

    private static void CheckSubtable(ReadOnlySpan<byte> t)
    {
        switch (U16(t, 0))
        {
            case 0:
                if (t.Length < 6 + 256) throw Bad("a character map cut off");
                break;
            case 4:
                {
                    // The field holds twice the number of segments.
                    var segments = U16(t, 6) / 2;
                    if (segments == 0) throw Bad("an empty character map");
                    // end codes, a pad, start codes, deltas, range offsets, then the glyph array the offsets point into
                    var needed = 14 + segments * 8 + 2;
                    if (t.Length < needed) throw Bad("a character map cut off");
                    for (var s = 0; s < segments; s++)
                    {
                        var rangeAt = 16 + segments * 6 + s * 2;
                        var range = U16(t, rangeAt);
                        // Zero means the glyph comes from the delta alone, without a look into the
                        // glyph array.
                        if (range == 0) continue;
                        int end = U16(t, 14 + s * 2), start = U16(t, 16 + segments * 2 + s * 2);
                        if (end < start) continue;
                        // The offset counts from its own position, and the segment's last
                        // character reaches furthest, so testing that one is enough. With the
                        // offset at byte 30, a range of 2 and characters 65 to 90, the entry is at
                        // 30 + 2 + 50 = 82 and needs 84 bytes.
                        var last = rangeAt + range + (end - start) * 2;
                        if (last + 2 > t.Length) throw Bad("a character map points beyond itself");
                    }
                    break;
                }
            case 6:
                if (t.Length < 10 + 2 * U16(t, 8)) throw Bad("a character map cut off");
                break;
            case 12:
            case 13:
                {
                    var groups = U32(t, 12);
                    // Dividing the space avoids an overflow that multiplying a huge group count
                    // could cause. Reading at 12 has already proved 16 bytes: 40 bytes leave room
                    // for (40 - 16) / 12 = 2 groups.
                    if (groups > (uint)(t.Length - 16) / 12) throw Bad("a character map cut off");
                    break;
                }
            default:
                // One Unicode map in another format rejects the whole font, even if a different
                // map is readable.
                throw Bad($"a character map of format {U16(t, 0)}");
        }
    }

    private static void CheckOutlines(ReadOnlySpan<byte> loca, ReadOnlySpan<byte> glyf, int glyphs, bool longOffsets)
    {
        // There is one entry more than there are glyphs, since a glyph ends where the next one
        // starts.
        if (loca.Length < (glyphs + 1) * (longOffsets ? 4 : 2)) throw Bad("'loca' is shorter than its glyphs need");
        // Short entries store half the offset, so 100 means byte 200.
        long Offset(ReadOnlySpan<byte> l, int g) => longOffsets ? U32(l, g * 4) : U16(l, g * 2) * 2L;
        for (var g = 0; g < glyphs; g++)
        {
            long start = Offset(loca, g), end = Offset(loca, g + 1);
            if (end < start || end > glyf.Length) throw Bad($"glyph {g} lies outside 'glyf'");
            // Equal offsets mark a glyph without an outline, such as a space.
            if (end == start) continue;
            CheckGlyph(glyf.Slice((int)start, (int)(end - start)), glyphs, g);
        }
    }

    private static void CheckGlyph(ReadOnlySpan<byte> g, int glyphs, int index)
    {
        if (g.Length < 10) throw Bad($"glyph {index} is cut off");
        var contours = S16(g, 0);
        if (contours < 0)
        {
            // Composite: parts that each name another glyph.
            var at = 10;
            for (var part = 0; ; part++)
            {
                if (part > 256) throw Bad($"glyph {index} has too many parts");
                var flags = U16(g, at);
                var glyph = U16(g, at + 2);
                if (glyph >= glyphs) throw Bad($"glyph {index} uses glyph {glyph}, which does not exist");
                // A part's size depends on its flags: 4 bytes of flags and glyph number, 2 or 4 of
                // arguments, then 0, 2, 4 or 8 of scaling. Flags 0x0029 give 4 + 4 + 2 = 10 bytes,
                // with another part to follow.
                at += 4 + ((flags & 0x0001) != 0 ? 4 : 2);
                if ((flags & 0x0008) != 0) at += 2;
                else if ((flags & 0x0040) != 0) at += 4;
                else if ((flags & 0x0080) != 0) at += 8;
                if (at > g.Length) throw Bad($"glyph {index} is cut off");
                if ((flags & 0x0020) == 0) return;
            }
        }
        var points = 0;
        for (var c = 0; c < contours; c++)
        {
            // Each contour stores the index of its last point, so the final one gives the total: 3
            // and 7 mean 8 points.
            var last = U16(g, 10 + 2 * c) + 1;
            if (last < points) throw Bad($"glyph {index} has contours out of order");
            points = last;
        }
        var flagsAt = 10 + 2 * contours;
        var instructions = U16(g, flagsAt);
        flagsAt += 2 + instructions;
        // Flags (with repeats), then the x and y coordinates whose sizes the flags give.
        int xBytes = 0, yBytes = 0, read = 0, p = flagsAt;
        while (read < points)
        {
            if (p >= g.Length) throw Bad($"glyph {index} is cut off");
            var flag = g[p++];
            var repeat = 1;
            if ((flag & 0x08) != 0)
            {
                if (p >= g.Length) throw Bad($"glyph {index} is cut off");
                // The byte after a repeating flag counts the extra copies. Flag 0x0B followed by 3
                // covers 4 points, with 1 byte each for x and 2 for y: 4 and 8 bytes.
                repeat += g[p++];
            }
            var x = (flag & 0x02) != 0 ? 1 : (flag & 0x10) != 0 ? 0 : 2;
            var y = (flag & 0x04) != 0 ? 1 : (flag & 0x20) != 0 ? 0 : 2;
            // Copies beyond the last point must not add coordinate bytes: with 6 of 8 points read,
            // a repeat of 5 counts as 2.
            repeat = Math.Min(repeat, points - read);
            xBytes += x * repeat;
            yBytes += y * repeat;
            read += repeat;
        }
        // Here p stands just after the flags, where the coordinates begin; spare bytes after them
        // are allowed.
        if (p + xBytes + yBytes > g.Length) throw Bad($"glyph {index} is cut off");
    }

    /// <summary>
    /// Packs the first character into the highest byte, so the result equals what U32 reads from
    /// the file: "head" gives 0x68656164. The string needs four characters, hence the space in "CFF
    /// ".
    /// </summary>
    private static uint Tag(string s) => (uint)(s[0] << 24 | s[1] << 16 | s[2] << 8 | s[3]);

    private static string TagName(uint tag)
    {
        Span<char> name = [(char)(tag >> 24 & 0xFF), (char)(tag >> 16 & 0xFF), (char)(tag >> 8 & 0xFF), (char)(tag & 0xFF)];
        // The tag may come from a damaged file, so unprintable characters are replaced to keep the
        // message readable: 0x00686561 shows as "?hea".
        foreach (ref var c in name) if (c is < ' ' or > '~') c = '?';
        return new string(name);
    }
}
