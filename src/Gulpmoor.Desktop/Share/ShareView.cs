/*
 * Redraws the whole share sheet from the sheet's current state on each Draw call, back to front:
 * shade, panel, header, picture, texts, offers, status. Positions come from ShareLayout.For, which
 * ShareOverlay also uses for hit tests, so both need the same window size for clicks to land on
 * the drawn buttons. Hover and focus are only read from the overlay. The one thing kept between
 * frames is a texture loaded from the request's file, which is released when the sheet closes,
 * when another request needs a file, or on Dispose.
 */
using System.Numerics;
using Gulpmoor.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Gulpmoor.Desktop;

/// <summary>Draws the open share sheet over everything: the shared picture, its subject and text, the offers and the
/// outcome of the last one.</summary>
public sealed class ShareView : IDisposable
{
    private static readonly RColor Shade = new(8, 20, 36, 170);
    private static readonly RColor Paper = new(246, 248, 251, 255);
    private static readonly RColor HeaderColor = new(22, 92, 150, 255);
    private static readonly RColor Ink = new(28, 36, 48, 255);
    private static readonly RColor Muted = new(96, 108, 124, 255);
    private static readonly RColor Frame = new(28, 36, 48, 255);
    private static readonly RColor Offer = new(214, 220, 228, 255);
    private static readonly RColor OfferHover = new(190, 202, 216, 255);
    private static readonly RColor CloseFill = new(30, 140, 90, 255);
    private static readonly RColor Good = new(30, 120, 70, 255);
    private static readonly RColor Bad = new(190, 40, 50, 255);

    // A picture shared only as a file is read once per request.
    private ShareRequest? loadedFor;
    /// <summary>
    /// Holds only a texture that FromFile loaded, and so the only one Release unloads; those from
    /// GpuResources are never stored here. Null also while loadedFor is set, when the file was
    /// missing or did not load.
    /// </summary>
    private Texture2D? loaded;

    public void Draw(ShareSheet sheet, ShareOverlay overlay, GpuResources gpu, FontSet fonts, int width, int height)
    {
        if (sheet.Current is not { } request)
        {
            // Runs on each frame drawn with the sheet closed; it costs nothing once the texture is
            // gone.
            Release();
            return;
        }
        var layout = ShareLayout.For(width, height);
        var u = layout.Unit;
        Raylib.DrawRectangle(0, 0, width, height, Shade);
        var panel = Rect(layout.Panel);
        Raylib.DrawRectangleRounded(panel, Roundness(18 * u, panel), 12, Paper);
        var header = Rect(layout.Header);
        Raylib.DrawRectangleRounded(header, Roundness(18 * u, header), 12, HeaderColor);
        // Squares off the lower half of the rounded header, so only its top corners look round,
        // matching the panel's.
        Raylib.DrawRectangleRec(new Rectangle(header.X, header.Y + header.Height / 2, header.Width, header.Height / 2), HeaderColor);
        var titleSize = 32 * u;
        DrawText(fonts, sheet.Texts.Get("platform_share_title"), new Vector2(layout.Header.X + 28 * u, layout.Header.Y + (layout.Header.Height - fonts.LineHeight(titleSize)) / 2),
            titleSize, RColor.White, true, layout.Header.Width - 56 * u);

        DrawPicture(request, gpu, layout.Picture);

        var y = layout.Text.Y;
        var subjectSize = 28 * u;
        foreach (var line in Wrap(fonts, request.Subject, subjectSize, layout.Text.Width, true))
        {
            DrawText(fonts, line, new Vector2(layout.Text.X, y), subjectSize, Ink, true, layout.Text.Width);
            y += fonts.LineHeight(subjectSize);
        }
        y += 10 * u;
        var textSize = 24 * u;
        foreach (var line in Wrap(fonts, request.Text, textSize, layout.Text.Width, false))
        {
            // Stops before a line that would cross the box's bottom. The subject moved y down
            // first, so a longer subject leaves room for fewer text lines.
            if (y + fonts.LineHeight(textSize) > layout.Text.Bottom) break;
            DrawText(fonts, line, new Vector2(layout.Text.X, y), textSize, Muted, false, layout.Text.Width);
            y += fonts.LineHeight(textSize);
        }
        var file = Path.GetFileName(request.FilePath);
        var fileSize = 20 * u;
        DrawText(fonts, file, new Vector2(layout.Text.X, layout.Text.Bottom - fonts.LineHeight(fileSize)), fileSize, Muted, false, layout.Text.Width);

        for (var i = 0; i < layout.Offers.Count; i++)
        {
            var isClose = i == ShareLayout.Close;
            var fill = isClose ? CloseFill : overlay.Hovered == i ? OfferHover : Offer;
            DrawButton(fonts, layout.Offers[i], sheet.Texts.Get(ShareLayout.Captions[i]), fill, isClose ? RColor.White : Ink, u);
            if (overlay.Focus.IndexFor(request) == i) OverlayFocus.DrawRing(layout.Offers[i], u);
        }
        if (sheet.Status is { } status)
            DrawText(fonts, status, new Vector2(layout.Status.X, layout.Status.Y), 20 * u, sheet.StatusIsError ? Bad : Good, false, layout.Status.Width);
    }

    private void DrawPicture(ShareRequest request, GpuResources gpu, Box box)
    {
        Raylib.DrawRectangleRec(Rect(box), Frame);
        Texture2D? texture = request.Picture is { } picture ? gpu.Get(picture) : FromFile(request);
        // A zero width or height would divide by zero in the scale below; the empty frame stays
        // visible instead.
        if (texture is not { } t || t.Width <= 0 || t.Height <= 0) return;
        var inner = new Box(box.X + 6, box.Y + 6, box.Width - 12, box.Height - 12);
        // The smaller ratio fits the whole picture without distortion: 400x300 in a 200x100 space
        // gives min(0.5, 0.333), so it is drawn about 133x100 with some 33 pixels free on either
        // side.
        var s = MathF.Min(inner.Width / t.Width, inner.Height / t.Height);
        var w = t.Width * s;
        var h = t.Height * s;
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height),
            new Rectangle(inner.X + (inner.Width - w) / 2, inner.Y + (inner.Height - h) / 2, w, h), Vector2.Zero, 0, RColor.White);
    }

    private Texture2D? FromFile(ShareRequest request)
    {
        if (ReferenceEquals(loadedFor, request)) return loaded;
        Release();
        // Set after Release, which clears it, and before the file check, so a missing or
        // unreadable file is tried once per request and not on every frame.
        loadedFor = request;
        if (!File.Exists(request.FilePath)) return null;
        var t = Raylib.LoadTexture(request.FilePath);
        // raylib reports a failed load as texture id 0.
        loaded = t.Id == 0 ? null : t;
        return loaded;
    }

    private void Release()
    {
        if (loaded is { } t) Raylib.UnloadTexture(t);
        loaded = null;
        loadedFor = null;
    }

    /// <summary>
    /// Unloading a texture needs the graphics context, so call this before the window closes.
    /// </summary>
    public void Dispose() => Release();

    private static void DrawButton(FontSet fonts, Box box, string caption, RColor fill, RColor ink, float u)
    {
        Raylib.DrawRectangleRounded(Rect(box), 0.45f, 10, fill);
        var size = 24 * u;
        // Capped at the width DrawText may use, so a caption that gets shortened starts 10 units
        // inside the button's left edge.
        var w = MathF.Min(fonts.Measure(caption, size, true), box.Width - 20 * u);
        DrawText(fonts, caption, new Vector2(box.X + (box.Width - w) / 2, box.Y + (box.Height - fonts.LineHeight(size)) / 2), size, ink, true, box.Width - 20 * u);
    }

    // One line, shortened with "..." when it does not fit.
    private static void DrawText(FontSet fonts, string text, Vector2 at, float size, RColor color, bool bold, float maxWidth)
    {
        if (text.Length == 0 || maxWidth <= 0) return;
        if (fonts.Measure(text, size, bold) > maxWidth)
        {
            // Drops one character at a time until the rest fits together with the dots. Trailing
            // spaces then go, so "Save a " becomes "Save a...". If not even one character fits,
            // nothing is drawn.
            var cut = text.Length;
            while (cut > 0 && fonts.Measure(text[..cut] + "...", size, bold) > maxWidth) cut--;
            text = cut == 0 ? "" : text[..cut].TrimEnd() + "...";
        }
        fonts.DrawLine(text, at, size, color, bold);
    }

    /// <summary>
    /// Fills lines greedily, word by word. Each paragraph gives at least one line, so blank lines
    /// keep their height and an empty text still returns one empty line.
    /// </summary>
    private static List<string> Wrap(FontSet fonts, string text, float size, float maxWidth, bool bold)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                // A first word is accepted at any width, so an overlong one gets a line to itself,
                // which DrawText later shortens.
                if (line.Length > 0 && fonts.Measure(candidate, size, bold) > maxWidth)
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

    /// <summary>
    /// raylib takes roundness as a share of half the shorter side, not in pixels. A radius of 18
    /// gives 36/600 = 0.06 for a 1000x600 panel and 36/72 = 0.5 for its 72-pixel header, so their
    /// corners match.
    /// </summary>
    private static float Roundness(float radius, Rectangle r) => Math.Clamp(2 * radius / MathF.Max(1, MathF.Min(r.Width, r.Height)), 0, 1);

    private static Rectangle Rect(Box b) => new(b.X, b.Y, b.Width, b.Height);
}
