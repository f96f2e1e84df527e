using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Engine.Prefs;

public sealed class WriteBehindTests
{
    // The changes were taken by a save still under way when the wait began: the wait lasts until that save has ended.
    [Fact]
    public void Waiting_for_the_writer_covers_a_save_already_under_way()
    {
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        using var writer = new WriteBehind(() => { started.Set(); release.Wait(); return true; }, TimeSpan.Zero, "test writer");
        writer.Now();
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)));
        Assert.False(writer.WaitIdle(TimeSpan.FromMilliseconds(100)));
        release.Set();
        Assert.True(writer.WaitIdle(TimeSpan.FromSeconds(10)));
    }
}
