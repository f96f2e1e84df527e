using System.Numerics;
using Gulpmoor.Engine;

namespace Gulpmoor.Desktop;

/// <summary>The player's side of the share sheet: clicks on its offers, the keyboard's and the pad's focus on them, and the
/// back key. While it is open the game gets no pointer, no back key and none of the focus keys.</summary>
public sealed class ShareOverlay
{
    private Vector2? pressedAt;
    private bool wasDown;

    /// <summary>The offer under the pointer, or -1.</summary>
    public int Hovered { get; private set; } = -1;

    /// <summary>The offer the keyboard or the pad's d-pad reached.</summary>
    public OverlayFocus Focus { get; } = new();

    /// <summary>Handles one frame of pointer (window pixels, top-left origin) and of <paramref name="keys"/>; true while the
    /// sheet is open.</summary>
    public bool Update(ShareSheet sheet, PointerSample pointer, int width, int height, Input? keys = null)
    {
        if (!sheet.IsOpen)
        {
            pressedAt = null;
            Hovered = -1;
            wasDown = pointer.LeftDown;
            Focus.Leave();
            return false;
        }
        var layout = ShareLayout.For(width, height);
        var pressed = pointer.LeftDown && !wasDown;
        var released = !pointer.LeftDown && wasDown;
        wasDown = pointer.LeftDown;
        if (pressed)
        {
            pressedAt = pointer.Position;
            Focus.Clear();
        }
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
        var picked = Focus.Update(keys, sheet.Current!, layout.Offers.Count);
        if (picked >= 0 && sheet.IsOpen) Pick(sheet, picked);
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
