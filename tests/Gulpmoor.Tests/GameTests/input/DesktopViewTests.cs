using Game;
using Gulpmoor.Engine;
using Xunit.Abstractions;

namespace Gulpmoor.Tests.GameTests.input;

/// <summary>What a desktop player sees: the game scene from its first frame, the board placed on the table from the room's
/// starting pose or hung in front of the camera, a busy round (three sharks, blowfish), measured on screen through the
/// scene camera and the creatures' outlines.</summary>
public sealed class DesktopViewTests(ITestOutputHelper output)
{
    // The game scene at that window size, the board placed on the table or hung in front of the camera, started, and a
    // busy round as at level 9 begun: three sharks, with blowfish or the dolphin.
    private static (HeadlessHost Host, GameController Game, Camera Camera) BusyRound(int width, int height, bool staticBoard)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(GamePreferences.KEY_TUTORIAL, 0);
        prefs.SetInt(GamePreferences.KEY_MUSIC, 0);
        var host = new HeadlessHost(new HeadlessOptions { Seed = 4, Preferences = prefs, Width = width, Height = height });
        host.World.RegisterScene(HelloARController.MENU_SCENE, _ => { });
        GameScene.Register(host.World);
        host.LoadScene(GameScene.NAME);
        host.Step(3);
        var camera = Camera.Main(host.World)!;
        if (staticBoard) host.Click(PlacementBuilder.STATIC_GAME_BUTTON);
        else
        {
            // From where the room starts, the middle of the view is the table: wait until it is found, click there.
            var tracking = host.World.Services.Tracking;
            var surfaces = new List<TrackedSurface>();
            Assert.True(host.StepUntil(() =>
            {
                tracking.GetSurfaces(surfaces);
                return surfaces.Any(s => s.Source.Name == "Table" && s.Area > 0.2f);
            }, 8), "the table was not found from the starting pose");
            // The found outline grows from where the features are; a click may need a moment more to land inside it.
            Assert.True(host.StepUntil(() =>
            {
                host.TapFraction(0.5f, 0.5f);
                return GameController.Instance is not null;
            }, 5), "a click on the table placed no board");
        }
        var game = GameController.Instance;
        Assert.NotNull(game);
        host.Step(2);
        host.Click(GameUiBuilder.START_BUTTON);

        FullRounds.StartRoundAt(game, FullRounds.Level);
        game.life = 100;
        return (host, game, camera);
    }

    [Theory]
    [InlineData(1024, 600, false)]
    [InlineData(1024, 600, true)]
    [InlineData(1920, 1080, false)]
    [InlineData(1920, 1080, true)]
    [InlineData(1024, 768, true)]
    public void TheBoardAndItsCreaturesAreBigEnoughToPlay(int width, int height, bool staticBoard)
    {
        var (host, game, camera) = BusyRound(width, height, staticBoard);
        using var _ = host;
        // The food badges show over the barrels once they have landed, before the sharks come.
        Assert.True(host.StepUntil(() => DesktopView.Take(host.World) is { Badges: > 0 }, 3), "no food badge showed");
        // Once they have popped up to their size.
        host.StepSeconds(0.6f);
        var badges = DesktopView.Take(host.World)!;
        Assert.True(host.StepUntil(() => game.Sharks.Count(s => s.Object.ActiveSelf && s.ScaleSize >= 1) == 3, 10), "three sharks never swam");
        host.StepSeconds(0.6f);
        var sharks = DesktopView.Take(host.World)!;
        output.WriteLine($"{(staticBoard ? "static" : "table")}, badges: {badges}; sharks: {sharks}");
        AssertPlayable(badges, sharks, staticBoard);
    }

    /// <summary>The sizes a desktop player needs, at 1024x600 and grown with the window (the lesser of its width's and its
    /// height's growth): the board at least half
    /// the width on the table and 60 % static, a shark 60 px long, a badge 36 px across, the static board's top seen
    /// from 35 degrees above or more. <paramref name="badges"/> is taken while the badges show, <paramref name="sharks"/>
    /// as three sharks swim in.</summary>
    internal static void AssertPlayable(DesktopView.Measure badges, DesktopView.Measure sharks, bool staticBoard)
    {
        var k = MathF.Min(sharks.ScreenWidth / 1024f, sharks.ScreenHeight / 600f);
        Assert.True(sharks.BoardWidth >= (staticBoard ? 0.6f : 0.5f) * sharks.ScreenWidth, $"board {sharks.BoardWidth:0} px of {sharks.ScreenWidth}");
        Assert.True(sharks.Sharks == 3, $"{sharks.Sharks} sharks in view");
        Assert.True(sharks.ShortestShark >= 60 * k, $"a shark is {sharks.ShortestShark:0} px long");
        Assert.True(badges.Badges > 0, "no badge in view");
        Assert.True(badges.SmallestBadge >= 36 * k, $"a badge is {badges.SmallestBadge:0} px across");
        if (staticBoard) Assert.True(sharks.Elevation >= 35, $"the static board is seen from {sharks.Elevation:0.0} degrees above");
    }

    // The food bubbles over the barrels and the warning signs over the entry points, through a busy round, against the
    // HUD's plates and the pause button: a bubble under the score counter hides the one or the other.
    [Theory]
    [InlineData(1024, 600, true)]
    [InlineData(1280, 720, true)]
    [InlineData(1920, 1080, true)]
    [InlineData(1366, 768, true)]
    [InlineData(1024, 768, true)]
    [InlineData(1920, 800, true)]
    [InlineData(1024, 600, false)]
    [InlineData(1920, 1080, false)]
    public void NoBubbleOrSignReachesTheHud(int width, int height, bool staticBoard)
    {
        var (host, game, camera) = BusyRound(width, height, staticBoard);
        using var _ = host;
        string[] hudNames = [GameUiBuilder.PAUSE_BUTTON, "Lifes", "ScoreBox", "Coins"];
        var hud = hudNames.Select(n => host.GetObject(n)).ToList();
        var sprites = game.Object.GetAllInChildren<Barrel>().Select(b => (Name: "food bubble", Sprite: b.foodBubbleSpriteRenderer!))
            .Concat(game.Object.GetAllInChildren<Warning>().Select(w => (Name: "warning sign", Sprite: w.triangleSpriteRenderer!)))
            .ToList();
        var seen = 0;
        var worst = (Area: 0f, What: "");
        // A little air between them, 1 % of the window's height.
        var air = height / 100f;
        void Check(string name, SpriteRenderer sprite)
        {
            if (!sprite.IsActiveAndEnabled || ScreenOutline.OfSprite(sprite, camera) is not { } at) return;
            seen++;
            foreach (var plate in hud.Where(h => h.ActiveInHierarchy))
            {
                var r = plate.Get<UiRect>()!.Rect;
                var overlap = at.Intersect(new PixelRect(r.X - air, r.Y - air, r.Width + 2 * air, r.Height + 2 * air));
                if (overlap.Width * overlap.Height > worst.Area)
                    worst = (overlap.Width * overlap.Height, $"a {name} at ({at.X:0}, {at.Y:0}) {at.Width:0}x{at.Height:0} covers {overlap.Width:0}x{overlap.Height:0} px of {plate.Name} (and the air around it)");
            }
        }
        // Two rounds' worth of frames: barrels land on every cell, sharks and blowfish come from every side.
        for (var frame = 0; frame < 60 * 14; frame++)
        {
            host.Step();
            if (frame % 3 != 0) continue;
            foreach (var (name, sprite) in sprites) Check(name, sprite);
        }
        // And a landed barrel's bubble over every cell, whichever cells this round's barrels took.
        Assert.True(host.StepUntil(() => game.Object.GetAllInChildren<Barrel>().Any(b => b.foodBubbleSpriteRenderer!.IsActiveAndEnabled), 12), "no food bubble showed");
        var barrel = game.Object.GetAllInChildren<Barrel>().First(b => b.foodBubbleSpriteRenderer!.IsActiveAndEnabled);
        for (var row = 0; row < GameController.GAME_FIELD_ROWS; row++)
            for (var column = 0; column < GameController.GAME_FIELD_COLUMNS; column++)
            {
                barrel.Transform.LocalPosition = GameController.CellPosition(row, column);
                host.Step();
                barrel.Transform.LocalPosition = GameController.CellPosition(row, column);
                Check($"food bubble over the cell {row},{column}", barrel.foodBubbleSpriteRenderer!);
            }
        output.WriteLine($"{width}x{height} {(staticBoard ? "static" : "table")}: {seen} bubbles and signs seen; worst: {(worst.Area > 0 ? worst.What : "none")}");
        Assert.True(seen > 100, $"only {seen} bubbles and signs showed");
        Assert.True(worst.Area == 0, worst.What);
    }
}
