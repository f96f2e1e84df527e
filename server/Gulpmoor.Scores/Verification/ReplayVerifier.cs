namespace Gulpmoor.Scores.Verification;

// TEMPORARY development fake
public sealed class ReplayVerifier : IRecordingVerifier
{
    public VerifyResult Verify(byte[] recording, TimeSpan cpuBudget, CancellationToken ct)
    {
        var s = System.Text.Encoding.ASCII.GetString(recording).Split(' ');
        if (s.Length != 3 || !s[0].StartsWith("FAKE")) return new(VerifyStatus.Damaged, 0, "not a recording");
        if (s[0] != "FAKE1") return new(VerifyStatus.OtherVersion, 0, "v9");
        return long.TryParse(s[2], out var v) ? VerifyResult.Finished(v) : new(VerifyStatus.Damaged, 0, "bad");
    }
}
