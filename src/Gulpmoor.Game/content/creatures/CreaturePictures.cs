using System.Numerics;
using Gulpmoor.Engine;

namespace Game;

/// <summary>The pictures of the creatures drawn in code: good and bad food, the food bubble and the warning sign.</summary>
public static class CreaturePictures
{
    /// <summary>Side of every food picture in pixels.</summary>
    public const int FoodSize = 128;

    /// <summary>Names of the good food pictures, in the order <see cref="DrawGoodFood"/> returns them.</summary>
    public static readonly string[] GoodFoodNames = ["fish", "apple", "drumstick", "cheese", "candy"];

    /// <summary>Names of the bad food pictures, in the order <see cref="DrawBadFood"/> returns them.</summary>
    public static readonly string[] BadFoodNames = ["boot", "tin can", "poison", "fish bone", "tyre"];

    private static Texture[]? good;
    private static Texture[]? bad;
    private static Texture? bubble;
    private static Texture? warning;

    /// <summary>Food a shark is glad to eat. Drawn once and shared.</summary>
    public static Texture[] DrawGoodFood() => good ??= [Fish(), Apple(), Drumstick(), Cheese(), Candy()];

    /// <summary>Food a shark must not eat. Drawn once and shared.</summary>
    public static Texture[] DrawBadFood() => bad ??= [Boot(), TinCan(), Poison(), FishBone(), Tyre()];

    /// <summary>The round speech bubble behind the food.</summary>
    public static Texture DrawFoodBubble() => bubble ??= Bubble();

    /// <summary>The yellow warning triangle with its exclamation mark.</summary>
    public static Texture DrawWarningTriangle() => warning ??= WarningTriangle();

    private static PixelCanvas Canvas() => new(FoodSize, FoodSize, 100f);

    private static Texture Fish()
    {
        var c = Canvas();
        var body = new EllipseShape(44, 50, 30, 19);
        var tail = Toon.Poly(70, 50, 92, 32, 88, 50, 92, 68);
        c.DropShadow(body.Union(tail));
        c.Shaded(tail, Palette.Orange);
        c.Shaded(body, Palette.Orange);
        c.Fill(new ArcShape(52, 50, 12, -60, 60, 2.4f), Palette.Shade(Palette.Orange, -0.35f));
        c.Fill(Toon.Poly(36, 32, 50, 22, 56, 34), Palette.Shade(Palette.Orange, -0.2f));
        c.Eye(28, 45, 6);
        c.Gloss(40, 38, 8, 3);
        return c.ToTexture("food good fish");
    }

    private static Texture Apple()
    {
        var c = Canvas();
        var apple = new CircleShape(40, 56, 26).Union(new CircleShape(60, 56, 26));
        c.DropShadow(apple);
        c.Shaded(apple, Palette.Danger);
        c.Fill(new CapsuleShape(50, 32, 54, 18, 2.5f), Palette.WoodDark);
        c.Inked(new EllipseShape(64, 22, 10, 5).Rotate(-25, new Vector2(64, 22)), Palette.Leaf, 1.6f);
        c.Gloss(36, 44, 7, 10);
        return c.ToTexture("food good apple");
    }

    private static Texture Drumstick()
    {
        var c = Canvas();
        var bone = new CapsuleShape(58, 58, 82, 82, 5f).Union(new CircleShape(84, 78, 6)).Union(new CircleShape(78, 86, 6));
        var meat = new EllipseShape(40, 40, 28, 20).Rotate(45, new Vector2(40, 40));
        c.DropShadow(meat.Union(bone));
        c.Inked(bone, Palette.Shell);
        c.Shaded(meat, Palette.Wood);
        c.Gloss(32, 30, 9, 4);
        return c.ToTexture("food good drumstick");
    }

    private static Texture Cheese()
    {
        var c = Canvas();
        var wedge = Toon.Poly(12, 72, 88, 72, 88, 34, 12, 58);
        c.DropShadow(wedge);
        c.Shaded(wedge, Palette.Sun);
        c.Fill(Toon.Poly(12, 58, 88, 34, 88, 40, 12, 62), Palette.Shade(Palette.Sun, 0.4f));
        foreach (var (x, y, r) in new[] { (34f, 64f, 5f), (58f, 58f, 6f), (76f, 64f, 4f), (70f, 48f, 3f) })
            c.Fill(new CircleShape(x, y, r), Palette.Shade(Palette.Sun, -0.3f));
        return c.ToTexture("food good cheese");
    }

    private static Texture Candy()
    {
        var c = Canvas();
        var left = Toon.Poly(30, 50, 10, 34, 10, 66);
        var right = Toon.Poly(70, 50, 90, 34, 90, 66);
        var sweet = new CircleShape(50, 50, 21);
        c.DropShadow(sweet.Union(left).Union(right));
        c.Shaded(left, Palette.Violet);
        c.Shaded(right, Palette.Violet);
        c.Shaded(sweet, Palette.Pink);
        c.Fill(new ArcShape(50, 50, 12, 200, 340, 3f), Color.White.WithAlpha(0.8f));
        c.Gloss(43, 40, 6, 3);
        return c.ToTexture("food good candy");
    }

    private static Texture Boot()
    {
        var c = Canvas();
        var boot = Toon.Poly(28, 14, 56, 14, 56, 58, 86, 66, 88, 84, 24, 84);
        c.DropShadow(boot);
        c.Shaded(boot, Palette.WoodDark);
        c.Fill(new RoundRectShape(22, 80, 68, 8, 3), Palette.Ink);
        foreach (var y in new[] { 30f, 42f, 54f })
            c.Fill(new CapsuleShape(34, y, 50, y - 4, 1.6f), Palette.Shell);
        c.Fill(new CircleShape(70, 74, 3), Palette.Murk);
        return c.ToTexture("food bad boot");
    }

    private static Texture TinCan()
    {
        var c = Canvas();
        var can = new RoundRectShape(28, 20, 44, 64, 6);
        c.DropShadow(can);
        c.Shaded(can, Palette.Metal);
        c.Fill(new RoundRectShape(28, 38, 44, 26, 0), Palette.Danger);
        c.Fill(new RoundRectShape(28, 20, 44, 5, 2), Palette.Shade(Palette.Metal, -0.3f));
        c.Fill(new ArcShape(50, 16, 7, 180, 360, 2.4f), Palette.Shade(Palette.Metal, -0.35f));
        c.Fill(Toon.Poly(60, 84, 72, 70, 72, 84), Palette.Murk);
        return c.ToTexture("food bad tin can");
    }

    private static Texture Poison()
    {
        var c = Canvas();
        var bottle = new RoundRectShape(26, 38, 48, 50, 12).Union(new RoundRectShape(40, 16, 20, 26, 4));
        c.DropShadow(bottle);
        c.Shaded(bottle, Palette.Leaf);
        c.Inked(new RoundRectShape(38, 10, 24, 10, 3), Palette.WoodDark, 1.6f);
        // Skull and crossbones on the label.
        c.Fill(new CapsuleShape(36, 56, 64, 80, 3f), Color.White);
        c.Fill(new CapsuleShape(64, 56, 36, 80, 3f), Color.White);
        c.Inked(new CircleShape(50, 60, 10), Color.White, 1.4f);
        c.Fill(new CircleShape(46, 59, 2.6f), Palette.Ink);
        c.Fill(new CircleShape(54, 59, 2.6f), Palette.Ink);
        return c.ToTexture("food bad poison");
    }

    private static Texture FishBone()
    {
        var c = Canvas();
        var spine = new CapsuleShape(26, 50, 74, 50, 3f);
        var head = new EllipseShape(20, 50, 12, 14);
        var tail = Toon.Poly(74, 50, 90, 36, 86, 50, 90, 64);
        var ribs = new CapsuleShape(36, 36, 36, 64, 2.2f)
            .Union(new CapsuleShape(48, 34, 48, 66, 2.2f))
            .Union(new CapsuleShape(60, 36, 60, 64, 2.2f));
        var all = spine.Union(head).Union(tail).Union(ribs);
        c.DropShadow(all);
        c.Inked(all, Palette.Shell, 2f);
        c.Fill(new CircleShape(17, 46, 3.4f), Palette.Ink);
        return c.ToTexture("food bad fish bone");
    }

    private static Texture Tyre()
    {
        var c = Canvas();
        var ring = new CircleShape(50, 50, 36).Subtract(new CircleShape(50, 50, 16));
        c.DropShadow(ring);
        c.Inked(ring, Palette.InkSoft);
        for (var i = 0; i < 10; i++)
        {
            var a = i * MathF.PI / 5;
            var (s, co) = MathF.SinCos(a);
            c.Fill(new CapsuleShape(50 + co * 26, 50 + s * 26, 50 + co * 34, 50 + s * 34, 2.4f), Palette.Ink);
        }
        c.Inked(new CircleShape(50, 50, 12).Subtract(new CircleShape(50, 50, 6)), Palette.Metal, 1.4f);
        return c.ToTexture("food bad tyre");
    }

    private static Texture Bubble()
    {
        var c = Canvas();
        var round = new CircleShape(50, 46, 40).Union(Toon.Poly(40, 80, 60, 80, 50, 97));
        c.Inked(round, Color.White.WithAlpha(0.92f), 2.2f);
        c.Gloss(30, 24, 10, 5, 0.9f);
        return c.ToTexture("food bubble");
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
