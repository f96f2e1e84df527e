/*
 * Checks that the number keys tap sharks by their order on the screen, not by their order in the
 * game's list. The constructor starts level 6 and waits for the sharks to grow, and xUnit makes a
 * new instance for each case, so no case sees another's jaws or board. The tests compare each
 * shark's jaws before and after a key press.
 */
using Game;
using Gulpmoor.Engine;
using Gulpmoor.Tests.GameTests.game;

namespace Gulpmoor.Tests.GameTests.input;

public sealed class NumberKeyTapTests : IDisposable
{
    private readonly GameFixture f = GameFixture.Create();

    // Level 6: three sharks and nothing else on the board.
    public NumberKeyTapTests()
    {
        f.NewRound(6);
        f.WaitForSharksGrown();
    }

    public void Dispose() => f.Dispose();

    // The sharks as the player sees them now, from the left of the screen.
    private Shark[] SharksFromLeft() => [.. f.Gc.Sharks.OrderBy(s => f.ScreenPoint(s).X)];

    [Theory]
    [InlineData(0f)]
    [InlineData(180f)]
    [InlineData(90f)]
    public void Keys_one_to_three_tap_the_sharks_left_to_right_as_seen_however_the_board_is_turned(float turn)
    {
        // Climbs to the topmost parent, so the whole board turns and the sharks' places on it stay
        // the same.
        var board = f.Gc.Sharks[0].Transform.Parent!;
        while (board.Parent is not null) board = board.Parent;
        var e = board.LocalEulerAngles;
        board.LocalEulerAngles = e with { Y = e.Y + turn };
        f.Host.Step();
        // The order is read after the turn and a frame; at 180 degrees what was on the left is now
        // on the right.
        var order = SharksFromLeft();
        Key[] keys = [Key.One, Key.Two, Key.Three];
        for (var i = 0; i < keys.Length; i++)
        {
            var before = f.Gc.Sharks.Select(s => s.Jaws).ToArray();
            f.Host.PressKey(keys[i]);
            var changed = f.Gc.Sharks.Where((s, k) => s.Jaws != before[k]).ToArray();
            // Comparing the whole list proves that the key toggled the expected shark and left the
            // others alone.
            Assert.Equal([order[i]], changed);
        }
    }

    [Fact]
    public void A_number_key_taps_only_while_playing_and_toggles_what_a_click_toggles()
    {
        var shark = SharksFromLeft()[0];
        var jaws = shark.Jaws;
        // While paused the key must leave the jaws alone; the same key then works once the state
        // is Playing.
        f.Gc.GameState = GameState.Pause;
        f.Host.PressKey(Key.One);
        Assert.Equal(jaws, shark.Jaws);
        f.Gc.GameState = GameState.Playing;
        f.Host.PressKey(Key.One);
        Assert.NotEqual(jaws, shark.Jaws);
        // A click and a key toggle the same jaws.
        f.TapOn(shark);
        Assert.Equal(jaws, shark.Jaws);
    }
}
