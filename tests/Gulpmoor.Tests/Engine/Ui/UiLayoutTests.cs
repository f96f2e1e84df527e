/*
 * Checks how UI rectangles are worked out in screen pixels: from anchors, pivot and offsets,
 * through the canvas scale and the parents' transforms, and by a grid that places its children.
 * Make supplies a headless host with one canvas, and the tests build objects under that canvas and
 * read Rect back. Expected numbers use a lower-left origin and a reference screen of 1920 x 1080,
 * where the scale is 1.
 */
using System.Numerics;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Engine.Ui;

public class UiLayoutTests
{
    /// <summary>
    /// The caller owns the returned host. Tests hand it to a separate using variable, because a
    /// deconstructed tuple cannot itself be a using declaration.
    /// </summary>
    private static (HeadlessHost Host, Canvas Canvas) Make(int w = 1920, int h = 1080)
    {
        var host = new HeadlessHost(new HeadlessOptions { Width = w, Height = h });
        return (host, host.World.CreateCanvas("Canvas"));
    }

    /// <summary>
    /// The size is added to the span between the anchors, and the pivot decides how the difference
    /// is shared. In the stretched row the width is 1920 - 40 = 1880, and the centred pivot puts 20
    /// on each side. In the upper-right row x is 1920 - 10 - 200 = 1710.
    /// </summary>
    [Theory]
    // anchor min, anchor max, pivot, position, size  ->  expected x, y, w, h (pixels, lower-left origin)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 860, 490, 200, 100)]      // centred
    [InlineData(0, 0, 0, 0, 0, 0, 10, 20, 200, 100, 10, 20, 200, 100)]                       // lower-left corner
    [InlineData(1, 1, 1, 1, 1, 1, -10, -20, 200, 100, 1710, 960, 200, 100)]                   // upper-right corner
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -60, 20, 30, 1880, 1020)]                  // stretched with inset
    [InlineData(0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 120, 0, 960, 1920, 120)]                        // top bar
    public void Rect_follows_anchors_pivot_and_offsets(
        float minX, float minY, float maxX, float maxY, float px, float py, float posX, float posY, float sw, float sh,
        float ex, float ey, float ew, float eh)
    {
        var (host, canvas) = Make();
        using var _ = host;
        var r = canvas.Object.CreateUiObject("R");
        r.AnchorMin = new(minX, minY);
        r.AnchorMax = new(maxX, maxY);
        r.Pivot = new(px, py);
        r.AnchoredPosition = new(posX, posY);
        r.SizeDelta = new(sw, sh);
        Assert.Equal(new PixelRect(ex, ey, ew, eh), r.Rect);
    }

    /// <summary>
    /// On 3840 x 1080 the width ratio is 2 and the height ratio 1. A match of 0 takes the width, 1
    /// the height, and 0.5 gives their geometric mean, the square root of 2, not the average of
    /// 1.5.
    /// </summary>
    [Theory]
    [InlineData(3840, 1080, 0f, 2f)]
    [InlineData(3840, 1080, 1f, 1f)]
    [InlineData(3840, 1080, 0.5f, 1.41421354f)]
    [InlineData(960, 540, 0.5f, 0.5f)]
    public void Canvas_scale_blends_width_and_height_ratios(int w, int h, float match, float expected)
    {
        var (host, canvas) = Make(w, h);
        using var _ = host;
        canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, canvas.ScaleFactor, 4);
    }

    // Reference 1920 x 1080 on a 1920 x 1080 screen: the screen alone gives 1.
    [Theory]
    [InlineData(1.5f, 0f, 0f, 1.5f)]        // no limit: as asked
    [InlineData(1.5f, 1440f, 900f, 1.2f)]   // 1080 / 900: as far as the panels fit
    [InlineData(1.5f, 2400f, 1200f, 1f)]    // the panels need more than the screen: never below as laid out
    [InlineData(0.75f, 1440f, 900f, 0.75f)] // smaller is always allowed
    [InlineData(9f, 0f, 0f, 1.5f)]          // the player's size stays within its range
    public void The_interface_size_grows_every_canvas_only_as_far_as_its_panels_fit(float size, float minW, float minH, float expected)
    {
        var (host, canvas) = Make();
        using var _ = host;
        var other = host.World.CreateCanvas("Other");
        // Rows with a zero minimum leave the property at its default. For 1440 x 900 the width
        // would allow 1920 / 1440 = 1.33, but the height allows only 1.2, and the smaller one
        // limits the scale.
        if (minW > 0) canvas.MinReferenceSize = new System.Numerics.Vector2(minW, minH);
        host.World.Ui.InterfaceScale = size;
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The second canvas has no minimum size set, so it follows the requested size within 0.75
        // to 1.5. One canvas's limit must not hold back another.
        Assert.Equal(Math.Clamp(size, 0.75f, 1.5f), other.ScaleFactor, 4);
    }

    [Fact]
    public void Children_scale_with_the_screen_and_follow_a_resize()
    {
        var (host, canvas) = Make(960, 540);
        using var _ = host;
        var panel = canvas.Object.CreateUiObject("Panel");
        panel.SetAnchor(new(0, 0), new(100, 100), new(400, 200));
        var child = panel.Object.CreateUiObject("Child");
        child.SetAnchor(new(1, 1), new(-10, -10), new(100, 50));
        Assert.Equal(new PixelRect(50, 50, 200, 100), panel.Rect);
        // At half scale the panel's upper-right corner is at (250, 150). The child's own
        // upper-right corner sits 5 px inside it, giving 250 - 5 - 50 = 195 and 150 - 5 - 25 =
        // 120.
        Assert.Equal(new PixelRect(195, 120, 50, 25), child.Rect);

        // No frame is stepped after the resize, so Rect has to reflect the new screen size as soon
        // as it is read.
        host.Screen.Resize(1920, 1080);
        Assert.Equal(new PixelRect(100, 100, 400, 200), panel.Rect);
        Assert.Equal(new PixelRect(390, 240, 100, 50), child.Rect);
    }

    [Fact]
    public void Transform_scale_shrinks_about_the_pivot_and_carries_to_children()
    {
        var (host, canvas) = Make();
        using var _ = host;
        var panel = canvas.Object.CreateUiObject("Panel");
        panel.SetAnchor(new(0, 0), new(100, 100), new(400, 200), pivot: new(0.5f, 0.5f));
        var child = panel.Object.CreateUiObject("Child");
        child.Stretch();
        child.SizeDelta = new(-40, -40);

        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // Unscaled, the panel spans -100 to 300 by 0 to 200 around its pivot at (100, 100).
        // Halving about that point gives 0 to 200 by 50 to 150.
        Assert.Equal(new PixelRect(0, 50, 200, 100), panel.Rect);
        // A 20-unit inset on each side is 10 pixels at half scale.
        Assert.Equal(new PixelRect(10, 60, 180, 80), child.Rect);
    }

    [Fact]
    public void Grid_lays_out_active_children_in_rows_and_grows_its_height()
    {
        var (host, canvas) = Make();
        using var _ = host;
        var content = canvas.Object.CreateUiObject("Content");
        // The height starts at zero and is set by the grid. The top-left pivot keeps the upper
        // edge in place while the content grows downwards.
        content.SetAnchor(new(0, 1), Vector2.Zero, new(460, 0), pivot: new(0, 1));
        var grid = content.Object.Add<GridLayout>();
        grid.CellSize = new(100, 50);
        grid.Spacing = new(20, 10);
        grid.Padding = new(10, 5, 10, 5);
        var cells = Enumerable.Range(0, 7).Select(i => content.Object.CreateUiObject("Cell" + i)).ToList();
        cells[1].Object.SetActive(false);

        grid.Apply();

        Assert.Equal(3, grid.ColumnCount);                 // (460 - 20 + 20) / 120
        Assert.Equal(new PixelRect(10, 1080 - 55, 100, 50), cells[0].Rect);
        Assert.Equal(new PixelRect(130, 1080 - 55, 100, 50), cells[2].Rect); // the inactive one leaves no gap
        // Among the active cells this is the fourth, so it opens the second row: 5 + 50 + 10 + 50
        // = 115 below the top.
        Assert.Equal(new PixelRect(10, 1080 - 115, 100, 50), cells[4].Rect);
        // Six active cells in three columns make two rows, so the height is 120: two cells, one
        // gap, and the top and bottom padding.
        Assert.Equal(5 + 2 * 50 + 10 + 5, content.SizeDelta.Y);
    }
}
