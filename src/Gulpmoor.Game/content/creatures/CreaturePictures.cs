using Gulpmoor.Engine;

namespace Game;

/// <summary>The creatures' own pictures drawn in code: the food bubble and the warning sign (the foods are <see cref="FoodPictures"/>).</summary>
public static class CreaturePictures
{
    /// <summary>Side of the pictures in pixels.</summary>
    public const int Size = 128;

    private static readonly Lazy<Texture> bubble = new(() => ContentLibrary.Cached("food_bubble", Bubble));
    private static readonly Lazy<Texture> warning = new(() => ContentLibrary.Cached("warning_triangle", WarningTriangle));
    private static readonly Lazy<Texture> hoverGlow = new(() => ContentLibrary.Cached("hover_glow", HoverGlow));

    /// <summary>The soft light ring laid on the water under a creature the pointer is over.</summary>
    public static Texture DrawHoverGlow() => hoverGlow.Value;

    /// <summary>The round speech bubble behind the food.</summary>
    public static Texture DrawFoodBubble() => bubble.Value;

    /// <summary>The yellow warning triangle with its exclamation mark.</summary>
    public static Texture DrawWarningTriangle() => warning.Value;

    private static PixelCanvas Canvas() => new(Size, Size, 100f);

    private static Texture Bubble()
    {
        var c = Canvas();
        var round = new CircleShape(50, 46, 40).Union(Toon.Poly(40, 80, 60, 80, 50, 97));
        c.Inked(round, Color.White.WithAlpha(0.92f), 2.2f);
        c.Gloss(30, 24, 10, 5, 0.9f);
        return c.ToTexture("food bubble");
    }

    private static Texture HoverGlow()
    {
        var c = Canvas();
        c.Fill(new CircleShape(50, 50, 46).Subtract(new CircleShape(50, 50, 30)), Palette.Shell.WithAlpha(0.75f), 6f);
        c.Fill(new CircleShape(50, 50, 36), Palette.Sun.WithAlpha(0.22f), 8f);
        return c.ToTexture("hover glow");
    }

    private static Texture WarningTriangle()
    {
        var c = Canvas();
        var tri = PolygonShape.Regular(50, 58, 44, 3);
        c.Inked(tri.Grow(3), Palette.Danger, 2.2f);
        c.Fill(tri, Palette.Sun);
        c.Fill(new CapsuleShape(50, 40, 50, 62, 5f), Palette.Ink);
        c.Fill(new CircleShape(50, 74, 5), Palette.Ink);
        return c.ToTexture("warning triangle");
    }
}
