/*
 * Places a board at a small scale, steps the world and checks that its water moves and that its
 * shark's particle effects are sized to the board. A shark built outside the board supplies the
 * unscaled values to compare with.
 */
using System.Numerics;
using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Game.Content;

public sealed class BoardLookTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void ThePlacedBoard_KeepsItsWorldSpaceEffectsAtItsOwnSize_AndItsWaterMoving()
    {
        var board = host.World.Instantiate(BoardTemplate.Template, Vector3.Zero, Quaternion.Identity);
        board.Transform.LocalScale = new Vector3(0.05f);
        var water = board.Find(BoardLook.WATER_NAME)!.Get<MeshRenderer>()!.Mesh!;
        // The copy keeps the starting heights, since the mesh is read again after the steps.
        var before = water.Vertices.ToArray();
        host.Step(3);
        Assert.NotNull(board.Find(RendererVisibleController.BASE_NAME)?.Get<MeshRenderer>());
        // One vertex that moved by more than 0.001 is enough, as a wave may leave others near
        // their old height.
        Assert.Contains(water.Vertices.Select((v, i) => MathF.Abs(v.Y - before[i].Y)), d => d > 1e-3f);

        // Authored in board units, as a creature built on its own still has them.
        var loose = CreatureFactory.BuildShark(host.World, new SceneObject(host.World, "Pool").Transform, 0).Get<Shark>()!;
        var shark = board.GetAllInChildren<Shark>()[0];
        foreach (var (placed, authored) in new[] { (shark.particleShowInScene!, loose.particleShowInScene!), (shark.particleTrail!, loose.particleTrail!) })
        {
            Assert.Equal(SimulationSpace.World, placed.SimulationSpace);
            Assert.Equal(authored.StartSize.Max * 0.05f, placed.StartSize.Max, 4);
            Assert.Equal(authored.StartSpeed.Max * 0.05f, placed.StartSpeed.Max, 4);
            Assert.Equal(authored.Gravity.Y * 0.05f, placed.Gravity.Y, 4);
        }
        var ring = shark.particleShowInScene!.Children.Single(c => c.Object.Name == "ring");
        Assert.Equal(loose.particleShowInScene!.Children.Single(c => c.Object.Name == "ring").StartSize.Max * 0.05f, ring.StartSize.Max, 4);

        // A pinch later resizes them again.
        board.Transform.LocalScale = new Vector3(0.1f);
        host.Step();
        // The factor applies to the authored size, not to the size already scaled by 0.05, so
        // repeated resizing must not compound.
        Assert.Equal(loose.particleTrail!.StartSize.Max * 0.1f, shark.particleTrail!.StartSize.Max, 4);
    }
}
