using System.Numerics;
using Gulpmoor.Engine;

namespace Game;

/// <summary>What the player sees of a running game, measured through the scene camera: how big the board and its
/// creatures are on screen, and whether a moment worth a picture is in view.</summary>
public static class DesktopView
{
    /// <summary>Sizes in screen pixels of the running game; the elevation is the angle in degrees above the board's top
    /// from which the camera sees its cells.</summary>
    public sealed record Measure(int ScreenWidth, int ScreenHeight, float BoardWidth, float ShortestShark, int Sharks,
        float SmallestBadge, int Badges, int Blowfish, float Elevation)
    {
        /// <summary>One line of name=value pairs, invariant numbers (what a scripted run prints).</summary>
        public string Fields() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"width={ScreenWidth} height={ScreenHeight} board={BoardWidth:0.#} shark={ShortestShark:0.#} sharks={Sharks} badge={SmallestBadge:0.#} badges={Badges} blowfish={Blowfish} elevation={Elevation:0.##}");

        public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{ScreenWidth}x{ScreenHeight}: board {BoardWidth:0} px ({BoardWidth / ScreenWidth:P0} of the width), shortest of {Sharks} sharks " +
            $"{ShortestShark:0} px, smallest of {Badges} badges {SmallestBadge:0} px, blowfish {Blowfish}, board top seen from {Elevation:0.0} degrees above");
    }

    /// <summary>Three sharks grown in as they swim onto the board, in the window (where their sizes are measured).</summary>
    public const string SharksIn = "sharks-in";

    /// <summary>Three sharks grown in and a blowfish, all over the middle of the board.</summary>
    public const string SharksAndBlowfish = "sharks-and-blowfish";

    /// <summary>Two sharks over the middle of the board, one with open jaws and one with closed.</summary>
    public const string OpenAndClosedJaws = "open-and-closed-jaws";

    /// <summary>The game-over card is up.</summary>
    public const string GameOver = "game-over";

    public static readonly IReadOnlyList<string> Moments = [SharksIn, SharksAndBlowfish, OpenAndClosedJaws, GameOver];

    /// <summary>The running game measured, or null when no game runs or its board is out of view.</summary>
    public static Measure? Take(World world)
    {
        if (world.Get<GameController>() is not { Object.IsDestroyed: false } game || Camera.Main(world) is not { } camera) return null;
        if (game.Object.Find(RendererVisibleController.BASE_NAME) is not { } boardBase || ScreenOutline.Of(boardBase, camera) is not { } board) return null;
        var sharks = SharksOver(null, game, camera).Select(s => s.Outline).ToList();
        var badges = game.Object.GetAllInChildren<Barrel>()
            .Where(b => b.foodBubble is { ActiveInHierarchy: true } && b.foodSpriteRenderer is not null)
            .Select(b => ScreenOutline.OfSprite(b.foodSpriteRenderer!, camera))
            .OfType<PixelRect>().Select(r => r.Width).ToList();
        var cells = game.Transform.TransformPoint(new Vector3(0, GameController.GAME_FIELD_PLANE_OFFSET_Y, 0));
        var up = Vector3.Normalize(game.Transform.TransformDirection(Vector3.UnitY));
        var elevation = MathF.Asin(Vector3.Dot(up, Vector3.Normalize(camera.Transform.Position - cells))) * 180 / MathF.PI;
        return new Measure(world.Screen.Width, world.Screen.Height, board.Width,
            sharks.Count > 0 ? sharks.Min(r => MathF.Max(r.Width, r.Height)) : 0, sharks.Count,
            badges.Count > 0 ? badges.Min() : 0, badges.Count, BlowfishOver(null, game, camera), elevation);
    }

    /// <summary>True while <paramref name="moment"/> (one of <see cref="Moments"/>) is on screen.</summary>
    public static bool Holds(World world, string moment)
    {
        if (world.Get<GameController>() is not { Object.IsDestroyed: false } game || Camera.Main(world) is not { } camera) return false;
        if (moment == GameOver) return game.GameState == GameState.GameOver && world.Get<UIController>()?.UIGameOver is { ActiveInHierarchy: true };
        if (!game.IsStart || game.GameState != GameState.Playing) return false;
        if (game.Object.Find(RendererVisibleController.BASE_NAME) is not { } boardBase || ScreenOutline.Of(boardBase, camera) is not { } outline) return false;
        // The middle of the board, without the frame and the lanes' ends, where the sharks cross paths mid-round.
        var board = new PixelRect(outline.X + outline.Width * 0.15f, outline.Y + outline.Height * 0.15f, outline.Width * 0.7f, outline.Height * 0.7f);
        var sharks = SharksOver(board, game, camera);
        return moment switch
        {
            SharksIn => SharksOver(null, game, camera).Count >= 3,
            SharksAndBlowfish => sharks.Count >= 3 && BlowfishOver(board, game, camera) > 0,
            OpenAndClosedJaws => sharks.Any(s => s.Shark.Jaws == Jaws.Open) && sharks.Any(s => s.Shark.Jaws == Jaws.Close),
            _ => throw new ArgumentException($"'{moment}' is not a moment; they are {string.Join(", ", Moments)}.", nameof(moment)),
        };
    }

    // Sharks grown to their size whose middle shows in the window and, given a board, over it (not swimming in or leaving).
    private static List<(Shark Shark, PixelRect Outline)> SharksOver(PixelRect? board, GameController game, Camera camera)
    {
        var list = new List<(Shark, PixelRect)>();
        foreach (var s in game.Sharks)
            if (s.Object.ActiveSelf && s.ScaleSize >= 1 && ScreenOutline.Of(s.Object, camera) is { } r && Over(r, board, camera)) list.Add((s, r));
        return list;
    }

    private static int BlowfishOver(PixelRect? board, GameController game, Camera camera) =>
        game.Blowfishs.Count(b => b.Object.ActiveSelf && ScreenOutline.Of(b.Object, camera) is { } r && Over(r, board, camera));

    private static bool Over(PixelRect r, PixelRect? board, Camera camera) =>
        (board is not { } b || b.Contains(r.Center)) && r.Center.X > 0 && r.Center.X < camera.PixelWidth && r.Center.Y > 0 && r.Center.Y < camera.PixelHeight;
}
