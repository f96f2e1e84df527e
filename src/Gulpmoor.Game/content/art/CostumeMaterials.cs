/*
 * Computes costumes as functions from body coordinates to colour and bakes them into textures,
 * materials and shop badges. Catalogue pairs each name with a pattern function made by one of the
 * factories below; Sample runs that function and lays the belly colour over it; BuildTexture and
 * BuildSwatch call Sample for their pixels. Results sit in lazy fields filled on first use, the
 * pictures by way of ContentLibrary's cache. Patterns are pure functions of x and y with hashed
 * instead of random variation, so they can run on several threads and give the same picture each
 * time.
 */
using System.Numerics;
using Gulpmoor.Engine;

namespace Game;

/// <summary>
/// The 35 shark costumes of the shop, as materials whose texture wraps the shark's body: u runs from the nose (0) to the
/// tail, v once around the body from the top of the back (0) over the belly (0.5) back to the top. The texture's right-hand
/// strip (<see cref="PlainUv"/>) is pure white, so eyes, teeth and mouth get their colours from vertex colours alone.
/// </summary>
public static class CostumeMaterials
{
    public const int Count = 35;
    public const int TextureSize = 128;

    /// <summary>Share of the texture width that carries the pattern; the rest is the white strip.</summary>
    public const float PatternWidth = 0.92f;

    /// <summary>A texture coordinate inside the white strip.</summary>
    public static readonly Vector2 PlainUv = new(0.97f, 0.5f);

    /// <summary>
    /// Lazy lets one thread run the factory while others wait. The chain goes one way, materials to
    /// textures to costumes; a factory that asked for its own field's value would throw.
    /// </summary>
    private static readonly Lazy<Costume[]> costumes = new(Catalogue);
    /// <summary>
    /// The whole set is one cache entry under this key, so a cache hit skips BuildTexture for all
    /// costumes at once.
    /// </summary>
    private static readonly Lazy<Texture[]> textures = new(() => ContentLibrary.Cached("costumes", () => Parallel(i => BuildTexture(i))));
    private static readonly Lazy<Material[]> materials = new(() =>
        [.. Enumerable.Range(0, Count).Select(i => new Material("costume_" + Names[i]) { MainTexture = Textures[i] })]);
    private static readonly Lazy<Texture[]> swatches = new(() => ContentLibrary.Cached("costume_swatches", () => Parallel(i => BuildSwatch(i))));

    /// <summary>Material k is costume k of the shop.</summary>
    public static IReadOnlyList<Material> All => materials.Value;

    public static IReadOnlyList<Texture> Textures => textures.Value;

    /// <summary>Shop button pictures: a little shark wearing the costume on a round badge.</summary>
    public static IReadOnlyList<Texture> Swatches => swatches.Value;

    /// <summary>Short ids of the costumes ("classic", "tiger", ...), in shop order.</summary>
    public static IReadOnlyList<string> Names => [.. costumes.Value.Select(c => c.Name)];

    /// <summary>Colour of costume <paramref name="index"/> at body coordinates: <paramref name="x"/> nose to tail, <paramref name="y"/> around the body (0 and 1 on the back, 0.5 on the belly).</summary>
    public static Color Sample(int index, float x, float y)
    {
        var c = costumes.Value[index];
        // Wraps y into one turn, so -0.1 becomes 0.9 and 1 becomes 0; patterns rely on this when
        // they use row numbers. x is passed on as given, so callers keep it within 0 to 1.
        y -= MathF.Floor(y);
        var col = c.Pattern(x, y);
        // The belly band, with a soft wavy edge, in the costume's belly colour.
        var edge = 0.15f + 0.015f * MathF.Sin(x * MathF.Tau * 5f);
        // Fades over 0.02 around the edge: k is 0.5 where the distance from the belly line equals
        // edge, and 1 at y = 0.5, where 0.15 / 0.02 + 0.5 = 8 is clamped. The band thus spans
        // roughly y 0.35 to 0.65.
        var k = Math.Clamp((edge - MathF.Abs(y - 0.5f)) / 0.02f + 0.5f, 0f, 1f);
        return Color.Lerp(col, c.Belly, k * c.BellyStrength);
    }

    /// <summary>
    /// Each call writes only its own slot, so no lock is needed, but make must bear being run on
    /// several threads at once.
    /// </summary>
    private static T[] Parallel<T>(Func<int, T> make)
    {
        var result = new T[Count];
        // The full name is needed, since plain Parallel means the method above; For returns only
        // when every slot is filled.
        System.Threading.Tasks.Parallel.For(0, Count, i => result[i] = make(i));
        return result;
    }

    private static Texture BuildTexture(int index)
    {
        const int n = TextureSize;
        var px = new byte[n * n * 4];
        // 0.92 * 128 = 117.76 is cut to 117, so columns 0 to 116 carry the pattern and 117 to 127
        // are white. PlainUv falls in column 124, clear of the pattern even when neighbouring
        // texels are blended.
        var plainFrom = (int)(PatternWidth * n);
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                // Samples at texel centres; dividing by plainFrom stretches the full nose-to-tail
                // range over the pattern columns alone.
                var c = x >= plainFrom ? Color.White : Sample(index, (x + 0.5f) / plainFrom, (y + 0.5f) / n);
                var (r, g, b, _) = c.ToBytes();
                var o = (y * n + x) * 4;
                px[o] = r;
                px[o + 1] = g;
                px[o + 2] = b;
                px[o + 3] = 255;
            }
        return new Texture(n, n, px, "costume_" + Names[index]);
    }

    private static Texture BuildSwatch(int index)
    {
        var c = new PixelCanvas(128, 128);
        var badge = new CircleShape(50, 50, 45);
        c.DropShadow(badge, 0, 2, 2);
        c.Inked(badge, Paints.Radial(new Vector2(42, 36), 60, Palette.Foam, Palette.Lagoon), 2.4f);
        // Side view of a shark facing right; the pattern is looked up from the outline's own height and length.
        var body = new EllipseShape(48, 52, 34, 17);
        var dorsal = Toon.Poly(34, 40, 46, 22, 56, 38);
        var tail = Toon.Poly(18, 52, 4, 34, 10, 52, 6, 70);
        var fin = Toon.Poly(46, 60, 38, 76, 56, 62);
        Shape shark = body.Union(dorsal).Union(tail);
        // The nose at x 82 (48 + 34) maps to 0 and x 12 to 1, with the tail tip beyond clamped.
        // Height 30 to 74 covers only half a turn, back to belly, hence the final 0.5.
        Paint skin = p => Sample(index, Math.Clamp((82f - p.X) / 70f, 0f, 1f), Math.Clamp((p.Y - 30f) / 44f, 0f, 1f) * 0.5f);
        // Both outlines go down before either skin, so the body's fill covers the fin's ink where
        // they overlap.
        c.Fill(shark.Grow(Toon.Line), Palette.Ink);
        c.Fill(fin.Grow(Toon.Line), Palette.Ink);
        c.Fill(shark, skin);
        c.Fill(fin, skin);
        c.Eye(66, 46, 5f, 0.5f);
        c.Fill(new ArcShape(74, 54, 6, 40, 120, 2f), Palette.Ink);
        return c.ToTexture("costume_swatch_" + Names[index]);
    }

    /// <summary>
    /// Pattern gives the colour before the belly is added. BellyStrength scales that band: 1 covers
    /// the pattern fully at the belly, 0 leaves it untouched all the way round.
    /// </summary>
    private sealed record Costume(string Name, Func<float, float, Color> Pattern, Color Belly, float BellyStrength = 1f);

    private static Color Hex(string h) => Color.FromHex(h);

    /// <summary>
    /// Position in the list is the costume's index everywhere: in Sample, Names, the materials and
    /// the swatches. Inserting an entry in the middle therefore shifts all later costumes.
    /// </summary>
    private static Costume[] Catalogue()
    {
        var cream = Hex("#FFF8EC");
        var white = Palette.Belly;
        Costume[] list =
        [
            new("classic", Plain(Palette.SharkGrey, Hex("#5F7F99")), white),
            new("ocean", Plain(Hex("#2F80ED"), Hex("#1B4F9C")), white),
            new("tiger", Tiger(Hex("#FF8C1A"), Hex("#2B1B10")), cream),
            new("polka", Dots(Hex("#FF6FA8"), Color.White, 7, 0.16f), Hex("#FFE3EF")),
            new("camo", Camo(Hex("#6B8E3D"), Hex("#3E5A24"), Hex("#A6A06A")), Hex("#D8D5B0")),
            new("starry", Stars(Hex("#1F2C6B"), Hex("#FFD23F"), 5), Hex("#C9D3FF")),
            new("zigzag", Zigzag(Hex("#16A5A5"), Color.White), white),
            new("lemonade", Bands(Hex("#FFD93D"), Color.White, 7), white),
            new("picnic", Checker(Hex("#E63946"), Color.White, 8), white),
            new("sweetheart", Hearts(Hex("#B79CFF"), Hex("#FF4F8B")), Hex("#F1EAFF")),
            new("surf", Waves(Hex("#48CAE4"), Hex("#0077B6")), white),
            new("dragon", Scales(Hex("#2E9E4F"), Hex("#7BD389")), Hex("#F6E27A")),
            new("sunset", Gradient(Hex("#FFB703"), Hex("#FB5607"), Hex("#8338EC")), Hex("#FFE5C2")),
            new("rainbow", Rainbow(), white),
            new("thunder", Bolts(Hex("#5A2A9C"), Hex("#FFE74C")), Hex("#E7DBFF")),
            new("argyle", Argyle(Hex("#3A86FF"), Hex("#1B3A7A"), Color.White), white),
            new("leopard", Leopard(Hex("#E8B04B"), Hex("#3A2410"), Hex("#B8772B")), cream),
            new("blaze", Flames(Hex("#2B0F0F"), Hex("#FF3D00"), Hex("#FFC400")), Hex("#FFD180")),
            new("bubbles", Bubbles(Hex("#7FDBFF"), Color.White), white),
            new("galaxy", Galaxy(Hex("#0D1033"), Hex("#6A3FB5")), Hex("#3B3F7A")),
            new("candy", Diagonal(Hex("#FF1F4B"), Color.White, 8), Hex("#FFF0F3")),
            new("tartan", Tartan(Hex("#B71C1C"), Hex("#0D3B1E"), Hex("#FFD54F")), cream),
            new("honey", Honeycomb(Hex("#FFB300"), Hex("#8A5A00")), Hex("#FFF3C4")),
            new("zebra", Zebra(Color.White, Hex("#1C1C1C")), white, 0f),
            new("giraffe", Giraffe(Hex("#F7DFA5"), Hex("#B5651D")), cream),
            new("pinstripe", Pinstripe(Hex("#34383F"), Hex("#C9CED6")), Hex("#D9DCE1")),
            new("splash", Splatter(Color.White), white, 0f),
            new("aloha", Flowers(Hex("#00A6A6"), Color.White, Hex("#FF6F91")), Hex("#D9FFF5")),
            new("prism", Triangles(Hex("#7AE7C7"), Hex("#FF8A65")), white),
            new("bullseye", Targets(Hex("#FF7A00"), Color.White), white),
            new("pixel", Pixels(Hex("#2D6CDF"), Hex("#5BC0EB"), Hex("#9BE564")), white),
            new("golden", Gold(), Hex("#FFF4C2")),
            new("racer", Racing(Color.White, Hex("#E63946"), Hex("#1D3557")), Hex("#E8EEF2"), 0f),
            new("robot", Robot(Hex("#AEB8C2"), Hex("#6C7A86")), Hex("#DDE3E8")),
            new("neon", Neon(Hex("#101418"), Hex("#39FF14")), Hex("#1E262E")),
        ];
        // Count sizes the texture arrays and the loops, so it must match the list. The Lazy keeps
        // the exception and throws it again at each later use.
        if (list.Length != Count) throw new InvalidOperationException($"Costume catalogue has {list.Length} entries, expected {Count}.");
        return list;
    }

    // --- pattern toolkit (x nose to tail, y around the body; y wraps) ---

    private const float Aa = 1.5f / TextureSize;

    /// <summary>
    /// Turns a signed distance, negative inside the shape, into coverage with a soft edge 1.5
    /// texels wide. The outline itself (d = 0) gives 0.5; about 0.006 inside gives 1 and the same
    /// outside gives 0. Factories must therefore scale distances back to body units before calling
    /// it.
    /// </summary>
    private static float Cover(float d) => Math.Clamp(0.5f - d / Aa, 0f, 1f);

    /// <summary>
    /// Floor keeps the result positive for negative input: -0.25 gives 0.75, where the % operator
    /// would keep the sign.
    /// </summary>
    private static float Fract(float v) => v - MathF.Floor(v);

    private static float Hash(int x, int y, int seed = 0)
    {
        var h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFFFF) / 16777215f;
    }

    // Value noise that tiles around the body: the lattice wraps every 'cells' steps in y.
    private static float ValueNoise(float x, float y, int cells, int seed)
    {
        var fx = x * cells;
        var fy = y * cells;
        var ix = (int)MathF.Floor(fx);
        var iy = (int)MathF.Floor(fy);
        var tx = fx - ix;
        var ty = fy - iy;
        // Smoothing flattens the slope at lattice points, which would otherwise show as creases;
        // 0.25 becomes 0.0625 * 2.5 = 0.156.
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        // The second % handles negative rows: with 4 cells, -1 becomes (-1 + 4) % 4 = 3.
        int W(int v) => ((v % cells) + cells) % cells;
        var a = Hash(ix, W(iy), seed);
        var b = Hash(ix + 1, W(iy), seed);
        var c = Hash(ix, W(iy + 1), seed);
        var d = Hash(ix + 1, W(iy + 1), seed);
        // Blends the four corners: tx = ty = 0 leaves a, and tx = ty = 1 leaves d. The result
        // stays within the range of the corners.
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }

    /// <summary>
    /// The weights add up to 1, so the sum stays in 0 to 1. Doubling a whole cell count keeps each
    /// layer tiling in y, and the shifted seeds keep the layers from repeating one another.
    /// </summary>
    private static float Fbm(float x, float y, int cells, int seed) =>
        ValueNoise(x, y, cells, seed) * 0.6f + ValueNoise(x, y, cells * 2, seed + 7) * 0.3f + ValueNoise(x, y, cells * 4, seed + 13) * 0.1f;

    /// <summary>
    /// The colour called top fills the flanks and belly, and back fills the spine: at y = 0.25 the
    /// weight of top is 1.45 - 0.75 = 0.7, while at y = 0 it clamps to 0.
    /// </summary>
    private static Func<float, float, Color> Plain(Color top, Color back) =>
        (x, y) => Color.Lerp(back, top, Math.Clamp(MathF.Abs(y - 0.5f) * -3f + 1.45f, 0f, 1f));

    /// <summary>
    /// Colour b takes the middle 44% of each repeat: with 7 bands the first runs from x 0.04 to
    /// about 0.103.
    /// </summary>
    private static Func<float, float, Color> Bands(Color a, Color b, int count) =>
        (x, y) => Color.Lerp(a, b, Cover(MathF.Abs(Fract(x * count) - 0.5f) - 0.22f));

    private static Func<float, float, Color> Tiger(Color fur, Color stripe) => (x, y) =>
    {
        // Distance from the top of the back, 0 there and 0.5 at the belly, which makes both flanks
        // mirror each other.
        var back = MathF.Min(y, 1 - y);
        // Whole numbers of waves per turn make the stripes meet where y wraps from 1 to 0; changed
        // factors of y should stay whole.
        var wobble = 0.05f * MathF.Sin(y * MathF.Tau * 3f) + 0.02f * MathF.Sin(y * MathF.Tau * 7f);
        var d = MathF.Abs(Fract((x + wobble) * 7f) - 0.5f) / 7f;
        // Stripes taper from a half-width of 0.031 on the back to 0 at the belly.
        var width = 0.028f * (1.1f - back * 2.2f);
        return Color.Lerp(fur, stripe, Cover(d - width));
    };

    private static Func<float, float, Color> Dots(Color bg, Color dot, int cells, float radius) => (x, y) =>
    {
        var gy = y * cells;
        var row = (int)MathF.Floor(gy);
        // Odd rows move half a cell, staggering the dots.
        var gx = x * cells + (row % 2) * 0.5f;
        // Dividing by cells turns cell units into body units for Cover. A radius of 0.16 draws a
        // dot 0.16 * 2.2 = 0.352 of a cell in radius.
        var d = Vector2.Distance(new Vector2(Fract(gx), Fract(gy)), new Vector2(0.5f)) / cells - radius / cells * 2.2f;
        return Color.Lerp(bg, dot, Cover(d));
    };

    private static Func<float, float, Color> Camo(Color a, Color b, Color c) => (x, y) =>
    {
        var n1 = Fbm(x, y, 4, 3);
        // Noise tiles only in y, so x can be shifted freely; the shift and another seed give
        // patches unrelated to the first layer.
        var n2 = Fbm(x + 3.7f, y, 4, 9);
        // Noise above 0.55 counts as inside. The factor 0.05 turns the difference into a small
        // distance, so the colour is full only from about 0.67.
        var col = Color.Lerp(a, b, Cover((0.55f - n1) * 0.05f));
        return Color.Lerp(col, c, Cover((0.6f - n2) * 0.05f));
    };

    private static Func<float, float, Color> Stars(Color bg, Color star, int cells) => (x, y) =>
    {
        var gx = x * cells;
        var gy = y * cells;
        var cx = (int)MathF.Floor(gx);
        var cy = (int)MathF.Floor(gy);
        var local = new Vector2(Fract(gx) - 0.5f, Fract(gy) - 0.5f);
        // Each cell's hash turns its star by up to 1.2 radians, so the stars do not all point the
        // same way.
        var d = StarDistance(local, 0.32f, 0.14f, Hash(cx, cy % cells) * 1.2f) / cells;
        var col = Color.Lerp(bg, Palette.Shade(bg, 0.12f), ValueNoise(x, y, 3, 2));
        return Color.Lerp(col, star, Cover(d));
    };

    private static float StarDistance(Vector2 p, float outer, float inner, float turn)
    {
        // Distance to a five-pointed star by folding the angle into one spike.
        var a = MathF.Atan2(p.Y, p.X) + turn;
        var seg = MathF.Tau / 5f;
        // Gives the angle from the nearest spike's axis, 0 to 36 degrees, so one edge from tip to
        // valley stands for all ten.
        a = MathF.Abs(Fract(a / seg) * seg - seg * 0.5f);
        var r = p.Length();
        var q = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        var tip = new Vector2(outer, 0);
        var valley = new Vector2(inner * MathF.Cos(seg * 0.5f), inner * MathF.Sin(seg * 0.5f));
        var e = valley - tip;
        var w = q - tip;
        // Clamping keeps the nearest point on the edge itself, so past the tip the distance is
        // taken to the tip.
        var h = Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
        var dist = (w - e * h).Length();
        // The flag is true beyond the edge as seen from the centre. For radii 0.32 and 0.14 the
        // centre gives about +0.026, so the flag is false and the result is negative, which Cover
        // reads as inside.
        var inside = e.X * w.Y - e.Y * w.X < 0;
        return inside ? dist : -dist;
    }

    private static Func<float, float, Color> Zigzag(Color bg, Color line) => (x, y) =>
    {
        // A triangle wave from 1 to 0 and back, ten times per turn; it shifts the six lines by up
        // to half their spacing.
        var tri = MathF.Abs(Fract(y * 10f) - 0.5f) * 2f;
        var d = MathF.Abs(Fract(x * 6f + tri * 0.5f) - 0.5f) / 6f - 0.03f;
        return Color.Lerp(bg, line, Cover(d));
    };

    /// <summary>
    /// An even cell count keeps the squares alternating across the wrap in y: with 8, odd row 7
    /// meets even row 0.
    /// </summary>
    private static Func<float, float, Color> Checker(Color a, Color b, int cells) =>
        (x, y) => ((int)MathF.Floor(x * cells) + (int)MathF.Floor(y * cells)) % 2 == 0 ? a : b;

    private static Func<float, float, Color> Hearts(Color bg, Color heart) => (x, y) =>
    {
        const int cells = 6;
        var gy = y * cells;
        var gx = x * cells + ((int)MathF.Floor(gy) % 2) * 0.5f;
        var p = new Vector2(Fract(gx) - 0.5f, Fract(gy) - 0.45f) * 1.9f;
        // Heart from two circles and a square turned by 45 degrees.
        var q = new Vector2(MathF.Abs(p.X), p.Y);
        var lobes = Vector2.Distance(q, new Vector2(0.25f, -0.12f)) - 0.27f;
        var r = new Vector2(p.X * 0.7071f - p.Y * 0.7071f, p.X * 0.7071f + p.Y * 0.7071f) - new Vector2(-0.19f, 0.19f);
        var box = MathF.Max(MathF.Abs(r.X), MathF.Abs(r.Y)) - 0.28f;
        // The smaller distance joins lobes and square into one shape; dividing by 1.9 undoes the
        // enlargement of p.
        return Color.Lerp(bg, heart, Cover(MathF.Min(lobes, box) / 1.9f / cells));
    };

    private static Func<float, float, Color> Waves(Color light, Color dark) => (x, y) =>
    {
        var v = y * 8f + 0.25f * MathF.Sin(x * MathF.Tau * 5f);
        var d = MathF.Abs(Fract(v) - 0.5f) / 8f - 0.03f;
        // Half a period off the dark bands, so the thin foam line runs midway between them.
        var foam = MathF.Abs(Fract(v + 0.5f) - 0.5f) / 8f - 0.008f;
        return Color.Lerp(Color.Lerp(light, dark, Cover(d)), Color.White, Cover(foam) * 0.8f);
    };

    private static Func<float, float, Color> Scales(Color dark, Color light) => (x, y) =>
    {
        const int cells = 9;
        var gy = y * cells;
        var row = (int)MathF.Floor(gy);
        var gx = x * cells + (row % 2) * 0.5f;
        // y is measured from the cell's edge, not its middle, so the circles appear as arcs
        // hanging from each row; the rim lies at r = 0.5.
        var p = new Vector2(Fract(gx) - 0.5f, Fract(gy));
        var r = p.Length();
        var col = Color.Lerp(light, dark, Math.Clamp(r * 1.5f, 0f, 1f));
        return Color.Lerp(col, Palette.Shade(dark, -0.3f), Cover(MathF.Abs(r - 0.5f) / cells - 0.004f));
    };

    /// <summary>
    /// Both halves give b at x = 0.5, so the colours join without a step.
    /// </summary>
    private static Func<float, float, Color> Gradient(Color a, Color b, Color c) =>
        (x, y) => x < 0.5f ? Color.Lerp(a, b, x * 2f) : Color.Lerp(b, c, (x - 0.5f) * 2f);

    private static Func<float, float, Color> Rainbow()
    {
        Color[] bands = [Hex("#FF595E"), Hex("#FF924C"), Hex("#FFCA3A"), Hex("#8AC926"), Hex("#1982C4"), Hex("#6A4C93")];
        // The clamp is needed because x = 1, or the wobble, can reach 6 or more, one past the last
        // band.
        return (x, y) => bands[Math.Clamp((int)((x + 0.04f * MathF.Sin(y * MathF.Tau * 2f)) * bands.Length), 0, bands.Length - 1)];
    }

    private static Func<float, float, Color> Bolts(Color bg, Color bolt) => (x, y) =>
    {
        var v = Fract(y * 4f);
        // Runs from 0 to 0.25, so the bolt's centre moves between 0.35 and 0.6 and stays within
        // its own row.
        var zig = MathF.Abs(Fract(x * 8f) - 0.5f) * 0.5f;
        var d = MathF.Abs(v - 0.35f - zig) / 4f - 0.02f;
        return Color.Lerp(bg, bolt, Cover(d));
    };

    private static Func<float, float, Color> Argyle(Color a, Color b, Color line) => (x, y) =>
    {
        var u = x * 4f + y * 4f;
        var v = x * 4f - y * 4f;
        var col = ((int)MathF.Floor(u) + (int)MathF.Floor(v)) % 2 == 0 ? a : b;
        // Lines lie at whole values of u and v. Dividing by 5.6, about 4 times the square root of
        // 2, gives the distance across the slanted line.
        var d = MathF.Min(MathF.Abs(Fract(u + 0.5f) - 0.5f), MathF.Abs(Fract(v + 0.5f) - 0.5f)) / 5.6f - 0.004f;
        return Color.Lerp(col, line, Cover(d) * 0.9f);
    };

    private static Func<float, float, Color> Leopard(Color fur, Color ring, Color centre) => (x, y) =>
    {
        var (d, id) = Voronoi(x, y, 7, 5);
        // The cell id feeds the hash, so a spot keeps one radius, 0.045 to 0.065, over all its
        // pixels.
        var spot = d - 0.045f - 0.02f * Hash(id, 3);
        var col = Color.Lerp(fur, centre, Cover(spot + 0.012f));
        return Color.Lerp(col, ring, Cover(MathF.Abs(spot) - 0.01f));
    };

    // Distance to the nearest cell point and its id, with cells wrapping around the body.
    private static (float Distance, int Id) Voronoi(float x, float y, int cells, int seed)
    {
        var gx = x * cells;
        var gy = y * cells;
        var cx = (int)MathF.Floor(gx);
        var cy = (int)MathF.Floor(gy);
        var best = float.MaxValue;
        var bestId = 0;
        for (var j = -1; j <= 1; j++)
            for (var i = -1; i <= 1; i++)
            {
                // The hash uses the wrapped row but py the unwrapped one: at row 0 the neighbour
                // above borrows the last row's point, yet is placed just above, so cells join
                // across the wrap.
                var wy = ((cy + j) % cells + cells) % cells;
                var px = cx + i + 0.15f + 0.7f * Hash(cx + i, wy, seed);
                var py = cy + j + 0.15f + 0.7f * Hash(cx + i, wy, seed + 1);
                var d = Vector2.Distance(new Vector2(gx, gy), new Vector2(px, py));
                if (d < best)
                {
                    best = d;
                    // Ids stay distinct because wy is below 31; a cell count above 31 would let
                    // two cells share one.
                    bestId = (cx + i) * 31 + wy;
                }
            }
        return (best / cells, bestId);
    }

    // Second-nearest minus nearest: small along the borders between cells.
    private static float VoronoiEdge(float x, float y, int cells, int seed)
    {
        // Places points by the same formula as Voronoi, so equal cells and seed describe the same
        // cells there and here.
        var gx = x * cells;
        var gy = y * cells;
        var cx = (int)MathF.Floor(gx);
        var cy = (int)MathF.Floor(gy);
        float d1 = float.MaxValue, d2 = float.MaxValue;
        for (var j = -1; j <= 1; j++)
            for (var i = -1; i <= 1; i++)
            {
                var wy = ((cy + j) % cells + cells) % cells;
                var px = cx + i + 0.15f + 0.7f * Hash(cx + i, wy, seed);
                var py = cy + j + 0.15f + 0.7f * Hash(cx + i, wy, seed + 1);
                var d = Vector2.Distance(new Vector2(gx, gy), new Vector2(px, py));
                // The old nearest must move to second place before it is overwritten; on a border
                // both are equal and the result is 0.
                if (d < d1) { d2 = d1; d1 = d; }
                else if (d < d2) d2 = d;
            }
        return (d2 - d1) / cells;
    }

    private static Func<float, float, Color> Flames(Color body, Color fire, Color tip) => (x, y) =>
    {
        var back = MathF.Min(y, 1 - y) * 2f;
        // The flames reach from the nose to this x. At y = 0 it is 0.45 + 0.08 * sin(1) = 0.517,
        // so the tip colour, 0.14 shorter, ends at 0.377.
        var tongue = 0.45f + 0.12f * MathF.Sin(y * MathF.Tau * 6f) + 0.08f * MathF.Sin(y * MathF.Tau * 13f + 1f) - back * 0.1f;
        var d = x - tongue;
        var inner = x - tongue + 0.14f;
        var col = Color.Lerp(body, fire, Cover(d));
        return Color.Lerp(col, tip, Cover(inner));
    };

    private static Func<float, float, Color> Bubbles(Color bg, Color ring) => (x, y) =>
    {
        var (d, id) = Voronoi(x, y, 6, 11);
        var r = 0.025f + 0.03f * Hash(id, 4);
        var col = Color.Lerp(bg, Palette.Shade(bg, 0.45f), Cover(d - r));
        return Color.Lerp(col, ring, Cover(MathF.Abs(d - r) - 0.006f));
    };

    private static Func<float, float, Color> Galaxy(Color space, Color nebula) => (x, y) =>
    {
        // Noise up to 0.35 leaves plain space; from 0.85 the nebula colour is full.
        var col = Color.Lerp(space, nebula, Math.Clamp((Fbm(x, y, 3, 21) - 0.35f) * 2f, 0f, 1f));
        var (d, id) = Voronoi(x, y, 12, 23);
        return Color.Lerp(col, Color.White, Cover(d - 0.006f - 0.008f * Hash(id, 5)));
    };

    private static Func<float, float, Color> Diagonal(Color a, Color b, int count) =>
        (x, y) => Color.Lerp(a, b, Cover(MathF.Abs(Fract((x + y) * count) - 0.5f) / count / 1.4f - 0.1f / count));

    private static Func<float, float, Color> Tartan(Color bg, Color band, Color thread) => (x, y) =>
    {
        var bx = Cover(MathF.Abs(Fract(x * 4f) - 0.5f) / 4f - 0.05f);
        var by = Cover(MathF.Abs(Fract(y * 4f) - 0.5f) / 4f - 0.05f);
        // One band adds 0.45 of its colour and a crossing of two adds 0.9, giving the woven look.
        var col = Color.Lerp(bg, band, (bx + by) * 0.45f);
        var tx = Cover(MathF.Abs(Fract(x * 4f)) / 4f - 0.006f);
        var ty = Cover(MathF.Abs(Fract(y * 4f)) / 4f - 0.006f);
        return Color.Lerp(col, thread, MathF.Max(tx, ty) * 0.9f);
    };

    private static Func<float, float, Color> Honeycomb(Color cell, Color wall) => (x, y) =>
    {
        var p = new Vector2(x, y) * 8f;
        // Hexagonal grid: nearest of two offset lattices.
        var s = new Vector2(1f, 1.732f);
        var a = Mod(p, s) - s * 0.5f;
        var b = Mod(p - s * 0.5f, s) - s * 0.5f;
        // The nearer of the two lattice centres owns the point, which yields hexagonal cells.
        var q = a.LengthSquared() < b.LengthSquared() ? a : b;
        q = Vector2.Abs(q);
        var hex = MathF.Max(q.X, Vector2.Dot(q, new Vector2(0.5f, 0.866f)));
        // hex runs from 0 at the centre to 0.5 at the wall, so d is positive inside the cell;
        // hence the negated d in Cover below, where 1 means cell.
        var d = (0.5f - hex) / 8f - 0.006f;
        return Color.Lerp(wall, Color.Lerp(cell, Palette.Shade(cell, 0.25f), 1f - hex), Cover(-d));
    };

    /// <summary>
    /// Uses floor so that negative input also lands between 0 and m; the half-shifted lattice needs
    /// this near the origin.
    /// </summary>
    private static Vector2 Mod(Vector2 p, Vector2 m) => new(p.X - m.X * MathF.Floor(p.X / m.X), p.Y - m.Y * MathF.Floor(p.Y / m.Y));

    private static Func<float, float, Color> Zebra(Color light, Color dark) => (x, y) =>
    {
        var warp = (Fbm(x, y, 3, 31) - 0.5f) * 0.35f;
        var d = MathF.Abs(Fract((x + warp + 0.06f * MathF.Sin(y * MathF.Tau * 2f)) * 9f) - 0.5f) / 9f - 0.022f;
        return Color.Lerp(light, dark, Cover(d));
    };

    /// <summary>
    /// The argument is negative away from borders, so patches fill the cells and leave the line
    /// colour where the edge value is small.
    /// </summary>
    private static Func<float, float, Color> Giraffe(Color line, Color patch) =>
        (x, y) => Color.Lerp(line, patch, Cover(0.012f - VoronoiEdge(x, y, 6, 41)));

    /// <summary>
    /// A half-width of 0.003 is less than half a texel, so coverage peaks at 0.5 + 0.003 / 0.0117,
    /// about 0.76, and the line stays faint.
    /// </summary>
    private static Func<float, float, Color> Pinstripe(Color bg, Color line) =>
        (x, y) => Color.Lerp(bg, line, Cover(MathF.Abs(Fract(y * 16f) - 0.5f) / 16f - 0.003f));

    private static Func<float, float, Color> Splatter(Color bg)
    {
        Color[] paints = [Hex("#FF595E"), Hex("#FFCA3A"), Hex("#1982C4"), Hex("#8AC926"), Hex("#6A4C93")];
        return (x, y) =>
        {
            var (d, id) = Voronoi(x, y, 5, 51);
            var r = 0.03f + 0.05f * Hash(id, 6);
            var wobble = 0.012f * MathF.Sin(MathF.Atan2(y, x) * 9f + id);
            // Hash can return exactly 1, which gives index 5; the remainder brings it back to 0.
            var c = paints[(int)(Hash(id, 7) * paints.Length) % paints.Length];
            return Color.Lerp(bg, c, Cover(d - r - wobble));
        };
    }

    private static Func<float, float, Color> Flowers(Color bg, Color petal, Color centre) => (x, y) =>
    {
        const int cells = 5;
        var gy = y * cells;
        var row = (int)MathF.Floor(gy);
        var gx = x * cells + (row % 2) * 0.5f;
        var p = new Vector2(Fract(gx) - 0.5f, Fract(gy) - 0.5f);
        var a = MathF.Atan2(p.Y, p.X) + Hash((int)MathF.Floor(gx), row % cells, 61) * 2f;
        var r = p.Length();
        // The cosine makes five petals, their reach varying from 0.18 to 0.38 of a cell.
        var col = Color.Lerp(bg, petal, Cover((r - 0.28f - 0.1f * MathF.Cos(5f * a)) / cells));
        return Color.Lerp(col, centre, Cover((r - 0.1f) / cells));
    };

    private static Func<float, float, Color> Triangles(Color a, Color b) => (x, y) =>
    {
        var gx = x * 6f;
        var gy = y * 6f;
        var cell = (int)MathF.Floor(gx) + (int)MathF.Floor(gy);
        var upper = Fract(gx) > Fract(gy);
        // The diagonal splits each square, and the parity swaps the colours in the next one: the
        // upper half is a in cell 0 and b in cell 1.
        return (cell % 2 == 0) == upper ? a : b;
    };

    private static Func<float, float, Color> Targets(Color ring, Color bg) => (x, y) =>
    {
        var (d, _) = Voronoi(x, y, 5, 71);
        var band = MathF.Abs(Fract(d * 5f * 5f) - 0.5f) / 25f - 0.009f;
        // Rings centre on distances 0.02 and 0.06; the cut at 0.09 stops before a third one at
        // 0.1.
        return d < 0.09f ? Color.Lerp(bg, ring, Cover(band)) : bg;
    };

    private static Func<float, float, Color> Pixels(Color a, Color b, Color c) => (x, y) =>
    {
        var h = Hash((int)MathF.Floor(x * 12f), (int)MathF.Floor(y * 12f) % 12, 81);
        return h < 0.45f ? a : h < 0.85f ? b : c;
    };

    private static Func<float, float, Color> Gold() => (x, y) =>
    {
        var shine = 0.5f + 0.5f * MathF.Sin((x * 3f + y * 2f) * MathF.Tau);
        var col = Color.Lerp(Hex("#B8860B"), Hex("#FFE27A"), shine);
        var (d, id) = Voronoi(x, y, 8, 91);
        // Only points whose hash exceeds 0.6, about two in five, get a sparkle.
        var sparkle = Hash(id, 8) > 0.6f ? Cover(d - 0.008f) : 0f;
        return Color.Lerp(col, Color.White, sparkle);
    };

    private static Func<float, float, Color> Racing(Color bg, Color stripe, Color trim) => (x, y) =>
    {
        var back = MathF.Min(y, 1 - y);
        // The stripe covers 0.015 to 0.085 on each flank, leaving a narrow strip of background
        // along the spine.
        var col = Color.Lerp(bg, stripe, Cover(MathF.Abs(back - 0.05f) - 0.035f));
        col = Color.Lerp(col, trim, Cover(MathF.Abs(back - 0.11f) - 0.012f));
        return Color.Lerp(col, trim, Cover(MathF.Abs(back - 0.27f) - 0.008f));
    };

    private static Func<float, float, Color> Robot(Color plate, Color seam) => (x, y) =>
    {
        var gx = x * 5f;
        var gy = y * 5f;
        var lx = Fract(gx);
        var ly = Fract(gy);
        // Distance to the nearest plate edge; neighbours each draw half of the seam, 0.004 wide.
        var d = MathF.Min(MathF.Min(lx, 1 - lx), MathF.Min(ly, 1 - ly)) / 5f - 0.004f;
        var col = Color.Lerp(plate, Palette.Shade(plate, 0.2f), ly);
        col = Color.Lerp(col, seam, Cover(d));
        var rivet = Vector2.Distance(new Vector2(lx, ly), new Vector2(0.12f, 0.12f)) / 5f - 0.008f;
        return Color.Lerp(col, Palette.Shade(seam, -0.3f), Cover(rivet));
    };

    private static Func<float, float, Color> Neon(Color bg, Color glow) => (x, y) =>
    {
        var d = MathF.Min(MathF.Abs(Fract(x * 6f) - 0.5f), MathF.Abs(Fract(y * 6f) - 0.5f)) / 6f;
        var halo = MathF.Exp(-d * 120f);
        // The glow fades fast, from 0.6 on the line to about 0.18 at a distance of 0.01; the clamp
        // is needed because glow and line together exceed 1.
        return Color.Lerp(bg, glow, Math.Clamp(halo * 0.6f + Cover(d - 0.004f), 0f, 1f));
    };
}
