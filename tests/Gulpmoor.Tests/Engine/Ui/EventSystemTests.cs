/*
 * Tests pointer handling and layout of the UI in a 1920 by 1080 headless world: what lies on top
 * at a point, when a touch counts as a click, and how buttons, toggles and hover react. The tests
 * set up their own canvases and, where input matters, use the host's Tap, Drag and Click or write
 * touches and the pointer position into Input and step a frame. Input takes effect during a frame,
 * so state is read after a step. Click, unlike Tap, throws when its target cannot be reached.
 */
using System.Numerics;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Engine.Ui;

public class EventSystemTests
{
    private static HeadlessHost NewHost() => new(new HeadlessOptions { Width = 1920, Height = 1080 });

    /// <summary>
    /// Places the image by its zero corner measured from the parent's, so Child at 0, 0 inside
    /// LaterSibling at 100, 100 covers 100 to 150 on both axes.
    /// </summary>
    private static Image Panel(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var image = parent.CreateImage(name);
        image.UiRect!.SetAnchor(Vector2.Zero, new(x, y), new(w, h));
        return image;
    }

    [Fact]
    public void Hit_test_returns_the_topmost_element_by_canvas_order_then_hierarchy()
    {
        using var host = NewHost();
        var front = host.World.CreateCanvas("Front", sortOrder: 5);
        var back = host.World.CreateCanvas("Back", sortOrder: 0);
        var low = Panel(back.Object, "Low", 0, 0, 500, 500);
        var laterSibling = Panel(back.Object, "LaterSibling", 100, 100, 100, 100);
        var child = Panel(laterSibling.Object, "Child", 0, 0, 50, 50);
        var overlay = Panel(front.Object, "Overlay", 400, 400, 200, 200);
        var ui = host.World.Ui;

        Assert.Same(low, ui.Raycast(new(50, 50)));
        // 180 is within LaterSibling's 100 to 200 but past Child's end at 150.
        Assert.Same(laterSibling, ui.Raycast(new(180, 180)));
        Assert.Same(child, ui.Raycast(new(110, 110)));
        Assert.Same(overlay, ui.Raycast(new(450, 450)));   // higher sort order wins though created later
        Assert.Null(ui.Raycast(new(700, 700)));

        // Things that do not catch the pointer let it through to what lies below.
        child.RaycastTarget = false;
        Assert.Same(laterSibling, ui.Raycast(new(110, 110)));
        laterSibling.Enabled = false;
        // Child still has RaycastTarget off and its parent is now disabled, so both let the
        // pointer through to Low.
        Assert.Same(low, ui.Raycast(new(110, 110)));
        child.RaycastTarget = true;
        Assert.Same(child, ui.Raycast(new(110, 110)));   // a disabled graphic does not hide its children
        laterSibling.Object.SetActive(false);
        // Unlike disabling the graphic, switching the object off takes its children out of the hit
        // test as well.
        Assert.Same(low, ui.Raycast(new(110, 110)));
        // Below Back's order of 0, so Low, which reaches to 500, now covers Overlay at 450.
        front.SortOrder = -1;
        Assert.Same(low, ui.Raycast(new(450, 450)));
    }

    [Fact]
    public void Canvases_of_equal_order_draw_in_object_order_and_layouts_reach_only_live_active_objects()
    {
        using var host = NewHost();
        var w = host.World;
        // The first object gets its canvas last: the tie still goes by which object came first.
        var first = new SceneObject(w, "First");
        first.Add<UiRect>();
        var second = w.CreateCanvas("Second");
        var above = Panel(second.Object, "Above", 0, 0, 10, 10);
        first.Add<Canvas>();
        var below = Panel(first, "Below", 0, 0, 10, 10);
        // Graphics come in drawing order, back to front: the last one is on top, and Below comes
        // first though it was made later.
        Assert.Equal(new Graphic[] { below, above }, w.Ui.CollectGraphics());

        // Starts with height 0 and holds one cell, so a layout pass that reaches it makes the
        // height 50, the cell's own; a height still at 0 shows that the pass skipped it.
        SceneObject Grid(string name, Transform parent)
        {
            var content = parent.Object.CreateUiObject(name);
            content.SetAnchor(new(0, 1), Vector2.Zero, new(500, 0), pivot: new(0, 1));
            content.Object.Add<GridLayout>().CellSize = new(100, 50);
            content.Object.CreateUiObject("Cell");
            return content.Object;
        }
        var shown = Grid("Shown", second.Transform);
        var hidden = Grid("Hidden", second.Transform);
        var gone = Grid("Gone", second.Transform);
        hidden.SetActive(false);
        w.Destroy(gone);
        host.Step();
        // Layouts are applied with one grid switched off and one destroyed; the call must get past
        // both.
        w.Ui.ApplyLayouts();
        Assert.Equal(50, shown.Get<UiRect>()!.SizeDelta.Y);
        Assert.Equal(0, hidden.Get<UiRect>()!.SizeDelta.Y);
        hidden.SetActive(true);
        w.Ui.ApplyLayouts();
        Assert.Equal(50, hidden.Get<UiRect>()!.SizeDelta.Y);
    }

    [Fact]
    public void Pointer_over_ui_by_point_and_by_finger()
    {
        using var host = NewHost();
        var canvas = host.World.CreateCanvas("Canvas");
        Panel(canvas.Object, "Bar", 0, 0, 1920, 100);
        var caption = canvas.Object.CreateLabel("Caption", "hello");
        caption.UiRect!.SetAnchor(Vector2.Zero, new(0, 500), new(400, 100));
        var ui = host.World.Ui;

        Assert.True(ui.IsPointerOverUi(new Vector2(50, 50)));
        Assert.False(ui.IsPointerOverUi(new Vector2(50, 550)));   // plain labels do not catch the pointer

        // Null means the probe saw no touch, which fails both kinds of assert.
        bool? fingerOver = null, began = null;
        var w = host.World;
        new SceneObject(w, "Probe").Add<Probe>().Check = () =>
        {
            // Once the finger is gone the last answers stay, so they can be read after the script
            // has ended.
            if (w.Input.TouchCount == 0) return;
            var t = w.Input.GetTouch(0);
            fingerOver = w.Ui.IsPointerOverUi(t.FingerId);
            began = w.Ui.DidTouchBeginOverUi(t.FingerId);
        };
        host.Script.Drag(new(50, 50), new(50, 800), 0.1f);
        host.Step();
        Assert.True(fingerOver);
        // Plays the rest of the queued drag; only its first frame was stepped above.
        host.RunScript();
        Assert.False(fingerOver);   // the finger left the bar...
        Assert.True(began);         // ...but it began on it, which still counts in the frame it is lifted
        host.Tap(50, 800);
        Assert.False(began);
    }

    private sealed class Probe : Behaviour
    {
        public Action? Check;
        protected internal override void Update(float deltaTime) => Check?.Invoke();
    }

    public enum Path { SameButton, EndedElsewhere, BeganElsewhere, SlidOffAndBack }

    [Theory]
    [InlineData(Path.SameButton, 1)]
    [InlineData(Path.EndedElsewhere, 0)]
    [InlineData(Path.BeganElsewhere, 0)]
    [InlineData(Path.SlidOffAndBack, 1)]
    public void A_click_is_a_touch_that_began_and_ended_on_the_button(Path path, int clicks)
    {
        using var host = NewHost();
        var canvas = host.World.CreateCanvas("Canvas");
        var count = 0;
        var button = canvas.Object.CreateButton("Play", "Play", () => count++);
        button.UiRect().SetAnchor(Vector2.Zero, new(100, 100), new(200, 100));
        var on = new Vector2(200, 150);
        var off = new Vector2(800, 800);
        switch (path)
        {
            case Path.SameButton: host.Tap(on); break;
            case Path.EndedElsewhere: host.Drag(on, off, 0.2f); break;
            case Path.BeganElsewhere: host.Drag(off, on, 0.2f); break;
            default:
                // Down on the button, out and back in without lifting, then up on it.
                host.World.Input.SetTouches([new Touch(0, on, default, TouchPhase.Began)]); host.Step();
                host.World.Input.SetTouches([new Touch(0, off, off - on, TouchPhase.Moved)]); host.Step();
                Assert.False(button.IsPressed);
                host.World.Input.SetTouches([new Touch(0, on, on - off, TouchPhase.Moved)]); host.Step();
                // Sliding back presses the button again, so the touch ends as a click although it
                // left the button on the way.
                Assert.True(button.IsPressed);
                host.World.Input.SetTouches([new Touch(0, on, default, TouchPhase.Ended)]); host.Step();
                break;
        }
        Assert.Equal(clicks, count);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Clicks_reach_the_button_through_its_label_but_not_through_a_cover_or_when_not_interactable()
    {
        using var host = NewHost();
        var canvas = host.World.CreateCanvas("Canvas");
        var count = 0;
        var button = canvas.Object.CreateButton("Play", "Play", () => count++);
        button.UiRect().SetAnchor(Vector2.Zero, new(100, 100), new(200, 100));
        // Makes the label the only thing that catches the touch, so a click has to find its way
        // from the label up to the button.
        button.Object.Get<Image>()!.RaycastTarget = false;
        button.Object.Find("Text")!.Get<Label>()!.RaycastTarget = true;

        host.Click("Play");
        Assert.Equal(1, count);

        button.Interactable = false;
        host.Click(button);                    // reachable, but refused
        Assert.Equal(1, count);
        button.Interactable = true;

        var cover = Panel(canvas.Object, "Cover", 0, 0, 1920, 1080);
        Assert.False(host.CanClick(button));
        // (200, 150) is the middle of the button: a plain tap there goes to the cover in silence,
        // while Click reports what is in the way.
        host.Tap(200, 150);
        Assert.Equal(1, count);
        var error = Assert.Throws<InvalidOperationException>(() => host.Click(button));
        Assert.Contains("Cover", error.Message);

        cover.Object.SetActive(false);
        button.Object.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => host.Click("Play"));
    }

    [Fact]
    public void Listeners_can_be_added_and_removed_at_run_time()
    {
        using var host = NewHost();
        var canvas = host.World.CreateCanvas("Canvas");
        var log = new List<string>();
        var button = canvas.Object.CreateButton("B");
        button.UiRect().SetAnchor(Vector2.Zero, new(0, 0), new(100, 100));
        void A() => log.Add("a");
        void B() { log.Add("b"); button.OnClick.RemoveListener(B); }   // removing itself mid-call is safe
        button.OnClick.AddListener(A);
        button.OnClick.AddListener(B);

        host.Click(button);
        host.Click(button);
        button.OnClick.RemoveAllListeners();
        host.Click(button);

        // The first click logs a and b, and B then removes itself; the second logs only a; the
        // third finds no listeners.
        Assert.Equal(["a", "b", "a"], log);
    }

    [Fact]
    public void Toggle_flips_and_shows_its_checkmark()
    {
        using var host = NewHost();
        var canvas = host.World.CreateCanvas("Canvas");
        var values = new List<bool>();
        var toggle = canvas.Object.CreateToggle("Sound", isOn: true, values.Add);
        toggle.UiRect().SetAnchor(Vector2.Zero, new(0, 0), new(100, 100));

        host.Click(toggle);
        Assert.False(toggle.IsOn);
        Assert.False(toggle.Checkmark!.Enabled);
        host.Click("Sound");
        Assert.True(toggle.Checkmark.Enabled);
        toggle.SetIsOnWithoutNotify(false);
        // Two entries for two clicks: neither the starting value nor the silent change reached the
        // listener.
        Assert.Equal([false, true], values);
    }

    [Fact]
    public void Hover_follows_the_pointer_and_tints_the_target_graphic()
    {
        using var host = NewHost();
        var canvas = host.World.CreateCanvas("Canvas");
        var button = canvas.Object.CreateButton("B");
        button.UiRect().SetAnchor(Vector2.Zero, new(0, 0), new(100, 100));
        button.HighlightedTint = Color.Red;
        var image = button.Object.Get<Image>()!;

        // Only the position is set, with no touch, so this is hover and not a press.
        host.World.Input.PointerPosition = new Vector2(50, 50);
        host.Step();
        Assert.True(button.IsHovered);
        Assert.Equal(Color.Red, image.DrawColor);

        host.World.Input.PointerPosition = new Vector2(500, 500);
        host.Step();
        Assert.False(button.IsHovered);
        Assert.Equal(Color.White, image.DrawColor);
    }
}

internal static class UiTestExtensions
{
    /// <summary>
    /// Shortens layout calls on controls. The component must have a UiRect on its object, since a
    /// missing one is not checked here and shows up as null at the caller.
    /// </summary>
    public static UiRect UiRect(this Component c) => c.Object.Get<UiRect>()!;
}
