using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>Shortcuts for building interface trees in code. Every object made here has a <see cref="UiRect"/>.</summary>
public static class UiFactory
{
    /// <summary>A root object with a full-screen <see cref="Canvas"/>.</summary>
    public static Canvas CreateCanvas(this World world, string name, int sortOrder = 0, Vector2? referenceResolution = null)
    {
        var o = new SceneObject(world, name);
        o.Add<UiRect>();
        var canvas = o.Add<Canvas>();
        canvas.SortOrder = sortOrder;
        if (referenceResolution is { } r) canvas.ReferenceResolution = r;
        return canvas;
    }

    /// <summary>An empty interface object (a group or panel without a picture).</summary>
    public static UiRect CreateUiObject(this SceneObject parent, string name)
    {
        var o = new SceneObject(parent.World, name, parent.Transform);
        return o.Add<UiRect>();
    }

    public static Image CreateImage(this SceneObject parent, string name, Color? color = null, Texture? texture = null)
    {
        var image = parent.CreateUiObject(name).Object.Add<Image>();
        image.Color = color ?? Color.White;
        image.Texture = texture;
        return image;
    }

    public static Label CreateLabel(this SceneObject parent, string name, string text = "", float fontSize = 36)
    {
        var label = parent.CreateUiObject(name).Object.Add<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        return label;
    }

    /// <summary>A button: an image that catches the pointer, a <see cref="Button"/> and a stretched child label named "Text".</summary>
    public static Button CreateButton(this SceneObject parent, string name, string caption = "", Action? onClick = null, Color? color = null)
    {
        var image = parent.CreateImage(name, color);
        var button = image.Object.Add<Button>();
        var label = image.Object.CreateLabel("Text", caption);
        label.UiRect!.Stretch();
        label.Color = Color.Black;
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A toggle: a background image with a child "Checkmark" image shown while on.</summary>
    public static Toggle CreateToggle(this SceneObject parent, string name, bool isOn = true, Action<bool>? onValueChanged = null)
    {
        var background = parent.CreateImage(name);
        var check = background.Object.CreateImage("Checkmark", Color.Black);
        check.UiRect!.Stretch(8);
        check.RaycastTarget = false;
        var toggle = background.Object.Add<Toggle>();
        toggle.Checkmark = check;
        toggle.SetIsOnWithoutNotify(isOn);
        if (onValueChanged is not null) toggle.OnValueChanged.AddListener(onValueChanged);
        return toggle;
    }

    /// <summary>A clipped scroll view; <see cref="ScrollRect.Content"/> is a child "Content" anchored to the top and as wide as the view.</summary>
    public static ScrollRect CreateScrollView(this SceneObject parent, string name, bool vertical = true, bool horizontal = false)
    {
        var viewport = parent.CreateImage(name, Color.Clear);
        viewport.Object.Add<RectMask>();
        var scroll = viewport.Object.Add<ScrollRect>();
        var content = viewport.Object.CreateUiObject("Content");
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 0);
        scroll.Content = content;
        scroll.Vertical = vertical;
        scroll.Horizontal = horizontal;
        return scroll;
    }
}
