using System.Diagnostics;

namespace Gulpmoor.Engine;

/// <summary>Runs a store's save on its own thread, so the frame never waits for the disk: at most
/// <see cref="Delay"/> after the first change since the last save, or at once when asked.</summary>
/// <remarks>The save callback runs on the writer thread and must be safe to run beside the frame thread. It returns
/// false when the save failed; the writer then tries again after <see cref="RetryDelay"/> while changes are pending.</remarks>
public sealed class WriteBehind : IDisposable
{
    private readonly Func<bool> save;
    private readonly Thread thread;
    private readonly object gate = new();
    private long pendingSince = -1;   // Stopwatch ticks of the first unsaved change, -1 when nothing waits
    private bool urgent;
    private bool stopping;
    private bool saving;              // a save has taken the pending changes and not finished yet

    public WriteBehind(Func<bool> save, TimeSpan delay, string name, TimeSpan? retryDelay = null)
    {
        this.save = save;
        Delay = delay;
        RetryDelay = retryDelay ?? TimeSpan.FromSeconds(5);
        thread = new Thread(Run) { IsBackground = true, Name = name };
        thread.Start();
    }

    public TimeSpan Delay { get; }
    public TimeSpan RetryDelay { get; }

    /// <summary>Something changed: save within <see cref="Delay"/>. Cheap; call it on every change.</summary>
    public void Changed()
    {
        if (Volatile.Read(ref pendingSince) >= 0) return;
        lock (gate)
        {
            if (pendingSince >= 0) return;
            pendingSince = Stopwatch.GetTimestamp();
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Save as soon as the writer can (after a purchase, a gift, a game over); does not wait.</summary>
    public void Now()
    {
        lock (gate)
        {
            if (pendingSince < 0) pendingSince = Stopwatch.GetTimestamp();
            urgent = true;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits until every change made before this call is saved (tests and tools): nothing waits and no save is
    /// under way; false when the timeout passed first (a save that keeps failing, say).</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        lock (gate)
        {
            var end = Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
            // A save under way may hold the changes that were pending a moment ago: it has to end too.
            while (saving || pendingSince >= 0)
            {
                var left = end - Stopwatch.GetTimestamp();
                if (left <= 0) return false;
                Monitor.Wait(gate, TimeSpan.FromSeconds(left / (double)Stopwatch.Frequency));
            }
            return true;
        }
    }

    private void Run()
    {
        var retryAt = 0L;
        while (true)
        {
            lock (gate)
            {
                while (true)
                {
                    if (stopping) return;
                    if (pendingSince >= 0)
                    {
                        var now = Stopwatch.GetTimestamp();
                        var due = Math.Max(urgent ? now : pendingSince + Ticks(Delay), retryAt);
                        if (now >= due) break;
                        Monitor.Wait(gate, TimeSpan.FromSeconds((due - now) / (double)Stopwatch.Frequency));
                    }
                    else Monitor.Wait(gate);
                }
                // Changes from here on wait for the next pass.
                pendingSince = -1;
                urgent = false;
                saving = true;
            }
            var ok = save();
            lock (gate)
            {
                saving = false;
                if (!ok)
                {
                    // Keep the change pending and try again later; an urgent request does not hammer a full disk.
                    if (pendingSince < 0) pendingSince = Stopwatch.GetTimestamp();
                    retryAt = Stopwatch.GetTimestamp() + Ticks(RetryDelay);
                }
                else retryAt = 0;
                Monitor.PulseAll(gate);
            }
        }
    }

    private static long Ticks(TimeSpan t) => (long)(t.TotalSeconds * Stopwatch.Frequency);

    /// <summary>Stops the writer; the owner saves what is left itself.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
        if (Thread.CurrentThread != thread) thread.Join(TimeSpan.FromSeconds(5));
    }
}
