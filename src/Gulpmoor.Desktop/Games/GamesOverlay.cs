using System.Numerics;
using Gulpmoor.Engine;

namespace Gulpmoor.Desktop;

/// <summary>The player's side of the games service's dialog and screens: clicks on their buttons, the keyboard's and the
/// pad's focus on them, the wheel over a list and the back key. While either is shown the game gets no pointer, no back
/// key and none of the focus keys.</summary>
public sealed class GamesOverlay
{
    public const float WheelStep = 3;

    private Vector2? pressedAt;
    private bool wasDown;
    private GamesScreen? scrolledScreen;

    /// <summary>The name being typed on the leaderboard screen, or null when no name is being changed.</summary>
    public string? EditingName { get; private set; }

    /// <summary>A name is being typed: the keyboard belongs to the field, not to the game.</summary>
    public bool IsEditingName => EditingName is not null;

    /// <summary>True when the leaderboard offers to change the signed-in player's name.</summary>
    public static bool CanRename(GamesService games) => games.TopScreen == GamesScreen.Leaderboard && games.IsSignedIn && games.Player is not null;

    /// <summary>Starts typing a new name, from the current one (empty for the stand-in name).</summary>
    public void BeginRename(GamesService games)
    {
        if (!CanRename(games)) return;
        EditingName = games.Player!.Name == GamesService.DefaultPlayerName ? "" : games.Player.Name;
    }

    /// <summary>A typed character joins the name (control characters and overlong names are refused).</summary>
    public void Type(char c)
    {
        if (EditingName is null || char.IsControl(c) || EditingName.Length >= GamesService.MaxPlayerNameLength) return;
        EditingName += c;
    }

    public void Backspace()
    {
        if (EditingName is { Length: > 0 } name) EditingName = name[..^1];
    }

    /// <summary>Enter: the name is kept in the games profile (an empty one changes nothing) and typing ends.</summary>
    public void CommitName(GamesService games)
    {
        if (EditingName is { } name) games.RenamePlayer(name);
        EditingName = null;
    }

    /// <summary>Escape: typing ends and the name stays as it was.</summary>
    public void CancelName() => EditingName = null;

    /// <summary>How far the top screen's list is scrolled, in pixels.</summary>
    public float Scroll { get; private set; }

    /// <summary>The button the keyboard or the pad's d-pad reached.</summary>
    public OverlayFocus Focus { get; } = new();

    /// <summary>Handles one frame of pointer and of <paramref name="keys"/>; true when the dialog or a screen is shown, so
    /// the game must not see them.</summary>
    public bool Update(GamesService games, PointerSample pointer, int width, int height, Input? keys = null)
    {
        if (!games.IsShowingUi || !CanRename(games)) EditingName = null;
        if (!games.IsShowingUi)
        {
            pressedAt = null;
            wasDown = pointer.LeftDown;
            Focus.Leave();
            return false;
        }
        KeepScroll(games);
        var pressed = pointer.LeftDown && !wasDown;
        var released = !pointer.LeftDown && wasDown;
        wasDown = pointer.LeftDown;
        if (pressed)
        {
            pressedAt = pointer.Position;
            Focus.Clear();
        }

        var layout = Layout(games, width, height);
        if (games.TopScreen is { } screen && games.SignInDialog is null && pointer.Wheel != 0 && layout.List.Contains(pointer.Position))
            Scroll = Math.Clamp(Scroll - pointer.Wheel * WheelStep * layout.RowHeight / 3, 0, layout.MaxScroll(RowCount(games, screen)));
        Box? hit = null;
        if (released)
            foreach (var button in Buttons(games, layout))
                if (Clicked(button, pointer.Position)) hit = button;
        var buttons = Buttons(games, layout);
        var focused = Focus.Update(keys, Owner(games), buttons.Length);
        if (focused >= 0) hit = buttons[focused];
        if (hit is { } b) Press(games, layout, b);
        if (released) pressedAt = null;
        return true;
    }

    /// <summary>Where the shown dialog or top screen puts its parts.</summary>
    public static GamesLayout Layout(GamesService games, int width, int height) =>
        games.SignInDialog is null && games.TopScreen is { } screen ? GamesLayout.Screen(width, height, screen) : GamesLayout.Dialog(width, height);

    /// <summary>The shown buttons in reading order: the dialog's cancel and sign-in; a screen's sign-out, change-name (on
    /// the leaderboard of a signed-in player) and close.</summary>
    public static Box[] Buttons(GamesService games, GamesLayout layout) =>
        games.SignInDialog is null && CanRename(games) ? [layout.Secondary, layout.Rename, layout.Primary] : [layout.Secondary, layout.Primary];

    /// <summary>The button the focus is on, if one is.</summary>
    public Box? Focused(GamesService games, int width, int height)
    {
        if (!games.IsShowingUi) return null;
        var buttons = Buttons(games, Layout(games, width, height));
        var index = Focus.IndexFor(Owner(games));
        return index >= 0 && index < buttons.Length ? buttons[index] : null;
    }

    // What the buttons belong to: the dialog, or the top screen.
    private static object Owner(GamesService games) => (object?)games.SignInDialog ?? games.TopScreen!;

    private void Press(GamesService games, GamesLayout layout, Box button)
    {
        if (games.SignInDialog is not null) games.AnswerSignIn(button == layout.Primary);
        else if (button == layout.Primary) { CancelName(); games.CloseTopScreen(); }
        else if (button == layout.Secondary) { CancelName(); games.SignOut(); }
        else if (IsEditingName) CommitName(games);
        else BeginRename(games);
    }

    /// <summary>Rows the list of <paramref name="screen"/> shows.</summary>
    public static int RowCount(GamesService games, GamesScreen screen) => screen == GamesScreen.Leaderboard
        ? LeaderboardRows.Build(games).Count
        : games.Listing.Achievements.Count;

    // A click is a press and a release on the same button.
    private bool Clicked(Box button, Vector2 releasedAt) =>
        pressedAt is { } at && button.Contains(at) && button.Contains(releasedAt);

    private void KeepScroll(GamesService games)
    {
        if (games.TopScreen == scrolledScreen) return;
        scrolledScreen = games.TopScreen;
        Scroll = 0;
    }
}
