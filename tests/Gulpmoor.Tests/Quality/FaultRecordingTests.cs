/*
 * Plants a rule that breaks at a known frame, runs the soak or the fuzzer with it, and checks that
 * the problems name one recording. That recording is then replayed and must reach the planted
 * frame without diverging from what was recorded. A run without a planted rule must stay clean and
 * write nothing.
 */
using Game;
using Gulpmoor.Engine;
using Gulpmoor.Soak;

namespace Gulpmoor.Tests.Quality;

/// <summary>A run of the soak or the fuzzer that breaks a rule or throws leaves a recording that replays it.</summary>
public sealed class FaultRecordingTests : IDisposable
{
    private const long FaultFrame = 90;
    /// <summary>
    /// Only a path is made here, not the folder itself: the clean run asserts that the folder does
    /// not exist, and Dispose has to allow for that.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "gulpmoor-fault-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    // The planted rule breaks once, at a known frame of the first run that gets there: as a broken invariant, or as an
    // exception from the check.
    private FaultOptions Planted(bool throws)
    {
        // The flag is captured by the delegate below, so each call of Planted gives options that
        // can break once, and options must not be shared between runs.
        var broken = false;
        return new()
        {
            Folder = folder,
            Invariant = s =>
            {
                if (broken || s.World.Time.FrameCount != FaultFrame) return null;
                // Set before the throw, so the exception too comes only once, even if the check is
                // called again at the same frame.
                broken = true;
                if (throws) throw new InvalidOperationException("planted exception");
                return "planted broken rule";
            },
        };
    }

    private static void AssertReplaysToTheFault(IReadOnlyList<string> recordings)
    {
        // Fails unless there is exactly one recording, and returns it.
        var path = Assert.Single(recordings);
        Assert.True(File.Exists(path), path);
        Assert.EndsWith(RecordingFile.Extension, path);
        var replay = GameReplay.Run(path);
        Assert.True(replay.Replay.Divergence is null, replay.Replay.Divergence?.Message);
        // A replay that stopped early could agree with the recording and still miss the fault, so
        // it must have run at least 90 frames.
        Assert.True(replay.Replay.Frames >= FaultFrame, $"{replay.Replay.Frames} frames");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_soak_that_breaks_a_planted_rule_writes_a_recording_of_the_run_and_names_it(bool throws)
    {
        var result = SoakRunner.Perfect(rounds: 1, seed: 3, frameTime: 1f / 30f, faults: Planted(throws));

        Assert.False(result.Clean);
        // The broken rule is reported with its frame number; for the exception only its message is
        // looked for.
        Assert.Contains(result.Problems, p => p.Contains(throws ? "planted exception" : $"frame {FaultFrame}: planted broken rule"));
        Assert.Contains(result.Problems, p => p == $"recording of the failing run: {result.Recordings![0]}");
        AssertReplaysToTheFault(result.Recordings!);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fuzz_run_that_breaks_a_planted_rule_writes_a_recording_of_the_run_and_names_it(bool throws)
    {
        var result = Fuzzer.Run(frames: 400, seed: 2, faults: Planted(throws));

        Assert.False(result.Clean);
        Assert.Contains(result.Problems, p => p == $"recording of the failing run: {result.Recordings![0]}");
        AssertReplaysToTheFault(result.Recordings!);
    }

    [Fact]
    public void A_clean_run_writes_no_recording()
    {
        var result = SoakRunner.Perfect(rounds: 1, seed: 3, frameTime: 1f / 30f, faults: new FaultOptions { Folder = folder });

        Assert.True(result.Clean, string.Join("\n", result.Problems));
        Assert.Empty(result.Recordings!);
        Assert.False(Directory.Exists(folder));
    }
}
