using System.Numerics;
using Gulpmoor.Engine;

namespace Gulpmoor.Desktop;

/// <summary>The player's side of the share sheet: clicks on its offers and the back key. While it is open the game
/// gets no pointer and no back key.</summary>
public sealed class ShareOverlay
{
    private Vector2? pressedAt;
    private bool wasDown;

    /// <summary>The offer under the pointer, or -1.</summary>
    public int Hovered { get; private set; } = -1;

    /// <summary>Handles one frame of pointer (window pixels, top-left origin); true while the sheet is open.</summary>
    public bool Update(ShareSheet sheet, PointerSample pointer, int width, int height)
    {
        if (!sheet.IsOpen)
        {
            pressedAt = null;
            Hovered = -1;
            wasDown = pointer.LeftDown;
            return false;
        }
        var layout = ShareLayout.For(width, height);
        var pressed = pointer.LeftDown && !wasDown;
        var released = !pointer.LeftDown && wasDown;
        wasDown = pointer.LeftDown;
        if (pressed) pressedAt = pointer.Position;
        Hovered = -1;
        for (var i = 0; i < layout.Offers.Count; i++)
            if (layout.Offers[i].Contains(pointer.Position)) Hovered = i;

        if (released)
        {
            for (var i = 0; i < layout.Offers.Count; i++)
            {
                var box = layout.Offers[i];
                if (pressedAt is not { } at || !box.Contains(at) || !box.Contains(pointer.Position)) continue;
                Pick(sheet, i);
                break;
            }
            pressedAt = null;
        }
        return true;
    }

    /// <summary>The back key closes the sheet; false (the game gets the key) when it is not open.</summary>
    public static void Pick(ShareSheet sheet, int offer)
    {
        switch (offer)
        {
            case ShareLayout.SaveCopy: sheet.SaveCopyToPictures(); break;
            case ShareLayout.CopyText: sheet.CopyText(); break;
            case ShareLayout.OpenFolder: sheet.OpenFolder(); break;
            case ShareLayout.Close: sheet.Close(); break;
        }
    }
}
