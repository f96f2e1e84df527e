using System.Numerics;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Engine.Ui;

public class ScrollRectTests
{
    // A 400x300 view at (100,100) over a grid of 12 buttons, 3 per row, 100 tall with no gaps: 400 units of content.
    private sealed class Shop : IDisposable
    {
        public readonly HeadlessHost Host = new(new HeadlessOptions { Width = 1920, Height = 1080 });
        public readonly ScrollRect Scroll;
        public readonly List<Button> Buttons = [];
        public readonly List<int> Clicked = [];

        public Shop()
        {
            var canvas = Host.World.CreateCanvas("Canvas");
            Scroll = canvas.Object.CreateScrollView("View");
            Scroll.Viewport!.SetAnchor(Vector2.Zero, new(100, 100), new(400, 300));
            var grid = Scroll.Content!.Object.Add<GridLayout>();
            grid.CellSize = new(100, 100);
            grid.Spacing = Vector2.Zero;
            grid.Columns = 3;
            for (var i = 0; i < 12; i++)
            {
                var n = i;
                Buttons.Add(Scroll.Content.Object.CreateButton("Costume" + i, "", () => Clicked.Add(n)));
            }
            Host.World.Ui.ApplyLayouts();
        }

        public float ContentTop => Scroll.Content!.Rect.YMax;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_finger_within_its_bounds()
    {
        using var shop = new Shop();
        Assert.Equal(400, shop.ContentTop);
        Assert.Equal(1, shop.Scroll.VerticalNormalizedPosition);

        shop.Host.Drag(new(450, 150), new(450, 210), 0.2f);   // starts on the empty right strip of the view
        Assert.Equal(460, shop.ContentTop, 3);
        Assert.Equal(0.4f, shop.Scroll.VerticalNormalizedPosition, 3);

        shop.Host.Drag(new(450, 150), new(450, 390), 0.2f);   // further than the 100 left: stops at the last row
        Assert.Equal(500, shop.ContentTop, 3);
        shop.Host.Drag(new(450, 390), new(450, 110), 0.2f);   // and back: stops at the first row
        Assert.Equal(400, shop.ContentTop, 3);
        Assert.Empty(shop.Clicked);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_scrolls_instead_of_clicking_but_a_tap_clicks()
    {
        using var shop = new Shop();
        shop.Host.Drag(new(150, 350), new(150, 400), 0.2f);      // on Costume0
        Assert.Empty(shop.Clicked);
        Assert.Equal(450, shop.ContentTop, 3);

        shop.Host.Drag(new(150, 300), new(150, 305), 0.1f);      // a wobble under the threshold is still a click
        Assert.Equal([3], shop.Clicked);
    }

    [Fact]
    public void Buttons_scrolled_out_of_the_view_cannot_be_hit_and_the_wheel_scrolls()
    {
        using var shop = new Shop();
        var last = shop.Buttons[11];
        Assert.False(shop.Host.CanClick(last));                  // below the view: clipped
        Assert.False(shop.Host.World.Ui.IsPointerOverUi(new Vector2(150, 50)));

        shop.Host.Scroll(new(300, 250), notches: -1);            // wheel down: 80 units towards the bottom
        Assert.Equal(480, shop.ContentTop, 3);
        shop.Host.Scroll(new(300, 250), notches: -5);
        Assert.Equal(500, shop.ContentTop, 3);
        shop.Host.Click(last);
        Assert.Equal([11], shop.Clicked);
        Assert.False(shop.Host.CanClick(shop.Buttons[0]));       // now above the view

        // Selling out the last row leaves nothing below: the content comes back within its bounds.
        foreach (var b in shop.Buttons.Skip(9)) b.Object.SetActive(false);
        shop.Host.Step();
        Assert.Equal(400, shop.ContentTop, 3);
    }
}
