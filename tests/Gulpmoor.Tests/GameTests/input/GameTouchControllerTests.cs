using System.Numerics;
using Game;
using Gulpmoor.Engine;
using Gulpmoor.Tests.GameTests.game;

namespace Gulpmoor.Tests.GameTests.input;

public sealed class GameTouchControllerTests : IDisposable
{
    private readonly GameFixture f = GameFixture.Create();

    public GameTouchControllerTests() => f.WaitForSharksGrown();

    public void Dispose() => f.Dispose();

    private Shark Shark => f.Shark(0);

    private static Jaws Other(Jaws j) => j == Jaws.Open ? Jaws.Close : Jaws.Open;

    [Fact]
    public void AHeldFingerTogglesOnceAndANewTapTogglesBack()
    {
        var jaws = Shark.Jaws;
        f.Host.Script.Hold(f.ScreenPoint(Shark), 0.3f);
        f.Host.RunScript();
        Assert.Equal(Other(jaws), Shark.Jaws);

        f.TapOn(Shark);
        Assert.Equal(jaws, Shark.Jaws);
    }

    [Fact]
    public void OnlyTheFirstOfTwoFingersTaps()
    {
        var jaws = Shark.Jaws;
        var empty = new Vector2(5, 5);

        // Finger 0 on nothing, finger 1 on the shark: no tap.
        f.World.Input.SetTouches([Began(0, empty), Began(1, f.ScreenPoint(Shark))]);
        f.Host.Step();
        Assert.Equal(jaws, Shark.Jaws);

        // Finger 0 on the shark: one toggle, whatever the second finger does.
        f.World.Input.SetTouches([Began(1, empty), Began(0, f.ScreenPoint(Shark))]);
        f.Host.Step();
        Assert.Equal(Other(jaws), Shark.Jaws);
    }

    [Theory]
    [InlineData(GameState.Pause)]
    [InlineData(GameState.PauseInvisible)]
    [InlineData(GameState.GameOver)]
    public void TapsCountOnlyWhilePlaying(GameState state)
    {
        var jaws = Shark.Jaws;
        f.Gc.GameState = state;
        var position = Shark.Transform.LocalPosition;

        f.TapOn(Shark);

        Assert.Equal(jaws, Shark.Jaws);
        // Sharks swim on after the game is over; in a pause they stand still.
        Assert.Equal(state == GameState.GameOver, Shark.Transform.LocalPosition != position);
    }

    [Fact]
    public void ATapOnABarrelOrTheEmptyBoardDoesNothing()
    {
        var jaws = Shark.Jaws;

        f.TapOn(f.Barrel(0));
        f.Host.TapFraction(0.5f, 0.5f);
        f.Host.TapFraction(0.02f, 0.98f);

        Assert.Equal(jaws, Shark.Jaws);
        Assert.False(f.Barrel(0).IsHit);
    }

    [Fact]
    public void OnlyTheNearestColliderCounts()
    {
        var jaws = Shark.Jaws;
        // Something untagged between the camera and the shark takes the ray.
        var camera = f.Camera.Transform.Position;
        var blocker = new SceneObject(f.World, "Blocker");
        blocker.Transform.Position = Vector3.Lerp(camera, Shark.Transform.Position, 0.5f);
        blocker.Add<SphereCollider>().Radius = 1f;

        f.TapOn(Shark);

        Assert.Equal(jaws, Shark.Jaws);
    }

    [Fact]
    public void AHitIsDispatchedByTagAlone()
    {
        var touch = f.World.Objects.First(o => o.Name == "GameTouchController").Get<GameTouchController>()!;
        var collider = Shark.Object.Get<Collider>()!;
        var jaws = Shark.Jaws;

        touch.OnHitObject("Barrel", new RaycastHit(collider, Vector3.Zero, 1));
        Assert.Equal(jaws, Shark.Jaws);

        touch.OnHitObject("Shark", new RaycastHit(collider, Vector3.Zero, 1));
        Assert.Equal(Other(jaws), Shark.Jaws);
    }

    private static Touch Began(int finger, Vector2 at) => new(finger, at, Vector2.Zero, TouchPhase.Began);
}
