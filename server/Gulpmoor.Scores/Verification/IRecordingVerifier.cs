namespace Gulpmoor.Scores.Verification;

/// <summary>How checking a recording ended.</summary>
public enum VerifyStatus
{
    /// <summary>The replay reached game over; <see cref="VerifyResult.Score"/> is its score.</summary>
    Finished,
    /// <summary>Not a recording, or cut short or altered.</summary>
    Damaged,
    /// <summary>Recorded by a version of the game whose rules this server does not run.</summary>
    OtherVersion,
    /// <summary>The replay ran out of its processor-time budget.</summary>
    OverBudget,
    /// <summary>The replay ended without a game over.</summary>
    NotFinished,
}

public sealed record VerifyResult(VerifyStatus Status, long Score, string Detail)
{
    public static VerifyResult Finished(long score) => new(VerifyStatus.Finished, score, "");
}

/// <summary>Replays a submitted recording with the game's own code and says how the game ended.</summary>
public interface IRecordingVerifier
{
    /// <summary>Never throws for bad input: a recording that cannot be replayed gives a status saying why.</summary>
    VerifyResult Verify(byte[] recording, TimeSpan cpuBudget, CancellationToken ct);
}
