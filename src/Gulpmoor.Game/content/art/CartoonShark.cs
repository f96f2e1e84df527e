/*
 * Draws a cartoon shark from simple shapes laid out in a 100-unit box, moves them onto the canvas
 * and fills them back to front: shadow, ink outlines, skin, mouth, side fin, then eye, cheek and
 * gills. The skin colour of each point comes from CostumeMaterials.Sample, so a changed costume
 * pattern shows here too. Draw keeps no state between calls.
 */
using System.Numerics;
using Gulpmoor.Engine;

namespace Game;

/// <summary>The 2D cartoon shark used across the interface art, posters and icons.</summary>
public static class CartoonShark
{
    /// <summary>
    /// Draws a shark seen from the side, facing right, centred on (<paramref name="cx"/>, <paramref name="cy"/>) and about
    /// 100 × <paramref name="scale"/> design units long, wearing costume <paramref name="costume"/>.
    /// </summary>
    public static void Draw(PixelCanvas c, float cx, float cy, float scale, int costume = 0, bool mouthOpen = false, bool flip = false, float tilt = 0f)
    {
        var pivot = new Vector2(cx, cy);
        Shape P(Shape s) => s.Place(new Vector2(50, 50), scale, pivot - new Vector2(50, 50), tilt);
        // Built in a 100-unit box around (50, 50), facing right; flipping mirrors the x coordinates.
        float X(float x) => flip ? 100 - x : x;
        PolygonShape Poly(params float[] xy)
        {
            var pts = Toon.Pts(xy);
            for (var i = 0; i < pts.Length; i++) pts[i].X = X(pts[i].X);
            return new PolygonShape(pts);
        }

        var body = P(new EllipseShape(X(50), 52, 38, 21));
        var dorsal = P(Poly(34, 38, 48, 14, 60, 36));
        var tail = P(Poly(16, 52, 0, 30, 8, 52, 2, 76));
        var fin = P(Poly(46, 64, 36, 84, 58, 66));
        Shape shark = body.Union(dorsal).Union(tail);

        Paint skin = p =>
        {
            var local = (p - pivot) / scale + new Vector2(50, 50);
            // The nose at x 88 gives 0 and x 8 near the tail gives 1; mirrored, the nose sits at
            // 100 - 88 = 12. A side view shows half the girth, so the height is halved below: back
            // 0, belly 0.5.
            var along = flip ? (local.X - 12f) / 80f : (88f - local.X) / 80f;
            return CostumeMaterials.Sample(costume, Math.Clamp(along, 0f, 1f), Math.Clamp((local.Y - 28f) / 50f, 0f, 1f) * 0.5f);
        };
        var line = Toon.Line * MathF.Max(0.6f, scale);
        c.DropShadow(shark, 0, 3 * scale, 3 * scale);
        c.Fill(shark.Grow(line), Palette.Ink);
        // Inked before the skin, so the body hides the fin's outline where they overlap; the fin's
        // own skin follows after the mouth.
        c.Fill(fin.Grow(line), Palette.Ink);
        c.Fill(shark, skin);
        if (mouthOpen)
        {
            var mouth = P(Poly(58, 58, 90, 50, 88, 68, 66, 66));
            c.Fill(mouth.Grow(line * 0.8f), Palette.Ink);
            c.Fill(mouth, Color.FromHex("#7A1F2B"));
            c.Fill(P(new EllipseShape(X(76), 65, 9, 3)), Color.FromHex("#FF7E8A"));
            for (var i = 0; i < 4; i++)
            {
                var x0 = 64 + i * 6.5f;
                c.Fill(P(Poly(x0, 57.5f - i * 1.6f, x0 + 5, 56.5f - i * 1.6f, x0 + 2.5f, 62 - i * 1.6f)), Color.White);
            }
        }
        else
        {
            // Mirroring an angle takes it from 180 and swaps the ends: 25 to 115 becomes 65 to
            // 155.
            c.Fill(P(new ArcShape(X(74), 52, 12, flip ? 65 : 25, flip ? 155 : 115, 2.4f)), Palette.Ink);
            c.Fill(P(Poly(70, 62.5f, 73, 62.5f, 71.5f, 65.5f)), Color.White);
            c.Fill(P(Poly(76, 62, 79, 61.5f, 77.5f, 64.5f)), Color.White);
        }
        c.Fill(fin, skin);
        // Eye, cheek and gills.
        var eye = Vector2.Transform(new Vector2(X(70), 42) - new Vector2(50, 50), Matrix3x2.CreateRotation(tilt * MathF.PI / 180f)) * scale + pivot;
        c.Eye(eye.X, eye.Y, 6.5f * scale, flip ? -0.4f : 0.4f, 0.1f, 1.6f * scale);
        c.Fill(P(new EllipseShape(X(78), 54, 4.5f, 2.5f)), Color.FromHex("#FF9AA8").WithAlpha(0.8f));
        for (var i = 0; i < 3; i++) c.Fill(P(new CapsuleShape(X(52 - i * 5), 46, X(50 - i * 5), 56, 1.6f)), Palette.InkSoft.WithAlpha(0.7f));
    }
}
