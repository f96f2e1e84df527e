/*
 * Checks how a label turns text into lines, a font size and pixel boxes, against a measurer simple
 * enough to work the numbers out by hand. Tests build a label through MakeLabel on a headless
 * host, set its properties and call Layout, which has to be called again after a change to see its
 * effect. At 1920 x 1080 label units equal pixels; the last test halves the screen to show the
 * scaling.
 */
using System.Numerics;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Engine.Ui;

public class LabelTests
{
    // Approximate measurer: 0.5 px per px of font size per character, lines 1.0 font size tall.
    private static readonly ApproximateTextMeasurer Measure = new() { CharacterWidth = 0.5f, LineSpacing = 1f, BoldWidening = 1.25f };

    /// <summary>
    /// Anchoring at zero with no offset puts the label's lower-left corner at the canvas origin, so
    /// expected boxes need no offset added.
    /// </summary>
    private static Label MakeLabel(HeadlessHost host, string text, float width, float height, float size)
    {
        var canvas = host.World.CreateCanvas("Canvas");
        var label = canvas.Object.CreateLabel("L", text, size);
        label.UiRect!.SetAnchor(Vector2.Zero, Vector2.Zero, new(width, height));
        return label;
    }

    [Fact]
    public void Wraps_at_spaces_and_cuts_words_longer_than_a_line()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Width = 1920, Height = 1080 });
        // 10 px per character at size 20: 10 characters per 100 px line.
        var label = MakeLabel(host, "one two three four\nabcdefghijklmnop", 100, 200, 20);
        var layout = label.Layout(Measure);
        // The 16-letter word fills one line with 10 letters and leaves 6 for the next. Four lines
        // of 20 px take 80 of the 200 px height.
        Assert.Equal(["one two", "three four", "abcdefghij", "klmnop"], layout.Lines.Select(l => l.Text));
        Assert.True(layout.Fits);
    }

    [Fact]
    public void Auto_shrink_steps_down_until_it_fits_but_not_below_the_minimum()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Width = 1920, Height = 1080 });
        var label = MakeLabel(host, "abcdefghij", 100, 100, 40);
        label.WordWrap = false;
        label.AutoShrink = true;
        label.MinFontSize = 10;
        var layout = label.Layout(Measure);
        // At size 40 the ten characters take 200 px, twice the box. At 20 they take exactly 100,
        // and an exact match counts as fitting.
        Assert.Equal(20, layout.FontSize);
        Assert.True(layout.Fits);

        label.MinFontSize = 30;
        layout = label.Layout(Measure);
        // At 30 the line is 150 px wide, so shrinking stops at the minimum and the layout reports
        // the overflow through Fits.
        Assert.Equal(30, layout.FontSize);
        Assert.False(layout.Fits);
    }

    [Fact]
    public void A_bold_label_is_measured_in_bold_so_it_shrinks_and_wraps_to_its_wider_width()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Width = 1920, Height = 1080 });
        var label = MakeLabel(host, "abcdefghij", 100, 100, 40);
        label.WordWrap = false;
        label.AutoShrink = true;
        Assert.Equal(20, label.Layout(Measure).FontSize);

        label.Bold = true;
        var layout = label.Layout(Measure);
        // Bold costs 0.5 * 1.25 = 0.625 px per character and size unit, so ten characters reach
        // 100 px at size 16.
        Assert.Equal(16, layout.FontSize);
        Assert.Equal(100, Assert.Single(layout.Lines).Box.Width);

        // Nine characters at size 20 take 90 px regular but 112.5 px bold: the bold line breaks.
        label.AutoShrink = false;
        label.WordWrap = true;
        label.FontSize = 20;
        label.Text = "abcd efgh";
        Assert.Equal(["abcd", "efgh"], label.Layout(Measure).Lines.Select(l => l.Text));
    }

    /// <summary>
    /// The line is 50 x 20 in a 100 x 100 box, so centring leaves (100 - 50) / 2 = 25 and (100 -
    /// 20) / 2 = 40. Y counts upwards, which is why Top gives 80 and Bottom 0.
    /// </summary>
    [Theory]
    [InlineData(HorizontalAlign.Left, VerticalAlign.Top, 0, 80)]
    [InlineData(HorizontalAlign.Center, VerticalAlign.Middle, 25, 40)]
    [InlineData(HorizontalAlign.Right, VerticalAlign.Bottom, 50, 0)]
    public void Lines_are_placed_by_alignment(HorizontalAlign h, VerticalAlign v, float x, float y)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Width = 1920, Height = 1080 });
        var label = MakeLabel(host, "abcde", 100, 100, 20);
        label.HorizontalAlign = h;
        label.VerticalAlign = v;
        var line = Assert.Single(label.Layout(Measure).Lines);
        Assert.Equal(new PixelRect(x, y, 50, 20), line.Box);
    }

    [Fact]
    public void Font_size_scales_with_the_canvas()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Width = 960, Height = 540 });
        var label = MakeLabel(host, "abc", 400, 100, 40);
        Assert.Equal(20, label.Layout(Measure).FontSize);
    }
}
