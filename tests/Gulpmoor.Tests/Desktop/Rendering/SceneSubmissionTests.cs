using Game;
using Gulpmoor.Desktop;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Desktop.Rendering;

/// <summary>Counting, not timing: the scene's draw submission of full rounds, through the counting backend.</summary>
public sealed class SceneSubmissionTests
{
    private const int Frames = 600;

    // Bytes the drawing of each frame allocated, and what the last frame sent.
    private static (long[] Bytes, CountingSceneBackend Last) Play()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 11, Preferences = FullRounds.Preferences() });
        GameScene.Register(host.World);
        FullRounds.Start(host.World, () => host.Step(), lives: 1_000_000);
        var backend = new CountingSceneBackend();
        var renderer = new SceneRenderer(backend);
        var bytes = new long[Frames];
        var frame = -1;
        void Draw()
        {
            backend.Reset();
            var before = GC.GetAllocatedBytesForCurrentThread();
            renderer.Draw(host.World);
            if (frame >= 0) bytes[frame] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Warm-up: a round and more, so every list has its size and every texture its number.
        for (var i = 0; i < 1500; i++) host.World.Step(1f / 60, Draw);
        for (frame = 0; frame < Frames; frame++) host.World.Step(1f / 60, Draw);
        return (bytes, backend);
    }

    [Fact]
    public void Steady_scene_submission_allocates_nothing_and_binds_each_texture_of_the_opaque_pass_once()
    {
        // The per-thread count can move while other threads allocate (see FrameAllocationTests): a frame allocates
        // only if it does so in both plays of the same game.
        var (first, last) = Play();
        var (second, _) = Play();
        var allocating = Enumerable.Range(0, Frames).Where(i => Math.Min(first[i], second[i]) > 0).Select(i => $"{i}:{first[i]}").ToList();
        Assert.True(allocating.Count == 0, "frame:bytes " + string.Join(" ", allocating));

        Assert.True(last.MeshDraws >= 10, $"{last.MeshDraws} meshes drawn");
        Assert.True(last.Triangles > 1000);
        // Sharks with a texture each, the rest plain: the opaque pass binds one program per group of draws, not per draw.
        Assert.InRange(last.OpaqueProgramChanges, 1, 2);
    }
}
