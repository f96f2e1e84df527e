/*
 * Copies each picture unscaled into its own cell, row by row from the top left, over an opaque
 * background, and returns the sheet as a new texture.
 */
using Gulpmoor.Engine;

namespace Game;

/// <summary>Lays pictures out on a grid in one texture, for the gallery and for reviewing art.</summary>
public static class ContactSheet
{
    public static Texture Build(string name, IReadOnlyList<Texture> pictures, int columns, int cell = 0, int gap = 8)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(columns);
        if (pictures.Count == 0) throw new ArgumentException("No pictures to lay out.", nameof(pictures));
        // A cell size of 0 or less falls back to the widest and tallest picture, so nothing is cut
        // off.
        var cw = cell > 0 ? cell : pictures.Max(p => p.Width);
        var ch = cell > 0 ? cell : pictures.Max(p => p.Height);
        // Rounds up: 10 pictures in 4 columns give 13 / 4 = 3 rows.
        var rows = (pictures.Count + columns - 1) / columns;
        var w = columns * (cw + gap) + gap;
        var h = rows * (ch + gap) + gap;
        var px = new byte[w * h * 4];
        var bg = Palette.Foam.ToBytes();
        for (var i = 0; i < w * h; i++)
        {
            px[i * 4] = bg.R; px[i * 4 + 1] = bg.G; px[i * 4 + 2] = bg.B; px[i * 4 + 3] = 255;
        }
        for (var n = 0; n < pictures.Count; n++)
        {
            var p = pictures[n];
            var ox = gap + (n % columns) * (cw + gap);
            var oy = gap + (n / columns) * (ch + gap);
            // A picture larger than its cell is cropped at the right and bottom.
            for (var y = 0; y < Math.Min(ch, p.Height); y++)
                for (var x = 0; x < Math.Min(cw, p.Width); x++)
                {
                    var s = (y * p.Width + x) * 4;
                    var d = ((oy + y) * w + ox + x) * 4;
                    var a = p.Pixels[s + 3] / 255f;
                    // Blends by the picture's alpha, with 0.5 added to round; the sheet's own
                    // alpha stays 255.
                    for (var k = 0; k < 3; k++) px[d + k] = (byte)(p.Pixels[s + k] * a + px[d + k] * (1 - a) + 0.5f);
                }
        }
        return new Texture(w, h, px, name);
    }
}
