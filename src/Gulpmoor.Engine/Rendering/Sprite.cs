using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>A rectangle of texture pixels, origin at the top-left pixel (as <see cref="Texture.Pixels"/> rows run).</summary>
public readonly record struct TextureRect(int X, int Y, int Width, int Height);

/// <summary>A picture cut from a texture: a pixel rectangle, a pivot and a pixels-per-unit scale for world use.</summary>
public sealed class Sprite
{
    private Sprite(Texture texture, TextureRect rect, Vector2 pivot, float pixelsPerUnit, string name)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = name;
    }

    public string Name { get; }
    public Texture Texture { get; }
    public TextureRect Rect { get; }

    /// <summary>Anchor point as a fraction of the rectangle, (0, 0) lower-left, (0.5, 0.5) centre, y up.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Texture coordinates of the rectangle's top-left corner (0..1, v down).</summary>
    public Vector2 UvMin => new((float)Rect.X / Texture.Width, (float)Rect.Y / Texture.Height);

    /// <summary>Texture coordinates of the rectangle's bottom-right corner.</summary>
    public Vector2 UvMax => new((float)(Rect.X + Rect.Width) / Texture.Width, (float)(Rect.Y + Rect.Height) / Texture.Height);

    /// <summary>A sprite of <paramref name="rect"/> in <paramref name="texture"/>; the rectangle must lie inside the texture.</summary>
    public static Sprite Create(Texture texture, TextureRect rect, Vector2 pivot, float pixelsPerUnit = 100f, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.X + rect.Width > texture.Width || rect.Y + rect.Height > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"Rectangle {rect} is not inside the {texture.Width}x{texture.Height} texture.");
        if (!(pixelsPerUnit > 0) || float.IsInfinity(pixelsPerUnit)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        return new Sprite(texture, rect, pivot, pixelsPerUnit, name ?? texture.Name);
    }

    /// <summary>A sprite of the whole texture, pivot at the centre.</summary>
    public static Sprite Create(Texture texture, float pixelsPerUnit = 100f) =>
        Create(texture, new TextureRect(0, 0, texture.Width, texture.Height), new Vector2(0.5f), pixelsPerUnit);

    public override string ToString() => $"Sprite '{Name}' {Rect}";
}
