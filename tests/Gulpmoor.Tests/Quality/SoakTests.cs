using Gulpmoor.Soak;

namespace Gulpmoor.Tests.Quality;

/// <summary>Short soaks: the bots play through the host's input path with the invariants checked after every frame.</summary>
public sealed class SoakTests
{
    [Fact]
    public void The_perfect_bot_wins_every_round_and_no_invariant_breaks()
    {
        // A phone's 30 frames a second: half the frames of the tool's soak, the same rules.
        var result = SoakRunner.Perfect(rounds: 5, seed: 3, frameTime: 1f / 30f);

        Assert.True(result.Clean, string.Join("\n", result.Problems));
        Assert.Equal(5, result.Rounds);
        Assert.Equal(5, result.Won);
        Assert.Equal(0, result.Lost);
    }

    [Fact]
    public void The_random_bot_plays_a_game_to_its_end_without_breaking_an_invariant()
    {
        var result = SoakRunner.Random(games: 1, seed: 5, frameTime: 1f / 30f);

        Assert.True(result.Clean, string.Join("\n", result.Problems));
        Assert.True(result.Lost >= 1, result.Summary());
        Assert.Equal(1, result.Games);
    }
}
