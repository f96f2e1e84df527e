/*
 * Describes 2D art as signed distance functions: a shape answers how far a point lies from its
 * outline, negative inside. Primitives compute that from their own geometry, while the internal
 * wrappers hold one or two other shapes, pass the point down and adjust the answer, so a drawing
 * is a tree evaluated from its root. The methods on Shape build that tree by wrapping and leave
 * existing nodes unchanged, so one shape can serve in several drawings. Bounds follows the same
 * tree and must hold the negative region, so a changed distance formula may need a changed box.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Game;

/// <summary>A 2D shape given by its signed distance (negative inside) in design units, with a bounding box.</summary>
public abstract class Shape
{
    /// <summary>Signed distance from <paramref name="p"/> to the outline; negative inside.</summary>
    public abstract float Distance(Vector2 p);

    /// <summary>Box (min, max) that holds every point with a negative distance.</summary>
    public abstract (Vector2 Min, Vector2 Max) Bounds { get; }

    /// <summary>The shape grown outward by <paramref name="amount"/> (rounded corners), handy for outlines.</summary>
    public Shape Grow(float amount) => new GrownShape(this, amount);

    /// <summary>A band of <paramref name="width"/> centred on the outline.</summary>
    public Shape Outline(float width) => new OutlineShape(this, width);

    public Shape Union(Shape other) => new CombinedShape(this, other, CombineMode.Union);
    /// <summary>
    /// Order matters here: a point stays inside only where this shape's distance is negative and
    /// the other's is positive.
    /// </summary>
    public Shape Subtract(Shape other) => new CombinedShape(this, other, CombineMode.Subtract);
    public Shape Intersect(Shape other) => new CombinedShape(this, other, CombineMode.Intersect);

    /// <summary>The shape turned by <paramref name="degrees"/> about <paramref name="pivot"/>.</summary>
    public Shape Rotate(float degrees, Vector2 pivot) => new TransformedShape(this, pivot, degrees * MathF.PI / 180f, 1f, Vector2.Zero);

    /// <summary>The shape scaled by <paramref name="scale"/> about <paramref name="pivot"/>, then moved by <paramref name="offset"/>.</summary>
    public Shape Place(Vector2 pivot, float scale, Vector2 offset, float degrees = 0f) =>
        new TransformedShape(this, pivot, degrees * MathF.PI / 180f, scale, offset);

    /// <summary>
    /// With no turn and a scale of 1 the distances keep their size, and the zero pivot cancels out.
    /// </summary>
    public Shape Move(float dx, float dy) => new TransformedShape(this, Vector2.Zero, 0f, 1f, new Vector2(dx, dy));
}

/// <summary>Circle.</summary>
public sealed class CircleShape(Vector2 center, float radius) : Shape
{
    public CircleShape(float x, float y, float radius) : this(new Vector2(x, y), radius) { }
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p) => Vector2.Distance(p, center) - radius;
    public override (Vector2 Min, Vector2 Max) Bounds => (center - new Vector2(radius), center + new Vector2(radius));
}

/// <summary>Axis-aligned ellipse (approximate distance, exact outline).</summary>
public sealed class EllipseShape(Vector2 center, Vector2 radii) : Shape
{
    public EllipseShape(float x, float y, float rx, float ry) : this(new Vector2(x, y), new Vector2(rx, ry)) { }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p)
    {
        // k0 is 1 on the outline, and dividing by k1 turns that ratio back into a length. With
        // radii (10, 5) and a point 20 to the right of the centre, k0 = 2 and k1 = 0.2, which
        // gives 2 * 1 / 0.2 = 10.
        var q = p - center;
        var k0 = (q / radii).Length();
        var k1 = (q / (radii * radii)).Length();
        // At the centre the formula would be zero over zero, so the depth to the nearest side is
        // returned instead.
        if (k1 < 1e-6f) return -MathF.Min(radii.X, radii.Y);
        return k0 * (k0 - 1f) / k1;
    }

    public override (Vector2 Min, Vector2 Max) Bounds => (center - radii, center + radii);
}

/// <summary>Rectangle with rounded corners.</summary>
public sealed class RoundRectShape(float x, float y, float width, float height, float radius) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p)
    {
        var half = new Vector2(width, height) * 0.5f;
        // A radius above half the shorter side is cut down to it: 40 by 20 with radius 30 uses 10
        // and becomes a pill.
        var r = MathF.Min(radius, MathF.Min(half.X, half.Y));
        var c = new Vector2(x, y) + half;
        var q = Vector2.Abs(p - c) - half + new Vector2(r);
        // The first term measures points outside the inner core, the second those within it. At
        // the centre of a 40 by 20 box with radius 5, q is (-15, -5), so the result is 0 - 5 - 5 =
        // -10, the depth to the long sides.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    public override (Vector2 Min, Vector2 Max) Bounds => (new Vector2(x, y), new Vector2(x + width, y + height));
}

/// <summary>Thick line segment with round caps.</summary>
public sealed class CapsuleShape(Vector2 a, Vector2 b, float thickness) : Shape
{
    public CapsuleShape(float ax, float ay, float bx, float by, float thickness) : this(new Vector2(ax, ay), new Vector2(bx, by), thickness) { }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p)
    {
        var pa = p - a;
        var ba = b - a;
        var len = Vector2.Dot(ba, ba);
        // Position of the nearest point along the segment, where len is the squared length.
        // Clamping to 0..1 makes the caps round, and a segment of no length becomes a circle
        // around a instead of dividing by zero.
        var h = len < 1e-9f ? 0f : Math.Clamp(Vector2.Dot(pa, ba) / len, 0f, 1f);
        return (pa - ba * h).Length() - thickness * 0.5f;
    }

    public override (Vector2 Min, Vector2 Max) Bounds =>
        (Vector2.Min(a, b) - new Vector2(thickness * 0.5f), Vector2.Max(a, b) + new Vector2(thickness * 0.5f));
}

/// <summary>Closed polygon (any winding, even-odd inside test).</summary>
public sealed class PolygonShape : Shape
{
    /// <summary>
    /// Holds the caller's array itself, while bounds is computed once, so the array must not change
    /// after construction.
    /// </summary>
    private readonly Vector2[] points;
    private readonly (Vector2, Vector2) bounds;

    public PolygonShape(params Vector2[] points)
    {
        if (points.Length < 3) throw new ArgumentException("A polygon needs at least three points.", nameof(points));
        this.points = points;
        var min = points[0];
        var max = points[0];
        foreach (var v in points)
        {
            min = Vector2.Min(min, v);
            max = Vector2.Max(max, v);
        }
        bounds = (min, max);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p)
    {
        var d = Vector2.DistanceSquared(p, points[0]);
        var s = 1f;
        // j trails i and starts at the last corner, so the first pass handles the closing edge. d
        // keeps the smallest squared distance, which leaves a single square root for the end.
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i, i++)
        {
            var vi = points[i];
            var vj = points[j];
            var e = vj - vi;
            var w = p - vi;
            var ee = Vector2.Dot(e, e);
            // Two equal neighbouring corners make an edge of no length; it is treated as a point
            // to avoid dividing by zero.
            var t = ee < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(w, e) / ee, 0f, 1f);
            var bq = w - e * t;
            d = MathF.Min(d, Vector2.Dot(bq, bq));
            // Counts the edges that a ray going right from p crosses; each one flips the sign, so
            // an odd count means inside. The >= and < pair lets a corner shared by two edges count
            // once. For the square (0,0) to (10,10) and p = (5,5), just the right edge flips s,
            // giving -1.
            var c1 = p.Y >= vi.Y;
            var c2 = p.Y < vj.Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    public override (Vector2 Min, Vector2 Max) Bounds => bounds;

    /// <summary>Regular polygon with <paramref name="sides"/> corners, first corner pointing at <paramref name="startDegrees"/> (0 = right, 90 = down).</summary>
    public static PolygonShape Regular(float cx, float cy, float radius, int sides, float startDegrees = -90f)
    {
        var pts = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = (startDegrees + 360f * i / sides) * MathF.PI / 180f;
            pts[i] = new Vector2(cx + radius * MathF.Cos(a), cy + radius * MathF.Sin(a));
        }
        return new PolygonShape(pts);
    }

    /// <summary>Star with <paramref name="spikes"/> points alternating between the outer and inner radius.</summary>
    public static PolygonShape Star(float cx, float cy, float outer, float inner, int spikes, float startDegrees = -90f)
    {
        // Tips sit at even indices and notches at odd ones, half a spike apart: 5 spikes give 10
        // corners in steps of 36 degrees. A single spike gives two corners, which the constructor
        // rejects.
        var pts = new Vector2[spikes * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var a = (startDegrees + 180f * i / spikes) * MathF.PI / 180f;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return new PolygonShape(pts);
    }
}

/// <summary>Stroke along a circular arc, angles in degrees (0 = right, 90 = down), round caps.</summary>
public sealed class ArcShape(Vector2 center, float radius, float startDegrees, float endDegrees, float thickness) : Shape
{
    public ArcShape(float cx, float cy, float radius, float startDegrees, float endDegrees, float thickness)
        : this(new Vector2(cx, cy), radius, startDegrees, endDegrees, thickness) { }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p)
    {
        var q = p - center;
        var start = startDegrees * MathF.PI / 180f;
        var sweep = (endDegrees - startDegrees) * MathF.PI / 180f;
        var a = MathF.Atan2(q.Y, q.X) - start;
        // Wraps the angle, measured from the start of the arc, into one full positive turn. For an
        // arc from -50 to 50, a point at -60 becomes 350, beyond the sweep of 100, so the ends are
        // measured instead. An end below the start gives a negative sweep, which leaves just the
        // two caps.
        a -= MathF.Floor(a / (2 * MathF.PI)) * 2 * MathF.PI;
        if (a <= sweep) return MathF.Abs(q.Length() - radius) - thickness * 0.5f;
        var e1 = center + radius * new Vector2(MathF.Cos(start), MathF.Sin(start));
        var e2 = center + radius * new Vector2(MathF.Cos(start + sweep), MathF.Sin(start + sweep));
        return MathF.Min(Vector2.Distance(p, e1), Vector2.Distance(p, e2)) - thickness * 0.5f;
    }

    /// <summary>
    /// Covers the full circle whatever the sweep, so the box can be much larger than the stroke.
    /// </summary>
    public override (Vector2 Min, Vector2 Max) Bounds =>
        (center - new Vector2(radius + thickness), center + new Vector2(radius + thickness));
}

internal sealed class GrownShape(Shape inner, float amount) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p) => inner.Distance(p) - amount;
    public override (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var (min, max) = inner.Bounds;
            return (min - new Vector2(amount), max + new Vector2(amount));
        }
    }
}

/// <summary>
/// Taking the absolute value treats both sides of the outline alike: with width 4, inner distances
/// of -1 and 1 both give -1, and 3 gives 1.
/// </summary>
internal sealed class OutlineShape(Shape inner, float width) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p) => MathF.Abs(inner.Distance(p)) - width * 0.5f;
    public override (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var (min, max) = inner.Bounds;
            return (min - new Vector2(width), max + new Vector2(width));
        }
    }
}

internal enum CombineMode { Union, Subtract, Intersect }

/// <summary>
/// The sign of the result is right, but its size can fall short of the true distance. Midway
/// between two circles of radius 10 whose centres are 10 apart, a union reports -5, though its
/// outline is about 8.7 away.
/// </summary>
internal sealed class CombinedShape(Shape a, Shape b, CombineMode mode) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p) => mode switch
    {
        CombineMode.Union => MathF.Min(a.Distance(p), b.Distance(p)),
        CombineMode.Subtract => MathF.Max(a.Distance(p), -b.Distance(p)),
        _ => MathF.Max(a.Distance(p), b.Distance(p)),
    };

    public override (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var (amin, amax) = a.Bounds;
            // Cutting or intersecting can't reach beyond the first shape, so its box is enough.
            if (mode != CombineMode.Union) return (amin, amax);
            var (bmin, bmax) = b.Bounds;
            return (Vector2.Min(amin, bmin), Vector2.Max(amax, bmax));
        }
    }
}

internal sealed class TransformedShape(Shape inner, Vector2 pivot, float radians, float scale, Vector2 offset) : Shape
{
    private readonly float cos = MathF.Cos(radians);
    private readonly float sin = MathF.Sin(radians);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p)
    {
        // Map back into the inner shape's space: undo the offset, rotation and scale about the pivot.
        var q = p - offset - pivot;
        // Turns by the opposite angle, the reverse of the rotation in Bounds; the two must change
        // together. The scale must be above zero, since it divides here.
        q = new Vector2(q.X * cos + q.Y * sin, -q.X * sin + q.Y * cos) / scale;
        // The inner shape measured in its own units, so the answer is scaled back. A circle of
        // radius 10 at scale 2, asked about a point 30 from its centre, sees 15, answers 5 and
        // yields 10.
        return inner.Distance(q + pivot) * scale;
    }

    public override (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var (min, max) = inner.Bounds;
            // After a turn a different corner can be the outermost on each side, so all four are
            // mapped and a new upright box is put around them.
            Span<Vector2> corners = [min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y)];
            var rmin = new Vector2(float.MaxValue);
            var rmax = new Vector2(float.MinValue);
            foreach (var c in corners)
            {
                var q = (c - pivot) * scale;
                q = new Vector2(q.X * cos - q.Y * sin, q.X * sin + q.Y * cos) + pivot + offset;
                rmin = Vector2.Min(rmin, q);
                rmax = Vector2.Max(rmax, q);
            }
            return (rmin, rmax);
        }
    }
}
