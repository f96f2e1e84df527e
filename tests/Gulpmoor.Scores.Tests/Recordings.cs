using Gulpmoor.Load;

namespace Gulpmoor.Scores.Tests;

/// <summary>Real recordings of games a bot played headless to game over, made once per test run.</summary>
public static class Recordings
{
    public sealed record Game(byte[] Bytes, long Score);

    private static readonly Lock Gate = new();
    private static readonly List<Game> Pool = [];

    /// <summary>The first <paramref name="count"/> games, each a different recording.</summary>
    public static List<Game> Distinct(int count)
    {
        lock (Gate)
        {
            while (Pool.Count < count)
            {
                var g = GameRecorder.Record(seed: Pool.Count + 1);
                Pool.Add(new Game(g.Recording, g.Score));
            }
            return [.. Pool.Take(count)];
        }
    }

    private static byte[]? otherVersion;

    /// <summary>A sound recording made by a game of another version.</summary>
    public static byte[] FromOtherVersion()
    {
        lock (Gate) return otherVersion ??= GameRecorder.Record(seed: 1, version: "0.0.0-elsewhere").Recording;
    }

    /// <summary>A game recorded past its game over into the next one, and one stopped before its game over.</summary>
    public static (byte[] PastGameOver, long Score, byte[] Unfinished) NotEndingAtGameOver()
    {
        lock (Gate)
        {
            var past = GameRecorder.Record(seed: 1, framesAfter: 600);
            return (past.Recording, past.Score, GameRecorder.Record(seed: 1, stopAfter: 300).Recording);
        }
    }

    /// <summary>The recording with one byte of its last data block changed, as an edit of what happened would.</summary>
    public static byte[] Tampered(byte[] recording)
    {
        var copy = (byte[])recording.Clone();
        copy[copy.Length * 3 / 4] ^= 0x5A;
        return copy;
    }

    public static byte[] Noise(int length)
    {
        var bytes = new byte[length];
        new Random(length).NextBytes(bytes);
        return bytes;
    }
}
