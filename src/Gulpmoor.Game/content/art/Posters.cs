/*
 * Paints seven numbered poster scenes and one wider share picture in code, and returns each as a
 * texture. Draw makes a canvas, hands it to the scene method for the index, then adds the title
 * strip, frame and rounded corners that the posters have in common; Share builds its own scene and
 * skips those finishing steps. Sea, Clouds, Bubbles, Island and BarrelIcon are reusable props
 * placed by position and, mostly, a scale. Later fills cover earlier ones, so statement order is
 * depth order, back to front. Random details use fixed seeds, and no state is kept between calls.
 */
using System.Numerics;
using Gulpmoor.Engine;

namespace Game;

/// <summary>The cross-promotion posters and the share picture. Each poster is its own little scene; titles are set by the interface.</summary>
internal static class Posters
{
    private const int Width = 512;
    private const int Height = 320;
    /// <summary>
    /// Scenes are laid out in these design units, not pixels. The canvas derives its scale from the
    /// widths, 512 / 160 = 3.2 pixels per unit, and 320 / 3.2 gives the height of 100. Changing one
    /// of the four constants alone breaks that match.
    /// </summary>
    private const float W = 160f;
    private const float H = 100f;

    /// <summary>
    /// The index selects both the scene and the title used in the texture's name, so the switch and
    /// UiArt.PosterTitles must keep the same order. An index outside 0 to 6 throws before the title
    /// lookup.
    /// </summary>
    public static Texture Draw(int index)
    {
        var c = new PixelCanvas(Width, Height, W);
        switch (index)
        {
            case 0: Gulpmoor(c); break;
            case 1: Brackenholt(c); break;
            case 2: Tessivar(c); break;
            case 3: Quellmark(c); break;
            case 4: Orvandel(c); break;
            case 5: Pellucine(c); break;
            case 6: Wystrel(c); break;
            default: throw new ArgumentOutOfRangeException(nameof(index), index, "Posters are numbered 0 to 6.");
        }
        // A strip at the bottom for the title, and a frame.
        c.Fill(new RoundRectShape(-5, 78, W + 10, 30, 0), Palette.Ink.WithAlpha(0.45f));
        // The inset of 1.5 is half the outline width of 3. The clip below uses radius 9.5, which
        // is 8 + 1.5, so the frame's corners and the picture's corners share the same centres.
        var frame = new RoundRectShape(1.5f, 1.5f, W - 3, H - 3, 8).Outline(3f);
        c.Fill(frame, Palette.Ink);
        // Clipping has to come last, because it only scales down pixels already painted; a later
        // fill could put colour back into the cut corners.
        c.ClipTo(new RoundRectShape(0, 0, W, H, 9.5f));
        return c.ToTexture("poster_" + UiArt.PosterTitles[index].ToLowerInvariant());
    }

    public static Texture Share()
    {
        // The design width is 160 * 1.25 = 200 units, or 5.12 pixels per unit, so the 512 pixel
        // height is 100 units and agrees with h = w / 2 below.
        var c = new PixelCanvas(1024, 512, W * 1.25f);
        var w = W * 1.25f;
        var h = w / 2f;
        c.Clear(Paints.Vertical(0, Color.FromHex("#8FE3F5"), h * 0.55f, Color.FromHex("#E9FBFF")));
        c.Fill(new CircleShape(w * 0.85f, h * 0.2f, 11), Palette.Sun, 0.5f);
        // The halo goes over the sun in the same colour, so the opaque disc does not change and
        // only the ring outside radius 11 shows. Softness 4 fades its edge from about radius 14 to
        // 18.
        c.Fill(new CircleShape(w * 0.85f, h * 0.2f, 16), Palette.Sun.WithAlpha(0.25f), 4f);
        Clouds(c, 20, 14, 1.1f);
        Clouds(c, 120, 24, 0.8f);
        // The water starts at half height, above the point where the sky gradient ends (0.55), so
        // no flat band of sky shows. The island, sharks and barrels follow so that they stand in
        // front of it.
        Sea(c, h * 0.5f, w, h);
        Island(c, w * 0.1f, h * 0.52f, 1.2f);
        // Three sharks leaping in a row, in three different costumes, and barrels bobbing between them.
        CartoonShark.Draw(c, w * 0.28f, h * 0.62f, 0.42f, 0, mouthOpen: true, tilt: -12);
        CartoonShark.Draw(c, w * 0.55f, h * 0.55f, 0.5f, 2, mouthOpen: true, tilt: -6);
        CartoonShark.Draw(c, w * 0.8f, h * 0.66f, 0.42f, 3, mouthOpen: false, tilt: -16);
        BarrelIcon(c, w * 0.42f, h * 0.8f, 0.9f);
        BarrelIcon(c, w * 0.68f, h * 0.86f, 0.8f);
        Bubbles(c, w, h, 16, 5);
        return c.ToTexture("share_poster");
    }

    /// <summary>
    /// Draws water from top down to the picture's lower edge; h is the height of the whole picture,
    /// not the depth of the water.
    /// </summary>
    private static void Sea(PixelCanvas c, float top, float w, float h)
    {
        // Overshoots the sides by 10 units and runs past the bottom, so no soft edge of the
        // rectangle shows. The variable has the base type because the loop replaces it with
        // unions.
        Shape sea = new RoundRectShape(-10, top, w + 20, h, 0);
        // Wave crests sit w / 12 apart with radius w / 24 + 1, so neighbours overlap by 2 units
        // and leave no gaps. At w = 160 that is a step of 13.3 and a radius of 7.7.
        for (var i = 0; i < 14; i++) sea = sea.Union(new CircleShape(i * w / 12f, top + 1.5f, w / 24f + 1f));
        c.Fill(sea, Paints.Vertical(top - 3, Palette.Lagoon, h, Palette.DeepSea));
        // Foam strokes cycle through three depths, 8, 14 and 20 units below top, through i % 3.
        for (var i = 0; i < 10; i++)
            c.Fill(new CapsuleShape(i * w / 9f + 4, top + 8 + (i % 3) * 6, i * w / 9f + 14, top + 8 + (i % 3) * 6, 1.2f), Palette.Foam.WithAlpha(0.6f));
    }

    /// <summary>
    /// The point (x, y) is the centre of the left puff, not of the cloud, which reaches from x - 7s
    /// to x + 24s.
    /// </summary>
    private static void Clouds(PixelCanvas c, float x, float y, float s)
    {
        // The puffs are joined before filling because the white is slightly transparent; separate
        // fills would show denser patches where they overlap.
        var cloud = new CircleShape(x, y, 7 * s).Union(new CircleShape(x + 8 * s, y - 3 * s, 9 * s)).Union(new CircleShape(x + 17 * s, y, 7 * s))
            .Union(new RoundRectShape(x - 2 * s, y, 22 * s, 6 * s, 3 * s));
        c.Fill(cloud, Color.White.WithAlpha(0.95f));
    }

    private static void Bubbles(PixelCanvas c, float w, float h, int count, int seed)
    {
        // A fixed seed repeats the same layout on each call. Each bubble takes three numbers in
        // the order x, y, radius, so an added or reordered draw moves the bubbles after it.
        var r = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            var x = (float)r.NextDouble() * w;
            // Keeps bubble centres in the lowest 40% of the picture, where the scenes have their
            // water.
            var y = h * (0.6f + 0.4f * (float)r.NextDouble());
            var rad = 1f + 2.2f * (float)r.NextDouble();
            c.Fill(new CircleShape(x, y, rad).Outline(0.6f), Color.White.WithAlpha(0.7f));
            c.Fill(new CircleShape(x - rad * 0.35f, y - rad * 0.35f, rad * 0.25f), Color.White.WithAlpha(0.8f));
        }
    }

    private static void Island(PixelCanvas c, float x, float y, float s)
    {
        c.Inked(new EllipseShape(x, y, 16 * s, 5 * s), Palette.Sand, 1.2f);
        c.Fill(new CapsuleShape(x + 2 * s, y - 2 * s, x + 5 * s, y - 20 * s, 2.2f * s), Palette.Wood);
        for (var i = 0; i < 5; i++)
        {
            // Leaf angles run from -160 to -20 degrees in steps of 35. Y grows downwards, so
            // negative angles point up.
            var a = (-160 + i * 35) * MathF.PI / 180f;
            // The extra 4s makes the leaves droop: the middle one (-90 degrees) ends 3s above the
            // crown, while the outer ones end about 1.6s below it.
            var tip = new Vector2(x + 5 * s + MathF.Cos(a) * 12 * s, y - 20 * s + MathF.Sin(a) * 7 * s + 4 * s);
            c.Fill(new CapsuleShape(new Vector2(x + 5 * s, y - 20 * s), tip, 3f * s), Palette.Leaf);
        }
    }

    /// <summary>
    /// Centred on (x, y), with a body 12s wide and 16s high. The metal bands are 13s wide, so they
    /// stick out by 0.5s on each side.
    /// </summary>
    private static void BarrelIcon(PixelCanvas c, float x, float y, float s)
    {
        var body = new RoundRectShape(x - 6 * s, y - 8 * s, 12 * s, 16 * s, 4 * s);
        // Both gradient points have y = 0, so the shade depends on x alone and runs from light on
        // the left to dark on the right.
        c.Inked(body, Paints.Linear(new Vector2(x - 6 * s, 0), Palette.Wood, new Vector2(x + 6 * s, 0), Palette.WoodDark), 1f);
        c.Fill(new RoundRectShape(x - 6.5f * s, y - 4.5f * s, 13 * s, 1.6f * s, 0.8f * s), Palette.Metal);
        c.Fill(new RoundRectShape(x - 6.5f * s, y + 3f * s, 13 * s, 1.6f * s, 0.8f * s), Palette.Metal);
    }

    private static void Gulpmoor(PixelCanvas c)
    {
        c.Clear(Paints.Vertical(0, Color.FromHex("#7FDBF0"), 50, Color.FromHex("#E4FAFF")));
        c.Fill(new CircleShape(130, 18, 10), Palette.Sun);
        Clouds(c, 16, 16, 1f);
        Sea(c, 44, W, H);
        CartoonShark.Draw(c, 72, 52, 0.7f, 0, mouthOpen: true, tilt: -14);
        BarrelIcon(c, 128, 66, 1.1f);
        Bubbles(c, W, H, 10, 1);
    }

    private static void Brackenholt(PixelCanvas c)
    {
        c.Clear(Paints.Vertical(0, Color.FromHex("#FFB86B"), 60, Color.FromHex("#FFE7B8")));
        c.Fill(new CircleShape(112, 40, 14), Color.FromHex("#FFF2C6"));
        // The hills peak near y = 58 and 60. The tower's base at y = 64 lies below the hill line,
        // so it does not float.
        c.Fill(new EllipseShape(40, 100, 90, 42), Color.FromHex("#5E9E4B"));
        c.Fill(new EllipseShape(130, 104, 80, 44), Color.FromHex("#3F7A36"));
        // A little stone tower with a red roof on the far hill.
        c.Inked(new RoundRectShape(104, 34, 16, 30, 2), Color.FromHex("#B8B2A6"), 1.2f);
        c.Inked(Toon.Poly(100, 36, 112, 20, 124, 36), Palette.Danger, 1.2f);
        c.Fill(new RoundRectShape(109, 44, 6, 9, 3), Palette.Ink);
        // Fern fronds in the foreground.
        for (var i = 0; i < 6; i++)
        {
            var bx = 10 + i * 27f;
            var stem = new ArcShape(bx + 16, 88, 16, 180, 260, 1.6f);
            c.Fill(stem, Palette.LeafDark);
            for (var k = 0; k < 6; k++)
            {
                // Places leaflets on the stem by repeating its centre and radius of 16, at 185 to
                // 245 degrees. If the arc moves, these numbers must move with it.
                var a = (185 + k * 12) * MathF.PI / 180f;
                var p = new Vector2(bx + 16 + 16 * MathF.Cos(a), 88 + 16 * MathF.Sin(a));
                c.Fill(new EllipseShape(p.X + 2, p.Y - 2, 4, 1.6f).Rotate(-40, p), Palette.Leaf);
            }
        }
    }

    private static void Tessivar(PixelCanvas c)
    {
        c.Clear(Paints.Radial(new Vector2(80, 40), 100, Color.FromHex("#7B4FD6"), Color.FromHex("#2A1357")));
        Color[] gems = [Palette.Danger, Palette.Sun, Palette.Leaf, Palette.Lagoon, Palette.Pink, Palette.Orange];
        for (var j = 0; j < 4; j++)
            for (var i = 0; i < 9; i++)
            {
                var x = 16 + i * 16f;
                var y = 12 + j * 16f;
                // Along a row the index grows by 7 + j per gem, which is never a multiple of 6 for
                // j = 0 to 3, so side-by-side gems differ in colour. For i = 2, j = 1 it is 19 % 6
                // = 1, Sun. A row with j = 5 would be all one colour.
                var col = gems[(i * 7 + j * 3 + i * j) % gems.Length];
                Shape gem = ((i + j) % 3) switch
                {
                    0 => PolygonShape.Regular(x, y, 6.5f, 6, 0),
                    1 => Toon.Poly(x, y - 7, x + 6, y, x, y + 7, x - 6, y),
                    _ => new CircleShape(x, y, 6),
                };
                c.Inked(gem, Paints.Vertical(y - 7, Palette.Shade(col, 0.35f), y + 7, Palette.Shade(col, -0.2f)), 1.1f);
                c.Gloss(x - 2, y - 2.5f, 2, 1.2f, 0.8f);
            }
        c.Fill(PolygonShape.Star(120, 30, 9, 3, 4, -45), Color.White.WithAlpha(0.9f));
        // The board's golden rim and a heap of won gems spilling along the bottom, under the title.
        c.Inked(new RoundRectShape(4, 70, W - 8, 5, 2.5f), Paints.Vertical(70, Palette.Sun, 75, Palette.Orange), 1f);
        var r = new Random(3);
        for (var i = 0; i < 22; i++)
        {
            // Gems advance 7.4 units but are at least about 10 wide, so they overlap into a heap,
            // with each one covering part of the one before.
            var x = 2 + i * 7.4f + (float)r.NextDouble() * 3;
            var y = 84 + (i % 2) * 7 + (float)r.NextDouble() * 4;
            var s = 5.5f + (float)r.NextDouble() * 2.5f;
            // Stepping by 5 through six colours visits all of them before repeating: 1, 0, 5, 4,
            // 3, 2.
            var col = gems[(i * 5 + 1) % gems.Length];
            Shape gem = (i % 3) switch
            {
                0 => PolygonShape.Regular(x, y, s, 6, 15 * (i % 4)),
                1 => Toon.Poly(x, y - s * 1.1f, x + s, y, x, y + s * 1.1f, x - s, y),
                _ => new CircleShape(x, y, s * 0.9f),
            };
            c.Inked(gem, Paints.Vertical(y - s, Palette.Shade(col, 0.35f), y + s, Palette.Shade(col, -0.2f)), 1.1f);
            c.Gloss(x - s * 0.3f, y - s * 0.4f, s * 0.3f, s * 0.18f, 0.8f);
        }
        foreach (var (x, y) in new[] { (30f, 79f), (96f, 80f), (142f, 78f) })
            c.Fill(PolygonShape.Star(x, y, 4.5f, 1.5f, 4, 0), Color.White.WithAlpha(0.9f));
    }

    private static void Quellmark(PixelCanvas c)
    {
        c.Clear(Paints.Vertical(0, Color.FromHex("#A7E8FF"), 60, Color.FromHex("#E9FFF7")));
        c.Fill(Toon.Poly(-10, 80, 40, 14, 90, 80), Color.FromHex("#6E8CA8"));
        c.Fill(Toon.Poly(50, 80, 105, 8, 170, 80), Color.FromHex("#587694"));
        // The snow caps reuse the peak points (105, 8) and (40, 14), and their outer corners
        // follow the slopes, so a moved mountain needs its cap moved too.
        c.Fill(Toon.Poly(96, 19, 105, 8, 114, 19, 108, 16, 103, 20), Color.White);
        c.Fill(Toon.Poly(33, 23, 40, 14, 47, 23, 42, 21, 38, 24), Color.White);
        // Waterfall pouring into a round lake.
        c.Fill(new RoundRectShape(98, 30, 12, 46, 3), Paints.Vertical(30, Palette.Foam, 76, Palette.Lagoon));
        for (var i = 0; i < 4; i++) c.Fill(new CapsuleShape(100 + i * 3, 34, 100 + i * 3, 72, 0.8f), Color.White.WithAlpha(0.7f));
        // Painted after the waterfall, so the lake's upper edge at y = 68 hides the square end of
        // the fall at y = 76.
        c.Fill(new EllipseShape(104, 80, 44, 12), Paints.Vertical(70, Palette.Lagoon, 92, Palette.Sea));
        c.Fill(new EllipseShape(104, 75, 12, 3), Color.White.WithAlpha(0.8f));
        c.Fill(new EllipseShape(20, 96, 60, 18), Palette.Leaf);
        c.Fill(new EllipseShape(150, 98, 40, 14), Palette.LeafDark);
    }

    private static void Orvandel(PixelCanvas c)
    {
        c.Clear(Paints.Vertical(0, Color.FromHex("#0B0F2E"), 100, Color.FromHex("#2B1B5E")));
        var r = new Random(4);
        for (var i = 0; i < 60; i++)
            c.Fill(new CircleShape((float)r.NextDouble() * W, (float)r.NextDouble() * H, 0.3f + 0.6f * (float)r.NextDouble()), Color.White.WithAlpha(0.9f));
        // The gradient's centre lies up and left of the planet's centre, which lights it from that
        // side and makes a flat disc look round.
        c.Fill(new CircleShape(42, 36, 20), Paints.Radial(new Vector2(36, 30), 24, Color.FromHex("#FF9E7A"), Color.FromHex("#C2410C")));
        // Cutting out an ellipse raised by 4 units removes the ring's upper arc across the planet
        // but leaves the lower one, so the ring seems to pass behind and then in front.
        c.Fill(new EllipseShape(42, 36, 32, 6).Outline(2.2f).Subtract(new EllipseShape(42, 32, 20, 6)), Color.FromHex("#FFD7A8"));
        c.Fill(new CircleShape(130, 18, 7), Paints.Radial(new Vector2(128, 16), 8, Color.FromHex("#9BE7FF"), Color.FromHex("#2E7FB8")));
        // A chubby rocket with a flame.
        var rocket = new EllipseShape(104, 52, 8, 18).Rotate(35, new Vector2(104, 52));
        // The fins are given in final picture coordinates, already leaning with the rocket, and go
        // first so that the body covers their inner ends.
        c.Inked(Toon.Poly(92, 62, 84, 76, 96, 70).Union(Toon.Poly(104, 70, 104, 82, 110, 68)), Palette.Danger, 1.2f);
        c.Inked(rocket, Paints.Linear(new Vector2(96, 0), Color.White, new Vector2(112, 0), Color.FromHex("#C9D3E0")), 1.2f);
        c.Inked(new CircleShape(107, 47, 3.5f), Palette.Lagoon, 1f);
        // The flame shares the rocket's 35 degree turn but spins about its own centre, so a change
        // of tilt also needs a new flame position.
        c.Fill(new EllipseShape(90, 74, 4, 9).Rotate(35, new Vector2(90, 74)), Palette.Sun);
        c.Fill(new EllipseShape(90, 74, 2, 5).Rotate(35, new Vector2(90, 74)), Color.White);
    }

    private static void Pellucine(PixelCanvas c)
    {
        c.Clear(Paints.Vertical(0, Color.FromHex("#1A1F5C"), 100, Color.FromHex("#07092A")));
        foreach (var (x, y, s, col) in new[] { (48f, 34f, 1.2f, "#FF8FE1"), (112f, 26f, 0.9f, "#8FF0FF"), (86f, 58f, 0.7f, "#C7A2FF") })
        {
            var tint = Color.FromHex(col);
            c.Fill(new CircleShape(x, y, 20 * s), tint.WithAlpha(0.25f), 8f);
            // Five tentacles spread evenly from x - 9s to x + 9s, painted before the bell so that
            // it overlaps their tops.
            for (var k = 0; k < 5; k++)
            {
                var tx = x - 9 * s + k * 4.5f * s;
                c.Fill(new ArcShape(tx + 3 * s, y + 6 * s, 3 * s, 180, 360, 1.1f * s).Union(new ArcShape(tx - 3 * s, y + 12 * s, 3 * s, 0, 180, 1.1f * s))
                    .Union(new ArcShape(tx + 3 * s, y + 18 * s, 3 * s, 180, 360, 1.1f * s)), tint.WithAlpha(0.8f));
            }
            // Subtracting the rectangle cuts the ellipse off at y + 3s, leaving a dome with a flat
            // underside where the tentacles begin.
            var bell = new EllipseShape(x, y, 13 * s, 11 * s).Subtract(new RoundRectShape(x - 20 * s, y + 3 * s, 40 * s, 20 * s, 0));
            c.Fill(bell, Paints.Vertical(y - 11 * s, Color.White.WithAlpha(0.95f), y + 3 * s, tint.WithAlpha(0.85f)));
            c.Fill(new CircleShape(x - 4 * s, y - 2 * s, 1.4f * s), Palette.Ink);
            c.Fill(new CircleShape(x + 4 * s, y - 2 * s, 1.4f * s), Palette.Ink);
        }
        Bubbles(c, W, H, 14, 9);
    }

    private static void Wystrel(PixelCanvas c)
    {
        c.Clear(Paints.Vertical(0, Color.FromHex("#FF9AA2"), 70, Color.FromHex("#FFE2C6")));
        c.Fill(new CircleShape(40, 56, 16), Color.FromHex("#FFF4D6"));
        Clouds(c, 90, 20, 1.2f);
        Clouds(c, 10, 36, 0.8f);
        c.Fill(Toon.Poly(100, 100, 116, 40, 140, 36, 170, 50, 170, 100), Color.FromHex("#8C5E58"));
        c.Fill(Toon.Poly(120, 100, 130, 58, 170, 60, 170, 100), Color.FromHex("#6B4440"));
        c.Fill(new EllipseShape(40, 104, 70, 18), Color.FromHex("#5A7D9A"));
        // A kestrel in a glide: swept wings, fanned tail.
        var body = new EllipseShape(72, 38, 10, 5).Rotate(-10, new Vector2(72, 38));
        var wingL = Toon.Poly(68, 36, 40, 22, 52, 36, 74, 40);
        var wingR = Toon.Poly(74, 36, 96, 16, 90, 32, 78, 40);
        var tail = Toon.Poly(62, 40, 52, 48, 58, 40);
        var head = new CircleShape(82, 34, 4.5f);
        // Joining the parts first gives the bird one silhouette to ink, instead of an outline
        // across each joint. Eye, beak and wing spots follow because this fill would cover them.
        c.Inked(wingL.Union(wingR).Union(tail).Union(body).Union(head), Color.FromHex("#C9743C"), 1.2f);
        c.Fill(new CircleShape(83.5f, 33, 1.1f), Palette.Ink);
        c.Fill(Toon.Poly(86, 34, 90, 35, 86, 36.5f), Palette.Sun);
        for (var i = 0; i < 4; i++) c.Fill(new CircleShape(50 + i * 6, 28 + i * 2, 1f), Palette.WoodDark);
    }
}
