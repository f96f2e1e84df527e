using System.Numerics;
using Gulpmoor.Engine;

namespace Game;

/// <summary>Placing interface rectangles inside their parents, in reference pixels and fractions of the parent.</summary>
public static class Layout
{
    /// <summary>Anchors with offsets of the lower-left and upper-right corners, in reference pixels.</summary>
    public static void Offsets(UiRect r, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = new Vector2(0.5f);
        r.SizeDelta = offsetMax - offsetMin;
        r.AnchoredPosition = (offsetMin + offsetMax) / 2;
    }

    /// <summary>Fills the fractions <paramref name="anchorMin"/> to <paramref name="anchorMax"/> of the parent.</summary>
    public static void Fraction(UiRect r, Vector2 anchorMin, Vector2 anchorMax) => Offsets(r, anchorMin, anchorMax, Vector2.Zero, Vector2.Zero);

    /// <summary>A band across the top of the parent, <paramref name="top"/> below its top edge.</summary>
    public static void TopBand(UiRect r, float top, float height, float sideMargin) =>
        Offsets(r, new(0, 1), new(1, 1), new(sideMargin, -top - height), new(-sideMargin, -top));

    /// <summary>Keeps the rectangle's size and puts its bottom centre <paramref name="x"/>, <paramref name="y"/> from the parent's bottom centre.</summary>
    public static void Bottom(UiRect r, float x, float y) =>
        r.SetAnchor(new Vector2(0.5f, 0), new Vector2(x, y), r.SizeDelta, new Vector2(0.5f, 0));

    /// <summary>Slice <paramref name="index"/> of <paramref name="count"/> equal slices of the parent, counted from the top
    /// (<paramref name="rows"/>) or from the left, each <paramref name="shrink"/> smaller than its slice.</summary>
    public static void Slice(UiRect r, int index, int count, bool rows, Vector2 shrink)
    {
        if (rows)
        {
            r.AnchorMin = new Vector2(0, 1 - (index + 1) / (float)count);
            r.AnchorMax = new Vector2(1, 1 - index / (float)count);
        }
        else
        {
            r.AnchorMin = new Vector2(index / (float)count, 0);
            r.AnchorMax = new Vector2((index + 1) / (float)count, 1);
        }
        r.SizeDelta = -shrink;
    }

    /// <summary>Rectangles of one size side by side with <paramref name="gap"/> between them, the row centred
    /// <paramref name="y"/> above the parent's centre.</summary>
    public static void Row(IReadOnlyList<UiRect> items, float y, Vector2 size, float gap)
    {
        var total = items.Count * size.X + (items.Count - 1) * gap;
        for (var i = 0; i < items.Count; i++)
        {
            var x = -total / 2 + size.X / 2 + i * (size.X + gap);
            items[i].SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(x, y), size, new Vector2(0.5f, 0.5f));
        }
    }

    /// <summary>Rectangles of one size under each other from the parent's top centre, <paramref name="step"/> apart.</summary>
    public static void Column(IReadOnlyList<UiRect> items, Vector2 size, float step)
    {
        for (var i = 0; i < items.Count; i++)
            items[i].SetAnchor(new Vector2(0.5f, 1), new Vector2(0, -i * step), size, new Vector2(0.5f, 1));
    }
}
