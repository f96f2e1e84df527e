using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>Arranges the active children of its object in rows of equal cells, from the top-left corner.</summary>
/// <remarks>
/// Applied by the event system at the start of every frame and again before drawing; call <see cref="Apply"/> to see the
/// result at once. With <see cref="FitHeight"/> the object's height grows to hold every row (a scroll view's content).
/// </remarks>
public sealed class GridLayout : Component
{
    public Vector2 CellSize { get; set; } = new(200, 200);
    public Vector2 Spacing { get; set; } = new(20, 20);

    /// <summary>Left, top, right, bottom padding in reference pixels.</summary>
    public Vector4 Padding { get; set; }

    /// <summary>Cells per row; 0 fits as many as the width allows.</summary>
    public int Columns { get; set; }

    public bool FitHeight { get; set; } = true;

    protected internal override bool WantsEngineTick => true;

    protected internal override void OnAttached() => World.Ui.Register(this);

    protected internal override void EngineTick(float deltaTime) => Apply();

    /// <summary>Number of columns used for the current width.</summary>
    public int ColumnCount
    {
        get
        {
            if (Columns > 0) return Columns;
            if (Object.Get<UiRect>() is not { } self) return 1;
            var k = self.PixelsPerUnit.X;
            var width = k == 0 ? 0 : self.Rect.Width / k - Padding.X - Padding.Z;
            return Math.Max(1, (int)MathF.Floor((width + Spacing.X) / (CellSize.X + Spacing.X)));
        }
    }

    public void Apply()
    {
        if (Object.Get<UiRect>() is not { } self) return;
        var columns = ColumnCount;
        var index = 0;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).Object;
            if (!child.ActiveSelf || child.Get<UiRect>() is not { } r) continue;
            var col = index % columns;
            var row = index / columns;
            r.AnchorMin = r.AnchorMax = new Vector2(0, 1);
            r.Pivot = new Vector2(0, 1);
            r.SizeDelta = CellSize;
            r.AnchoredPosition = new Vector2(Padding.X + col * (CellSize.X + Spacing.X), -(Padding.Y + row * (CellSize.Y + Spacing.Y)));
            index++;
        }
        if (!FitHeight) return;
        var rows = (index + columns - 1) / columns;
        var height = Padding.Y + Padding.W + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        // Stretched vertically, the size delta is what is added to the parent's share.
        var parentShare = 0f;
        if (self.AnchorMin.Y != self.AnchorMax.Y && Transform.Parent?.Object.Get<UiRect>() is { } p)
        {
            var k = p.PixelsPerUnit.Y;
            parentShare = k == 0 ? 0 : (self.AnchorMax.Y - self.AnchorMin.Y) * p.Rect.Height / k;
        }
        self.SizeDelta = new Vector2(self.SizeDelta.X, height - parentShare);
    }
}
