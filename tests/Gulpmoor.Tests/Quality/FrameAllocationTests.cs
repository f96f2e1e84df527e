using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Quality;

/// <summary>Counting, not timing: a steady-state gameplay frame allocates nothing.</summary>
/// <remarks>The per-thread byte count also moves, by up to one allocation quantum (about 8 KB), on a thread that
/// allocates nothing at all while other threads allocate (a loop of plain arithmetic, measured the same way beside the
/// parallel tests, shows it). The game is deterministic for a seed, so the same game is played twice: a frame
/// allocates only if it does so in both plays; a stray count lands on one frame of one play.</remarks>
public sealed class FrameAllocationTests
{
    private const int Frames = 1000;

    private sealed record Play(long[] Bytes, bool[] IsEvent, bool[] IsCapture);

    private static Play PlayFullRounds()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 11, Preferences = FullRounds.Preferences() });
        // The real scene with its interface, so what the interface does at each round's end is counted too; lives to
        // spare so the game goes on whatever the jaws.
        GameScene.Register(host.World);
        var game = FullRounds.Start(host.World, () => host.Step(), lives: 1_000_000);
        // Warm-up: three rounds played out, so every pool, list and effect buffer has reached its size.
        var closes = 0;
        var lastScore = -1;
        for (var i = 0; i < 4000 && closes < 3; i++)
        {
            host.Step();
            if (game.Barrels[0].IsFalling && game.Barrels[0].Transform.LocalPosition.Y >= GameController.UNFOLD_START_POSITION_Y - 1e-3f && lastScore != i) { closes++; lastScore = i; }
        }

        // Frames where a round closes or begins, a life goes or the round's screen capture is taken write texts and
        // take a picture; every other frame of play must allocate nothing at all.
        var play = new Play(new long[Frames], new bool[Frames], new bool[Frames]);
        for (var i = 0; i < Frames; i++)
        {
            var (captures, life, score, falling) = (host.Device.CaptureCount, game.Life, game.Score, game.Barrels[0].IsFalling);
            var y = game.Barrels[0].Transform.LocalPosition.Y;
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            play.Bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            var roundBegan = game.Barrels[0].IsFalling && (!falling || game.Barrels[0].Transform.LocalPosition.Y > y);
            play.IsCapture[i] = host.Device.CaptureCount != captures;
            play.IsEvent[i] = play.IsCapture[i] || game.Life != life || game.Score != score || roundBegan;
        }
        return play;
    }

    [Fact]
    public void A_thousand_frames_of_full_rounds_allocate_nothing_outside_round_events()
    {
        var first = PlayFullRounds();
        var second = PlayFullRounds();

        Assert.Equal(first.IsEvent, second.IsEvent);
        var steadyBytes = 0L;
        var steadyFrames = 0;
        var eventBytes = new List<string>();
        var worstEvent = 0L;
        for (var i = 0; i < Frames; i++)
        {
            var bytes = Math.Min(first.Bytes[i], second.Bytes[i]);
            if (!first.IsEvent[i])
            {
                steadyBytes += bytes;
                steadyFrames++;
                continue;
            }
            if (bytes > 0) eventBytes.Add($"{i}:{bytes}");
            if (!first.IsCapture[i]) worstEvent = Math.Max(worstEvent, bytes);
        }

        Assert.True(steadyFrames > 950, $"only {steadyFrames} steady frames");
        Assert.True(steadyBytes == 0, $"{steadyBytes} bytes over {steadyFrames} steady frames");
        // Texts of the score, the coins and the result line are new strings; anything beyond a few of those is a leak.
        Assert.True(worstEvent < 1024, $"an event frame allocated {worstEvent} bytes; frame:bytes {string.Join(" ", eventBytes)}");
    }
}
