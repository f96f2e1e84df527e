/*
 * Feeds the games overlay pointer samples and key presses without opening a window, and checks
 * what they do to the games service behind it. A test first brings the service to a state such as
 * an open dialog or a stack of screens, then calls Update once per simulated frame, aiming at
 * boxes taken from GamesLayout. The overlay remembers things between updates, such as where a
 * press began, the focus and the scroll, so the order of the samples matters. The back key is
 * tested on the service alone, and the layout on its own at several window sizes.
 */
using System.Numerics;
using Gulpmoor.Desktop;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Desktop.Games;

public sealed class GamesOverlayTests
{
    private const int W = 1280, H = 720;

    /// <summary>
    /// Returns with the sign-in dialog still open and unanswered. Tests that need a signed-in
    /// player go on to call AnswerSignIn(true).
    /// </summary>
    private static GamesService SignInAsked(GamesListing? listing = null)
    {
        var games = new GamesService(playerName: "Ada") { Listing = listing ?? GamesListing.Open };
        games.Activate();
        games.SignIn(_ => { });
        return games;
    }

    private static Vector2 Centre(Box b) => new(b.X + b.Width / 2, b.Y + b.Height / 2);

    /// <summary>
    /// Two updates make one click, because both the press and the release position decide whether
    /// it counts. Passing different points makes a drag.
    /// </summary>
    private static void Click(GamesOverlay overlay, GamesService games, Vector2 down, Vector2 up)
    {
        overlay.Update(games, new PointerSample(down, true, 0), W, H);
        overlay.Update(games, new PointerSample(up, false, 0), W, H);
    }

    [Fact]
    public void The_dialog_takes_the_pointer_and_answers_only_a_click_that_begins_and_ends_on_a_button()
    {
        var games = SignInAsked();
        var overlay = new GamesOverlay();
        var layout = GamesLayout.Dialog(W, H);

        // True means the overlay keeps the pointer from the game, here even away from the buttons
        // and with nothing pressed.
        Assert.True(overlay.Update(games, new PointerSample(new Vector2(5, 5), false, 0), W, H));
        Click(overlay, games, new Vector2(5, 5), Centre(layout.Primary));       // dragged onto the button
        Assert.NotNull(games.SignInDialog);

        Click(overlay, games, Centre(layout.Primary), Centre(layout.Primary));
        Assert.Null(games.SignInDialog);
        Assert.True(games.IsSignedIn);
        Assert.False(overlay.Update(games, new PointerSample(new Vector2(5, 5), true, 0), W, H)); // the game has it again
    }

    [Fact]
    public void Back_cancels_the_dialog_then_closes_screens_then_leaves_the_key_to_the_game()
    {
        var games = SignInAsked();
        // Closing the dialog counts as a refusal, so the player stays signed out.
        Assert.True(BackKey.Close(games));
        Assert.False(games.IsSignedIn);

        games.SignIn(_ => { });
        games.AnswerSignIn(true);
        games.ShowAchievementsUI();
        games.ShowLeaderboardUI();
        // Screens close from the last opened: the leaderboard goes first, then the achievements,
        // and the third call returns false because nothing is left to close.
        Assert.True(BackKey.Close(games));
        Assert.Equal(GamesScreen.Achievements, games.TopScreen);
        Assert.True(BackKey.Close(games));
        Assert.False(BackKey.Close(games));
    }

    [Fact]
    public void The_wheel_scrolls_a_long_list_within_its_ends_and_a_new_screen_starts_at_the_top()
    {
        var achievements = Enumerable.Range(1, 21).Select(i => new AchievementInfo("a" + i, "A" + i, "")).ToArray();
        var games = SignInAsked(new GamesListing("T", [new LeaderboardInfo("b", "B")], achievements));
        games.AnswerSignIn(true);
        games.ShowAchievementsUI();
        var overlay = new GamesOverlay();
        var layout = GamesLayout.Screen(W, H, GamesScreen.Achievements);
        var inList = Centre(layout.List);

        // A positive wheel step scrolls up, and the list is already at its top, so the offset must
        // not go below 0.
        overlay.Update(games, new PointerSample(inList, false, 1), W, H);
        Assert.Equal(0, overlay.Scroll);
        // Far more steps down than 21 rows need, so the offset has to stop at the end of the list.
        for (var i = 0; i < 100; i++) overlay.Update(games, new PointerSample(inList, false, -1), W, H);
        Assert.Equal(layout.MaxScroll(21), overlay.Scroll, 3);
        // Without this, a MaxScroll of 0 would let the comparison above pass with a list that
        // never moved.
        Assert.True(overlay.Scroll > 0);

        games.ShowLeaderboardUI();
        // The overlay notices the new top screen during an update; a wheel of 0 makes sure this
        // frame scrolls nothing itself.
        overlay.Update(games, new PointerSample(inList, false, 0), W, H);
        Assert.Equal(0, overlay.Scroll);
    }

    [Fact]
    public void Close_and_sign_out_buttons_act_on_the_top_screen()
    {
        var games = SignInAsked();
        games.AnswerSignIn(true);
        games.ShowAchievementsUI();
        games.ShowLeaderboardUI();
        var overlay = new GamesOverlay();
        var layout = GamesLayout.Screen(W, H, GamesScreen.Leaderboard);

        Click(overlay, games, Centre(layout.Primary), Centre(layout.Primary));
        Assert.Equal([GamesScreen.Achievements], games.OpenScreens);
        // The achievements screen is on top by now, but the point still comes from the
        // leaderboard's layout, so this relies on the sign-out button covering that point on both
        // screens. Signing out also closes the screen that was left.
        Click(overlay, games, Centre(layout.Secondary), Centre(layout.Secondary));
        Assert.False(games.IsSignedIn);
        Assert.Empty(games.OpenScreens);
    }

    /// <summary>
    /// Sends the keys in a fresh Input through one update, with the pointer button up so that only
    /// the keys can act. The Input is returned so that a test can see which presses the overlay
    /// used up.
    /// </summary>
    private static Input Keys(GamesOverlay overlay, GamesService games, params Key[] keys)
    {
        var input = new Input();
        foreach (var k in keys) input.PressKey(k);
        overlay.Update(games, new PointerSample(new Vector2(2, 2), false, 0), W, H, input);
        return input;
    }

    [Fact]
    public void Tab_reaches_the_dialogs_and_the_screens_buttons_in_reading_order_and_enter_presses_them()
    {
        var games = SignInAsked();
        var overlay = new GamesOverlay();
        Keys(overlay, games, Key.Tab);
        // Reading order starts at the left, where the secondary button lies.
        Assert.Equal(GamesLayout.Dialog(W, H).Secondary, overlay.Focused(games, W, H));
        // The overlay consumes the Tab that moves its focus, so the game would not see it as
        // pressed.
        Assert.False(Keys(overlay, games, Key.Tab).GetKeyDown(Key.Tab));
        Assert.Equal(GamesLayout.Dialog(W, H).Primary, overlay.Focused(games, W, H));
        Keys(overlay, games, Key.Enter);
        Assert.True(games.IsSignedIn);

        // A new screen starts without focus; on the leaderboard the change-name button lies between sign-out and close.
        games.ShowAchievementsUI();
        games.ShowLeaderboardUI();
        Assert.Null(overlay.Focused(games, W, H));
        var layout = GamesLayout.Screen(W, H, GamesScreen.Leaderboard);
        Keys(overlay, games, Key.Right);
        Keys(overlay, games, Key.Right);
        Assert.Equal(layout.Rename, overlay.Focused(games, W, H));
        Keys(overlay, games, Key.Space);
        Assert.Equal("Ada", overlay.EditingName);
        overlay.CancelName();
        // Focus stayed on the change-name button while the name was edited, so one step to the
        // right reaches close.
        Keys(overlay, games, Key.Right);
        Keys(overlay, games, Key.Enter);
        Assert.Equal([GamesScreen.Achievements], games.OpenScreens);
    }

    [Theory]
    [InlineData(1024, 600)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    [InlineData(640, 900)]
    public void Every_part_lies_inside_the_window_and_the_buttons_do_not_overlap(int width, int height)
    {
        foreach (var layout in new[] { GamesLayout.Dialog(width, height), GamesLayout.Screen(width, height, GamesScreen.Leaderboard) })
        {
            foreach (var box in new[] { layout.Panel, layout.Header, layout.List, layout.Primary, layout.Secondary })
            {
                // The 0.01 leaves room for float rounding at the panel's edges; the panel itself
                // must fit the window without any tolerance.
                Assert.True(box.X >= layout.Panel.X - 0.01f && box.Right <= layout.Panel.Right + 0.01f, $"{box} outside {layout.Panel}");
                Assert.True(box.Y >= layout.Panel.Y - 0.01f && box.Bottom <= layout.Panel.Bottom + 0.01f, $"{box} outside {layout.Panel}");
                Assert.True(box.Width > 0 && box.Height > 0);
            }
            Assert.True(layout.Panel.X >= 0 && layout.Panel.Right <= width && layout.Panel.Y >= 0 && layout.Panel.Bottom <= height);
            Assert.True(layout.Secondary.Right < layout.Primary.X);
            Assert.True(layout.List.Bottom <= layout.Primary.Y);
        }
    }

    [Fact]
    public void The_leaderboard_changes_the_players_name_typed_after_a_click_on_its_button()
    {
        var games = SignInAsked();
        games.AnswerSignIn(true);
        games.ShowLeaderboardUI();
        var overlay = new GamesOverlay();
        var rename = Centre(GamesLayout.Screen(W, H, GamesScreen.Leaderboard).Rename);

        Click(overlay, games, rename, rename);
        Assert.Equal("Ada", overlay.EditingName);
        overlay.Backspace();
        // Traced: "Ada" loses its last letter to Backspace, then m and u are added, the control
        // character is dropped, and the space, L and full stop follow, giving "Admu L.".
        foreach (var c in "mu\u0001 L.") overlay.Type(c);
        Assert.Equal("Admu L.", overlay.EditingName);
        overlay.CancelName();
        Assert.Equal("Ada", games.Player!.Name);

        Click(overlay, games, rename, rename);
        // Editing starts again from the stored "Ada", not from the cancelled text, so the result
        // is "Ada!".
        overlay.Type('!');
        Click(overlay, games, rename, rename); // the same button keeps the name
        Assert.False(overlay.IsEditingName);
        Assert.Equal("Ada!", games.Player!.Name);

        // Signing out ends the typing.
        Click(overlay, games, rename, rename);
        games.SignOut();
        // The overlay is not told of the sign-out directly; it drops the edit when the next update
        // sees the service signed out.
        overlay.Update(games, new PointerSample(Vector2.Zero, false, 0), W, H);
        Assert.False(overlay.IsEditingName);
    }
}
