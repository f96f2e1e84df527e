using System.Numerics;
using Gulpmoor.Engine;

namespace Gulpmoor.Desktop;

/// <summary>A rectangle in window pixels, origin at the top-left.</summary>
public readonly record struct Box(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;
}

/// <summary>Where the games service's sign-in dialog and screens put their parts for a window size.</summary>
public sealed record GamesLayout(float Unit, Box Panel, Box Header, Box List, Box Primary, Box Secondary, float RowHeight)
{
    /// <summary>The sign-in dialog: a box in the middle with "Sign in" (primary) and "Cancel" (secondary).</summary>
    public static GamesLayout Dialog(int width, int height)
    {
        var u = UnitOf(width, height);
        var w = MathF.Min(640 * u, width * 0.92f);
        var h = MathF.Min(330 * u, height * 0.9f);
        var panel = new Box((width - w) / 2, (height - h) / 2, w, h);
        var header = new Box(panel.X, panel.Y, w, 76 * u);
        var body = new Box(panel.X + 28 * u, header.Bottom + 16 * u, w - 56 * u, h - header.Height - 120 * u);
        var button = new Vector2(MathF.Min(220 * u, (w - 84 * u) / 2), 64 * u);
        var y = panel.Bottom - button.Y - 24 * u;
        var primary = new Box(panel.Right - 28 * u - button.X, y, button.X, button.Y);
        var secondary = new Box(panel.X + 28 * u, y, button.X, button.Y);
        return new GamesLayout(u, panel, header, body, primary, secondary, 0);
    }

    /// <summary>A service screen: header, a scrolling list, "Close" (primary) and "Sign out" (secondary) at the foot.</summary>
    public static GamesLayout Screen(int width, int height, GamesScreen screen)
    {
        var u = UnitOf(width, height);
        var w = MathF.Min(940 * u, width * 0.94f);
        var h = height * 0.9f;
        var panel = new Box((width - w) / 2, (height - h) / 2, w, h);
        var header = new Box(panel.X, panel.Y, w, 92 * u);
        var button = new Vector2(200 * u, 60 * u);
        var y = panel.Bottom - button.Y - 20 * u;
        var primary = new Box(panel.Right - 28 * u - button.X, y, button.X, button.Y);
        var secondary = new Box(panel.X + 28 * u, y, button.X, button.Y);
        var list = new Box(panel.X + 24 * u, header.Bottom + 12 * u, w - 48 * u, y - 16 * u - (header.Bottom + 12 * u));
        return new GamesLayout(u, panel, header, list, primary, secondary, (screen == GamesScreen.Leaderboard ? 60 : 78) * u);
    }

    /// <summary>The leaderboard's "change name" button, beside the sign-out button.</summary>
    public Box Rename => new(Secondary.Right + 16 * Unit, Secondary.Y, Secondary.Width * 1.15f, Secondary.Height);

    /// <summary>Furthest the list can scroll for <paramref name="rows"/> rows, in pixels.</summary>
    public float MaxScroll(int rows) => MathF.Max(0, rows * RowHeight - List.Height);

    // Laid out for 1280x720 and scaled, never so small that text stops being readable.
    private static float UnitOf(int width, int height) => MathF.Max(0.5f, MathF.Min(width / 1280f, height / 720f));
}
