namespace Gulpmoor.Engine;

/// <summary>Something an interface object draws: a coloured rectangle that can be hit by the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>A disabled graphic is neither drawn nor hit; its object stays active.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Whether the pointer can hit it (and so block what lies under it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The object's rectangle, or null when the object has no <see cref="Engine.UiRect"/>.</summary>
    public UiRect? UiRect => Object.Get<UiRect>();

    /// <summary>Enabled, on an active object that has a rectangle.</summary>
    public bool IsDrawn => Enabled && Object is { IsDestroyed: false, ActiveInHierarchy: true } && UiRect is not null;

    /// <summary>Colour after the tint of a <see cref="Selectable"/> that targets this graphic.</summary>
    public Color DrawColor
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var comps = t.Object.Components;
                for (var i = 0; i < comps.Count; i++)
                    if (comps[i] is Selectable s && s.TargetGraphic == this) return Color * s.CurrentTint;
                if (t.Object.Get<Canvas>() is not null) break;
            }
            return Color;
        }
    }
}

/// <summary>A picture (or a plain coloured panel when it has none), optionally with rounded corners and an outline.</summary>
public sealed class Image : Graphic
{
    private Sprite? sprite;

    /// <summary>The picture as a sprite; setting it sets <see cref="Texture"/> and <see cref="SourceRect"/> (the drawer reads those).</summary>
    public Sprite? Sprite
    {
        get => sprite is not null && ReferenceEquals(sprite.Texture, Texture) ? sprite : null;
        set
        {
            sprite = value;
            Texture = value?.Texture;
            SourceRect = value is { Rect: var r } ? new PixelRect(r.X, r.Y, r.Width, r.Height) : null;
        }
    }

    /// <summary>The picture; null draws a plain rectangle in <see cref="Graphic.Color"/>.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Part of <see cref="Texture"/> to show, in texture pixels from its top-left corner; null for the whole texture.</summary>
    public PixelRect? SourceRect { get; set; }

    /// <summary>Fit the picture inside the rectangle keeping its aspect ratio, centred.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Corner radius in reference pixels (0 = square corners).</summary>
    public float CornerRadius { get; set; }

    /// <summary>Outline width in reference pixels (0 = none).</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Where the picture is drawn: the rectangle, or the aspect-kept part of it.</summary>
    public PixelRect DrawRect
    {
        get
        {
            var r = UiRect?.Rect ?? default;
            if (!PreserveAspect || Texture is null) return r;
            var src = SourceRect ?? new PixelRect(0, 0, Texture.Width, Texture.Height);
            if (src.Width <= 0 || src.Height <= 0 || r.Width <= 0 || r.Height <= 0) return r;
            var s = MathF.Min(r.Width / src.Width, r.Height / src.Height);
            var w = src.Width * s;
            var h = src.Height * s;
            return new PixelRect(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
        }
    }
}
