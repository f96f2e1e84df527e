using System.Numerics;
using Gulpmoor.Engine;
using EColor = Gulpmoor.Engine.Color;
using ETexture = Gulpmoor.Engine.Texture;
using Mesh = Gulpmoor.Engine.Mesh;

namespace Gulpmoor.Desktop;

/// <summary>Meshes and pictures of the tracked room, made once from its blocks: boarded floor, wood grain, a patterned
/// rug, a cabinet front, plain painted walls.</summary>
internal sealed class RoomLook
{
    public sealed record Part(Mesh Mesh, ETexture Texture, EColor Color);

    public RoomLook(TrackingRoom room)
    {
        foreach (var b in room.Blocks)
        {
            var size = b.Box.Size;
            var (texture, tile) = b.Finish switch
            {
                RoomFinish.Boards => (Boards, 1.2f),
                RoomFinish.Wood => (Wood, 0.6f),
                RoomFinish.Cabinet => (Cabinet, 0.4f),
                RoomFinish.Rug => (Rug, 0f),
                _ => (Paint, 1.5f),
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

    // ---- pictures (tinted by the block's colour, so they are drawn light) ----

    private static readonly ETexture Boards = Paint2(256, 256, "room-boards", (x, y, rng) =>
    {
        // Planks along the picture's height, 6 across, with staggered seams and grain.
        var plank = x / 43;
        var seam = (plank * 97 % 5) * 51;
        var edge = x % 43 == 0 || (y + seam) % 256 == 0;
        var grain = 0.9f + 0.08f * MathF.Sin(y * 0.21f + plank * 3.1f + MathF.Sin(y * 0.05f + plank) * 2) + 0.04f * (float)rng.NextDouble();
        var tone = 0.86f + (plank * 37 % 7) * 0.025f;
        var v = edge ? 0.55f : grain * tone;
        return new EColor(v, v * 0.97f, v * 0.93f);
    });

    private static readonly ETexture Wood = Paint2(256, 256, "room-wood", (x, y, rng) =>
    {
        var ring = MathF.Sin((x + 14 * MathF.Sin(y * 0.03f)) * 0.18f);
        var v = 0.86f + 0.08f * ring + 0.05f * (float)rng.NextDouble();
        var knot = Vector2.Distance(new(x, y), new(170, 90)) < 9 ? 0.7f : 1f;
        return new EColor(v * knot, v * 0.96f * knot, v * 0.9f * knot);
    });

    private static readonly ETexture Cabinet = Paint2(128, 128, "room-cabinet", (x, y, rng) =>
    {
        // Doors with a frame and a knob.
        var frame = x < 6 || x > 121 || y < 6 || y > 121 || Math.Abs(x - 64) < 3;
        var knob = Vector2.Distance(new(x, y), new(54, 64)) < 4 || Vector2.Distance(new(x, y), new(74, 64)) < 4;
        var v = knob ? 0.35f : frame ? 0.75f : 0.92f + 0.05f * (float)rng.NextDouble();
        return new EColor(v, v, v);
    });

    private static readonly ETexture Rug = Paint2(384, 320, "room-rug", (x, y, rng) =>
    {
        var border = x < 18 || x > 365 || y < 18 || y > 301;
        var inner = x < 30 || x > 353 || y < 30 || y > 289;
        var dx = Math.Abs((x - 192) % 64 - 32 + (x < 192 ? 0 : 0));
        var dy = Math.Abs((y - 160) % 64 - 32);
        var diamond = Math.Abs(dx) + Math.Abs(dy) < 18;
        var noise = 0.94f + 0.06f * (float)rng.NextDouble();
        if (border) return new EColor(0.95f * noise, 0.8f * noise, 0.45f * noise);
        if (inner) return new EColor(0.35f * noise, 0.2f * noise, 0.25f * noise);
        return diamond ? new EColor(1f * noise, 0.9f * noise, 0.75f * noise) : new EColor(0.9f * noise, 0.9f * noise, 0.9f * noise);
    });

    private static readonly ETexture Paint = Paint2(64, 64, "room-paint", (x, y, rng) =>
    {
        var v = 0.97f + 0.03f * (float)rng.NextDouble();
        return new EColor(v, v, v);
    });

    private static ETexture Paint2(int w, int h, string name, Func<int, int, Random, EColor> pixel)
    {
        var rng = new Random(name.Length * 131);
        var t = new ETexture(w, h, name: name);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                t.SetPixel(x, y, pixel(x, y, rng));
        return t;
    }
}
