using Microsoft.Extensions.Options;

namespace Gulpmoor.Scores.Verification;

/// <summary>Runs replays off the request threads, a few at a time, so a burst of submissions cannot take every
/// processor from the readers.</summary>
public sealed class ReplayGate(IRecordingVerifier verifier, IOptions<ScoresOptions> options) : IDisposable
{
    private readonly SemaphoreSlim slots = new(Math.Max(1, options.Value.ConcurrentReplays));
    private readonly TimeSpan budget = TimeSpan.FromSeconds(options.Value.ReplayCpuSeconds);

    public async Task<VerifyResult> VerifyAsync(byte[] recording, CancellationToken ct)
    {
        await slots.WaitAsync(ct);
        try
        {
            return await Task.Factory.StartNew(() => verifier.Verify(recording, budget, ct), ct,
                TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
        finally
        {
            slots.Release();
        }
    }

    public void Dispose() => slots.Dispose();
}
