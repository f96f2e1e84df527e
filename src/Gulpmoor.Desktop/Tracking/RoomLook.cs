using System.Numerics;
using Gulpmoor.Engine;
using EColor = Gulpmoor.Engine.Color;
using ETexture = Gulpmoor.Engine.Texture;
using Mesh = Gulpmoor.Engine.Mesh;

namespace Gulpmoor.Desktop;

/// <summary>Meshes and pictures of the tracked room, made once from its blocks: boarded floor, wood grain, a patterned
/// rug, a cabinet front, plain painted walls.</summary>
public sealed class RoomLook
{
    public sealed record Part(Mesh Mesh, ETexture Texture, EColor Color);

    public RoomLook(TrackingRoom room)
    {
        foreach (var b in room.Blocks)
        {
            var size = b.Box.Size;
            var (texture, tile) = b.Finish switch
            {
                RoomFinish.Boards => (RoomPictures.Boards, 1.2f),
                RoomFinish.Wood => (RoomPictures.Wood, 0.6f),
                RoomFinish.Cabinet => (RoomPictures.Cabinet, 0.4f),
                RoomFinish.Rug => (RoomPictures.Rug, 0f),
                _ => (RoomPictures.Paint, 1.5f),
            };
            Parts.Add(new Part(BoxMesh(b.Box, tile), texture, b.Color));
        }
    }

    public List<Part> Parts { get; } = [];

    // A box with texture coordinates in metres, so pictures repeat at their real size (tile 0: once per face).
    private static Mesh BoxMesh(Bounds box, float tile)
    {
        var size = box.Size;
        var mesh = Primitives.Box(size);
        var uvs = mesh.UVs!;
        var normals = mesh.Normals;
        var vertices = mesh.Vertices;
        for (var i = 0; i < uvs.Length; i++)
        {
            var n = normals[i];
            var (du, dv) = MathF.Abs(n.X) > 0.5f ? (size.Z, size.Y) : MathF.Abs(n.Y) > 0.5f ? (size.X, size.Z) : (size.X, size.Y);
            if (tile > 0) uvs[i] = new Vector2(uvs[i].X * du / tile, uvs[i].Y * dv / tile);
            vertices[i] += box.Center;
        }
        mesh.UVs = uvs;
        mesh.Vertices = vertices;
        mesh.RecalculateBounds();
        return mesh;
    }
}

/// <summary>The room's pictures, painted once on every core the first time a room is drawn. They are drawn light and tinted
/// by each block's colour, and repeat across their faces, so each pattern tiles without a seam (whole numbers of waves and
/// planks across a picture). Sizes are in pixels of the picture, written as shares of it, so the picture's size only
/// changes how sharp it is.</summary>
public static class RoomPictures
{
    /// <summary>Side of the square pictures: sharp at the table from a seat, and smoothed by mipmaps further away.</summary>
    public const int SIZE = 512;

    private static readonly Lazy<ETexture> boards = new(PaintBoards);
    private static readonly Lazy<ETexture> wood = new(PaintWood);
    private static readonly Lazy<ETexture> cabinet = new(PaintCabinet);
    private static readonly Lazy<ETexture> rug = new(PaintRug);
    private static readonly Lazy<ETexture> paint = new(PaintWall);

    public static ETexture Boards => boards.Value;
    public static ETexture Wood => wood.Value;
    public static ETexture Cabinet => cabinet.Value;
    public static ETexture Rug => rug.Value;
    public static ETexture Paint => paint.Value;

    /// <summary>Every room picture.</summary>
    public static IEnumerable<ETexture> All => [Boards, Wood, Cabinet, Rug, Paint];

    private const float TAU = MathF.PI * 2;

    // Floor: six planks across, running along the picture's height, each with its own tone, grain and seams.
    private static ETexture PaintBoards() => Picture(SIZE, SIZE, "room-boards", (u, v, n) =>
    {
        const int planks = 6;
        var across = u * planks;
        var plank = (int)across;
        var inPlank = across - plank;
        var seam = Hash(plank, 1) + (plank % 2) * 0.5f;
        var along = Fract(v + seam);
        // Gaps a couple of pixels wide: between planks, and where a plank ends (twice per picture on odd planks).
        var gapAcross = MathF.Min(inPlank, 1 - inPlank) * SIZE / planks;
        var ends = plank % 2 == 0 ? 1 : 2;
        var alongEnd = Fract(along * ends);
        var gapAlong = MathF.Min(alongEnd, 1 - alongEnd) * SIZE / ends;
        var gap = Math.Clamp(1.7f - MathF.Min(gapAcross, gapAlong), 0f, 1f);
        // Grain: fine lines along the plank, gently wavering, plus a slow swell of the plank's own tone.
        var waver = 0.25f * MathF.Sin(TAU * (v * 2 + Hash(plank, 2)));
        var grain = 0.5f + 0.5f * MathF.Sin(TAU * (inPlank * 11 + waver + Hash(plank, 3)));
        var swell = 0.5f + 0.5f * MathF.Sin(TAU * (v * 3 + Hash(plank, 4)));
        var tone = 0.84f + 0.14f * Hash(plank, 5);
        var value = tone * (0.9f + 0.06f * grain * grain + 0.04f * swell) + 0.03f * (n - 0.5f);
        value = Lerp(value, 0.5f, gap);
        return new EColor(value, value * 0.97f, value * 0.93f);
    });

    // Table top: flat-sawn grain, rings wavering down the board, with two knots the rings bend around.
    private static ETexture PaintWood() => Picture(SIZE, SIZE, "room-wood", (u, v, n) =>
    {
        var bend = 0f;
        var knot = 0f;
        foreach (var (ku, kv, r) in Knots)
        {
            var du = WrapDelta(u - ku) / r;
            var dv = WrapDelta(v - kv) / (r * 2.2f);
            var d = MathF.Sqrt(du * du + dv * dv);
            bend += 0.6f * r * MathF.Exp(-d * d) * MathF.Sign(du);
            knot = MathF.Max(knot, Math.Clamp((0.45f - d) * r * SIZE + 0.5f, 0f, 1f));
        }
        var rings = 0.5f + 0.5f * MathF.Sin(TAU * ((u + bend) * 9 + 0.12f * MathF.Sin(TAU * v * 2) + 0.05f * MathF.Sin(TAU * (v * 5 + u))));
        var fine = 0.5f + 0.5f * MathF.Sin(TAU * ((u + bend) * 70 + 0.3f * MathF.Sin(TAU * v * 3)));
        var value = 0.84f + 0.09f * rings * rings + 0.025f * fine + 0.03f * (n - 0.5f);
        value *= 1 - 0.3f * knot;
        return new EColor(value, value * 0.96f, value * 0.9f);
    });

    private static readonly (float U, float V, float Radius)[] Knots = [(0.66f, 0.35f, 0.03f), (0.21f, 0.8f, 0.018f)];

    // Shelf front: two doors in a frame, a bevel where each panel meets the frame, and a knob on each door.
    private static ETexture PaintCabinet() => Picture(SIZE, SIZE, "room-cabinet", (u, v, n) =>
    {
        const float frame = 0.047f * SIZE, split = 0.023f * SIZE, bevel = 0.012f * SIZE, knob = 0.031f;
        var x = u * SIZE;
        var y = v * SIZE;
        var (x0, x1) = x < SIZE / 2f ? (frame, SIZE / 2f - split) : (SIZE / 2f + split, SIZE - frame);
        float left = x - x0, right = x1 - x, top = y - frame, bottom = SIZE - frame - y;
        // Pixels inside the door's panel (negative on the frame).
        var panel = MathF.Min(MathF.Min(left, right), MathF.Min(top, bottom));
        var onPanel = Math.Clamp(panel + 0.5f, 0f, 1f);
        // Lit from the upper left: the bevel is light along a panel's top and left sides, dark along the others.
        var shade = panel < bevel ? (panel == left || panel == top ? 0.06f : -0.06f) : 0f;
        var value = Lerp(0.76f, 0.92f + shade, onPanel) + 0.04f * (n - 0.5f);
        var k = MathF.Min(Vector2.Distance(new(u, v), new(0.42f, 0.5f)), Vector2.Distance(new(u, v), new(0.58f, 0.5f)));
        value = Lerp(value, 0.35f, Math.Clamp((knob - k) * SIZE + 0.5f, 0f, 1f));
        return new EColor(value, value, value);
    });

    // The rug, once across its face (3 m by 2.5 m): a light border, a dark band, and rows of diamonds in the field.
    private static ETexture PaintRug() => Picture(768, 640, "room-rug", (u, v, n) =>
    {
        var x = u * 768;
        var y = v * 640;
        var edge = MathF.Min(MathF.Min(x, 768 - x), MathF.Min(y, 640 - y));
        var noise = 0.94f + 0.06f * n;
        // Diamonds 128 pixels apart, counted from the rug's middle.
        var dx = MathF.Abs(Mod(x - 384, 128) - 64);
        var dy = MathF.Abs(Mod(y - 320, 128) - 64);
        var diamond = Math.Clamp(36.5f - dx - dy, 0f, 1f);
        var field = EColor.Lerp(new EColor(0.9f, 0.9f, 0.9f), new EColor(1f, 0.9f, 0.75f), diamond);
        var band = new EColor(0.35f, 0.2f, 0.25f);
        var border = new EColor(0.95f, 0.8f, 0.45f);
        var c = EColor.Lerp(field, band, Step(edge, 60));
        c = EColor.Lerp(c, border, Step(edge, 36));
        return new EColor(c.R * noise, c.G * noise, c.B * noise);
    });

    // Walls and ceiling: paint with a faint roller mottle.
    private static ETexture PaintWall() => Picture(SIZE, SIZE, "room-paint", (u, v, n) =>
    {
        var mottle = MathF.Sin(TAU * (u * 2 + 0.3f * MathF.Sin(TAU * v))) * MathF.Sin(TAU * (v * 3 + 0.2f * MathF.Sin(TAU * u * 2)));
        var value = 0.975f + 0.012f * mottle + 0.025f * (n - 0.5f);
        return new EColor(value, value, value);
    });

    /// <summary>A mipmapped, repeating picture; <paramref name="pixel"/> gets the pixel's centre as shares of the picture
    /// and a random number of its own (the same on every run).</summary>
    private static ETexture Picture(int w, int h, string name, Func<float, float, float, EColor> pixel)
    {
        var t = new ETexture(w, h, name: name) { Mipmapped = true, Repeats = true };
        var px = t.Pixels;
        var seed = name.Length * 131;
        Parallel.For(0, h, y =>
        {
            for (var x = 0; x < w; x++)
            {
                var (r, g, b, a) = pixel((x + 0.5f) / w, (y + 0.5f) / h, Hash(x + y * w, seed)).ToBytes();
                var i = (y * w + x) * 4;
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = (r, g, b, a);
            }
        });
        t.MarkChanged();
        return t;
    }

    // A number in [0, 1) from two integers, the same on every run and thread.
    private static float Hash(int a, int b)
    {
        var h = (uint)a * 0x9E3779B1u ^ (uint)b * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return (h >> 8) / 16777216f;
    }

    // 1 up to <paramref name="limit"/> pixels from the edge, then 0, over about a pixel.
    private static float Step(float distance, float limit) => Math.Clamp(limit + 0.5f - distance, 0f, 1f);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
    private static float Fract(float x) => x - MathF.Floor(x);
    private static float Mod(float x, float m) => x - m * MathF.Floor(x / m);
    private static float WrapDelta(float d) => d - MathF.Round(d);
}
