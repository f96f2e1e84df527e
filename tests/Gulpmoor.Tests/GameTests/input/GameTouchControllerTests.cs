/*
 * Taps, holds and hovers over creatures in a running headless game and reads the result mainly
 * from a shark's jaws, which flip once for each tap that counts. Most tests go through the host's
 * input, so the whole path from touch to creature is exercised; a few call the controller's lookup
 * or its dispatch by tag directly. Tests that measure screen outlines first freeze the creatures,
 * since an outline that moves between measuring and clicking would make the pixel distances
 * meaningless.
 */
using System.Numerics;
using Game;
using Gulpmoor.Engine;
using Gulpmoor.Tests.GameTests.game;

namespace Gulpmoor.Tests.GameTests.input;

/// <summary>
/// xUnit makes a new instance for each test and each data row, so every case has its own game and
/// may disable or move creatures without putting them back.
/// </summary>
public sealed class GameTouchControllerTests : IDisposable
{
    private readonly GameFixture f = GameFixture.Create();

    /// <summary>
    /// The field initializer has already run here, so the fixture exists. Waiting for grown sharks
    /// gives every test a full-sized target.
    /// </summary>
    public GameTouchControllerTests() => f.WaitForSharksGrown();

    public void Dispose() => f.Dispose();

    private Shark Shark => f.Shark(0);

    /// <summary>
    /// Tests compare with the opposite of the state they first read, so they do not depend on how
    /// the shark's jaws start.
    /// </summary>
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
        // Finger 1 is ignored here although it is on the shark. In the next case finger 0 comes
        // second in the list and still taps, so the id decides, not the place in the list.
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
        // Read after the state is set, so any movement found below happened during the tap's own
        // frames in that state.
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
    public void NothingInFrontShieldsACreature()
    {
        var jaws = Shark.Jaws;
        // Something untagged between the camera and the shark would take a ray; the outline still counts.
        var camera = f.Camera.Transform.Position;
        var blocker = new SceneObject(f.World, "Blocker");
        blocker.Transform.Position = Vector3.Lerp(camera, Shark.Transform.Position, 0.5f);
        blocker.Add<SphereCollider>().Radius = 1f;

        f.TapOn(Shark);

        Assert.Equal(Other(jaws), Shark.Jaws);
    }

    // Steps out from the middle of each side of the shark's outline: within the tolerance it is hit, beyond it not.
    [Theory]
    [InlineData(-1, 0, -1, true)]
    [InlineData(-1, 0, 1, false)]
    [InlineData(1, 0, -1, true)]
    [InlineData(1, 0, 1, false)]
    [InlineData(0, -1, -1, true)]
    [InlineData(0, -1, 1, false)]
    [InlineData(0, 1, -1, true)]
    [InlineData(0, 1, 1, false)]
    public void AClickHitsWithinTheToleranceOfTheOutline(int sideX, int sideY, float pixelsPastTheEdge, bool hits)
    {
        // Another creature within reach could take the click, and a swimming shark would leave the
        // outline measured next.
        AloneOnTheBoard(Shark);
        var r = ScreenOutline.Of(Shark.Object, f.Camera)!.Value;
        // The tolerance is a fraction of the screen height, so the reach in pixels grows with the
        // window.
        var reach = GameTouchController.HIT_TOLERANCE * f.World.Screen.Height;
        // A side of 0 takes the centre on that axis. For (-1, 0) the edge point is (XMin, centre
        // Y), and with -1 pixels past the edge the click lands at XMin - reach + 1, just inside
        // the tolerance.
        var edge = new Vector2(sideX < 0 ? r.XMin : sideX > 0 ? r.XMax : r.Center.X, sideY < 0 ? r.YMin : sideY > 0 ? r.YMax : r.Center.Y);
        var at = edge + new Vector2(sideX, sideY) * (reach + pixelsPastTheEdge);

        // The lookup is asked first and then a real tap is made at the same point; both must
        // agree, with null for a miss.
        Assert.Equal(hits ? Shark.Object : null, Touch.FindCreature(at));
        var jaws = Shark.Jaws;
        f.Host.Tap(at);
        Assert.Equal(hits ? Other(jaws) : jaws, Shark.Jaws);
    }

    [Fact]
    public void TheNearestCreatureWins()
    {
        // A second shark beside the first, their outlines a tolerance apart: a click in the gap goes to the nearer one.
        var a = Shark;
        var b = f.Shark(1);
        b.Object.SetActive(true);
        b.Transform.LocalScale = a.Transform.LocalScale;
        b.Transform.Rotation = a.Transform.Rotation;
        b.Transform.Position = a.Transform.Position;
        AloneOnTheBoard(a, b);
        var reach = GameTouchController.HIT_TOLERANCE * f.World.Screen.Height;
        var ra = ScreenOutline.Of(a.Object, f.Camera)!.Value;
        var rb = ScreenOutline.Of(b.Object, f.Camera)!.Value;
        // A trial move of 0.01 to the camera's right shows how many pixels that distance covers on
        // screen.
        b.Transform.Position += f.Camera.Transform.Right * 0.01f;
        var step = ScreenOutline.Of(b.Object, f.Camera)!.Value.XMin - rb.XMin;
        // The wanted shift divided by the pixels per trial move gives the number of such moves,
        // less the one already made: at 4 px each, a shift of 200 px takes 50, so 49 more. The
        // next line uses the same ratio for the height.
        b.Transform.Position += f.Camera.Transform.Right * 0.01f * ((ra.XMax + reach - rb.XMin) / step - 1);
        b.Transform.Position += f.Camera.Transform.Up * 0.01f * ((ra.Center.Y - rb.Center.Y) / step);
        rb = ScreenOutline.Of(b.Object, f.Camera)!.Value;
        // Perspective makes the ratio only approximate, so the gap is measured again and may be a
        // fifth off.
        Assert.InRange(rb.XMin - ra.XMax, reach * 0.8f, reach * 1.2f);

        // The middle of the height both outlines share, so only the horizontal distance decides
        // between them.
        var y = (MathF.Max(ra.YMin, rb.YMin) + MathF.Min(ra.YMax, rb.YMax)) / 2;
        // At 0.3 of the reach from one shark, a gap of 0.8 to 1.2 leaves 0.5 to 0.9 to the other.
        // Both are within tolerance, so only nearness can settle it.
        Assert.Same(a.Object, Touch.FindCreature(new Vector2(ra.XMax + reach * 0.3f, y)));
        Assert.Same(b.Object, Touch.FindCreature(new Vector2(rb.XMin - reach * 0.3f, y)));
        Assert.Same(b.Object, Touch.FindCreature(rb.Center));
    }

    [Fact]
    public void ThePointerOverACreatureLightsItAndShowsTheHand()
    {
        AloneOnTheBoard(Shark);
        var glow = Shark.Object.Find(GameTouchController.HOVER_GLOW)!.Get<SpriteRenderer>()!;
        Assert.False(glow.Enabled);

        // Only the pointer moves and nothing is pressed, so hovering alone must light the
        // creature.
        f.World.Input.PointerPosition = f.ScreenPoint(Shark);
        f.Host.Step();
        Assert.True(glow.Enabled);
        Assert.True(f.World.Input.HandCursor);

        f.World.Input.PointerPosition = new Vector2(2, 2);
        f.Host.Step();
        Assert.False(glow.Enabled);
        Assert.False(f.World.Input.HandCursor);

        // A pause and a resume leave it dark until the pointer comes back.
        Shark.Body.Pause();
        Shark.Body.Resume();
        f.Host.Step();
        Assert.False(glow.Enabled);
        f.World.Input.PointerPosition = f.ScreenPoint(Shark);
        f.Host.Step();
        Assert.True(glow.Enabled);
    }

    private GameTouchController Touch => f.Host.Find<GameTouchController>()!;

    // Only the given creatures stay in play, standing still where they are.
    private void AloneOnTheBoard(params Component[] keep)
    {
        // Needs a dolphin in the game, and each kept component must be a Behaviour with an
        // Animator on its object. Both are switched off because either could change the outline.
        foreach (var c in f.Gc.Sharks.Cast<Component>().Concat(f.Gc.Blowfishs).Append(f.Gc.Dolphin!))
            if (!keep.Contains(c)) c.Object.SetActive(false);
        foreach (var c in keep)
        {
            ((Behaviour)c).Enabled = false;
            c.Object.Get<Animator>()!.Enabled = false;
        }
    }

    [Fact]
    public void AHitIsDispatchedByTagAlone()
    {
        var touch = f.World.Objects.First(o => o.Name == "GameTouchController").Get<GameTouchController>()!;
        // Both calls below pass a hit on the shark's own collider, so the tag is the only
        // difference between them.
        var collider = Shark.Object.Get<Collider>()!;
        var jaws = Shark.Jaws;

        touch.OnHitObject("Barrel", new RaycastHit(collider, Vector3.Zero, 1));
        Assert.Equal(jaws, Shark.Jaws);

        touch.OnHitObject("Shark", new RaycastHit(collider, Vector3.Zero, 1));
        Assert.Equal(Other(jaws), Shark.Jaws);
    }

    /// <summary>
    /// The delta is zero because a finger that has just come down has not moved yet.
    /// </summary>
    private static Touch Began(int finger, Vector2 at) => new(finger, at, Vector2.Zero, TouchPhase.Began);
}
