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

    /// <summary>How far the top screen's list is scrolled, in pixels.</summary>
    public float Scroll { get; private set; }

    /// <summary>Handles one frame of pointer; true when the dialog or a screen is shown, so the game must not see it.</summary>
    public bool Update(GamesService games, PointerSample pointer, int width, int height)
    {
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
            if (released && Clicked(layout.Primary, pointer.Position)) games.CloseTopScreen();
            else if (released && Clicked(layout.Secondary, pointer.Position)) games.SignOut();
        }
        if (released) pressedAt = null;
        return true;
    }

    /// <summary>The back key: cancels the dialog or closes the top screen; false (the game gets the key) when neither is shown.</summary>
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
