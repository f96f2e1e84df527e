using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>Scrolls <see cref="Content"/> inside this object's rectangle (the viewport) by dragging and by the mouse wheel.</summary>
/// <remarks>
/// Put a <see cref="RectMask"/> on the same object to clip the content, and a raycast-target <see cref="Image"/> so drags
/// that start between the content's buttons are caught. A drag that starts on a button inside the content scrolls once the
/// finger has moved past <see cref="EventSystem.DragThreshold"/>, and the button's click is then cancelled.
/// The content stays inside its bounds: it cannot be pulled past its first or last row.
/// </remarks>
public sealed class ScrollRect : Component
{
    public UiRect? Content { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;

    /// <summary>Reference pixels scrolled per wheel notch.</summary>
    public float WheelStep { get; set; } = 80;

    public UiRect? Viewport => Object.Get<UiRect>();

    protected internal override void OnAttached() => World.Ui.Register(this);

    /// <summary>Vertical position: 1 shows the top of the content, 0 its bottom (1 when the content fits).</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (Content is null || Viewport is null) return 1;
            var c = Content.Rect;
            var v = Viewport.Rect;
            var range = c.Height - v.Height;
            return range <= 0 ? 1 : Math.Clamp(1 - (c.YMax - v.YMax) / range, 0, 1);
        }
        set
        {
            if (Content is null || Viewport is null) return;
            var c = Content.Rect;
            var v = Viewport.Rect;
            var range = MathF.Max(0, c.Height - v.Height);
            var wantTop = v.YMax + (1 - Math.Clamp(value, 0, 1)) * range;
            MoveContent(new Vector2(0, wantTop - c.YMax), clampAxes: false);
        }
    }

    /// <summary>Horizontal position: 0 shows the left edge of the content, 1 its right edge.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            if (Content is null || Viewport is null) return 0;
            var c = Content.Rect;
            var v = Viewport.Rect;
            var range = c.Width - v.Width;
            return range <= 0 ? 0 : Math.Clamp((v.X - c.X) / range, 0, 1);
        }
        set
        {
            if (Content is null || Viewport is null) return;
            var c = Content.Rect;
            var v = Viewport.Rect;
            var range = MathF.Max(0, c.Width - v.Width);
            var wantX = v.X - Math.Clamp(value, 0, 1) * range;
            MoveContent(new Vector2(wantX - c.X, 0), clampAxes: false);
        }
    }

    /// <summary>Moves the content by <paramref name="pixels"/> screen pixels on the enabled axes, kept inside its bounds.</summary>
    public void ScrollByPixels(Vector2 pixels) => MoveContent(pixels, clampAxes: true);

    /// <summary>Scrolls as one wheel movement of <paramref name="notches"/> (positive = up, towards the top).</summary>
    public void ScrollWheel(Vector2 notches)
    {
        if (Viewport is null) return;
        var k = Viewport.PixelsPerUnit;
        // Wheel up shows what lies above, so the content moves down; wheel right moves it left.
        ScrollByPixels(new Vector2(notches.X * WheelStep * k.X, -notches.Y * WheelStep * k.Y));
    }

    private void MoveContent(Vector2 pixels, bool clampAxes)
    {
        if (Content is null || Viewport is null) return;
        var c = Content.Rect;
        var v = Viewport.Rect;
        var d = Vector2.Zero;
        if (Vertical || !clampAxes)
        {
            // Top edge of the content stays between the viewport's top and as far up as its extra height.
            var extra = MathF.Max(0, c.Height - v.Height);
            var top = Math.Clamp(c.YMax + pixels.Y, v.YMax, v.YMax + extra);
            d.Y = top - c.YMax;
        }
        if (Horizontal || !clampAxes)
        {
            var extra = MathF.Max(0, c.Width - v.Width);
            var left = Math.Clamp(c.X + pixels.X, v.X - extra, v.X);
            d.X = left - c.X;
        }
        if (d == Vector2.Zero) return;
        var units = Content.Layout().ParentUnits;
        Content.AnchoredPosition += new Vector2(units.X == 0 ? 0 : d.X / units.X, units.Y == 0 ? 0 : d.Y / units.Y);
    }

    /// <summary>Pulls the content back inside its bounds (after the content or the viewport changed size).</summary>
    public void Clamp() => MoveContent(Vector2.Zero, clampAxes: true);
}
