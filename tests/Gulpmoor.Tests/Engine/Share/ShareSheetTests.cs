/*
 * Drives ShareSheet through open, offer and close against RecordingShareActions, which notes the
 * texts and folders it is handed and can be told to fail. Each test instance gets its own folder
 * tree: Picture writes source files under cache, and copies go under pictures. Offers act on the
 * open request, so Open comes first wherever an offer is meant to work, and the outcome is read
 * from the return value and from Status.
 */
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Engine.Share;

public sealed class ShareSheetTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID keeps the files of separate tests
    /// apart.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "gulpmoor-share-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingShareActions actions;
    private readonly ShareSheet sheet;

    public ShareSheetTests()
    {
        // Only cache is made; pictures is left out so that tests can put a file in its place or
        // check that it was not created.
        Directory.CreateDirectory(Path.Combine(root, "cache"));
        actions = new RecordingShareActions(Path.Combine(root, "pictures"));
        sheet = new ShareSheet(actions);
    }

    public void Dispose()
    {
        // An IOException here would fail the test itself, so leftovers stay in the temp folder
        // instead.
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }

    private string Picture(string name = "Gulpmoor AR ingame.png", byte fill = 1)
    {
        var path = Path.Combine(root, "cache", name);
        // The fill byte marks which source a copy came from. A second call with the same name
        // overwrites the source, not the copies.
        File.WriteAllBytes(path, [fill, fill, fill]);
        return path;
    }

    [Fact]
    public void OpenShowsTheRequest_AndRefusesAMissingFile()
    {
        Assert.False(sheet.Open(new ShareRequest(Path.Combine(root, "cache", "none.png"), "s", "t")));
        Assert.False(sheet.IsOpen);
        Assert.Empty(sheet.History);

        var request = new ShareRequest(Picture(), "Subject", "Text");
        Assert.True(sheet.Open(request));
        Assert.Same(request, sheet.Current);

        sheet.Close();
        Assert.False(sheet.IsOpen);
        Assert.Equal([request], sheet.History);
    }

    [Fact]
    public void SaveCopy_NeverOverwritesAnEarlierCopy()
    {
        sheet.Open(new ShareRequest(Picture(fill: 1), "s", "t"));
        var first = sheet.SaveCopyToPictures();
        sheet.Open(new ShareRequest(Picture(fill: 2), "s", "t"));
        var second = sheet.SaveCopyToPictures();

        Assert.Equal(Path.Combine(actions.PicturesFolder, "Gulpmoor AR ingame.png"), first);
        Assert.Equal(Path.Combine(actions.PicturesFolder, "Gulpmoor AR ingame (2).png"), second);
        Assert.Equal([1, 1, 1], File.ReadAllBytes(first!));
        Assert.Equal([2, 2, 2], File.ReadAllBytes(second!));
        Assert.False(sheet.StatusIsError);
        Assert.Contains(second!, sheet.Status);
    }

    [Fact]
    public void SaveCopy_IntoAnUnusableFolder_ReportsAndKeepsTheDialog()
    {
        // A file where the pictures folder should be.
        File.WriteAllText(Path.Combine(root, "pictures"), "");
        var request = new ShareRequest(Picture(), "s", "t");
        sheet.Open(request);

        Assert.Null(sheet.SaveCopyToPictures());
        Assert.True(sheet.StatusIsError);
        Assert.StartsWith("Could not save a copy", sheet.Status);
        Assert.Same(request, sheet.Current);
    }

    [Fact]
    public void CopyTextAndOpenFolder_UseTheDevice_AndReportItsFailure()
    {
        var path = Picture();
        sheet.Open(new ShareRequest(path, "Subject", "Look at my score"));

        Assert.True(sheet.CopyText());
        Assert.True(sheet.OpenFolder());
        Assert.Equal(["Look at my score"], actions.CopiedTexts);
        Assert.Equal([Path.GetDirectoryName(path)!], actions.OpenedFolders);

        actions.FailWith = "no clipboard";
        Assert.False(sheet.CopyText());
        Assert.Equal("Could not copy the text: no clipboard", sheet.Status);
        Assert.True(sheet.StatusIsError);
    }

    [Fact]
    public void OffersWithoutDeviceActionsOrWhenClosed_DoNothing()
    {
        var bare = new ShareSheet();
        Assert.Null(bare.SaveCopyToPictures());
        Assert.False(bare.CopyText());
        // With nothing open the offers leave Status alone; once a request is open, the same
        // missing device is reported as an error.
        Assert.Null(bare.Status);

        bare.Open(new ShareRequest(Picture(), "s", "t"));
        Assert.Null(bare.SaveCopyToPictures());
        Assert.False(bare.OpenFolder());
        Assert.True(bare.StatusIsError);
        Assert.False(Directory.Exists(actions.PicturesFolder));
    }
}
