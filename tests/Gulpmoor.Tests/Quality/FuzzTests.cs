using Gulpmoor.Soak;

namespace Gulpmoor.Tests.Quality;

/// <summary>A short fuzz: random input across the menu and the game scene, with scene changes, breaks nothing.</summary>
public sealed class FuzzTests
{
    [Fact]
    public void Random_input_across_menu_and_game_throws_nothing_and_keeps_the_invariants()
    {
        var result = Fuzzer.Run(frames: 4000, seed: 2);

        Assert.True(result.Clean, string.Join("\n", result.Problems));
        Assert.Equal(4000, result.Frames);
        Assert.True(result.SceneLoads >= 4 && result.GameSceneLoads >= 1 && result.BoardsPlaced >= 1, result.Summary());
    }
}
