using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>Anchored rectangle of an interface object, laid out inside its parent's rectangle.</summary>
/// <remarks>
/// Anchors are fractions of the parent rectangle (0,0 lower-left, 1,1 upper-right). When both anchors are equal the
/// rectangle has the fixed size <see cref="SizeDelta"/>; when they differ it stretches and <see cref="SizeDelta"/> is
/// added to the stretched size. <see cref="AnchoredPosition"/> moves the <see cref="Pivot"/> from its anchor point.
/// Offsets are reference pixels (see <see cref="Canvas"/>). <see cref="AnchoredPosition"/> is stored in the transform's
/// local x and y, and the transform's local scale x and y scale the rectangle (and its children) about the pivot,
/// so animation clips that move or scale transforms work on interface objects too.
/// </remarks>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    public Vector2 AnchoredPosition
    {
        get => new(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        set => Transform.LocalPosition = new Vector3(value.X, value.Y, Transform.LocalPosition.Z);
    }

    /// <summary>Rotation about the pivot in degrees (the transform's local z angle); drawing only, hit tests ignore it.</summary>
    public float Rotation => Transform.LocalEulerAngles.Z;

    /// <summary>The rectangle in screen pixels (lower-left origin), from the current screen size and hierarchy.</summary>
    public PixelRect Rect => Layout().Rect;

    /// <summary>Screen pixels per reference pixel for this object's own content (canvas scale times the scales above and of itself).</summary>
    public Vector2 PixelsPerUnit
    {
        get
        {
            var l = Layout();
            return l.ParentUnits * l.OwnScale;
        }
    }

    /// <summary>The nearest canvas on this object or above it, or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.Object.Get<Canvas>() is { } c) return c;
            return null;
        }
    }

    /// <summary>The area this object is clipped to by <see cref="RectMask"/>s above it (or on it), or null when unclipped.</summary>
    public PixelRect? ClipRect
    {
        get
        {
            PixelRect? clip = null;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (t.Object.Get<RectMask>() is not { Enabled: true } || t.Object.Get<UiRect>() is not { } r) continue;
                var rect = r.Rect;
                clip = clip is { } c ? c.Intersect(rect) : rect;
                if (t.Object.Get<Canvas>() is not null) break;
            }
            return clip;
        }
    }

    /// <summary>Fixed size anchored at one point of the parent.</summary>
    public void SetAnchor(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> reference pixels on every side.</summary>
    public void Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * inset, -2 * inset);
    }

    internal readonly record struct LayoutResult(PixelRect Rect, Vector2 ParentUnits, Vector2 OwnScale);

    internal LayoutResult Layout()
    {
        if (Object.Get<Canvas>() is { } canvas)
            return new LayoutResult(canvas.ScreenRect, new Vector2(canvas.ScaleFactor), Vector2.One);

        PixelRect parent;
        Vector2 units;
        if (Transform.Parent?.Object.Get<UiRect>() is { } p)
        {
            var pl = p.Layout();
            parent = pl.Rect;
            units = pl.ParentUnits * pl.OwnScale;
        }
        else
        {
            parent = new PixelRect(0, 0, World.Screen.Width, World.Screen.Height);
            units = new Vector2(Canvas?.ScaleFactor ?? 1f);
        }

        var aMin = parent.Min + AnchorMin * parent.Size;
        var aMax = parent.Min + AnchorMax * parent.Size;
        var size = aMax - aMin + SizeDelta * units;
        var pivotPoint = Vector2.Lerp(aMin, aMax, Pivot) + AnchoredPosition * units;
        var scale = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        var scaled = size * scale;
        var a = pivotPoint - Pivot * scaled;
        var b = a + scaled;
        // A mirrored (negative) scale flips the rectangle; keep it well formed.
        return new LayoutResult(PixelRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b)), units, scale);
    }
}

/// <summary>Clips the drawing and hit testing of the object's children to its rectangle (scroll views).</summary>
public sealed class RectMask : Component
{
    public bool Enabled { get; set; } = true;
}
