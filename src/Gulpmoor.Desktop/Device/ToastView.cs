/*
 * Draws one toast per call from the time the toast has left, keeping no state between calls. Draw
 * wraps the message to 80 % of the window width, sizes the box from the widest line and centres
 * each line in it.
 */
using System.Numerics;
using Gulpmoor.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Gulpmoor.Desktop;

/// <summary>Draws the current toast: a dark rounded box with white text near the bottom, fading in and out.</summary>
public static class ToastView
{
    private const float Fade = 0.25f;

    public static void Draw(Toast? toast, FontSet fonts, int width, int height)
    {
        if (toast is null || toast.Message.Length == 0) return;
        var shown = toast.Duration - toast.Remaining;
        // The nearer end of the toast's life sets the opacity. With a duration of 3 and 2.9
        // remaining, shown is 0.1 and alpha 0.4.
        var alpha = Math.Clamp(MathF.Min(shown, toast.Remaining) / Fade, 0, 1);
        var size = MathF.Max(14, height * 0.032f);
        var lines = Wrap(toast.Message, fonts, size, width * 0.8f);
        var textWidth = lines.Max(l => fonts.MeasureWidth(l, size));
        var lineHeight = fonts.LineHeight(size);
        var pad = size * 0.8f;
        // The text's bottom stays at 86 % of the height, so extra lines grow the box upwards.
        var box = new Rectangle((width - textWidth) / 2 - pad, height * 0.86f - lines.Count * lineHeight - pad,
            textWidth + 2 * pad, lines.Count * lineHeight + 2 * pad);
        Raylib.DrawRectangleRounded(box, 0.5f, 12, new RColor(30, 30, 30, (int)(215 * alpha)));
        for (var i = 0; i < lines.Count; i++)
        {
            var w = fonts.MeasureWidth(lines[i], size);
            fonts.DrawLine(lines[i], new Vector2((width - w) / 2, box.Y + pad + i * lineHeight), size,
                new RColor(255, 255, 255, (int)(255 * alpha)), isBold: false);
        }
    }

    /// <summary>
    /// Breaks only at spaces and newlines, so a word wider than maxWidth keeps its own line. An
    /// empty paragraph still adds a line, which means Max in Draw has at least one element.
    /// </summary>
    private static List<string> Wrap(string text, FontSet fonts, float size, float maxWidth)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && fonts.MeasureWidth(candidate, size) > maxWidth)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = candidate;
            }
            lines.Add(line);
        }
        return lines;
    }
}
