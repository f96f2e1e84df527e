using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>A rectangle in screen pixels, origin at the lower-left corner of the screen, y up (like touches).</summary>
/// <remarks>A drawer working top-down converts with <see cref="ToTopLeft"/>.</remarks>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    /// <summary>True if <paramref name="point"/> lies inside; edges count as inside.</summary>
    public bool Contains(Vector2 point) =>
        point.X >= X && point.X <= XMax && point.Y >= Y && point.Y <= YMax;

    /// <summary>The overlap of two rectangles (zero size when they do not overlap).</summary>
    public PixelRect Intersect(PixelRect other)
    {
        var x0 = MathF.Max(X, other.X);
        var y0 = MathF.Max(Y, other.Y);
        var x1 = MathF.Min(XMax, other.XMax);
        var y1 = MathF.Min(YMax, other.YMax);
        return new PixelRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>The same rectangle with its y measured from the top of a screen <paramref name="screenHeight"/> pixels tall.</summary>
    public PixelRect ToTopLeft(float screenHeight) => new(X, screenHeight - YMax, Width, Height);

    public static PixelRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}
