using System.Text;

namespace Gulpmoor.Engine;

public enum HorizontalAlign { Left, Center, Right }

public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>One laid-out line: its text and its box in screen pixels (lower-left origin).</summary>
public readonly record struct TextLine(string Text, PixelRect Box);

/// <summary>A label's text broken into lines at the size it is drawn.</summary>
public sealed record TextLayout(float FontSize, float LineHeight, IReadOnlyList<TextLine> Lines, bool Fits);

/// <summary>A line or block of text inside the object's rectangle.</summary>
/// <remarks>
/// <see cref="FontSize"/> is in reference pixels. With <see cref="AutoShrink"/> the drawn size steps down (never below
/// <see cref="MinFontSize"/>) until the text fits. Labels do not catch the pointer unless <see cref="Graphic.RaycastTarget"/> is set.
/// </remarks>
public sealed class Label : Graphic
{
    private string text = "";
    private LayoutKey cachedKey;
    private TextLayout? cached;

    public Label() => RaycastTarget = false;

    public string Text { get => text; set => text = value ?? ""; }
    public float FontSize { get; set; } = 36;
    public HorizontalAlign HorizontalAlign { get; set; } = HorizontalAlign.Center;
    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Middle;
    public bool WordWrap { get; set; } = true;
    public bool AutoShrink { get; set; }
    public float MinFontSize { get; set; } = 12;
    /// <summary>Drawn (and so measured) in the bold face.</summary>
    public bool Bold { get; set; }

    /// <summary>Lines and size as drawn now, measured with the event system's <see cref="EventSystem.TextMeasurer"/>.</summary>
    public TextLayout Layout() => Layout(World.Ui.TextMeasurer);

    /// <summary>Lines and size as drawn with <paramref name="measurer"/>.</summary>
    public TextLayout Layout(ITextMeasurer measurer)
    {
        var ui = UiRect;
        var rect = ui?.Rect ?? default;
        var units = ui?.PixelsPerUnit.Y ?? 1f;
        var key = new LayoutKey(text, rect, units, FontSize, MinFontSize, AutoShrink, WordWrap, Bold, HorizontalAlign, VerticalAlign, measurer);
        if (cached is not null && key == cachedKey) return cached;

        var size = MathF.Max(0, FontSize);
        var lines = Break(measurer, size * units, rect.Width);
        if (AutoShrink)
        {
            var min = MathF.Min(MathF.Max(0, MinFontSize), size);
            while (size > min && !FitsIn(measurer, lines, size * units, rect))
            {
                size = MathF.Max(min, size - 1);
                lines = Break(measurer, size * units, rect.Width);
            }
        }
        var px = size * units;
        cached = Place(measurer, lines, px, rect);
        cachedKey = key;
        return cached;
    }

    private readonly record struct LayoutKey(
        string Text, PixelRect Rect, float Units, float Size, float Min, bool Shrink, bool Wrap, bool Bold,
        HorizontalAlign H, VerticalAlign V, ITextMeasurer Measurer);

    private static bool FitsIn(ITextMeasurer m, List<(string Text, float Width)> lines, float px, PixelRect rect)
    {
        const float slack = 0.5f;
        if (lines.Count * m.LineHeight(px) > rect.Height + slack) return false;
        foreach (var l in lines) if (l.Width > rect.Width + slack) return false;
        return true;
    }

    private TextLayout Place(ITextMeasurer m, List<(string Text, float Width)> lines, float px, PixelRect rect)
    {
        var lh = m.LineHeight(px);
        var total = lines.Count * lh;
        var top = VerticalAlign switch
        {
            VerticalAlign.Top => rect.YMax,
            VerticalAlign.Bottom => rect.Y + total,
            _ => rect.Y + (rect.Height + total) / 2,
        };
        var placed = new List<TextLine>(lines.Count);
        for (var i = 0; i < lines.Count; i++)
        {
            var (s, w) = lines[i];
            var x = HorizontalAlign switch
            {
                HorizontalAlign.Left => rect.X,
                HorizontalAlign.Right => rect.XMax - w,
                _ => rect.X + (rect.Width - w) / 2,
            };
            placed.Add(new TextLine(s, new PixelRect(x, top - (i + 1) * lh, w, lh)));
        }
        return new TextLayout(px, lh, placed, FitsIn(m, lines, px, rect));
    }

    private List<(string Text, float Width)> Break(ITextMeasurer m, float px, float width)
    {
        var result = new List<(string, float)>();
        foreach (var paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (!WordWrap || width <= 0)
            {
                result.Add((paragraph, m.MeasureWidth(paragraph, px, Bold)));
                continue;
            }
            WrapParagraph(m, px, width, paragraph, result);
        }
        return result;
    }

    private void WrapParagraph(ITextMeasurer m, float px, float width, string paragraph, List<(string, float)> into)
    {
        var line = new StringBuilder();
        foreach (var word in paragraph.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (m.MeasureWidth(candidate, px, Bold) <= width || (line.Length == 0 && word.Length == 0))
            {
                line.Clear().Append(candidate);
                continue;
            }
            if (line.Length > 0)
            {
                var done = line.ToString();
                into.Add((done, m.MeasureWidth(done, px, Bold)));
                line.Clear();
            }
            // A word wider than the line is cut where it stops fitting.
            var rest = word;
            while (rest.Length > 1 && m.MeasureWidth(rest, px, Bold) > width)
            {
                var n = 1;
                while (n < rest.Length && m.MeasureWidth(rest[..(n + 1)], px, Bold) <= width) n++;
                into.Add((rest[..n], m.MeasureWidth(rest[..n], px, Bold)));
                rest = rest[n..];
            }
            line.Append(rest);
        }
        var last = line.ToString();
        into.Add((last, m.MeasureWidth(last, px, Bold)));
    }
}
