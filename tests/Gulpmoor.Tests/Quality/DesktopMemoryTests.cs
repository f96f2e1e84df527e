/*
 * Feeds hand-made memory curves to the desktop memory result and checks its verdict, its fault
 * texts and its summary, without running the game. Each case gives one figure a minute and either
 * a piece of the expected fault or null for a clean run.
 */
using Gulpmoor.Soak;

namespace Gulpmoor.Tests.Quality;

/// <summary>The desktop memory run's judgement of a resident-memory curve.</summary>
public sealed class DesktopMemoryTests
{
    /// <summary>
    /// Numbers the samples from minute 1, so the fifth figure is the one at the settling minute. In
    /// the curve grown by 12 % that is 400, and 448 / 400 = 1.12.
    /// </summary>
    private static DesktopMemoryResult Curve(params double[] mb) =>
        new([.. mb.Select((m, i) => (i + 1, m))], SettleMinutes: 5, [], TimeSpan.FromMinutes(mb.Length));

    public static TheoryData<string, double[], string?> Curves => new()
    {
        { "flat after settling", [300, 350, 380, 390, 400, 402, 405, 401, 404], null },
        { "within ten per cent", [300, 350, 380, 390, 400, 430, 438, 439, 440], null },
        // The growth the first minutes may show is not judged; from minute five on it is.
        { "grown by 12 %", [300, 350, 380, 390, 400, 420, 440, 448, 448], "+12.0 %" },
        { "shrunk by 12 %", [300, 350, 380, 390, 400, 380, 360, 352, 352], "-12.0 %" },
        { "ended before settling", [300, 350, 380], "before there were two" },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void Resident_memory_beyond_ten_per_cent_after_the_first_minutes_fails_the_run(string name, double[] mb, string? fault)
    {
        var result = Curve(mb);

        Assert.Equal(fault is null, result.Clean);
        if (fault is not null) Assert.Contains(result.Faults(), f => f.Contains(fault));
        Assert.Contains("resident MB", result.Summary());
        // The name only labels the case in the test list.
        _ = name;
    }
}
