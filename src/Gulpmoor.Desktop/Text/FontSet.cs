using System.Numerics;
using Gulpmoor.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Gulpmoor.Desktop;

/// <summary>The interface's fonts: a TrueType face (regular and bold) rasterised at the sizes labels are drawn at,
/// or raylib's built-in font with accents folded away when no TrueType font is available.</summary>
/// <remarks>Widths are measured on one reference size and scaled, so a label that shrinks to fit does not load a
/// font per step; drawing uses a face loaded at (about) the drawn size, so text stays crisp at any window size.</remarks>
public sealed class FontSet : ITextMeasurer, IDisposable
{
    /// <summary>Line distance as a multiple of the font size.</summary>
    public const float LineSpacing = 1.2f;

    private const int ReferenceSize = 64;
    private const int MaxLoaded = 24;

    private readonly Face? regular;
    private readonly Face? bold;
    // Widths of lines already measured, per face and rasterised size: labels measure and draw the same texts every frame.
    private readonly Dictionary<(string Text, int Size, bool Bold), float> widths = [];
    private const int MaxWidths = 4096;

    private FontSet(Face? regular, Face? bold)
    {
        this.regular = regular;
        this.bold = bold ?? regular;
    }

    /// <summary>Path of the regular face, or null when the built-in font is used.</summary>
    public string? FontFile => regular?.Path;

    public bool UsesBuiltInFont => regular is null;

    /// <summary>Loads the fonts; call after the window exists. <paramref name="fontFile"/> overrides fontconfig (whose answer
    /// is kept in <paramref name="cacheFolder"/>), and fontconfig overrides the DejaVu Sans the build ships beside the program.</summary>
    public static FontSet Load(string? fontFile, TextWriter log, string? cacheFolder = null)
    {
        string? path = fontFile;
        if (path is not null && !FontLocator.IsLoadableFontFile(path))
        {
            log.WriteLine($"Font '{path}' is not a TrueType or OpenType file (.ttf, .otf, .ttc); looking for another.");
            path = null;
        }
        // A damaged file would crash the rasteriser: it is named, and the next font in line is used.
        if (path is not null && !FontFileCheck.IsUsable(path, out var damage))
        {
            log.WriteLine($"Font '{path}' cannot be used: {damage}. Looking for another.");
            path = null;
        }
        string? boldPath = null;
        var found = path is null;
        if (found) (path, boldPath) = FontLocator.Find(cacheFolder);
        if (path is not null && found && !FontFileCheck.IsUsable(path, out var systemDamage))
        {
            log.WriteLine($"Font '{path}' (fontconfig's choice) cannot be used: {systemDamage}.");
            path = null;
        }
        var face = path is null ? null : Face.TryOpen(path);
        // A kept face that no longer loads is not kept any longer: the next start asks fontconfig again.
        if (face is null && found) FontLocator.ForgetCache(cacheFolder);
        Face? boldFace = null;
        if (face is not null)
        {
            if (boldPath is not null && boldPath != path) boldFace = Face.TryOpen(boldPath);
        }
        else
        {
            if (path is not null) log.WriteLine($"Font '{path}' could not be loaded; using the font that comes with the game.");
            if (FontLocator.FindBundled() is { } bundled && Face.TryOpen(bundled.Regular) is { } shipped)
            {
                face = shipped;
                if (bundled.Bold != bundled.Regular) boldFace = Face.TryOpen(bundled.Bold);
            }
        }
        if (face is null)
        {
            log.WriteLine($"No TrueType font with Slovak letters was found (fontconfig has none and {FontLocator.BundledFolder} is missing or damaged); " +
                "texts use the built-in font without accents. Install fonts-dejavu-core or pass --font FILE.");
            return new FontSet(null, null);
        }
        return new FontSet(face, boldFace);
    }

    public float MeasureWidth(string text, float fontSize, bool bold = false) => Measure(text, fontSize, bold);

    public float LineHeight(float fontSize) => fontSize * LineSpacing;

    /// <summary>Width of one line at <paramref name="fontSize"/> pixels.</summary>
    public float Measure(string text, float fontSize, bool isBold)
    {
        if (text.Length == 0 || fontSize <= 0) return 0;
        var face = isBold ? bold : regular;
        if (face is null)
        {
            var plain = TextFolding.ToAscii(text);
            return Raylib.MeasureTextEx(Raylib.GetFontDefault(), plain, fontSize, BuiltInSpacing(fontSize)).X;
        }
        return Width(face, text, ReferenceSize, isBold) * (fontSize / ReferenceSize);
    }

    /// <summary>Draws one line with its box's top-left at <paramref name="topLeft"/> (pixels, y down), centred in a line box.</summary>
    public void DrawLine(string text, Vector2 topLeft, float fontSize, RColor color, bool isBold, float rotation = 0, Vector2 pivot = default)
    {
        if (text.Length == 0 || fontSize <= 0.5f || color.A == 0) return;
        var face = isBold ? bold : regular;
        var pos = topLeft + new Vector2(0, (LineHeight(fontSize) - fontSize) / 2);
        Font font;
        float spacing;
        if (face is null)
        {
            text = TextFolding.ToAscii(text);
            font = Raylib.GetFontDefault();
            spacing = BuiltInSpacing(fontSize);
        }
        else
        {
            spacing = 0;
            // The draw size's glyph advances are rounded per face; scale spacing so the line keeps its measured width.
            var size = face.Pick(Bucket(fontSize));
            var drawn = Width(face, text, size, isBold) * (fontSize / size);
            var measured = Measure(text, fontSize, isBold);
            if (text.Length > 1 && drawn > 0) spacing = (measured - drawn) / (text.Length - 1);
            // Taken after measuring: a first text beyond ASCII reloads the face's sizes.
            font = face.Get(size);
        }
        if (rotation == 0) Raylib.DrawTextEx(font, text, pos, fontSize, spacing, color);
        else Raylib.DrawTextPro(font, text, pivot, pivot - pos, rotation, fontSize, spacing, color);
    }

    // Width at the face's own size; raylib's measure scales linearly with the size asked for.
    private float Width(Face face, string text, int size, bool isBold)
    {
        if (widths.TryGetValue((text, size, isBold), out var w)) return w;
        if (widths.Count >= MaxWidths) widths.Clear();
        face.Cover(text);
        w = Raylib.MeasureTextEx(face.Get(size), text, size, 0).X;
        widths[(text, size, isBold)] = w;
        return w;
    }

    private static float BuiltInSpacing(float fontSize) => MathF.Max(1, fontSize / 10);

    // Sizes rasterised: exact for small text, coarser steps above, so a growing animation reuses faces.
    internal static int Bucket(float size)
    {
        var s = (int)MathF.Ceiling(size - 0.01f);
        if (s <= 32) return Math.Max(s, 6);
        if (s <= 96) return (s + 1) / 2 * 2;
        return Math.Min((s + 7) / 8 * 8, 256);
    }

    /// <summary>Call once per drawn frame: sizes are rasterised once they have been drawn in a few frames running.</summary>
    public void NextFrame()
    {
        regular?.Settling.NextFrame();
        if (bold != regular) bold?.Settling.NextFrame();
    }

    public void Dispose()
    {
        if (bold != regular) bold?.Dispose();
        regular?.Dispose();
    }

    /// <summary>One font file rasterised at several sizes.</summary>
    private sealed class Face : IDisposable
    {
        private static readonly int[] Codepoints = BuildCodepoints();
        // Faces start with the printable ASCII letters only, and take in the rest the first time a text needs them:
        // an English start rasterises a third of the glyphs.
        private static readonly int[] Ascii = Codepoints[..95];
        private bool full;
        private readonly Dictionary<int, Font> sizes = [];
        // When each size was last asked for; counting keeps a frame's lookups free of allocations.
        private readonly Dictionary<int, long> lastUsed = [];
        private long uses;

        private Face(string path) => Path = path;

        public string Path { get; }

        /// <summary>A growing or shrinking label is at another size each frame; three frames at one size settle it.</summary>
        public SizeSettling Settling { get; } = new(3);

        /// <summary>The size to draw <paramref name="size"/> from: itself once loaded or settled, else the nearest
        /// loaded size (the next larger one, which scales down cleanly, when there is one).</summary>
        public int Pick(int size)
        {
            if (sizes.ContainsKey(size) || Settling.Settled(size)) return size;
            int above = int.MaxValue, below = 0;
            foreach (var s in sizes.Keys)
                if (s >= size) above = Math.Min(above, s);
                else below = Math.Max(below, s);
            return above != int.MaxValue ? above : below;
        }

        public static Face? TryOpen(string path)
        {
            // Bold faces and the bundled font are checked too: no unread bytes reach the rasteriser.
            if (!FontFileCheck.IsUsable(path, out _)) return null;
            var face = new Face(path);
            var probe = face.Load(ReferenceSize);
            if (probe is null) return null;
            face.sizes[ReferenceSize] = probe.Value;
            return face;
        }

        public Font Get(int size)
        {
            if (sizes.TryGetValue(size, out var f))
            {
                Touch(size);
                return f;
            }
            var loaded = Load(size);
            if (loaded is null) return sizes[ReferenceSize];
            sizes[size] = loaded.Value;
            Touch(size);
            if (sizes.Count > MaxLoaded)
            {
                // Forget the least recently drawn size (never the measuring one).
                var oldest = -1;
                foreach (var (s, at) in lastUsed)
                    if (s != ReferenceSize && (oldest < 0 || at < lastUsed[oldest])) oldest = s;
                if (oldest >= 0)
                {
                    Raylib.UnloadFont(sizes[oldest]);
                    sizes.Remove(oldest);
                    lastUsed.Remove(oldest);
                }
            }
            return loaded.Value;
        }

        private void Touch(int size) => lastUsed[size] = ++uses;

        /// <summary>Makes sure the face has every glyph of <paramref name="text"/> it can have; the first text beyond
        /// ASCII reloads its sizes with the whole set (glyph widths stay as they were).</summary>
        public void Cover(string text)
        {
            if (full) return;
            foreach (var c in text)
                if (c is < ' ' or > '~')
                {
                    full = true;
                    var reference = Load(ReferenceSize);
                    if (reference is null) return; // keeps the ASCII sizes it has
                    foreach (var f in sizes.Values) Raylib.UnloadFont(f);
                    sizes.Clear();
                    lastUsed.Clear();
                    sizes[ReferenceSize] = reference.Value;
                    return;
                }
        }

        private Font? Load(int size)
        {
            var set = full ? Codepoints : Ascii;
            var font = Raylib.LoadFontEx(Path, size, set, set.Length);
            // A failed load hands back the built-in font.
            if (!Raylib.IsFontValid(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id || font.GlyphCount < set.Length / 2)
                return null;
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return font;
        }

        // ASCII, Latin-1 and Latin Extended-A (all Slovak letters), plus typographic quotes, dashes, ellipsis, euro.
        private static int[] BuildCodepoints()
        {
            var list = new List<int>();
            for (var c = 32; c <= 126; c++) list.Add(c);
            for (var c = 160; c <= 383; c++) list.Add(c);
            list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC]);
            return [.. list];
        }

        public void Dispose()
        {
            foreach (var f in sizes.Values) Raylib.UnloadFont(f);
            sizes.Clear();
        }
    }
}
