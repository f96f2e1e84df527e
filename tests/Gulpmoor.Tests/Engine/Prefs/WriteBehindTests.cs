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

    private static readonly TimeSpan Long = TimeSpan.FromSeconds(10);

    // A store whose save takes the value at its start and puts it "on the disk" only when the test lets it return.
    private sealed class GatedStore
    {
        public int Value;
        public int OnDisk;
        public int FailuresLeft;
        public readonly SemaphoreSlim Started = new(0);
        public readonly SemaphoreSlim Release = new(0);

        public bool Save()
        {
            var taken = Volatile.Read(ref Value);
            Started.Release();
            Release.Wait();
            if (FailuresLeft > 0)
            {
                FailuresLeft--;
                return false;
            }
            Volatile.Write(ref OnDisk, taken);
            return true;
        }
    }

    [Theory]
    [InlineData(1, false)] // the retry after a failed pass is running
    [InlineData(0, true)]  // a change came while a pass ran and its own pass is running
    public void Waiting_for_the_writer_does_not_end_while_a_later_pass_holding_the_change_is_still_running(int failures, bool changeDuringPass)
    {
        var store = new GatedStore { FailuresLeft = failures };
        using var writer = new WriteBehind(store.Save, TimeSpan.FromMilliseconds(10), "test writer", retryDelay: TimeSpan.Zero);

        store.Value = 1;
        writer.Changed();
        writer.Now();
        Assert.True(store.Started.Wait(Long));
        for (var i = 0; i < failures; i++)
        {
            store.Release.Release();
            Assert.True(store.Started.Wait(Long));
        }
        if (changeDuringPass)
        {
            store.Value = 2;
            writer.Changed();
            writer.Now();
            store.Release.Release();
            Assert.True(store.Started.Wait(Long));
        }

        // The running pass took the latest value, but it is not on the disk until the pass returns.
        Assert.False(writer.WaitIdle(TimeSpan.FromMilliseconds(100)));
        store.Release.Release();
        Assert.True(writer.WaitIdle(Long));
        Assert.Equal(changeDuringPass ? 2 : 1, store.OnDisk);
    }
}
