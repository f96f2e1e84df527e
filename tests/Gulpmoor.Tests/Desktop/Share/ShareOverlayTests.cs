/*
 * Drives the share sheet's overlay with mouse, keyboard and gamepad input and checks the outcome
 * on the sheet and on a recorder of share actions. The constructor opens the sheet, so each test
 * starts with it showing and one request loaded. Input goes in through overlay.Update, one call
 * per frame, and a click or press takes a down frame followed by an up frame. The last tests cover
 * the back key and the geometry of ShareLayout.
 */
using System.Numerics;
using Gulpmoor.Desktop;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Desktop.Share;

public sealed class ShareOverlayTests : IDisposable
{
    private const int Width = 1024, Height = 600;
    private readonly string root = Directory.CreateTempSubdirectory("gulpmoor-share-overlay-").FullName;
    private readonly RecordingShareActions actions;
    private readonly ShareSheet sheet;
    private readonly ShareOverlay overlay = new();

    public ShareOverlayTests()
    {
        actions = new RecordingShareActions(Path.Combine(root, "pictures"));
        sheet = new ShareSheet(actions);
        var file = Path.Combine(root, "Gulpmoor AR ingame.png");
        File.WriteAllBytes(file, [1, 2, 3]);
        Assert.True(sheet.Open(new ShareRequest(file, "Subject", "Text")));
    }

    public void Dispose()
    {
        // A folder that cannot be deleted for an IOException is left behind rather than failing a
        // test that has passed.
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Asks the layout for the same window size that Frame passes to Update, so the point lies on
    /// the offer the overlay tests against.
    /// </summary>
    private static Vector2 Centre(int offer)
    {
        var b = ShareLayout.For(Width, Height).Offers[offer];
        return new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2);
    }

    /// <summary>
    /// The result tells whether the overlay took the pointer: true while the sheet is open, false
    /// once it is closed.
    /// </summary>
    private bool Frame(Vector2 at, bool down) => overlay.Update(sheet, new PointerSample(at, down, 0), Width, Height);

    [Fact]
    public void AClickOnAnOffer_PicksIt_AndAPressDraggedOffItPicksNothing()
    {
        // Pressed on "copy the text", released on "open the folder": neither.
        Assert.True(Frame(Centre(ShareLayout.CopyText), down: true));
        Assert.True(Frame(Centre(ShareLayout.OpenFolder), down: false));
        Assert.Empty(actions.CopiedTexts);
        Assert.Empty(actions.OpenedFolders);

        Frame(Centre(ShareLayout.CopyText), down: true);
        Frame(Centre(ShareLayout.CopyText), down: false);
        Assert.Equal(["Text"], actions.CopiedTexts);

        Frame(Centre(ShareLayout.Close), down: true);
        Frame(Centre(ShareLayout.Close), down: false);
        Assert.False(sheet.IsOpen);
        // Closed, it gives the pointer back to the game.
        Assert.False(Frame(Centre(ShareLayout.Close), down: true));
    }

    // One frame with these keys down (a fresh input each frame, as the window gives).
    private Input Keys(params Key[] keys)
    {
        // The Input is returned after the update so that a test can see which keys the overlay
        // left for the game.
        var input = new Input();
        foreach (var k in keys) input.PressKey(k);
        overlay.Update(sheet, new PointerSample(new Vector2(2, 2), false, 0), Width, Height, input);
        return input;
    }

    [Fact]
    public void Tab_and_the_arrows_move_a_focus_over_the_offers_and_enter_picks_one_and_the_game_sees_none_of_those_keys()
    {
        Assert.Equal(-1, overlay.Focus.Index);
        var input = Keys(Key.Tab);
        Assert.Equal(ShareLayout.SaveCopy, overlay.Focus.Index);
        Assert.False(input.GetKeyDown(Key.Tab));
        Assert.False(Keys(Key.Right).GetKey(Key.Right));
        Assert.Equal(ShareLayout.CopyText, overlay.Focus.Index);
        Assert.False(Keys(Key.Enter).GetKeyDown(Key.Enter));
        Assert.Equal(["Text"], actions.CopiedTexts);
        // Shift+Tab and then Up, starting from CopyText, end on Close: the focus goes round past
        // the first offer instead of stopping there.
        Keys(Key.LeftShift, Key.Tab);
        Keys(Key.Up);
        Assert.Equal(ShareLayout.Close, overlay.Focus.Index);

        // A click hides the focus; Space presses nothing then.
        Frame(new Vector2(2, 2), down: true);
        Frame(new Vector2(2, 2), down: false);
        Assert.Equal(-1, overlay.Focus.Index);
        Keys(Key.Space);
        Assert.True(sheet.IsOpen);
        // An arrow key brings the hidden focus back, here onto Close, so the same Space that did
        // nothing before now shuts the sheet.
        Keys(Key.Left);
        Keys(Key.Space);
        Assert.False(sheet.IsOpen);
        // Closed, the keys are the game's again and the next sheet starts without focus.
        Assert.True(Keys(Key.Tab).GetKeyDown(Key.Tab));
        Assert.Equal(-1, overlay.Focus.Index);
    }

    [Fact]
    public void The_pads_d_pad_and_A_press_a_focused_offer_and_its_pointer_and_A_click_one()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Width = Width, Height = Height });
        var pad = host.Pad;
        pad.Connected = true;
        void PadFrame(params PadButton[] held)
        {
            // Sets each button on every call, so those not named are released. A call without
            // arguments is therefore the release that must follow a press.
            foreach (var b in Enum.GetValues<PadButton>()) pad.SetButton(b, held.Contains(b));
            var input = host.World.Input;
            overlay.Update(sheet, OverlayFocus.Pointer(new PointerSample(new Vector2(2, 2), false, 0), pad, overlay.Focus, Height), Width, Height, input);
        }
        PadFrame(PadButton.Down);
        PadFrame();
        PadFrame(PadButton.Right);
        PadFrame();
        Assert.Equal(ShareLayout.CopyText, overlay.Focus.Index);
        PadFrame(PadButton.A);
        PadFrame();
        Assert.Equal(["Text"], actions.CopiedTexts);

        // The pad's pointer over "close", A down and up: a click, which also hides the focus.
        var close = Centre(ShareLayout.Close);
        // The pad's pointer counts y from the bottom and the layout from the top, so the target
        // has to be flipped.
        var target = new Vector2(close.X, Height - close.Y);
        // Steers until the pointer is within 4 pixels, with 400 steps as the limit. A pad that has
        // no pointer yet is taken to start in the middle of the window.
        for (var i = 0; i < 400 && Vector2.Distance(pad.Pointer ?? new Vector2(Width, Height) / 2, target) > 4; i++)
        {
            var from = pad.Pointer ?? new Vector2(Width, Height) / 2;
            // Full tilt from 40 pixels away, then weaker: 20 pixels give 0.5. The floor of 0.3
            // keeps the pointer moving near the target, and the loop's distance check means a zero
            // vector is never normalised.
            pad.LeftStick = Vector2.Normalize(target - from) * MathF.Min(1, MathF.Max(0.3f, Vector2.Distance(target, from) / 40));
            host.Step();
        }
        // The stick is centred so the pointer stays put, and the focus is cleared so that A counts
        // as a click at the pointer and not as a press of a focused offer.
        pad.LeftStick = Vector2.Zero;
        overlay.Focus.Clear();
        PadFrame(PadButton.A);
        PadFrame();
        Assert.False(sheet.IsOpen);
    }

    [Fact]
    public void TheBackKey_ClosesTheSheet_AndOnlyWhileItIsOpen()
    {
        Assert.True(BackKey.Close(sheet));
        Assert.False(sheet.IsOpen);
        Assert.False(BackKey.Close(sheet));
    }

    [Theory]
    [InlineData(1024, 600)]
    [InlineData(1920, 1080)]
    [InlineData(800, 1000)]
    public void TheParts_LieInsideThePanel_AndTheOffersDoNotOverlap(int width, int height)
    {
        var l = ShareLayout.For(width, height);
        Assert.True(l.Panel is { X: >= 0, Y: >= 0 } && l.Panel.Right <= width && l.Panel.Bottom <= height);
        // Copies the offers into a new list, so adding the other parts leaves the layout's own
        // collection alone.
        var parts = new List<Box>(l.Offers) { l.Picture, l.Text, l.Status };
        foreach (var p in parts)
            Assert.True(p.X >= l.Panel.X && p.Y >= l.Header.Bottom && p.Right <= l.Panel.Right && p.Bottom <= l.Panel.Bottom, $"{p} outside {l.Panel}");
        // Compares each pair once. The comparisons are strict, so parts that only share an edge,
        // one ending at 100 and the next starting at 100, do not overlap.
        for (var i = 0; i < parts.Count; i++)
            for (var j = i + 1; j < parts.Count; j++)
                Assert.False(parts[i].X < parts[j].Right && parts[j].X < parts[i].Right && parts[i].Y < parts[j].Bottom && parts[j].Y < parts[i].Bottom,
                    $"{parts[i]} overlaps {parts[j]}");
    }
}
