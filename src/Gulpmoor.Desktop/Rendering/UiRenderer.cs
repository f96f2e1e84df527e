/*
 * Paints the interface over the finished frame by walking the collected graphics in list order, so
 * later ones cover earlier ones. For each graphic, Draw first sets the clip and then hands over to
 * the image or label drawing, which flip the rectangle to y down and call raylib or the font set.
 * The clip in force is shared state between graphics and is closed before the focus ring is drawn
 * last.
 */
using System.Numerics;
using Gulpmoor.Engine;
using Raylib_cs;
using EColor = Gulpmoor.Engine.Color;
using EImage = Gulpmoor.Engine.Image;
using RColor = Raylib_cs.Color;

namespace Gulpmoor.Desktop;

/// <summary>Draws the interface canvases on top of the 3D picture: images (plain, textured, rounded, outlined) and labels.</summary>
/// <remarks>Works in screen pixels with y down; the engine's rectangles have y up and are flipped here.
/// Masks become scissor rectangles.</remarks>
public sealed class UiRenderer(GpuResources gpu, FontSet fonts)
{
    /// <summary>
    /// Clip now set on the driver, in the engine's y-up pixels; null means none. Only SetClip and
    /// the reset in Draw may change it, or it stops matching the driver.
    /// </summary>
    private PixelRect? scissor;

    /// <summary>
    /// Counts what was collected, including graphics that end up drawing nothing.
    /// </summary>
    public int LastGraphicCount { get; private set; }

    public void Draw(World world)
    {
        var height = world.Screen.Height;
        // Must come before collecting and drawing, which read the rectangles that the layouts set.
        world.Ui.ApplyLayouts();
        var graphics = world.Ui.CollectGraphics();
        LastGraphicCount = graphics.Count;
        scissor = null;
        for (var i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            var ui = g.UiRect!;
            SetClip(ui.ClipRect, height);
            switch (g)
            {
                case EImage image:
                    DrawImage(image, ui, height);
                    break;
                case Label label:
                    DrawLabel(label, ui, height);
                    break;
            }
        }
        // Ends the last mask, so neither the ring nor anything drawn after this method is cut by
        // it.
        SetClip(null, height);
        DrawFocus(world, height);
    }

    // A sun-yellow ring around the control the keyboard reached.
    private static void DrawFocus(World world, int height)
    {
        if (world.Ui.Focused is not { } focused || focused.Object.Get<UiRect>() is not { } ui) return;
        // At 2 pixels per unit the ring stands 8 pixels out; at 0.5 the minimum of 3 applies.
        var grow = MathF.Max(3, 4 * ui.PixelsPerUnit.X);
        var r = ui.Rect;
        var t = new PixelRect(r.X - grow, r.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow).ToTopLeft(height);
        var rect = new Rectangle(t.X, t.Y, t.Width, t.Height);
        var radius = MathF.Min(t.Width, t.Height) * 0.25f;
        Raylib.DrawRectangleRoundedLinesEx(rect, Roundness(radius, rect), Segments(radius), MathF.Max(3, grow), new RColor(255, 214, 64, 255));
    }

    private void SetClip(PixelRect? clip, int height)
    {
        // Starting or ending a clip flushes the render batch, so neighbours under the same mask
        // share one scissor.
        if (clip == scissor) return;
        if (scissor is not null) ScreenClip.End();
        scissor = clip;
        if (clip is not { } c) return;
        var t = c.ToTopLeft(height);
        ScreenClip.Begin(t.X, t.Y, t.Width, t.Height, height);
    }

    private void DrawImage(EImage image, UiRect ui, int height)
    {
        var color = ToRaylib(image.DrawColor);
        var r = image.DrawRect;
        // An empty rectangle skips the outline as well as the fill.
        if (r.Width <= 0 || r.Height <= 0) return;
        var t = r.ToTopLeft(height);
        var rect = new Rectangle(t.X, t.Y, t.Width, t.Height);
        var units = MathF.Min(ui.PixelsPerUnit.X, ui.PixelsPerUnit.Y);
        var rotation = -ui.Rotation; // y-up counter-clockwise is clockwise on a y-down screen
        // Pivot as an offset from the top-left corner. Its y is measured from the bottom, so pivot
        // (0.5, 0) in a 100 by 40 box gives (50, 40).
        var origin = new Vector2(ui.Pivot.X * t.Width, (1 - ui.Pivot.Y) * t.Height);

        if (image.Texture is { } texture)
        {
            if (color.A > 0)
            {
                var tex = gpu.Get(texture);
                var src = image.SourceRect ?? new PixelRect(0, 0, texture.Width, texture.Height);
                var source = new Rectangle(src.X, src.Y, src.Width, src.Height);
                // Raylib puts the origin point at the destination's position, so adding the origin
                // there keeps an unrotated image exactly on its rectangle.
                Raylib.DrawTexturePro(tex, source, rect with { X = rect.X + origin.X, Y = rect.Y + origin.Y }, origin, rotation, color);
            }
        }
        else if (color.A > 0)
        {
            var radius = image.CornerRadius * units;
            // Raylib's rounded rectangle takes no rotation, so a turned image is filled with
            // square corners.
            if (radius > 0.5f && rotation == 0)
                Raylib.DrawRectangleRounded(rect, Roundness(radius, rect), Segments(radius), color);
            else
                Raylib.DrawRectanglePro(rect with { X = rect.X + origin.X, Y = rect.Y + origin.Y }, origin, rotation, color);
        }

        var outline = image.OutlineWidth * units;
        if (outline > 0.25f)
        {
            // Scaled by the image's own alpha, so the outline fades together with the fill.
            var oc = ToRaylib(image.OutlineColor * new EColor(1, 1, 1, image.DrawColor.A));
            var radius = image.CornerRadius * units;
            if (radius > 0.5f) Raylib.DrawRectangleRoundedLinesEx(rect, Roundness(radius, rect), Segments(radius), outline, oc);
            else Raylib.DrawRectangleLinesEx(rect, outline, oc);
        }
    }

    /// <summary>
    /// Raylib wants the radius as a share of half the shorter side: radius 10 in a 100 by 40 box
    /// gives 0.5. The floor of 1 avoids dividing by zero.
    /// </summary>
    private static float Roundness(float radius, Rectangle rect) =>
        Math.Clamp(2 * radius / MathF.Max(1, MathF.Min(rect.Width, rect.Height)), 0, 1);

    /// <summary>
    /// Radius 20 gives 10 segments per corner; below 10 it stays at 4, and from 32 up at 16.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius / 2), 4, 16);

    private void DrawLabel(Label label, UiRect ui, int height)
    {
        if (label.Text.Length == 0) return;
        var color = ToRaylib(label.DrawColor);
        if (color.A == 0) return;
        // Measured with the same fonts that draw it, so the line boxes fit the drawn text.
        var layout = label.Layout(fonts);
        var rotation = -ui.Rotation;
        var rect = ui.Rect.ToTopLeft(height);
        // A point on the screen, not an offset as for images: all lines turn about it, so a
        // rotated label stays in one piece.
        var pivot = new Vector2(rect.X + ui.Pivot.X * rect.Width, rect.Y + (1 - ui.Pivot.Y) * rect.Height);
        var lines = layout.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var box = line.Box.ToTopLeft(height);
            fonts.DrawLine(line.Text, new Vector2(box.X, box.Y), layout.FontSize, color, label.Bold, rotation, pivot);
        }
    }

    public static RColor ToRaylib(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }
}
