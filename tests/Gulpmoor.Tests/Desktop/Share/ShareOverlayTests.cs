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
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }

    private static Vector2 Centre(int offer)
    {
        var b = ShareLayout.For(Width, Height).Offers[offer];
        return new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2);
    }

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
        var parts = new List<Box>(l.Offers) { l.Picture, l.Text, l.Status };
        foreach (var p in parts)
            Assert.True(p.X >= l.Panel.X && p.Y >= l.Header.Bottom && p.Right <= l.Panel.Right && p.Bottom <= l.Panel.Bottom, $"{p} outside {l.Panel}");
        for (var i = 0; i < parts.Count; i++)
            for (var j = i + 1; j < parts.Count; j++)
                Assert.False(parts[i].X < parts[j].Right && parts[j].X < parts[i].Right && parts[i].Y < parts[j].Bottom && parts[j].Y < parts[i].Bottom,
                    $"{parts[i]} overlaps {parts[j]}");
    }
}
