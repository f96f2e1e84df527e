/*
 * Checks the game controller's board bookkeeping and its start-up, up to the point where a normal
 * game or the tutorial begins. Most tests build a GameFixture with their own options as their
 * first step, because Gc reads through it; the display's recorded calls then show what the
 * controller did and in which order. The last test uses a bare host instead, to show that the
 * board runs without the fixture's helpers.
 */
using System.Numerics;
using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.GameTests.game;

public sealed class BoardAndStartUpTests : IDisposable
{
    private GameFixture f = null!;

    /// <summary>
    /// The field is still null if creating the fixture throws, and in the test that never makes
    /// one, so disposal has to accept null.
    /// </summary>
    public void Dispose() => f?.Dispose();

    private GameController Gc => f.Gc;

    [Fact]
    public void TheFreshBoardIsFreeAndLaneQueriesSeeExactlyTheTakenCell()
    {
        f = GameFixture.Create(startGame: false);
        for (var r = 0; r < 3; r++)
            for (var c = 0; c < 3; c++)
            {
                Assert.False(Gc.GetField(r, c).IsTaken);
                // Cells are 4 apart and centred on the origin: row 0, column 0 is at (-4, 3.5, 4),
                // and row 2, column 2 at (4, 3.5, -4).
                Assert.Equal(new Vector3((c - 1) * 4f, 3.5f, (1 - r) * 4f), Gc.GetField(r, c).Position);
            }

        for (var r = 0; r < 3; r++)
            for (var c = 0; c < 3; c++)
            {
                // Clearing first leaves exactly one taken cell in each pass, so only its own row
                // and column may report taken.
                Gc.ClearGameField();
                Gc.GetField(r, c).IsTaken = true;
                for (var lane = 0; lane < 3; lane++)
                {
                    Assert.Equal(lane == r, Gc.IsTakenRowInGameField(lane));
                    Assert.Equal(lane == c, Gc.IsTakenColumnInGameField(lane));
                }
            }

        // These four cells touch all three rows and all three columns, so a lane that the clearing
        // missed would show up.
        foreach (var cell in new[] { (0, 0), (1, 2), (2, 1), (2, 2) }) Gc.GetField(cell.Item1, cell.Item2).IsTaken = true;
        Gc.ClearGameField();
        for (var lane = 0; lane < 3; lane++)
            Assert.False(Gc.IsTakenRowInGameField(lane) || Gc.IsTakenColumnInGameField(lane));
    }

    [Fact]
    public void StartUpBuildsThePoolsNamesTheSharksAndHidesEveryCreature()
    {
        f = GameFixture.Create(startGame: false);

        // The order matters as well as the names, since sharks are looked up by index.
        Assert.Equal([SharksNames.Byba, SharksNames.Byby, SharksNames.Bybo], Gc.Sharks.Select(s => s.SharkName));
        Assert.Equal(3, Gc.Starters.Count);
        Assert.True(Gc.Barrels.Count >= 3 && Gc.Warnings.Count >= 3 && Gc.Blowfishs.Count >= 3);
        Assert.NotNull(Gc.Dolphin);
        var creatures = Gc.Sharks.Cast<Behaviour>().Concat(Gc.Barrels).Concat(Gc.Warnings).Concat(Gc.Blowfishs).Append(Gc.Dolphin!);
        Assert.All(creatures, c => Assert.False(c.Object.ActiveSelf, c.Object.Name));
    }

    [Fact]
    public void WithTheTutorialOffTheStartButtonWaitsAndIsTakenOnce()
    {
        f = GameFixture.Create(startGame: false);
        var text = LanguageController.Instance!.GetLanguageString(GameController.KEY_START_TUTORIAL);

        Assert.Equal(GameState.Playing, Gc.GameState);
        // Playing does not mean that a game has begun: the state changes during start-up, while
        // IsStart waits for InitGame.
        Assert.False(Gc.IsStart);
        Assert.Equal(["UpdateUI(Loading)", "SetActivePauseButtonUI(false)", "SetLifesActive(false)", "ClearTextResult()", "SetCoinsText(0)",
            "ClearTextResult()", $"SetTextTutorial({text})", "SetActiveStartButtonUI(true)"], f.Display.Calls);
        // Five idle seconds show that no timer starts the game by itself.
        f.Host.StepSeconds(5);
        Assert.All(Gc.Barrels, b => Assert.False(b.Object.ActiveSelf));
        Assert.Equal(0, f.Stored.GamesPlayed);

        // What the start button does; it is accepted only before a game has started.
        Gc.InitGame();
        Assert.True(Gc.IsStart);
        Assert.Equal(1, f.Stored.GamesPlayed);
        Assert.True(f.Barrel(0).Object.ActiveSelf);
    }

    [Fact]
    public void OutsideTheTutorialTheTouchInstructionsAreLeftAlone()
    {
        f = GameFixture.Create();
        // Drops the calls made by start-up and game start, so any call left at the end would come
        // from the two methods below.
        f.Display.Calls.Clear();
        Gc.HideTutorialTouchInstructions();
        Gc.ShowTutorialTouchInstructions();
        Assert.Empty(f.Display.Calls);
    }

    [Fact]
    public void NothingStartsUntilTheStringsAreLoaded()
    {
        // The language controller is switched off before the board is placed, so the strings
        // cannot become ready during the fixture's two start-up frames or the ten that follow.
        f = GameFixture.Create(tutorial: 1, beforeBoard: _ => LanguageController.Instance!.Enabled = false);
        f.Host.Step(10);
        Assert.Equal(GameState.Playing, Gc.GameState);
        Assert.False(Gc.IsStart);
        Assert.Equal(["UpdateUI(Loading)"], f.Display.Calls);

        LanguageController.Instance!.Enabled = true;
        // Two frames after the strings can load, the stored tutorial value of 1 starts the
        // tutorial with no button press.
        f.Host.Step(2);
        Assert.True(Gc.IsStart && Gc.IsTutorial);
    }

    [Fact]
    public void ABoardOnItsOwnPlaysWithoutPreferencesStringsOrInterface()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 3 });
        host.World.RegisterScene("Bare", _ => { });
        host.LoadScene("Bare");
        GameScene.PlaceBoardForTesting(host.World);
        host.Step(2);
        var gc = GameController.Instance!;

        // A fresh install starts with the tutorial.
        Assert.True(gc.IsStart && gc.IsTutorial);
        for (var i = 0; i < 5; i++) gc.ContinueTutorial();
        // Step 5 drops a good barrel before a shark with closed jaws: left alone, the round fails and is played again.
        var rounds = 0;
        var wasFalling = false;
        // A barrel falls for many frames, so a round is counted only where falling turns from
        // false to true. The 2400 frames are 40 s at 60 a second: drops about 16.5 s apart fit
        // three times, and a fourth would come near 49.5 s.
        for (var n = 0; n < 40 * 60; n++)
        {
            host.Step();
            var falling = gc.Barrels[0].IsFalling;
            if (falling && !wasFalling) rounds++;
            wasFalling = falling;
        }
        Assert.Equal(3, rounds); // the first and two repeats, about 16.5 s apart
        // Failed rounds repeat the same step: progress stays at 5, and the lives still stand at 5
        // afterwards.
        Assert.Equal(5, gc.IndexTutorialProgress);
        Assert.Equal(5, gc.Life);
    }
}
