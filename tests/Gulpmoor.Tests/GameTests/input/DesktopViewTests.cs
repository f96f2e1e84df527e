using System.Numerics;
using Game;
using Gulpmoor.Engine;
using Xunit.Abstractions;

namespace Gulpmoor.Tests.GameTests.input;

/// <summary>What a desktop player sees: the game scene from its first frame, the board placed on the table from the room's
/// starting pose or hung in front of the camera, a busy round (three sharks, blowfish), measured on screen through the
/// scene camera and the creatures' outlines.</summary>
public sealed class DesktopViewTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1024, 600, false)]
    [InlineData(1024, 600, true)]
    [InlineData(1920, 1080, false)]
    [InlineData(1920, 1080, true)]
    public void TheBoardAndItsCreaturesAreBigEnoughToPlay(int width, int height, bool staticBoard)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(GamePreferences.KEY_TUTORIAL, 0);
        prefs.SetInt(GamePreferences.KEY_MUSIC, 0);
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 4, Preferences = prefs, Width = width, Height = height });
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

        // A busy round, as at level 9: three sharks, with blowfish or the dolphin.
        FullRounds.StartRoundAt(game, FullRounds.Level);
        game.life = 100;
        // The food badges show over the barrels once they have landed, before the sharks come.
        List<float> Badges() => [.. game.Object.GetAllInChildren<Barrel>()
            .Where(b => b.foodBubble is { ActiveInHierarchy: true } && b.foodSpriteRenderer is not null)
            .Select(b => ScreenOutline.OfSprite(b.foodSpriteRenderer!, camera)!.Value.Width)];
        Assert.True(host.StepUntil(() => Badges().Count > 0, 3), "no food badge showed");
        // Once they have popped up to their size.
        host.StepSeconds(0.6f);
        var badges = Badges();
        Assert.True(host.StepUntil(() => game.Sharks.Count(s => s.Object.ActiveSelf && s.ScaleSize >= 1) == 3, 10), "three sharks never swam");
        host.StepSeconds(0.6f);

        var w = (float)width;
        var k = height / 600f;
        var board = ScreenOutline.Of(game.Object.Find(RendererVisibleController.BASE_NAME)!, camera)!.Value;
        var sharks = game.Sharks.Where(s => s.Object.ActiveSelf).Select(s => ScreenOutline.Of(s.Object, camera)!.Value).ToList();
        var sharkLength = sharks.Min(r => MathF.Max(r.Width, r.Height));
        var cells = game.Transform.TransformPoint(new Vector3(0, GameController.GAME_FIELD_PLANE_OFFSET_Y, 0));
        var up = Vector3.Normalize(game.Transform.TransformDirection(Vector3.UnitY));
        var elevation = MathF.Asin(Vector3.Dot(up, Vector3.Normalize(camera.Transform.Position - cells))) * 180 / MathF.PI;
        output.WriteLine($"{width}x{height} {(staticBoard ? "static" : "table")}: board {board.Width:0} px ({board.Width / w:P0} of the width), " +
                         $"shortest shark {sharkLength:0} px, smallest badge {(badges.Count > 0 ? badges.Min() : 0):0} px of {badges.Count}, " +
                         $"blowfish {game.Blowfishs.Count(b => b.Object.ActiveSelf)}, board top seen from {elevation:0.0} degrees above");

        Assert.True(board.Width >= (staticBoard ? 0.6f : 0.5f) * w, $"board {board.Width:0} px of {w}");
        Assert.True(sharkLength >= 60 * k, $"a shark is {sharkLength:0} px long");
        Assert.NotEmpty(badges);
        Assert.True(badges.Min() >= 36 * k, $"a badge is {badges.Min():0} px across");
        if (staticBoard) Assert.True(elevation >= 35, $"the static board is seen from {elevation:0.0} degrees above");
    }
}
