using System.Numerics;
using Gulpmoor.Engine;

namespace Menu;

/// <summary>Keeps a centred card at most as wide as its parent minus a margin on each side.</summary>
public sealed class FitWidth : Behaviour
{
    public float margin = 24f;
    private float authoredWidth = -1;

    protected override void Start() => Fit();

    protected override void Update(float deltaTime) => Fit();

    private void Fit()
    {
        if (Object.Get<UiRect>() is not { } rect || Transform.Parent?.Object.Get<UiRect>() is not { } parent) return;
        if (authoredWidth < 0) authoredWidth = rect.SizeDelta.X;
        var units = parent.PixelsPerUnit.X;
        if (units <= 0) return;
        var available = parent.Rect.Width / units - 2 * margin;
        rect.SizeDelta = new Vector2(MathF.Min(authoredWidth, available), rect.SizeDelta.Y);
    }
}

/// <summary>Splits the width a grid's columns leave over between its left and right sides, so the cells sit centred.</summary>
public sealed class CenterGrid : Behaviour
{
    public float minPadding = 6f;

    protected override void Start() => Center();

    protected override void Update(float deltaTime) => Center();

    public void Center()
    {
        if (Object.Get<GridLayout>() is not { } grid || Object.Get<UiRect>() is not { } rect) return;
        var units = rect.PixelsPerUnit.X;
        if (units <= 0) return;
        var width = rect.Rect.Width / units;
        var columns = Math.Max(1, (int)MathF.Floor((width - 2 * minPadding + grid.Spacing.X) / (grid.CellSize.X + grid.Spacing.X)));
        var used = columns * grid.CellSize.X + (columns - 1) * grid.Spacing.X;
        var side = MathF.Max(minPadding, (width - used) / 2);
        var p = grid.Padding;
        grid.Padding = new Vector4(side, p.Y, side, p.W);
        grid.Apply();
    }
}

/// <summary>Shows an object exactly while a condition holds, checked every frame.</summary>
public sealed class ShowWhile : Behaviour
{
    public SceneObject? target;
    public Func<bool>? condition;

    protected override void Start() => Apply();

    protected override void Update(float deltaTime) => Apply();

    public void Apply()
    {
        if (target is null || condition is null) return;
        var show = condition();
        if (target.ActiveSelf != show) target.SetActive(show);
    }
}
