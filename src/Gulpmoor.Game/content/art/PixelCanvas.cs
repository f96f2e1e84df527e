using System.Numerics;
using System.Runtime.CompilerServices;
using Gulpmoor.Engine;

namespace Game;

/// <summary>Colour of a fill at a point in design units.</summary>
public delegate Color Paint(Vector2 p);

/// <summary>
/// A small anti-aliased 2D painter. Drawing happens in design units (width <see cref="DesignWidth"/>),
/// mapped uniformly onto the pixels, so the same drawing code serves any picture size.
/// </summary>
public sealed class PixelCanvas
{
    // Premultiplied RGBA in floats; converted to bytes once at the end.
    private readonly float[] px;

    public PixelCanvas(int width, int height, float designWidth = 100f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        DesignWidth = designWidth;
        Scale = width / designWidth;
        px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public float DesignWidth { get; }

    /// <summary>Height of the picture in design units.</summary>
    public float DesignHeight => Height / Scale;

    /// <summary>Pixels per design unit.</summary>
    public float Scale { get; }

    /// <summary>Fills <paramref name="shape"/> with a solid colour; <paramref name="softness"/> widens the edge (in design units) for shadows and glows.</summary>
    public void Fill(Shape shape, Color color, float softness = 0f) => Fill(shape, _ => color, softness);

    /// <summary>Fills <paramref name="shape"/> with a paint evaluated per pixel.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Shape shape, Paint paint, float softness = 0f)
    {
        var (bmin, bmax) = shape.Bounds;
        var edge = MathF.Max(1f, softness * Scale);
        var pad = edge + 1f;
        var x0 = Math.Max(0, (int)MathF.Floor(bmin.X * Scale - pad));
        var y0 = Math.Max(0, (int)MathF.Floor(bmin.Y * Scale - pad));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(bmax.X * Scale + pad));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(bmax.Y * Scale + pad));
        if (x1 < x0 || y1 < y0) return;
        var inv = 1f / Scale;
        // Work in tiles: one distance at a tile's centre tells whether the tile is wholly outside,
        // wholly inside or on the edge, so only edge tiles pay for a distance per pixel.
        const int tile = 8;
        var reach = tile * 0.7072f + 1f;
        for (var ty = y0; ty <= y1; ty += tile)
        {
            var tyEnd = Math.Min(y1, ty + tile - 1);
            for (var tx = x0; tx <= x1; tx += tile)
            {
                var txEnd = Math.Min(x1, tx + tile - 1);
                var centre = new Vector2((tx + tile * 0.5f) * inv, (ty + tile * 0.5f) * inv);
                var dc = shape.Distance(centre) * Scale;
                if (dc - reach >= 0.5f * edge) continue;
                var inside = dc + reach <= -0.5f * edge;
                for (var y = ty; y <= tyEnd; y++)
                {
                    var row = y * Width;
                    for (var x = tx; x <= txEnd; x++)
                    {
                        var p = new Vector2((x + 0.5f) * inv, (y + 0.5f) * inv);
                        var cover = 1f;
                        if (!inside)
                        {
                            var d = shape.Distance(p) * Scale;
                            cover = Math.Clamp(0.5f - d / edge, 0f, 1f);
                            if (cover <= 0f) continue;
                        }
                        Blend(row + x, paint(p), cover);
                    }
                }
            }
        }
    }

    /// <summary>Fills the whole picture.</summary>
    public void Clear(Paint paint)
    {
        var inv = 1f / Scale;
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var i = (y * Width + x) * 4;
                var c = paint(new Vector2((x + 0.5f) * inv, (y + 0.5f) * inv));
                px[i] = c.R * c.A;
                px[i + 1] = c.G * c.A;
                px[i + 2] = c.B * c.A;
                px[i + 3] = c.A;
            }
    }

    public void Clear(Color color) => Clear(_ => color);

    /// <summary>Keeps only what lies inside <paramref name="shape"/> (anti-aliased), e.g. to round a picture's corners.</summary>
    public void ClipTo(Shape shape)
    {
        var inv = 1f / Scale;
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var d = shape.Distance(new Vector2((x + 0.5f) * inv, (y + 0.5f) * inv)) * Scale;
                if (d <= -1f) continue;
                var keep = Math.Clamp(0.5f - d, 0f, 1f);
                var i = (y * Width + x) * 4;
                px[i] *= keep;
                px[i + 1] *= keep;
                px[i + 2] *= keep;
                px[i + 3] *= keep;
            }
    }

    /// <summary>Colour of one pixel (straight alpha).</summary>
    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        var a = px[i + 3];
        return a <= 0f ? Color.Clear : new Color(px[i] / a, px[i + 1] / a, px[i + 2] / a, a);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Blend(int pixel, Color c, float cover)
    {
        var i = pixel * 4;
        var a = c.A * cover;
        var keep = 1f - a;
        px[i] = c.R * a + px[i] * keep;
        px[i + 1] = c.G * a + px[i + 1] * keep;
        px[i + 2] = c.B * a + px[i + 2] * keep;
        px[i + 3] = a + px[i + 3] * keep;
    }

    /// <summary>Converts to an engine texture (straight alpha RGBA8).</summary>
    public Texture ToTexture(string name)
    {
        var bytes = new byte[Width * Height * 4];
        for (var i = 0; i < Width * Height; i++)
        {
            var o = i * 4;
            var a = px[o + 3];
            if (a <= 0f) continue;
            var ia = 1f / a;
            bytes[o] = ToByte(px[o] * ia);
            bytes[o + 1] = ToByte(px[o + 1] * ia);
            bytes[o + 2] = ToByte(px[o + 2] * ia);
            bytes[o + 3] = ToByte(a);
        }
        return new Texture(Width, Height, bytes, name);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}

/// <summary>Ready-made paints.</summary>
public static class Paints
{
    /// <summary>Linear blend from <paramref name="a"/> at <paramref name="from"/> to <paramref name="b"/> at <paramref name="to"/>.</summary>
    public static Paint Linear(Vector2 from, Color a, Vector2 to, Color b)
    {
        var dir = to - from;
        var len2 = MathF.Max(1e-6f, dir.LengthSquared());
        return p => Color.Lerp(a, b, Math.Clamp(Vector2.Dot(p - from, dir) / len2, 0f, 1f));
    }

    /// <summary>Top-to-bottom blend between two heights.</summary>
    public static Paint Vertical(float top, Color a, float bottom, Color b) => Linear(new Vector2(0, top), a, new Vector2(0, bottom), b);

    /// <summary>Radial blend from <paramref name="inner"/> at the centre to <paramref name="outer"/> at <paramref name="radius"/>.</summary>
    public static Paint Radial(Vector2 center, float radius, Color inner, Color outer) =>
        p => Color.Lerp(inner, outer, Math.Clamp(Vector2.Distance(p, center) / radius, 0f, 1f));
}
