using System.Numerics;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Engine.Recording;

/// <summary>Counting, not timing: the desktop records every frame, so recording a frame allocates nothing once its
/// buffers have grown; only the block written every 30 frames and the state check every 60 may.</summary>
public sealed class RecorderAllocationTests
{
    [Fact]
    public void Recorded_frames_with_touches_keys_and_pointer_allocate_nothing_between_blocks_and_checks()
    {
        using var host = new HeadlessHost();
        host.World.RegisterScene("Empty", _ => { });
        var output = new MemoryStream(1 << 20);
        using var recorder = SessionRecorder.Start(host.World, output, "Empty", seed: 1);
        var input = host.World.Input;
        var touches = new Touch[1];
        var allocating = new List<string>();
        for (var i = 0; i < 900; i++)
        {
            var p = new Vector2(100 + i, 200);
            touches[0] = new Touch(0, p, new Vector2(1, 0), i == 0 ? TouchPhase.Began : TouchPhase.Moved);
            var before = GC.GetAllocatedBytesForCurrentThread();
            input.SetTouches(touches);
            input.PointerPosition = p;
            if (i % 7 == 0) input.PressKey(Key.W);
            if (i % 7 == 3) input.ReleaseKey(Key.W);
            host.World.Step(1f / 60 + i % 3 * 1e-4f);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var frame = i + 1;
            // Warm-up, the frames that end a block or take a check, and the one count another thread's allocation can
            // leave on this one are let off.
            if (frame > 120 && frame % 30 != 0 && bytes > 0) allocating.Add($"frame {frame}: {bytes} bytes");
        }

        Assert.True(allocating.Count <= 1, string.Join("\n", allocating));
        Assert.Equal(900, recorder.Frames);
    }
}
