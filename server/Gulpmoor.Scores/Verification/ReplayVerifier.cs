using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Scores.Verification;

/// <summary>Replays a recording headless with the game's own code and reports the score of the game over it ends in.</summary>
/// <remarks>The recording must end at that game over: a replay that went on into another game, or whose last state
/// check differs from the replayed state, does not count. The processor time of the replay's thread is checked as it
/// plays; past the budget the replay stops and the recording is refused.</remarks>
public sealed class ReplayVerifier : IRecordingVerifier
{
    /// <summary>Longest game looked at, whatever the budget: two hours of frames at 60 per second.</summary>
    public const long MaxFrames = 60L * 60 * 60 * 2;

    public VerifyResult Verify(byte[] recording, TimeSpan cpuBudget, CancellationToken ct)
    {
        var started = ThreadCpu.Now();
        try
        {
            var result = GameReplay.Run(new MemoryStream(recording, writable: false), new ReplayOptions
            {
                MaxFrames = MaxFrames,
                AfterFrame = frame =>
                {
                    if (frame % 30 != 0) return;
                    ct.ThrowIfCancellationRequested();
                    if (ThreadCpu.Now() - started > cpuBudget) throw new BudgetSpent();
                },
            });
            var replay = result.Replay;
            if (replay.Divergence is { } d) return new VerifyResult(VerifyStatus.Damaged, 0, d.Message);
            if (replay.StoppedEarly is { } why) return new VerifyResult(VerifyStatus.OverBudget, 0, why);
            if (!replay.Complete) return new VerifyResult(VerifyStatus.Damaged, 0, "the recording was not closed");
            if (result.FinalScore is not { } score) return new VerifyResult(VerifyStatus.NotFinished, 0, "no game ended");
            // The last frame must still be that game over: its score is the one on screen.
            var state = (GameState)replay.Final[GameStateProbe.State];
            var onScreen = replay.Final[GameStateProbe.Score];
            if (state != GameState.GameOver || onScreen != score)
                return new VerifyResult(VerifyStatus.NotFinished, 0, "the recording goes on past its last game over");
            return VerifyResult.Finished(score);
        }
        catch (BudgetSpent)
        {
            return new VerifyResult(VerifyStatus.OverBudget, 0, $"more than {cpuBudget.TotalSeconds:0.#} s of processor time");
        }
        catch (RecordingException e)
        {
            return e.Message.Contains("version", StringComparison.OrdinalIgnoreCase)
                ? new VerifyResult(VerifyStatus.OtherVersion, 0, e.Message)
                : new VerifyResult(VerifyStatus.Damaged, 0, e.Message);
        }
    }

    private sealed class BudgetSpent : Exception;
}
