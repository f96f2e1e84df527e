/*
 * Checks the path from a screen capture to a shared picture: when captures are taken, what file
 * the share button writes, and what follows when writing fails. Captures are counted by the
 * headless device, and the tests compare against a count read beforehand. The share tests first
 * reach game over, the state in which sharing is accepted, and most then swap in a plain coloured
 * texture so that the written PNG can be recognised by its size and pixels.
 */
using Game;
using Gulpmoor.Engine;
using StbImageSharp;

namespace Gulpmoor.Tests.GameTests.ui.game;

public sealed class CaptureAndShareTests
{
    /// <summary>
    /// Width and height differ on purpose of the check: the PNG must come back as 8 by 4, so
    /// swapped sides would show.
    /// </summary>
    private static Texture Filled(byte r, byte g, byte b)
    {
        var t = new Texture(8, 4, name: "capture");
        t.Fill(Color.FromBytes(r, g, b));
        return t;
    }

    private static string SharedFile(GameUiFixture f) => Path.Combine(f.Host.Device.TemporaryCachePath, UIController.SHARE_FILE_NAME);

    [Fact]
    public void TwoRequestsInAFrame_GiveOneCapture_AtTheEndOfThatFrame()
    {
        using var f = GameUiFixture.Create(tutorial: 0, startGame: false);
        var count = f.Host.Device.CaptureCount;
        f.Capture.RequestCapture();
        // The second request comes through the game controller's reference, and both must end in
        // one capture.
        f.Gc.Capture!.RequestCapture();
        Assert.Equal(count, f.Host.Device.CaptureCount);
        f.Host.Step();
        Assert.Equal(count + 1, f.Host.Device.CaptureCount);
        f.Host.Step(5);
        Assert.Equal(count + 1, f.Host.Device.CaptureCount);
        Assert.False(CameraCaptureController.isCapture);
        Assert.NotNull(f.Capture.Screenshot);
    }

    [Fact]
    public void TheRoundTimeline_TakesOneCapturePerRound_5Point5SecondsIn()
    {
        using var f = GameUiFixture.Create(tutorial: 0, startGame: false);
        var before = f.Host.Device.CaptureCount;
        f.Host.Click(GameUiBuilder.START_BUTTON);
        // The two steps bracket the moment: nothing at 5.3 s, one capture by 5.7 s. The 3 s after
        // that show it is not repeated.
        f.Host.StepSeconds(5.3f);
        Assert.Equal(before, f.Host.Device.CaptureCount);
        f.Host.StepSeconds(0.4f);
        Assert.Equal(before + 1, f.Host.Device.CaptureCount);
        f.Host.StepSeconds(3);
        Assert.Equal(before + 1, f.Host.Device.CaptureCount);
    }

    [Fact]
    public void Share_WritesThePicture_OpensTheSheetAndGoesToTheMenu()
    {
        using var f = GameUiFixture.Create();
        f.ReachGameOver();
        // Replaces the round's capture with a known colour, so the red value of 200 can be looked
        // for in the file.
        f.Capture.screenshot = Filled(200, 10, 10);
        var sounds = f.ButtonSounds;
        // The expected texts are read before the click, because the click leaves the game scene.
        var (subject, text) = (f.Str(UIController.KEY_SHARE_SUBJECT), f.Str(UIController.KEY_SHARE_CONTENT));

        f.Host.Click(GameUiBuilder.SHARE_BUTTON);

        var path = SharedFile(f);
        Assert.Equal(sounds + 1, f.ButtonSounds);
        var request = Assert.Single(f.Share.History);
        Assert.Equal(path, request.FilePath);
        Assert.Equal(subject, request.Subject);
        Assert.Equal(text, request.Text);
        Assert.Equal([UIController.SCENE_MENU], f.Host.SceneLoads);
        Assert.Equal(UIController.SCENE_MENU, f.World.ActiveSceneName);
        // The sheet outlives the scene change that followed it.
        Assert.True(f.Share.IsOpen);
        var png = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((8, 4), (png.Width, png.Height));
        Assert.Equal(200, png.Data[0]);
    }

    [Fact]
    public void SharingTwice_FromTwoGames_LeavesOneFileWithTheNewerPicture()
    {
        using var f = GameUiFixture.Create();
        f.ReachGameOver();
        f.Capture.screenshot = Filled(10, 200, 10);
        f.Host.Click(GameUiBuilder.SHARE_BUTTON);

        // Back from the menu into a new game scene.
        f.Host.LoadScene(GameScene.NAME);
        GameScene.PlaceBoardForTesting(f.World);
        f.Host.Step(3);
        f.Host.Click(GameUiBuilder.START_BUTTON);
        f.ReachGameOver();
        f.Capture.screenshot = Filled(10, 10, 220);
        f.Host.Click(GameUiBuilder.SHARE_BUTTON);

        var cache = f.Host.Device.TemporaryCachePath;
        // Both shares use the same file name, so the second must overwrite the first while the
        // history still records two requests.
        Assert.Equal([UIController.SHARE_FILE_NAME], Directory.GetFiles(cache).Select(Path.GetFileName));
        var png = ImageResult.FromMemory(File.ReadAllBytes(SharedFile(f)), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal([10, 10, 220], png.Data[..3]);
        Assert.Equal(2, f.Share.History.Count);
    }

    [Fact]
    public void APictureThatCannotBeWritten_OpensNoSheetAndChangesNothing()
    {
        using var f = GameUiFixture.Create();
        f.ReachGameOver();
        // A file where the cache folder should be.
        File.WriteAllText(f.Host.Device.TemporaryCachePath, "");

        // The cache path is now a plain file, so no picture can be created under it. The press
        // must then leave the game over screen up and report the failure in a toast.
        f.Host.Click(GameUiBuilder.SHARE_BUTTON);
        f.Host.Step(2);

        Assert.False(f.Share.IsOpen);
        Assert.Empty(f.Share.History);
        Assert.Equal(GameState.GameOver, f.Gc.gameState);
        Assert.True(f.Shown(f.Ui.UIGameOver));
        Assert.Empty(f.Host.SceneLoads);
        Assert.Contains(f.Host.Device.Toasts, t => t.StartsWith("Could not save the picture to share", StringComparison.Ordinal));
    }

    [Fact]
    public void MenuScene_IsRegisteredEmptyOnlyWhenNobodyHasIt()
    {
        using var f = GameUiFixture.Create();
        var built = false;
        // The flag is set only if this builder runs, so it shows that the menu press used this
        // registration and not an empty scene.
        f.World.RegisterScene(UIController.SCENE_MENU, _ => built = true);
        f.Ui.OnClickMenu();
        f.Host.Step();
        Assert.True(built);
    }
}
