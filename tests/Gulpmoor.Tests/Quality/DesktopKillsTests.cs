using Gulpmoor.Soak;

namespace Gulpmoor.Tests.Quality;

/// <summary>The desktop kill tool's judgement of the file a kill left, on small planted histories.</summary>
public sealed class DesktopKillsTests
{
    private const long KillAt = 1_000_000;

    // coins: 10 in the file at the start, 20 journalled `ago` ms before the end; the file holds `onDisk`.
    [Theory]
    [InlineData(true, 300, "10", 1, 0)]      // SIGKILL: a change younger than the interval may be lost
    [InlineData(true, 300, "20", 0, 0)]
    [InlineData(true, 3000, "10", 0, 1)]     // SIGKILL: one older than the interval may not
    [InlineData(false, 300, "10", 0, 1)]     // SIGTERM: nothing may be lost
    [InlineData(false, 300, "20", 0, 0)]
    public void A_value_on_the_disk_is_judged_by_the_time_the_game_changed_it(bool hard, int ago, string onDisk, int young, int lost)
    {
        var start = new Dictionary<string, (string, string)> { ["coins"] = ("i", "10"), ["sound"] = ("i", "1") };
        var history = new Dictionary<string, List<(long, (string, string)?)>> { ["coins"] = [(KillAt - ago, ("i", "20"))] };
        var end = new Dictionary<string, (string, string)> { ["coins"] = ("i", onDisk), ["sound"] = ("i", "1") };

        var verdict = DesktopKills.Judge(start, history, end, KillAt, hard);

        Assert.Equal(2, verdict.Checked);
        Assert.Equal(young, verdict.Young);
        Assert.Equal(lost, verdict.Old.Count);
    }

    [Fact]
    public void A_key_the_file_lost_altogether_is_a_loss_and_one_the_game_deleted_is_not()
    {
        var start = new Dictionary<string, (string, string)> { ["coins"] = ("i", "10"), ["old"] = ("s", "\"x\"") };
        var history = new Dictionary<string, List<(long, (string, string)?)>> { ["old"] = [(KillAt - 5000, null)] };
        var end = new Dictionary<string, (string, string)>();

        var verdict = DesktopKills.Judge(start, history, end, KillAt, hard: true);

        Assert.Contains(verdict.Old, what => what.Contains("\"coins\""));
        Assert.DoesNotContain(verdict.Old, what => what.Contains("\"old\""));
    }
}
