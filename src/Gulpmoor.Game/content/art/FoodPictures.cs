/*
 * Draws twelve food pictures as code-made textures, six good and six bad, and hands them out by
 * list or by wrapped index. The first read of Good or Bad runs Build for that list alone, and the
 * result is then kept. Build works from the name list, painting frame, food and corner mark in
 * that order on a new canvas, so later layers cover earlier ones. DrawFood turns a name into a
 * drawing method, which ties the name lists to its switch. Drawing coordinates are literals
 * centred on (50, 50) within 0 to 100, with y growing downwards.
 */
using System.Numerics;
using Gulpmoor.Engine;

namespace Game;

/// <summary>
/// The pictures shown in a barrel's food bubble. Good food sits on a round green badge with a tick,
/// bad food on a red spiky burst with a cross, so the two read apart by outline as well as colour.
/// </summary>
public static class FoodPictures
{
    /// <summary>
    /// Side of the square canvas handed to PixelCanvas. The shape coordinates below are not
    /// computed from it, so they do not follow a change here by themselves.
    /// </summary>
    public const int Size = 128;

    /// <summary>Names of the good foods, in the order of <see cref="Good"/>.</summary>
    public static readonly IReadOnlyList<string> GoodNames = ["fish", "shrimp", "squid", "crab", "drumstick", "octopus"];

    /// <summary>Names of the bad foods, in the order of <see cref="Bad"/>.</summary>
    public static readonly IReadOnlyList<string> BadNames = ["boot", "tincan", "fishbone", "bottle", "tyre", "bomb"];

    /// <summary>
    /// Lazy delays the drawing until the first read and runs the factory once even with several
    /// threads. It also keeps an exception from the factory, so a failed build throws again on
    /// later reads instead of retrying. The two cache keys must stay different, or the lists would
    /// share an entry.
    /// </summary>
    private static readonly Lazy<Texture[]> good = new(() => ContentLibrary.Cached("food_good", () => Build(true)));
    private static readonly Lazy<Texture[]> bad = new(() => ContentLibrary.Cached("food_bad", () => Build(false)));

    public static IReadOnlyList<Texture> Good => good.Value;
    public static IReadOnlyList<Texture> Bad => bad.Value;

    /// <summary>A picture for a food kind: <paramref name="isGood"/> chooses the list, <paramref name="index"/> wraps around it.</summary>
    public static Texture Pick(bool isGood, int index)
    {
        var list = isGood ? Good : Bad;
        // The remainder in C# keeps the sign of the index, so the count is added and a second
        // remainder taken. With six pictures, -1 gives -1, then 5, the last one; 7 gives 1, then
        // 7, then 1 again.
        return list[((index % list.Count) + list.Count) % list.Count];
    }

    /// <summary>
    /// Result position i holds the picture for names[i], which keeps the textures in step with the
    /// public name lists.
    /// </summary>
    private static Texture[] Build(bool isGood)
    {
        var names = isGood ? GoodNames : BadNames;
        var result = new Texture[names.Count];
        for (var i = 0; i < names.Count; i++)
        {
            // A new canvas per food keeps one picture's paint out of the next.
            var c = new PixelCanvas(Size, Size);
            if (isGood) GoodFrame(c); else BadFrame(c);
            DrawFood(c, names[i]);
            // The mark goes on last because foods reach into its corner: the drumstick's bone end
            // at (72, 76) lies inside the badge of radius 12 around (80, 80).
            if (isGood) GoodMark(c); else BadMark(c);
            result[i] = c.ToTexture("food_" + (isGood ? "good_" : "bad_") + names[i]);
        }
        return result;
    }

    private static void GoodFrame(PixelCanvas c)
    {
        var disc = new CircleShape(50, 50, 44);
        // The shadow has to come before the disc, which then covers all but its offset edge.
        c.DropShadow(disc, 0, 2.5f, 2.5f);
        // The gradient stops 6 and 94 are the disc's top and bottom, 50 - 44 and 50 + 44, so a new
        // radius needs new stops.
        c.Inked(disc, Paints.Vertical(6, Palette.Shade(Palette.Leaf, 0.2f), 94, Palette.LeafDark), 2.8f);
        c.Inked(new CircleShape(50, 50, 36), Paints.Radial(new Vector2(45, 40), 40, Color.FromHex("#F4FFE9"), Color.FromHex("#C9F2B8")), 1.8f);
    }

    private static void BadFrame(PixelCanvas c)
    {
        // The notches lie at radius 37 and the pale disc below has radius 33, so a red rim of at
        // least 4 units stays visible all round.
        var burst = PolygonShape.Star(50, 50, 47, 37, 12, -90);
        c.DropShadow(burst, 0, 2.5f, 2.5f);
        c.Inked(burst, Paints.Vertical(4, Palette.Shade(Palette.Danger, 0.1f), 96, Palette.DangerDark), 2.8f);
        c.Inked(new CircleShape(50, 50, 33), Paints.Radial(new Vector2(45, 40), 40, Color.FromHex("#E9E2D2"), Color.FromHex("#B8AE99")), 1.8f);
    }

    private static void GoodMark(PixelCanvas c)
    {
        // Same centre and radius as in BadMark, so both marks take up the same corner.
        var badge = new CircleShape(80, 80, 12);
        c.Inked(badge, Palette.Leaf, 2.2f);
        // The short and long strokes share the point (78.5, 85), the tick's lowest corner; the
        // union paints them as one shape.
        c.Fill(new CapsuleShape(74, 80, 78.5f, 85, 4.2f).Union(new CapsuleShape(78.5f, 85, 87, 74.5f, 4.2f)), Color.White);
    }

    private static void BadMark(PixelCanvas c)
    {
        var badge = new CircleShape(80, 80, 12);
        c.Inked(badge, Palette.DangerDark, 2.2f);
        c.Fill(new CapsuleShape(75, 75, 85, 85, 4.2f).Union(new CapsuleShape(85, 75, 75, 85, 4.2f)), Color.White);
    }

    /// <summary>
    /// A new food needs both an entry in a name list and a case here.
    /// </summary>
    private static void DrawFood(PixelCanvas c, string name)
    {
        switch (name)
        {
            case "fish": Fish(c); break;
            case "shrimp": Shrimp(c); break;
            case "squid": Squid(c); break;
            case "crab": Crab(c); break;
            case "drumstick": Drumstick(c); break;
            case "octopus": Octopus(c); break;
            case "boot": Boot(c); break;
            case "tincan": TinCan(c); break;
            case "fishbone": FishBone(c); break;
            case "bottle": Bottle(c); break;
            case "tyre": Tyre(c); break;
            case "bomb": Bomb(c); break;
            // Reached when a listed name has no case. The exception leaves Build before it
            // returns, so the whole good or bad list fails, not just one picture.
            default: throw new ArgumentOutOfRangeException(nameof(name), name, "Unknown food.");
        }
    }

    private static void Fish(PixelCanvas c)
    {
        var tail = Toon.Poly(30, 50, 14, 36, 17, 50, 14, 64);
        var body = new EllipseShape(50, 50, 22, 15);
        var fin = Toon.Poly(42, 37, 52, 27, 60, 37);
        // The parts are inked as one union so the outline follows only the outer silhouette. The
        // fills after it recolour the parts without drawing ink lines between them, a pattern most
        // foods here repeat.
        c.Inked(fin.Union(tail).Union(body), Palette.Orange);
        c.Fill(tail, Palette.Shade(Palette.Orange, -0.1f));
        c.Fill(fin, Palette.Shade(Palette.Orange, -0.1f));
        // Filled after the tail and fin to hide where they run under the body; the stops 35 and 65
        // are the ellipse's top and bottom.
        c.Fill(body, Paints.Vertical(35, Palette.Sun, 65, Palette.Orange));
        c.Fill(new ArcShape(44, 50, 10, -60, 60, 2.2f), Palette.Shade(Palette.Orange, -0.25f));
        c.Eye(60, 46, 5.5f, 0.6f);
        c.Fill(new ArcShape(67, 55, 4, 20, 120, 1.8f), Palette.Ink);
        c.Gloss(47, 41, 6, 2.5f, 0.6f);
    }

    private static void Shrimp(PixelCanvas c)
    {
        var pink = Color.FromHex("#FF8A80");
        // The arc runs 240 degrees, past 360 to 400, which is the same as 40. That leaves the gap
        // at the bottom, and the end lands near (61.5, 61.6), where the tail begins.
        var body = new ArcShape(50, 52, 15, 160, 400, 13);
        var tail = Toon.Poly(61, 60, 72, 70, 62, 74, 56, 66);
        c.Inked(body.Union(tail), pink);
        c.Fill(tail, Palette.Shade(pink, -0.12f));
        c.Fill(body, Paints.Vertical(32, Palette.Shade(pink, 0.3f), 70, pink));
        // Six stripes, at 200, 232, 264, 296, 328 and 360 degrees, all within the body's 160 to
        // 400.
        for (var a = 200f; a <= 360f; a += 32f)
        {
            var r = a * MathF.PI / 180f;
            // Each stripe runs from radius 9 to 21, 6 units either side of the body arc's radius
            // of 15, using the arc's own centre.
            var p0 = new Vector2(50 + 9 * MathF.Cos(r), 52 + 9 * MathF.Sin(r));
            var p1 = new Vector2(50 + 21 * MathF.Cos(r), 52 + 21 * MathF.Sin(r));
            c.Fill(new CapsuleShape(p0, p1, 1.6f), Palette.Shade(pink, -0.3f));
        }
        c.Fill(new CapsuleShape(36, 46, 24, 30, 1.8f), Palette.Ink);
        c.Fill(new CapsuleShape(38, 44, 32, 26, 1.8f), Palette.Ink);
        c.Eye(39, 50, 4.5f, -0.5f, -0.3f);
        c.Gloss(52, 40, 5, 2, 0.6f);
    }

    private static void Squid(PixelCanvas c)
    {
        var violet = Color.FromHex("#C38BFF");
        var mantle = Toon.Poly(50, 16, 66, 42, 64, 56, 36, 56, 34, 42);
        var head = new EllipseShape(50, 52, 15, 10);
        // Typed as Shape because the next line assigns a union to it; var would fix the type as
        // CapsuleShape.
        Shape legs = new CapsuleShape(40, 58, 34, 78, 5);
        legs = legs.Union(new CapsuleShape(46, 60, 44, 82, 5)).Union(new CapsuleShape(54, 60, 56, 82, 5)).Union(new CapsuleShape(60, 58, 66, 78, 5));
        c.Inked(mantle.Union(head).Union(legs), violet);
        c.Fill(legs, Palette.Shade(violet, -0.1f));
        // Painted over the darker legs so that the head hides their upper ends.
        c.Fill(mantle.Union(head), Paints.Vertical(16, Palette.Shade(violet, 0.3f), 60, violet));
        c.Fill(new CircleShape(47, 32, 2.2f), Palette.Shade(violet, -0.2f));
        c.Fill(new CircleShape(54, 38, 1.8f), Palette.Shade(violet, -0.2f));
        c.Eye(44, 51, 4.5f, 0, 0.2f);
        c.Eye(56, 51, 4.5f, 0, 0.2f);
        c.Gloss(46, 26, 3, 6, 0.55f);
    }

    private static void Crab(PixelCanvas c)
    {
        var red = Color.FromHex("#FF7043");
        Shape legs = new CapsuleShape(30, 58, 20, 70, 3.5f);
        legs = legs.Union(new CapsuleShape(33, 62, 26, 75, 3.5f)).Union(new CapsuleShape(70, 58, 80, 70, 3.5f)).Union(new CapsuleShape(67, 62, 74, 75, 3.5f));
        var arms = new CapsuleShape(34, 50, 25, 38, 4).Union(new CapsuleShape(66, 50, 75, 38, 4));
        // The wedge's tip is the claw's centre and its open side, at y = 22, lies above the
        // circle's top at 25, so the cut breaks through the rim. The right claw mirrors it about x
        // = 50.
        var clawL = new CircleShape(23, 33, 8).Subtract(Toon.Poly(23, 33, 18, 22, 28, 22));
        var clawR = new CircleShape(77, 33, 8).Subtract(Toon.Poly(77, 33, 72, 22, 82, 22));
        var body = new EllipseShape(50, 56, 20, 13);
        var stalks = new CapsuleShape(44, 46, 43, 36, 2.5f).Union(new CapsuleShape(56, 46, 57, 36, 2.5f));
        c.Inked(legs.Union(arms).Union(clawL).Union(clawR).Union(body).Union(stalks), red);
        c.Fill(body, Paints.Vertical(43, Palette.Shade(red, 0.25f), 69, red));
        c.Fill(new ArcShape(50, 58, 6, 30, 150, 1.8f), Palette.Ink);
        c.Eye(43, 35, 4.2f, 0, -0.2f);
        c.Eye(57, 35, 4.2f, 0, -0.2f);
        c.Gloss(44, 50, 5, 2, 0.55f);
    }

    private static void Drumstick(PixelCanvas c)
    {
        var bone = new CapsuleShape(58, 58, 72, 72, 7)
            .Union(new CircleShape(72, 76, 5)).Union(new CircleShape(76, 72, 5));
        var meat = new EllipseShape(44, 44, 21, 17).Rotate(40, new Vector2(44, 44));
        // Bone and meat are inked separately, unlike the one-piece foods, so the meat's own
        // outline shows where it overlaps the bone.
        c.Inked(bone, Palette.Shell);
        c.Inked(meat, Paints.Vertical(26, Color.FromHex("#D9823B"), 62, Color.FromHex("#9A4A1C")));
        c.Gloss(38, 36, 7, 3.5f, 0.45f);
        c.Fill(new CircleShape(50, 50, 2), Palette.Shade(Palette.WoodDark, -0.1f));
        c.Fill(new CircleShape(40, 52, 1.6f), Palette.Shade(Palette.WoodDark, -0.1f));
    }

    private static void Octopus(PixelCanvas c)
    {
        var pink = Color.FromHex("#FF7FB0");
        var head = new EllipseShape(50, 40, 19, 17);
        Shape legs = new ArcShape(34, 62, 7, 0, 180, 5);
        // The inner legs tilt by 20 degrees in opposite directions. Mirroring about x = 50 turns
        // angle a into 180 - a, so -20 to 160 becomes 20 to 200.
        legs = legs.Union(new ArcShape(44, 66, 6, -20, 160, 5)).Union(new ArcShape(56, 66, 6, 20, 200, 5)).Union(new ArcShape(66, 62, 7, 0, 180, 5));
        var skirt = new EllipseShape(50, 56, 20, 8);
        c.Inked(head.Union(legs).Union(skirt), pink);
        c.Fill(legs, Palette.Shade(pink, -0.12f));
        c.Fill(head.Union(skirt), Paints.Vertical(22, Palette.Shade(pink, 0.3f), 62, pink));
        c.Eye(43, 44, 5, 0.1f, 0.2f);
        c.Eye(57, 44, 5, 0.1f, 0.2f);
        c.Fill(new ArcShape(50, 51, 4, 20, 160, 1.8f), Palette.Ink);
        c.Gloss(44, 30, 6, 3, 0.6f);
    }

    private static void Boot(PixelCanvas c)
    {
        var leather = Color.FromHex("#7B5B45");
        var upper = Toon.Poly(32, 20, 56, 20, 58, 52, 76, 58, 78, 70, 28, 70);
        var sole = new RoundRectShape(25, 68, 56, 9, 3);
        c.Inked(upper.Union(sole), leather);
        c.Fill(upper, Paints.Vertical(20, Palette.Shade(leather, 0.15f), 70, Palette.Shade(leather, -0.2f)));
        c.Fill(sole, Palette.InkSoft);
        // Three laces 8 units apart, with left ends at y = 30, 38 and 46 and right ends 3 units
        // higher.
        for (var i = 0; i < 3; i++) c.Fill(new CapsuleShape(40, 30 + i * 8, 54, 27 + i * 8, 2), Palette.Sand);
        c.Fill(new CircleShape(44, 60, 3.5f), Palette.Ink);
        c.Fill(new CapsuleShape(66, 66, 74, 62, 1.6f), Palette.Ink);
        c.Fill(Toon.Poly(30, 20, 58, 20, 57, 24, 31, 24), Palette.Shade(leather, -0.35f));
    }

    private static void TinCan(PixelCanvas c)
    {
        var tin = new RoundRectShape(34, 24, 32, 50, 4);
        // Both points have y = 0, so the shade changes only from left to right, between the tin's
        // sides at 34 and 66.
        c.Inked(tin, Paints.Linear(new Vector2(34, 0), Color.FromHex("#C7D2D9"), new Vector2(66, 0), Color.FromHex("#76848F")));
        c.Fill(new RoundRectShape(34, 36, 32, 22, 1), Color.FromHex("#5D8AA8"));
        c.Fill(new CapsuleShape(38, 47, 62, 47, 3), Color.FromHex("#A9C6D8"));
        // Centred on the tin's top edge with half its width as radius, which makes the flat
        // rectangle read as a cylinder.
        c.Inked(new EllipseShape(50, 24, 16, 4.5f), Color.FromHex("#E6ECEF"), 1.8f);
        c.Fill(Toon.Poly(42, 22, 46, 26, 50, 21, 54, 26, 58, 22), Palette.Ink);
        c.Fill(new CapsuleShape(36, 30, 64, 30, 1.3f), Palette.InkSoft);
        c.Fill(new CapsuleShape(36, 68, 64, 68, 1.3f), Palette.InkSoft);
        c.Fill(new CircleShape(61, 62, 2.5f), Color.FromHex("#B5652C"));
        c.Gloss(40, 50, 2, 10, 0.55f);
    }

    private static void FishBone(PixelCanvas c)
    {
        var boneCol = Color.FromHex("#F2EEE3");
        var skull = new CircleShape(66, 48, 11).Union(Toon.Poly(72, 42, 80, 48, 72, 54));
        Shape spine = new CapsuleShape(24, 48, 58, 48, 4);
        for (var i = 0; i < 4; i++)
        {
            var x = 30 + i * 7.5f;
            // The arc spans 40 degrees either side of 180, so each rib bows towards the tail and
            // crosses the spine. For i = 0 the centre is x = 36 and the rib's middle lies at 27.
            spine = spine.Union(new ArcShape(x + 6, 48, 9, 140, 220, 3.2f));
        }
        var tail = Toon.Poly(26, 48, 14, 36, 14, 60);
        c.Inked(skull.Union(spine).Union(tail), boneCol, 2.4f);
        c.Fill(new CircleShape(65, 46, 4), Palette.Ink);
        c.Fill(new CapsuleShape(63, 44, 67, 48, 1.2f).Union(new CapsuleShape(67, 44, 63, 48, 1.2f)), boneCol);
        c.Fill(new CapsuleShape(71, 53, 78, 52, 1.5f), Palette.Ink);
        c.Fill(new CircleShape(42, 30, 2), Palette.Murk.WithAlpha(0.8f));
        c.Fill(new CircleShape(54, 66, 1.6f), Palette.Murk.WithAlpha(0.8f));
    }

    private static void Bottle(PixelCanvas c)
    {
        var plastic = Color.FromHex("#9BB7A3");
        var body = new RoundRectShape(38, 36, 24, 40, 7).Union(Toon.Poly(38, 42, 45, 26, 55, 26, 62, 42));
        var neck = new RoundRectShape(45, 18, 10, 10, 2);
        c.Inked(body.Union(neck), plastic.WithAlpha(1f));
        c.Fill(body, Paints.Linear(new Vector2(38, 0), Palette.Shade(plastic, 0.3f), new Vector2(62, 0), Palette.Shade(plastic, -0.25f)));
        // Overlaps the neck's top, 14 to 21 against 18, and is 2 units wider on both sides, so it
        // covers the outline there.
        c.Fill(new RoundRectShape(43, 14, 14, 7, 2), Palette.Danger);
        c.Fill(new RoundRectShape(38, 48, 24, 12, 1), Color.FromHex("#E9E2D2"));
        c.Fill(new CapsuleShape(42, 54, 58, 54, 2), Palette.SandDark);
        c.Fill(Toon.Poly(56, 64, 62, 62, 60, 70), Palette.Shade(plastic, -0.35f));
        c.Gloss(42, 44, 1.8f, 6, 0.6f);
    }

    private static void Tyre(PixelCanvas c)
    {
        // Subtracting the inner circle leaves a real hole through which the frame shows; the rim
        // below uses the same radius of 11 to keep it open.
        var ring = new CircleShape(50, 50, 25).Subtract(new CircleShape(50, 50, 11));
        c.Inked(ring, Color.FromHex("#3A3F47"));
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.PI * 2 / 12;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Treads sit every 30 degrees between radius 19 and 24, just inside the tyre's edge at
            // 25.
            c.Fill(new CapsuleShape(new Vector2(50, 50) + d * 19, new Vector2(50, 50) + d * 24, 2.6f), Color.FromHex("#23272D"));
        }
        c.Fill(new CircleShape(50, 50, 15).Subtract(new CircleShape(50, 50, 11)), Color.FromHex("#8A9097"));
        c.Fill(new ArcShape(50, 50, 21, 200, 250, 2.5f), Color.White.WithAlpha(0.35f));
    }

    private static void Bomb(PixelCanvas c)
    {
        var ball = new CircleShape(48, 54, 21);
        var cap = new RoundRectShape(52, 27, 12, 9, 2).Rotate(35, new Vector2(58, 31));
        c.Inked(ball.Union(cap), Color.FromHex("#2B2F3A"));
        c.Fill(cap, Palette.Metal);
        // Painted after the cap so the ball hides the cap's lower end; the gradient's centre is up
        // and left of the ball's, which lights it from that side.
        c.Fill(ball, Paints.Radial(new Vector2(40, 46), 26, Color.FromHex("#55607A"), Color.FromHex("#1E2230")));
        c.Fill(new ArcShape(70, 26, 7, 90, 200, 2.6f), Palette.SandDark);
        c.Fill(PolygonShape.Star(72, 18, 8, 3.5f, 6), Palette.Sun);
        c.Fill(PolygonShape.Star(72, 18, 4, 2, 6), Color.White);
        c.Gloss(40, 45, 5, 3, 0.5f);
    }
}
