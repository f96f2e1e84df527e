using System.Numerics;
using Gulpmoor.Engine;

namespace Game;

/// <summary>The interface parts every code-built scene is made of: groups, plates, texts, text and icon buttons and
/// counters, each drawn from a style record so the same part looks the same on every screen.</summary>
public static class SceneKit
{
    /// <summary>The interface rectangle of a part built here.</summary>
    public static UiRect Rect(this Component part) => part.Object.Get<UiRect>()!;

    /// <summary>An empty object filling its parent, to show and hide a screen or a set of parts at once.</summary>
    public static SceneObject Group(this SceneObject parent, string name)
    {
        var rect = parent.CreateUiObject(name);
        rect.Stretch();
        return rect.Object;
    }

    public static Image Plate(this SceneObject parent, string name, PanelStyle style, Texture? picture = null)
    {
        var image = parent.CreateImage(name, style.Fill, picture);
        image.CornerRadius = style.CornerRadius;
        image.OutlineWidth = style.OutlineWidth;
        if (style.Outline is { } outline) image.OutlineColor = outline;
        image.RaycastTarget = style.CatchesClicks;
        return image;
    }

    /// <summary>A picture that keeps its proportions and lets clicks through.</summary>
    public static Image Picture(this SceneObject parent, string name, Texture? picture, bool preserveAspect = true)
    {
        var image = parent.CreateImage(name, Color.White, picture);
        image.PreserveAspect = preserveAspect;
        image.RaycastTarget = false;
        return image;
    }

    public static Label Text(this SceneObject parent, string name, TextStyle style, string text = "") =>
        parent.CreateLabel(name, text, style.Size).Styled(style);

    public static Label Styled(this Label label, TextStyle style)
    {
        label.FontSize = style.Size;
        label.Color = style.Color;
        label.Bold = style.Bold;
        label.AutoShrink = style.AutoShrink;
        label.MinFontSize = style.MinSize;
        label.WordWrap = style.WordWrap;
        label.HorizontalAlign = style.Align;
        return label;
    }

    /// <summary>A button with a caption, a child label named "Text" (<see cref="Caption"/>).</summary>
    public static Button TextButton(this SceneObject parent, string name, ButtonStyle style, ButtonColor color, Action? onClick)
    {
        var (fill, edge) = ButtonFill(color);
        var button = style.Flat is { } face ? FlatButton(parent, name, face, fill, edge, onClick) : PaintedButton(parent, name, color, onClick);
        AddCaption(button, style, color == ButtonColor.Sand ? Palette.Ink : style.Caption.Color);
        return button;
    }

    /// <summary>A flat text button in colours of its own.</summary>
    public static Button TextButton(this SceneObject parent, string name, ButtonStyle style, Color fill, Color edge, Action? onClick)
    {
        var button = FlatButton(parent, name, style.Flat ?? default, fill, edge, onClick);
        AddCaption(button, style, style.Caption.Color);
        return button;
    }

    /// <summary>The painted button picture of <paramref name="color"/>, without a caption.</summary>
    public static Button PaintedButton(this SceneObject parent, string name, ButtonColor color, Action? onClick) =>
        Clickable(parent.CreateImage(name, Color.White, UiArt.Button(color)), onClick);

    private static Button FlatButton(SceneObject parent, string name, FlatFace face, Color fill, Color edge, Action? onClick)
    {
        var image = parent.CreateImage(name, fill);
        image.CornerRadius = face.CornerRadius;
        image.OutlineWidth = face.OutlineWidth;
        image.OutlineColor = edge;
        return Clickable(image, onClick);
    }

    private static Button Clickable(Image image, Action? onClick)
    {
        var button = image.Object.Add<Button>();
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    private static void AddCaption(Button button, ButtonStyle style, Color color)
    {
        var caption = button.Object.Text("Text", style.Caption with { Color = color });
        var rect = caption.UiRect!;
        rect.Stretch();
        rect.SizeDelta = -style.CaptionShrink;
        rect.AnchoredPosition = new Vector2(0, style.CaptionRaise);
    }

    /// <summary>The caption of a <see cref="TextButton(SceneObject, string, ButtonStyle, ButtonColor, Action?)"/>.</summary>
    public static Label Caption(this Button button) => button.Object.Find("Text")!.Get<Label>()!;

    /// <summary>A round painted button with an icon, <paramref name="size"/> reference pixels across; its caption
    /// (<paramref name="tooltipKey"/>, else the icon's "ui_tooltip_" key) shows as a tooltip under the pointer.</summary>
    public static Button IconButton(this SceneObject parent, string name, UiIcon icon, ButtonColor color, float size, Action? onClick,
        string? tooltipKey = null)
    {
        var image = parent.CreateImage(name, Color.White, UiArt.IconButton(icon, color));
        image.PreserveAspect = true;
        image.UiRect!.SizeDelta = new Vector2(size, size);
        image.Object.Add<Tooltip>().Key = tooltipKey ?? TooltipKey(icon);
        return Clickable(image, onClick);
    }

    /// <summary>The text key of the caption of an icon-only button.</summary>
    public static string TooltipKey(UiIcon icon) => "ui_tooltip_" + icon.ToString().ToLowerInvariant();

    /// <summary>A plate with an icon and a count, e.g. the coins; placed by the caller.</summary>
    public static Counter Counter(this SceneObject parent, string name, CounterStyle style, Texture icon, string iconName = "Coin",
        string countName = "Count", string count = "0")
    {
        var plate = parent.Plate(name, style.Plate);
        var image = plate.Object.Picture(iconName, icon);
        Layout.Offsets(image.UiRect!, new(0, 0), new(0, 1), new(style.IconLeft, style.IconInsetY),
            new(style.IconLeft + style.IconWidth, -style.IconInsetY));
        var label = plate.Object.Text(countName, style.Count, count);
        Layout.Offsets(label.UiRect!, new(0, 0), new(1, 1), new(style.CountLeft, style.CountInsetY), new(-style.CountRight, -style.CountInsetY));
        return new Counter(plate, image, label);
    }

    /// <summary>A horizontal slider: a track plate that takes the presses, its filled part and a round handle; placed by the caller.</summary>
    public static Slider Slider(this SceneObject parent, string name, SliderStyle style, float min, float max, float step)
    {
        var track = parent.Plate(name, style.Track);
        var fill = track.Object.Plate("Fill", style.Fill with { CatchesClicks = false });
        var handle = track.Object.Plate("Handle", style.Handle with { CatchesClicks = false });
        handle.UiRect!.SizeDelta = new Vector2(style.HandleSize);
        var slider = track.Object.Add<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Step = step;
        slider.Fill = fill.UiRect;
        slider.Handle = handle.UiRect;
        slider.TargetGraphic = handle;
        slider.SetValueWithoutNotify(min);
        return slider;
    }

    /// <summary>Fill and edge of a flat button of <paramref name="color"/>.</summary>
    public static (Color Fill, Color Edge) ButtonFill(ButtonColor color) => color switch
    {
        ButtonColor.Green => (Palette.Leaf, Palette.LeafDark),
        ButtonColor.Blue => (Palette.Sea, Palette.DeepSea),
        ButtonColor.Orange => (Palette.Orange, Palette.WoodDark),
        ButtonColor.Red => (Palette.Danger, Palette.DangerDark),
        ButtonColor.Purple => (Palette.Violet, Palette.InkSoft),
        _ => (Palette.Sand, Palette.SandDark),
    };
}

/// <summary>The parts of a counter built by <see cref="SceneKit.Counter"/>.</summary>
public sealed record Counter(Image Plate, Image Icon, Label Count);
