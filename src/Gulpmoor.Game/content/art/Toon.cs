using System.Numerics;
using Gulpmoor.Engine;

namespace Game;

/// <summary>Cartoon drawing helpers: ink-outlined fills, soft drop shadows and glossy highlights.</summary>
public static class Toon
{
    public const float Line = 2.6f;

    /// <summary>Fills the shape with a dark ink rim of <paramref name="outline"/> design units.</summary>
    public static void Inked(this PixelCanvas c, Shape shape, Color fill, float outline = Line)
    {
        if (outline > 0) c.Fill(shape.Grow(outline), Palette.Ink);
        c.Fill(shape, fill);
    }

    public static void Inked(this PixelCanvas c, Shape shape, Paint fill, float outline = Line)
    {
        if (outline > 0) c.Fill(shape.Grow(outline), Palette.Ink);
        c.Fill(shape, fill);
    }

    /// <summary>Ink outline first, then a fill shaded top-light to bottom-dark.</summary>
    public static void Shaded(this PixelCanvas c, Shape shape, Color fill, float outline = Line)
    {
        var (min, max) = shape.Bounds;
        c.Inked(shape, Paints.Vertical(min.Y, Palette.Shade(fill, 0.25f), max.Y, Palette.Shade(fill, -0.18f)), outline);
    }

    /// <summary>Soft shadow under a shape.</summary>
    public static void DropShadow(this PixelCanvas c, Shape shape, float dx = 1.5f, float dy = 3f, float softness = 3f) =>
        c.Fill(shape.Move(dx, dy), Palette.Shadow, softness);

    /// <summary>A small white glossy spot.</summary>
    public static void Gloss(this PixelCanvas c, float x, float y, float rx, float ry, float alpha = 0.75f) =>
        c.Fill(new EllipseShape(x, y, rx, ry), Color.White.WithAlpha(alpha));

    /// <summary>A cartoon eye: white ball, dark pupil, tiny highlight.</summary>
    public static void Eye(this PixelCanvas c, float x, float y, float r, float lookX = 0.2f, float lookY = 0f, float outline = 1.6f)
    {
        c.Inked(new CircleShape(x, y, r), Color.White, outline);
        var pr = r * 0.55f;
        c.Fill(new CircleShape(x + lookX * r * 0.4f, y + lookY * r * 0.4f, pr), Palette.Ink);
        c.Fill(new CircleShape(x + lookX * r * 0.4f - pr * 0.35f, y + lookY * r * 0.4f - pr * 0.35f, pr * 0.35f), Color.White);
    }

    /// <summary>A point list helper: pairs of numbers to points.</summary>
    public static Vector2[] Pts(params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (var i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[i * 2], xy[i * 2 + 1]);
        return pts;
    }

    public static PolygonShape Poly(params float[] xy) => new(Pts(xy));
}
