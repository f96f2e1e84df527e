using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>Hit-tests touches against interface elements and delivers button clicks, hover and scrolling.</summary>
/// <remarks>
/// Runs at the start of every frame (<see cref="World.Step"/>). Draw order is canvases by sort order, then each canvas
/// depth first, later siblings on top; hit tests go the other way, so the topmost raycast-target graphic wins.
/// A click is a touch that began on a control and ended on the same control without turning into a scroll drag.
/// </remarks>
public sealed class EventSystem(World world)
{
    private sealed class Pointer
    {
        public Vector2 Start;
        public Selectable? Pressed;
        public ScrollRect? Scroll;
        public bool Dragging;
        public bool BeganOverUi;
        public Vector2 Position;
        public bool OverUi;
    }

    private readonly Dictionary<int, Pointer> pointers = [];
    // Fingers lifted this frame: the game still asks where their touch began while it handles the end.
    private readonly Dictionary<int, Pointer> lifted = [];
    private readonly List<Graphic> drawList = [];
    private readonly List<Graphic> hitList = [];
    private readonly HashSet<Selectable> flagged = [];
    // Buffers reused every frame, so a frame without input allocates nothing.
    private readonly HashSet<int> seen = [];
    private readonly List<int> forgotten = [];
    private readonly List<Canvas> canvasBuffer = [];
    // Every canvas, grid and scroll view of live objects, kept as they are added, so frames walk these and not every object.
    private readonly List<Canvas> canvases = [];
    private readonly List<GridLayout> grids = [];
    private readonly List<ScrollRect> scrolls = [];

    internal World World { get; } = world;

    /// <summary>Measures label text; the desktop replaces it with one backed by its font.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();

    /// <summary>Pixels a finger must move before a press on a scroll view becomes a scroll drag.</summary>
    public float DragThreshold { get; set; } = 12;

    /// <summary>The player's interface size: multiplies every canvas's scale at once (1 = as laid out).</summary>
    public float InterfaceScale
    {
        get => interfaceScale;
        set => interfaceScale = float.IsFinite(value) ? Math.Clamp(value, MIN_INTERFACE_SCALE, MAX_INTERFACE_SCALE) : 1f;
    }

    public const float MIN_INTERFACE_SCALE = 0.75f, MAX_INTERFACE_SCALE = 1.5f;
    private float interfaceScale = 1f;

    /// <summary>Clicks delivered so far (for tests and tools).</summary>
    public int ClickCount { get; private set; }

    internal void ProcessInput()
    {
        ApplyLayouts();
        lifted.Clear();
        var input = World.Input;
        seen.Clear();

        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            seen.Add(touch.FingerId);
            var hit = Raycast(touch.Position);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    pointers[touch.FingerId] = new Pointer
                    {
                        Start = touch.Position,
                        Pressed = FindSelectable(hit),
                        Scroll = FindScroll(hit),
                        BeganOverUi = hit is not null,
                        Position = touch.Position,
                        OverUi = hit is not null,
                    };
                    (pointers[touch.FingerId].Pressed as Slider)?.DragTo(touch.Position);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (!pointers.TryGetValue(touch.FingerId, out var p)) break;
                    p.Position = touch.Position;
                    p.OverUi = hit is not null;
                    if (p.Scroll is not null && !p.Dragging && Vector2.Distance(touch.Position, p.Start) >= DragThreshold)
                    {
                        p.Dragging = true;
                        p.Pressed = null;
                        // The movement up to the threshold counts too, so the content stays under the finger.
                        p.Scroll.ScrollByPixels(touch.Position - p.Start - touch.DeltaPosition);
                    }
                    if (p.Dragging) p.Scroll?.ScrollByPixels(touch.DeltaPosition);
                    // A slider follows its finger wherever it goes, until it lifts.
                    (p.Pressed as Slider)?.DragTo(touch.Position);
                    break;
                case TouchPhase.Ended:
                    if (pointers.Remove(touch.FingerId, out var ended))
                    {
                        lifted[touch.FingerId] = ended;
                        if (ended.Pressed is Slider slider)
                        {
                            slider.DragTo(touch.Position);
                            slider.EndDrag();
                        }
                        if (ended.Pressed is { } s && !ended.Dragging && FindSelectable(hit) == s && s.IsInteractable)
                        {
                            ClickCount++;
                            s.OnClicked();
                        }
                    }
                    break;
                case TouchPhase.Canceled:
                    if (pointers.Remove(touch.FingerId, out var canceled)) lifted[touch.FingerId] = canceled;
                    break;
            }
        }
        // A finger the host stopped reporting without an end is forgotten, never clicked.
        if (pointers.Count > seen.Count)
        {
            forgotten.Clear();
            foreach (var id in pointers.Keys)
                if (!seen.Contains(id)) forgotten.Add(id);
            foreach (var id in forgotten) pointers.Remove(id);
        }

        if (input.ScrollDelta != Vector2.Zero && input.PointerPosition is { } wheelAt)
            FindScroll(Raycast(wheelAt))?.ScrollWheel(input.ScrollDelta);

        UpdateStates(input);
        NavigateByKeys(input);
    }

    // ---- keyboard focus ----

    private readonly List<Selectable> focusables = [];
    private readonly List<(Selectable Control, PixelRect Rect)> placed = [];

    /// <summary>The control the keyboard (or a pad's d-pad) has reached: Enter or Space presses it. Null until the first
    /// move key, and again once a finger or the mouse presses anywhere.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>The arrow keys move the focus too (Tab always does); a scene where they walk sets this off.</summary>
    public bool ArrowsMoveFocus { get; set; } = true;

    /// <summary>Moves the focus to the next (<paramref name="step"/> 1) or previous (−1) control in reading order:
    /// rows from the top, each from the left. Only controls a click could reach count, so nothing under a panel is.</summary>
    public void MoveFocus(int step)
    {
        Focusables();
        var list = focusables;
        if (list.Count == 0) { Focused = null; return; }
        var at = Focused is { } f ? list.IndexOf(f) : -1;
        at = at < 0 ? (step >= 0 ? 0 : list.Count - 1) : ((at + Math.Sign(step)) % list.Count + list.Count) % list.Count;
        Focused = list[at];
    }

    /// <summary>Presses the focused control as a click would; false when none is focused.</summary>
    public bool PressFocused()
    {
        if (Focused is not { IsInteractable: true } s) return false;
        ClickCount++;
        s.OnClicked();
        return true;
    }

    private void NavigateByKeys(Input input)
    {
        if (Focused is { } f && !CanReach(f, out _)) Focused = null;
        for (var i = 0; i < input.TouchCount; i++)
            if (input.GetTouch(i).Phase == TouchPhase.Began) Focused = null;
        var step = 0;
        if (input.GetKeyDown(Key.Tab)) step = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1;
        if (ArrowsMoveFocus || Focused is not null)
        {
            bool left = input.GetKeyDown(Key.Left), right = input.GetKeyDown(Key.Right);
            if (Focused is Slider slider && (left || right)) slider.StepBy(right ? 1 : -1);
            else if (ArrowsMoveFocus && (input.GetKeyDown(Key.Down) || right)) step = 1;
            else if (ArrowsMoveFocus && (input.GetKeyDown(Key.Up) || left)) step = -1;
        }
        if (step != 0) MoveFocus(step);
        // Alt+Enter belongs to the window.
        var alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if (!alt && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space))) PressFocused();
    }

    /// <summary>Every control a click could reach now, in reading order (the list is reused by the next call).</summary>
    public IReadOnlyList<Selectable> Focusables()
    {
        placed.Clear();
        var objects = World.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy || o.Get<Selectable>() is not { IsInteractable: true } s) continue;
            if (CanReach(s, out var rect)) placed.Add((s, rect));
        }
        // Rows from the top: a control whose middle lies within the first one's height joins its row.
        placed.Sort(static (a, b) => b.Rect.Center.Y.CompareTo(a.Rect.Center.Y));
        focusables.Clear();
        var start = 0;
        while (start < placed.Count)
        {
            var top = placed[start].Rect;
            var end = start + 1;
            while (end < placed.Count && placed[end].Rect.Center.Y > top.YMin) end++;
            placed.Sort(start, end - start, RowOrder.Instance);
            for (var k = start; k < end; k++) focusables.Add(placed[k].Control);
            start = end;
        }
        return focusables;
    }

    private sealed class RowOrder : IComparer<(Selectable Control, PixelRect Rect)>
    {
        public static readonly RowOrder Instance = new();
        public int Compare((Selectable Control, PixelRect Rect) a, (Selectable Control, PixelRect Rect) b) => a.Rect.Center.X.CompareTo(b.Rect.Center.X);
    }

    /// <summary>The control is on screen and the topmost thing at the middle of its visible part.</summary>
    public bool CanReach(Selectable control, out PixelRect visible)
    {
        visible = default;
        if (!control.IsInteractable || control.Object.Get<UiRect>() is not { } rect) return false;
        visible = rect.Rect;
        if (rect.ClipRect is { } clip) visible = visible.Intersect(clip);
        visible = visible.Intersect(new PixelRect(0, 0, World.Screen.Width, World.Screen.Height));
        if (visible.Width <= 0 || visible.Height <= 0) return false;
        return FindSelectable(Raycast(visible.Center)) == control;
    }

    private void UpdateStates(Input input)
    {
        foreach (var s in flagged) { s.IsHovered = false; s.IsPressed = false; }
        flagged.Clear();
        input.HandCursor = false;
        var tooltip = HoveredTooltip;
        HoveredTooltip = null;
        if (input.PointerPosition is { } at && FindSelectable(Raycast(at)) is { } hovered)
        {
            hovered.IsHovered = true;
            flagged.Add(hovered);
            input.HandCursor = hovered.IsInteractable;
            HoveredTooltip = hovered.Object.Get<Tooltip>();
        }
        tooltipRest = HoveredTooltip is not null && HoveredTooltip == tooltip ? tooltipRest + World.Time.DeltaTime : 0;
        foreach (var p in pointers.Values)
        {
            if (p.Pressed is not { } s || FindSelectable(Raycast(p.Position)) != s) continue;
            s.IsPressed = true;
            flagged.Add(s);
        }
    }

    private float tooltipRest;

    /// <summary>The caption of the picture-only control under the pointer, or null.</summary>
    public Tooltip? HoveredTooltip { get; private set; }

    /// <summary>The caption to show now: once the pointer has rested on its control for <see cref="TOOLTIP_DELAY"/> seconds.</summary>
    public Tooltip? ShownTooltip => tooltipRest >= TOOLTIP_DELAY ? HoveredTooltip : null;

    public const float TOOLTIP_DELAY = 0.4f;

    /// <summary>True if an interface element that catches the pointer lies under <paramref name="point"/> (pixels, lower-left origin).</summary>
    public bool IsPointerOverUi(Vector2 point) => Raycast(point) is not null;

    /// <summary>True if the finger's touch of this frame is over an interface element.</summary>
    public bool IsPointerOverUi(int fingerId)
    {
        foreach (var t in World.Input.Touches)
            if (t.FingerId == fingerId) return IsPointerOverUi(t.Position);
        return false;
    }

    /// <summary>True if the finger's current touch (down, or lifted this frame) began on an interface element.</summary>
    public bool DidTouchBeginOverUi(int fingerId) =>
        (pointers.TryGetValue(fingerId, out var p) || lifted.TryGetValue(fingerId, out p)) && p.BeganOverUi;

    /// <summary>The topmost raycast-target graphic under <paramref name="point"/>, or null.</summary>
    public Graphic? Raycast(Vector2 point)
    {
        // Its own buffer, so a drawer walking the draw list may hit-test meanwhile.
        var list = hitList;
        list.Clear();
        foreach (var canvas in SortedRootCanvases()) Collect(canvas.Object, list);
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var g = list[i];
            if (!g.RaycastTarget) continue;
            var ui = g.UiRect!;
            if (!ui.Rect.Contains(point)) continue;
            if (ui.ClipRect is { } clip && !clip.Contains(point)) continue;
            return g;
        }
        return null;
    }

    /// <summary>Every drawn graphic in draw order (first drawn first); the list is reused by the next call.</summary>
    public IReadOnlyList<Graphic> CollectGraphics()
    {
        drawList.Clear();
        foreach (var canvas in SortedRootCanvases()) Collect(canvas.Object, drawList);
        return drawList;
    }

    /// <summary>Active root canvases in draw order: ascending sort order, ties in creation order.</summary>
    public List<Canvas> RootCanvases() => [.. SortedRootCanvases()];

    // The same into a reused buffer: hit tests run every frame the pointer is on screen.
    private List<Canvas> SortedRootCanvases()
    {
        var roots = canvasBuffer;
        roots.Clear();
        foreach (var c in canvases)
        {
            var o = c.Object;
            if (o.IsDestroyed || !o.ActiveInHierarchy || o.Get<Canvas>() != c) continue;
            var nested = false;
            for (var t = c.Transform.Parent; t is not null && !nested; t = t.Parent)
                nested = t.Object.Get<Canvas>() is not null;
            if (!nested) roots.Add(c);
        }
        // Insertion sort: stable, there are only a few canvases; equal sort orders keep the objects' creation order.
        for (var i = 1; i < roots.Count; i++)
        {
            var c = roots[i];
            var j = i - 1;
            for (; j >= 0 && DrawsAfter(roots[j], c); j--) roots[j + 1] = roots[j];
            roots[j + 1] = c;
        }
        return roots;
    }

    private static bool DrawsAfter(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder > b.SortOrder : a.Object.CreationOrder > b.Object.CreationOrder;

    /// <summary>Lays out every grid and keeps scroll contents in bounds, now (also done at the start of each frame; drawers call it too).</summary>
    public void ApplyLayouts()
    {
        // By index: a grid's layout may add objects (and so grids) of its own; those wait for the next call.
        var count = grids.Count;
        for (var i = 0; i < count; i++)
            if (grids[i].Object.ActiveInHierarchy) grids[i].Apply();
        // Content that shrank, or a view that grew, must not leave the content pulled past its end.
        count = scrolls.Count;
        for (var i = 0; i < count; i++)
            if (scrolls[i].Object.ActiveInHierarchy) scrolls[i].Clamp();
    }

    internal void Register(Canvas canvas) => canvases.Add(canvas);

    internal void Register(GridLayout grid) => grids.Add(grid);

    internal void Register(ScrollRect scroll) => scrolls.Add(scroll);

    internal void Forget(HashSet<SceneObject> destroyed)
    {
        canvases.RemoveAll(c => destroyed.Contains(c.Object));
        grids.RemoveAll(g => destroyed.Contains(g.Object));
        scrolls.RemoveAll(s => destroyed.Contains(s.Object));
    }

    private static void Collect(SceneObject o, List<Graphic> into)
    {
        if (!o.ActiveInHierarchy) return;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.IsDrawn) into.Add(g);
        for (var i = 0; i < o.Transform.ChildCount; i++) Collect(o.Transform.GetChild(i).Object, into);
    }

    private static Selectable? FindSelectable(Graphic? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (t.Object.Get<Selectable>() is { } s) return s;
            if (t.Object.Get<Canvas>() is not null) break;
        }
        return null;
    }

    private static ScrollRect? FindScroll(Graphic? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (t.Object.Get<ScrollRect>() is { } s) return s;
            if (t.Object.Get<Canvas>() is not null) break;
        }
        return null;
    }
}
