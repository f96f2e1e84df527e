using System.Numerics;
using Gulpmoor.Engine;
using Raylib_cs;

namespace Gulpmoor.Desktop;

/// <summary>The keyboard's and the pad's focus on the buttons of a platform overlay (share sheet, sign-in dialog, games
/// screens): Tab (Shift+Tab back), the arrows and the d-pad move it, Enter, Space and the pad's A press it, a click hides
/// it. While an overlay is shown those keys are its own, so nothing under it moves or is pressed.</summary>
public sealed class OverlayFocus
{
    private static readonly Key[] Taken = [Key.Tab, Key.Up, Key.Down, Key.Left, Key.Right, Key.Enter, Key.Space];
    private static readonly PadButton[] PadKeys = [PadButton.A, PadButton.Up, PadButton.Down, PadButton.Left, PadButton.Right];
    private readonly HashSet<PadButton> padWas = [];
    private object? shownFor;

    /// <summary>The focused button, or -1 while none is.</summary>
    public int Index { get; private set; } = -1;

    /// <summary>One frame of an overlay showing <paramref name="count"/> buttons for <paramref name="owner"/> (a new sheet,
    /// dialog or screen starts without focus); returns the button pressed, or -1.</summary>
    public int Update(Input? input, object owner, int count)
    {
        if (!Equals(owner, shownFor))
        {
            shownFor = owner;
            Index = -1;
        }
        if (Index >= count) Index = count - 1;
        if (input is null) return -1;
        var pad = input.Pad;
        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        var step = 0;
        if (input.GetKeyDown(Key.Tab)) step = shift ? -1 : 1;
        else if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Up) || PadPressed(pad, PadButton.Left) || PadPressed(pad, PadButton.Up)) step = -1;
        else if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.Down) || PadPressed(pad, PadButton.Right) || PadPressed(pad, PadButton.Down)) step = 1;
        var alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        var press = (!alt && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space))) || (Index >= 0 && PadPressed(pad, PadButton.A));
        foreach (var k in Taken)
            if (k != Key.Enter || !alt) input.Swallow(k);
        padWas.Clear();
        foreach (var b in PadKeys)
            if (pad.Connected && pad.IsHeld(b)) padWas.Add(b);

        if (step != 0 && count > 0) Index = Index < 0 ? (step > 0 ? 0 : count - 1) : (Index + step + count) % count;
        return press && Index >= 0 && Index < count ? Index : -1;
    }

    /// <summary>The focused button of <paramref name="owner"/>'s buttons, or -1 (also when another sheet or screen had it).</summary>
    public int IndexFor(object owner) => Equals(owner, shownFor) ? Index : -1;

    /// <summary>A click or the overlay going away hides the focus.</summary>
    public void Clear() => Index = -1;

    /// <summary>The overlay closed: the next one starts afresh.</summary>
    public void Leave()
    {
        shownFor = null;
        Index = -1;
        padWas.Clear();
    }

    /// <summary>The pad's A presses the pointer while no button has the focus.</summary>
    public bool PadClicks(Gamepad pad) => Index < 0 && pad.Connected && pad.IsHeld(PadButton.A);

    private bool PadPressed(Gamepad pad, PadButton b) => pad.Connected && pad.IsHeld(b) && !padWas.Contains(b);

    /// <summary>What an overlay's buttons take for the pointer this frame: the pad's pointer and its A while the pad points
    /// (in window pixels, top-left origin), else the mouse.</summary>
    public static PointerSample Pointer(PointerSample mouse, Gamepad pad, OverlayFocus focus, int height) =>
        pad.Pointer is { } p
            ? new PointerSample(new Vector2(p.X, height - p.Y), mouse.LeftDown || focus.PadClicks(pad), mouse.Wheel)
            : mouse;

    /// <summary>The same sun-yellow ring the game's focused buttons get, around <paramref name="box"/>.</summary>
    public static void DrawRing(Box box, float unit)
    {
        var grow = MathF.Max(3, 4 * unit);
        var rect = new Rectangle(box.X - grow, box.Y - grow, box.Width + 2 * grow, box.Height + 2 * grow);
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.45f, 10, grow, new Raylib_cs.Color(255, 214, 64, 255));
    }
}
