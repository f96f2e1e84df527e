using System.Text;

namespace Gulpmoor.Scores.Tests;

// TEMPORARY development fake until the game's recordings land.
public static class Recordings
{
    public sealed record Game(byte[] Bytes, long Score);

    public static List<Game> Distinct(int count) =>
        [.. Enumerable.Range(0, count).Select(i => new Game(Encoding.ASCII.GetBytes($"FAKE1 {Guid.NewGuid():N} {(i * 37 + 11) % 120}"), (i * 37 + 11) % 120))];

    public static byte[] WithEditedScore(byte[] b) => [.. b[..^1], (byte)'x'];
    public static byte[] FromOtherVersion(byte[] b) { var c = (byte[])b.Clone(); c[4] = (byte)'9'; return c; }
    public static byte[] Noise(int n) { var r = new Random(n); var b = new byte[n]; r.NextBytes(b); return b; }
}
