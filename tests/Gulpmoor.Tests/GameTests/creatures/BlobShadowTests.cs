/*
 * Checks the blob shadows that creatures and the board cast in a running headless game. xUnit
 * creates the class anew for each test, so every test has its own GameFixture and disposes it.
 * Shadows are found as children named BlobShadows.NAME, and their state is read after the game has
 * been stepped. The shark tests must first wait for the sharks to be grown, while the board test
 * builds its own placed holder.
 */
using System.Numerics;
using Game;
using Gulpmoor.Engine;
using Gulpmoor.Tests.GameTests.game;

namespace Gulpmoor.Tests.GameTests.creatures;

public sealed class BlobShadowTests : IDisposable
{
    private readonly GameFixture f = GameFixture.Create();

    public void Dispose() => f.Dispose();

    private static SpriteRenderer ShadowOf(Component creature) => creature.Object.Find(BlobShadows.NAME)!.Get<SpriteRenderer>()!;

    // Where the shadow's quad lies in the board's space: its middle and its corners' heights.
    private Vector3[] Corners(SpriteRenderer shadow)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        // The call fills the stack buffer with world corners. They are then mapped into the
        // board's space, so they compare directly with a creature's LocalPosition.
        shadow.GetWorldCorners(f.Camera, c);
        var toBoard = f.Gc.Transform.WorldToLocal;
        return [.. c.ToArray().Select(p => Vector3.Transform(p, toBoard))];
    }

    [Fact]
    public void AShadowLiesFlatOnTheWaterUnderItsSwimmingSharkAndGoesWithIt()
    {
        f.WaitForSharksGrown();
        var shark = f.Shark(0);
        var shadow = ShadowOf(shark);
        var seen = 0;
        // The checks run inside the condition, on each frame tested. The run ends after 31 frames
        // with the shark well inside the board.
        f.StepUntil(() =>
        {
            var corners = Corners(shadow);
            var middle = corners.Aggregate(Vector3.Zero, (a, b) => a + b) / 4;
            Assert.All(corners, c => Assert.Equal(BlobShadows.ON_WATER, c.Y, 3));
            var under = shark.Transform.LocalPosition;
            Assert.True(Vector2.Distance(new(middle.X, middle.Z), new(under.X, under.Z)) < 0.5f, $"shadow at {middle}, shark at {under}");
            // Strength is checked only within 4.5 of the middle on both axes, because the shadow
            // fades towards the rim.
            if (MathF.Max(MathF.Abs(under.X), MathF.Abs(under.Z)) < 4.5f)
            {
                Assert.Equal(CreatureShadow.STRENGTH, shadow.Color.A, 3);
                seen++;
            }
            return seen > 30;
        }, 20, "the shark crossing the water");
    }

    [Fact]
    public void AShadowFadesOffTheWaterAndHidesAndPausesWithItsCreature()
    {
        f.WaitForSharksGrown();
        var shark = f.Shark(0);
        var shadow = ShadowOf(shark);

        // Beyond the board's rim there is nothing to fall on.
        shark.Transform.LocalPosition = new Vector3(9, Game.GameController.GAME_FIELD_PLANE_OFFSET_Y, 0);
        // Disabling the shark stops it swimming away from the position set here, while its shadow
        // still updates on a step.
        shark.Enabled = false;
        f.Host.Step();
        Assert.Equal(0, shadow.Color.A);
        shark.Transform.LocalPosition = new Vector3(0, Game.GameController.GAME_FIELD_PLANE_OFFSET_Y, 0);
        f.Host.Step();
        Assert.Equal(CreatureShadow.STRENGTH, shadow.Color.A, 3);

        shark.Body.Pause();
        Assert.False(shadow.IsActiveAndEnabled);
        shark.Body.Resume();
        Assert.True(shadow.IsActiveAndEnabled);
        shark.Hide();
        Assert.False(shadow.IsActiveAndEnabled);
    }

    [Fact]
    public void ABoardOnASurfaceCastsAShadowThereThatFollowsItsMovesAndPinches()
    {
        var holder = f.World.Instantiate(PlacementBuilder.GamePrefab, new Vector3(1, 0.75f, 2), Quaternion.Identity);
        var board = holder.Find(BoardTemplate.NAME)!;
        var shadow = holder.Find(BlobShadows.NAME)!.Get<SpriteRenderer>()!;
        board.Transform.LocalPosition = new Vector3(2, 4, -1);
        board.Transform.LocalScale = new Vector3(1.5f);
        f.Host.Step();
        // Under the moved and pinched board, on the surface, paler for the height.
        var at = Vector3.Transform(shadow.Transform.Position, holder.Transform.WorldToLocal);
        // Both sides carry the measured Y, so this compares X and Z alone. The height has its own
        // range below.
        Assert.Equal(new Vector3(2, at.Y, -1), at with { Y = at.Y });
        Assert.InRange(at.Y, 0f, 0.1f);
        // Dividing by the board scale turns the world width back into holder units, where a pinch
        // of 1.5 must widen the shadow 1.5 times.
        Assert.Equal(BoardShadow.SIZE * 1.5f, shadow.WorldSize.X / PlacementBuilder.BOARD_SCALE, 2);
        Assert.InRange(shadow.Color.A, 0.1f, BoardShadow.STRENGTH - 0.05f);
    }
}
