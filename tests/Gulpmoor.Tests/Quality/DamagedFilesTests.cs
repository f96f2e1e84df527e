using Gulpmoor.Soak;

namespace Gulpmoor.Tests.Quality;

/// <summary>The game starts on every file of the damaged-file corpus, reports it, keeps the original and loses nothing else.</summary>
public sealed class DamagedFilesTests
{
    public static TheoryData<string> Cases()
    {
        var data = new TheoryData<string>();
        foreach (var c in DamagedFiles.All()) data.Add(c.ToString());
        return data;
    }

    [Fact]
    public void The_corpus_holds_at_least_fifty_files_of_every_kind_and_damage()
    {
        var all = DamagedFiles.All();
        Assert.True(all.Count >= 50, $"{all.Count} cases");
        Assert.All(Enum.GetValues<DamagedKind>(), k => Assert.True(all.Count(c => c.Kind == k) >= 10, $"few {k} cases"));
        Assert.Equal(all.Count, all.Select(c => c.ToString()).Distinct().Count());
    }

    // Among them: a games-service file that is not UTF-8 used to throw out of the games service's start.
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_copes_with(string name)
    {
        var damaged = DamagedFiles.All().Single(c => c.ToString() == name);

        Assert.Null(DamagedFiles.Check(damaged));
    }
}
