/*
 * Opens the gallery scene and goes through its pages, by index and by arrow key. The checks are
 * that the chosen page alone is active and draws something, and that the pages together cover the
 * costumes and interface pictures the game has. Open must run first in each test, because it
 * registers and loads the scene.
 */
using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.GameTests.scenes;

public sealed class GalleryTests : IDisposable
{
    private readonly HeadlessHost host = new(new HeadlessOptions { Width = 1024, Height = 600 });

    public void Dispose() => host.Dispose();

    private GalleryController Open()
    {
        GalleryScene.Register(host.World);
        host.LoadScene(GalleryScene.NAME);
        // Gives the scene a frame to run before its pages are used.
        host.Step();
        return host.Find<GalleryController>()!;
    }

    [Fact]
    public void EveryPageShowsOnlyItsOwnContent_AndRunsThroughItsReplays()
    {
        var gallery = Open();
        Assert.True(gallery.Pages.Count >= 8);
        for (var i = 0; i < gallery.Pages.Count; i++)
        {
            gallery.Show(i);
            // One and a half replay periods run past the first restart and into the second round,
            // so the restart is exercised too.
            host.StepSeconds(GalleryScene.REPLAY_SECONDS * 1.5f);
            var page = gallery.Pages[i];
            // Adds world renderers and interface images, as a page may consist of only one kind.
            var shown = page.Root.GetAllInChildren<Renderer>().Count(r => r.IsActiveAndEnabled) + page.Ui.Object.GetAllInChildren<Image>().Count(g => g.IsDrawn);
            Assert.True(shown > 0, $"page {i} '{page.Title}' shows nothing");
            // A page has a world root and an interface root, and both must be off for the pages
            // not chosen.
            Assert.All(gallery.Pages.Where(p => p != page), p => Assert.False(p.Root.ActiveInHierarchy || p.Ui.Object.ActiveInHierarchy));
        }
    }

    [Fact]
    public void CostumePageWearsEveryCostume_AndTheArtPagesHoldEveryInterfacePicture()
    {
        var gallery = Open();
        var costumes = gallery.Pages.Single(p => p.Title.Contains("costumes", StringComparison.Ordinal));
        var worn = costumes.Root.GetAllInChildren<Shark>().Select(s => s.meshRenderer!.Material!.MainTexture!).ToList();
        // Compares in order, so the sharks must stand in the same order as the texture list.
        Assert.Equal(CostumeMaterials.Textures, worn);
        // Gathers the pictures of all pages into one set: a picture may be on any page, and extra
        // ones do no harm.
        var art = gallery.Pages.SelectMany(p => p.Ui.Object.GetAllInChildren<Image>()).Select(i => i.Texture).Where(t => t is not null).ToHashSet();
        Assert.All(UiArt.All(), t => Assert.Contains(t, art));
    }

    [Fact]
    public void ArrowKeysTurnThePagesRoundBothWays()
    {
        var gallery = Open();
        Assert.Equal(0, gallery.Current);
        // Left from page 0 wraps to the last page. The first Right then wraps back to 0 and the
        // second reaches 1.
        host.PressKey(Key.Left);
        Assert.Equal(gallery.Pages.Count - 1, gallery.Current);
        host.PressKey(Key.Right);
        host.PressKey(Key.Right);
        Assert.Equal(1, gallery.Current);
    }
}
