using System.Numerics;
using Gulpmoor.Engine;

namespace Gulpmoor.Desktop;

/// <summary>The player's side of the games service's dialog and screens: clicks on their buttons, the wheel over a
/// list and the back key. While either is shown the game gets no pointer and no back key.</summary>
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

    /// <summary>Handles one frame of pointer; true when the dialog or a screen is shown, so the game must not see it.</summary>
    public bool Update(GamesService games, PointerSample pointer, int width, int height)
    {
        if (!games.IsShowingUi || !CanRename(games)) EditingName = null;
        if (!games.IsShowingUi)
        {
            pressedAt = null;
            wasDown = pointer.LeftDown;
            return false;
        }
        KeepScroll(games);
        var pressed = pointer.LeftDown && !wasDown;
        var released = !pointer.LeftDown && wasDown;
        wasDown = pointer.LeftDown;
        if (pressed) pressedAt = pointer.Position;

        if (games.SignInDialog is not null)
        {
            var layout = GamesLayout.Dialog(width, height);
            if (released && Clicked(layout.Primary, pointer.Position)) games.AnswerSignIn(true);
            else if (released && Clicked(layout.Secondary, pointer.Position)) games.AnswerSignIn(false);
        }
        else if (games.TopScreen is { } screen)
        {
            var layout = GamesLayout.Screen(width, height, screen);
            if (pointer.Wheel != 0 && layout.List.Contains(pointer.Position))
                Scroll = Math.Clamp(Scroll - pointer.Wheel * WheelStep * layout.RowHeight / 3, 0, layout.MaxScroll(RowCount(games, screen)));
            if (released && Clicked(layout.Primary, pointer.Position)) { CancelName(); games.CloseTopScreen(); }
            else if (released && Clicked(layout.Secondary, pointer.Position)) { CancelName(); games.SignOut(); }
            else if (released && CanRename(games) && Clicked(layout.Rename, pointer.Position))
            {
                if (IsEditingName) CommitName(games);
                else BeginRename(games);
            }
        }
        if (released) pressedAt = null;
        return true;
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
