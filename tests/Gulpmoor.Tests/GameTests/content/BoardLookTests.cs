using System.Numerics;
using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.GameTests.content;

public sealed class BoardLookTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void ThePlacedBoard_KeepsItsWorldSpaceEffectsAtItsOwnSize_AndItsWaterMoving()
    {
        var board = host.World.Instantiate(BoardTemplate.Template, Vector3.Zero, Quaternion.Identity);
        board.Transform.LocalScale = new Vector3(0.05f);
        var waterRenderer = board.Find(BoardLook.WATER_NAME)!.Get<MeshRenderer>()!;
        var water = waterRenderer.Mesh!;
        var version = water.Version;
        var wavesBefore = waterRenderer.Material!.Waves!.Value;
        host.Step(3);
        Assert.NotNull(board.Find(RendererVisibleController.BASE_NAME)?.Get<MeshRenderer>());
        // The waves move while the water is drawn; the mesh itself stays as it was uploaded.
        var wavesAfter = waterRenderer.Material!.Waves!.Value;
        Assert.Equal(version, water.Version);
        Assert.Contains(water.Vertices, v => MathF.Abs(wavesAfter.Height(v.X, v.Z) - wavesBefore.Height(v.X, v.Z)) > 1e-3f);

        // Authored in board units, as a creature built on its own still has them, and drawn at the board's size.
        var loose = CreatureFactory.BuildShark(host.World, new SceneObject(host.World, "Pool").Transform, 0).Get<Shark>()!;
        var shark = board.GetAllInChildren<Shark>()[0];
        var ring = shark.particleShowInScene!.Children.Single(c => c.Object.Name == "ring");
        var looseRing = loose.particleShowInScene!.Children.Single(c => c.Object.Name == "ring");
        var pairs = new[] { (shark.particleShowInScene!, loose.particleShowInScene!), (shark.particleTrail!, loose.particleTrail!), (ring, looseRing) };
        foreach (var (placed, authored) in pairs)
        {
            Assert.Equal(SimulationSpace.Custom, placed.SimulationSpace);
            Assert.Same(board.Transform, placed.CustomSpace);
            Assert.Equal(authored.StartSize, placed.StartSize);
            Assert.Equal(authored.Gravity, placed.Gravity);
            Assert.Equal(authored.StartSize.Max * 0.05f, EmittedSize(placed), 4);
        }

        // A pinch later resizes them again.
        board.Transform.LocalScale = new Vector3(0.1f);
        host.Step();
        Assert.Equal(loose.particleTrail!.StartSize.Max * 0.1f, EmittedSize(shark.particleTrail!), 4);

        // Live particles go where the board goes (a static game's board hangs in front of the turning camera).
        var trail = shark.particleTrail!;
        for (var t = trail.Transform; t != board.Transform; t = t.Parent!) t.Object.SetActive(true);
        trail.Emit(3);
        trail.Pause();
        host.Step();
        var held = trail.Particles.ToArray().Select(p => p.WorldPosition).ToArray();
        board.Transform.Position += new Vector3(2, 0, 0);
        host.Step();
        var after = trail.Particles.ToArray().Select(p => p.WorldPosition).ToArray();
        for (var i = 0; i < held.Length; i++) Assert.Equal(held[i].X + 2, after[i].X, 3);
    }

    // The size of a fresh particle from the top of the effect's size range, in world units.
    private static float EmittedSize(ParticleEffect e)
    {
        var (size, over) = (e.StartSize, e.SizeOverLife);
        e.StartSize = new FloatRange(size.Max, size.Max);
        e.SizeOverLife = (1f, over.End);
        e.Clear(withChildren: false);
        e.Emit(1);
        var drawn = e.Particles[0].Size;
        e.Clear(withChildren: false);
        (e.StartSize, e.SizeOverLife) = (size, over);
        return drawn;
    }
}
