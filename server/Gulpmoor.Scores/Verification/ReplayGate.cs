using Microsoft.Extensions.Options;

namespace Gulpmoor.Scores.Verification;

/// <summary>Runs replays off the request threads, one at a time in the process: the game keeps its live controllers in
/// class-wide fields, so two worlds must not step side by side.</summary>
public sealed class ReplayGate(IRecordingVerifier verifier, IOptions<ScoresOptions> options)
{
    private static readonly SemaphoreSlim Slot = new(1);
    private readonly TimeSpan budget = TimeSpan.FromSeconds(options.Value.ReplayCpuSeconds);

    public async Task<VerifyResult> VerifyAsync(byte[] recording, CancellationToken ct)
    {
        await Slot.WaitAsync(ct);
        try
        {
            return await Task.Factory.StartNew(() => verifier.Verify(recording, budget, ct), ct,
                TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
        finally
        {
            Slot.Release();
        }
    }
}
