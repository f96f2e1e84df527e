/*
 * Checks what Escape and the pause keys do by pressing them on a headless host. The Escape tests
 * stack layers over the placement scene and count scene loads, which tells closing a layer from
 * going back to the menu. The pause tests start a game through GameUiFixture and compare state and
 * click sounds before and after a press. Frames are stepped between a press and its assertions.
 */
using Game;
using Gulpmoor.Engine;
using Gulpmoor.Tests.GameTests.input;

namespace Gulpmoor.Tests.GameTests.ui.game;

/// <summary>The keys a desktop player reaches for: Escape closes what lies on top first, P pauses and resumes.</summary>
public sealed class KeyboardTests
{
    [Fact]
    public void Escape_ClosesTheShareSheetThenTheSignInDialogThenTheHelpWindow_OnlyThenGoesBack()
    {
        using var f = PlacementFixture.Create();
        var menuLoads = () => f.Host.SceneLoads.Count(s => s == HelloARController.MENU_SCENE);
        f.Host.Click(PlacementBuilder.HELP_BUTTON);
        var help = f.Guide.m_MoreHelpWindow!;
        var games = f.World.Services.Games;
        games.Activate();
        games.SignIn(_ => { });
        var picture = Path.Combine(f.Host.Device.TemporaryCachePath, "x.png");
        // WriteAllBytes does not create folders, so the cache folder has to exist before the
        // picture is written.
        Directory.CreateDirectory(Path.GetDirectoryName(picture)!);
        File.WriteAllBytes(picture, [1]);
        f.World.Services.Share.Open(new ShareRequest(picture, "subject", "text"));
        Assert.True(help.ActiveSelf && games.SignInDialog is not null && f.World.Services.Share.IsOpen);

        var steps = new (string What, Func<bool> Closed)[]
        {
            ("share sheet", () => !f.World.Services.Share.IsOpen),
            ("sign-in dialog", () => games.SignInDialog is null),
            ("help window", () => !help.ActiveSelf),
        };
        for (var i = 0; i < steps.Length; i++)
        {
            f.Host.PressKey(Key.Escape);
            f.Host.Step(3);
            // After press i exactly the layers 0 to i are closed. With i = 1 the sheet and the
            // dialog are gone while the help window must still be open.
            for (var j = 0; j < steps.Length; j++)
                Assert.True(steps[j].Closed() == (j <= i), $"after Escape {i + 1}: {steps[j].What} closed={steps[j].Closed()}");
            Assert.Equal(0, menuLoads());
        }

        f.Host.PressKey(Key.Escape);
        f.Host.Step();
        Assert.True(menuLoads() > 0);
    }

    [Fact]
    public void Escape_HeldAfterClosingTheHelpWindow_IsNoBackPressUntilPressedAgain()
    {
        using var f = PlacementFixture.Create();
        f.Host.Click(PlacementBuilder.HELP_BUTTON);
        // The key goes down through the world's input and is not released here, so it counts as
        // held for all ten frames.
        f.World.Input.PressKey(Key.Escape);
        f.Host.Step(10);
        Assert.False(f.Guide.m_MoreHelpWindow!.ActiveSelf);
        Assert.Empty(f.Host.SceneLoads);
    }

    [Theory]
    [InlineData(Key.P)]
    [InlineData(Key.Pause)]
    public void PauseKey_PausesAndResumesARunningGame_AsTheButtonsDo(Key key)
    {
        using var f = GameUiFixture.Create(tutorial: 0);
        f.Host.Step(2);
        var sounds = f.ButtonSounds;

        f.Host.PressKey(key);
        f.Host.Step();
        Assert.Equal(GameState.Pause, f.Gc.GameState);
        Assert.True(f.Shown(f.Ui.UIPause));
        f.Host.PressKey(key);
        f.Host.Step();
        Assert.Equal(GameState.Playing, f.Gc.GameState);
        Assert.True(f.Shown(f.Ui.UIPlaying));
        // One sound for pausing and one for resuming, counted from a baseline because starting the
        // game has already clicked a button.
        Assert.Equal(sounds + 2, f.ButtonSounds);
    }

    // Where neither button is on screen the key does nothing, not even the click sound.
    [Theory]
    [InlineData("tutorial")]
    [InlineData("out of view")]
    [InlineData("game over")]
    [InlineData("before the start")]
    public void PauseKey_DoesNothingWhereNoPauseOrResumeButtonIsShown(string when)
    {
        // Tutorial 1 keeps the fixture from pressing the start button, while "before the start"
        // gets there with tutorial 0 and startGame false.
        using var f = GameUiFixture.Create(tutorial: when == "tutorial" ? 1 : 0, startGame: when != "before the start");
        f.Host.Step(2);
        if (when == "out of view") f.LookAway(true);
        if (when == "game over") f.ReachGameOver();
        f.Host.Step(2);
        var state = f.Gc.GameState;
        var sounds = f.ButtonSounds;

        f.Host.PressKey(Key.P);
        f.Host.Step();

        Assert.Equal(state, f.Gc.GameState);
        Assert.Equal(sounds, f.ButtonSounds);
    }
}
