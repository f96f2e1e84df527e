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

    /// <summary>Presses start and restart, never touches a creature: every round fails.</summary>
    private sealed class ButtonsOnlyBot : IBot
    {
        public void BeforeFrame(GameSession s)
        {
            if (s.Host.Script.IsIdle && s.Game is { } game) PerfectBot.PressButtons(s, game);
        }
    }

    /// <summary>Does nothing at all, not even press start.</summary>
    private sealed class IdleBot : IBot
    {
        public void BeforeFrame(GameSession s) { }
    }

    public static TheoryData<string, Func<SoakResult>, string> PlantedFaults => new()
    {
        { "a perfect bot that loses", () => SoakRunner.Perfect(rounds: 2, seed: 3, frameTime: 1f / 30f, bot: new ButtonsOnlyBot()), "lost 2 rounds" },
        { "a run cut off by its frame limit", () => SoakRunner.Random(games: 1, seed: 5, frameTime: 1f / 30f, frameLimit: 300), "stopped before it finished" },
        // Before the start no round closes; the stuck watch covers that state too.
        { "a game never started", () => SoakRunner.Perfect(rounds: 1, seed: 3, frameTime: 1f / 30f, bot: new IdleBot()), "stopped before it finished" },
        { "memory grown by 6 %", () => Figures(first: 10, last: 10.6), "managed memory changed by +6.0 %" },
        { "memory shrunk by 6 %", () => Figures(first: 10, last: 9.4), "managed memory changed by -6.0 %" },
    };

    private static SoakResult Figures(double first, double last) =>
        new("random bot", 4000, 1000, 3000, 500, 4_000_000, 0, 0, [], first, last, 1000, TimeSpan.FromSeconds(1));

    [Theory]
    [MemberData(nameof(PlantedFaults))]
    public void Each_check_of_the_soak_fails_the_run_when_its_fault_is_planted(string name, Func<SoakResult> run, string fault)
    {
        var result = run();

        Assert.False(result.Clean, name);
        Assert.Contains(result.Faults(), f => f.Contains(fault));
    }

    [Theory]
    [InlineData(10, 10.4, 1000)]    // within ±5 %
    [InlineData(10, 9.6, 1000)]
    [InlineData(10, 13, 50)]        // too few rounds a window to judge
    public void Memory_within_its_limits_or_too_short_to_judge_is_no_fault(double first, double last, int window)
    {
        var result = Figures(first, last) with { MemoryWindow = window };
        Assert.True(result.Clean, string.Join("; ", result.Faults()));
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
