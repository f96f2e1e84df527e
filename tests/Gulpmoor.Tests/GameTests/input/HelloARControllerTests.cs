/*
 * Checks how a board gets from the placement step into the scene, and how the player leaves that
 * scene. Each test builds a PlacementFixture, whose simulated room and camera stand in front of a
 * table, then taps, clicks or moves the camera and steps frames. A board is created by touching a
 * surface or a feature point, or by the static game button, and the Boards count shows whether one
 * was made. The remaining tests follow fatal tracking errors to the delayed quit, and the back and
 * pause routes to the menu scene.
 */
using System.Numerics;
using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.GameTests.input;

public sealed class HelloARControllerTests
{
    /// <summary>
    /// Reads the expected text from the running game, so the tests hold in whichever language it
    /// picked. It needs a LanguageController in the scene, so call it only after the fixture is
    /// created.
    /// </summary>
    private static string Str(string key) => LanguageController.Instance!.GetLanguageString(key);

    [Fact]
    public void TheStringsComeFirstThenTheARLayerAndGuideShow()
    {
        using var f = PlacementFixture.Create();
        Assert.Equal(60, f.Host.Device.TargetFrameRate);
        Assert.Equal(-1, f.Host.Device.SleepTimeout);
        Assert.True(f.Ar.arCanvas!.ActiveSelf);
        Assert.True(f.Guide.Object.ActiveSelf);
        Assert.Equal(Str("ar_game_text_static_game"), f.Ar.textStaticGame!.Text);
        Assert.Equal(Str("ar_game_text_more_help_title"), f.Guide.textMoreHelpTitle!.Text);
        Assert.Equal(0, f.Boards);
    }

    [Fact]
    public void ATouchOnTheTablePlacesOneAnchoredBoardFacingThePlayer_ASecondTouchDoesNothing()
    {
        using var f = PlacementFixture.Create();
        var table = f.WaitForTable();
        var target = table.CenterPose.Position;
        f.Host.Tap(f.ScreenPoint(target));

        Assert.Equal(1, f.Boards);
        var placed = f.Ar.Board!;
        // The board's parent carries the anchor, and the anchor must belong to the very surface
        // that was touched.
        var anchor = placed.Transform.Parent!.Object.Get<TrackingAnchor>();
        Assert.NotNull(anchor);
        Assert.Same(table, anchor.Trackable);
        Assert.True(Vector3.Distance(target, placed.Transform.Position) < 0.03f, $"placed at {placed.Transform.Position}");
        // Turned by half a turn from the hit pose: the board's forward points back at the player.
        var toPlayer = f.Device.Position - placed.Transform.Position;
        // Height is dropped so that only the heading is compared; a dot product above 0.99 allows
        // about 8 degrees of error.
        toPlayer.Y = 0;
        Assert.True(Vector3.Dot(Vector3.Normalize(toPlayer), placed.Transform.Forward) > 0.99f);
        // An up vector with Y at 1 means the board stands level, with no tilt taken from the
        // camera.
        Assert.Equal(1f, placed.Transform.Up.Y, 3);
        // Its shadow lies on the table under it.
        var shadow = placed.Find(BlobShadows.NAME)!;
        Assert.True(shadow.ActiveInHierarchy);
        // The shadow may float at most 0.005 above the touched point and must not sink below it.
        Assert.InRange(shadow.Transform.Position.Y - target.Y, 0f, 0.005f);
        // The gestures now move the board root, and the placement's own parts are gone from view.
        Assert.Same(GameController.Instance!.Object, TouchController.Instance!.game);
        Assert.False(f.Ar.arCanvas!.ActiveSelf);
        Assert.False(f.Guide.Object.ActiveSelf);
        Assert.False(f.Ar.detectedPlaneGenerator!.Object.ActiveSelf);
        Assert.False(f.Ar.pointcloudVisualizer!.Object.ActiveSelf);

        // The second touch lands 0.2 to the side of the first, and the extra frames give a wrongly
        // made second board time to appear.
        f.Host.Tap(f.ScreenPoint(target + new Vector3(0.2f, 0, 0)));
        f.Host.Step(2);
        Assert.Equal(1, f.Boards);
        Assert.True(GameController.Instance!.IsStart || GameController.Instance.GameState != GameState.Loading);
    }

    [Fact]
    public void ATouchThatHitsTheTableFromBelowIsRefused()
    {
        using var f = PlacementFixture.Create();
        // Waits for an area above 0.3, more than the default 0.2, while the camera still looks
        // from above; only then does it move down to a height of 0.45.
        var table = f.WaitForTable(0.3f);
        f.Device.SetPose(new Vector3(0.4f, 0.45f, 0.3f), 0, 40, f.Tracking.Room);
        f.Host.StepSeconds(0.6f);
        var at = f.ScreenPoint(table.CenterPose.Position);
        // The same ray must hit the table first, so that the refusal below comes from the side it
        // was hit on and not from a miss.
        Assert.True(f.Tracking.Raycast(at, HitTargets.SurfaceWithinOutline | HitTargets.FeaturePointWithNormal, out var hit));
        Assert.Same(table, hit.Trackable);

        f.Host.Tap(at);
        Assert.False(f.Ar.IsCreatedPrefab);
        Assert.Equal(0, f.Boards);
    }

    [Fact]
    public void AFeaturePointWithANormalPlacesTheBoardBeforeAnySurfaceIsFound()
    {
        using var f = PlacementFixture.Create();
        // Feature points with a normal turn up before any surface does; the empty surface list
        // proves that the tap can only hit a point.
        Assert.True(f.Host.StepUntil(() => f.Tracking.PointCloud.Any(p => p.Normal is not null), 3));
        var none = new List<TrackedSurface>();
        f.Tracking.GetSurfaces(none);
        Assert.Empty(none);
        // Takes the point that projects nearest to pixel (640, 360), which keeps the tap well
        // inside the view.
        var point = f.Tracking.PointCloud.Where(p => p.Normal is not null)
            .OrderBy(p => Vector2.Distance(f.ScreenPoint(p.Position), new Vector2(640, 360))).First();

        f.Host.Tap(f.ScreenPoint(point.Position));
        Assert.Equal(1, f.Boards);
        Assert.IsType<FeaturePoint>(f.Ar.Board!.Transform.Parent!.Object.Get<TrackingAnchor>()!.Trackable);
    }

    [Fact]
    public void TheStaticGameButtonHangsTheBoardInFrontOfTheCamera()
    {
        using var f = PlacementFixture.Create();
        f.Host.Click(PlacementBuilder.STATIC_GAME_BUTTON);

        Assert.Equal(1, f.Boards);
        var board = f.Ar.Board!.Transform;
        Assert.Same(f.Camera.Transform, board.Parent);
        Assert.Equal(HelloARController.STATIC_GAME_POSITION, board.LocalPosition);
        // The parent is now the camera, so the local scale is the board's usual scale times the
        // static game's own factor.
        Assert.Equal(PlacementBuilder.BOARD_SCALE * HelloARController.STATIC_GAME_SCALE, board.LocalScale.X, 5);
        // Half a turn about its vertical axis (its forward looks back at the camera), then tipped towards the camera.
        var forward = Vector3.Transform(Vector3.UnitZ, board.LocalRotation);
        var up = Vector3.Transform(Vector3.UnitY, board.LocalRotation);
        Assert.True(forward.Z < -0.5f && MathF.Abs(forward.X) < 1e-4f, $"forward {forward}");
        // Tipping a vertical unit vector by the tilt angle gives it a Z part of the sine of that
        // angle; the minus sign means the top leans towards the camera.
        Assert.Equal(MathF.Sin(HelloARController.STATIC_GAME_TILT * MathF.PI / 180f), -up.Z, 3);
        Assert.False(f.Ar.arCanvas!.ActiveSelf);
        Assert.False(f.Guide.Object.ActiveSelf);
        // Nothing lies under it to take a shadow.
        Assert.False(f.Ar.Board.Find(BlobShadows.NAME)!.ActiveSelf);
        // The board goes where the camera goes.
        f.Device.SetPose(new Vector3(-1, 1.2f, 0), 90, 0, f.Tracking.Room);
        f.Host.Step();
        Assert.True(Vector3.Distance(f.Camera.Transform.TransformPoint(HelloARController.STATIC_GAME_POSITION), board.Position) < 1e-3f);
        // A narrower window (4:3) shrinks it with the width; a wide one again gives it its full size.
        var full = PlacementBuilder.BOARD_SCALE * HelloARController.STATIC_GAME_SCALE;
        // 1024 by 768 is an aspect of 1.333, so the expected scale is the full one times 1.333
        // over STATIC_GAME_ASPECT. 1920 by 1080 is 1.778, where the scale is back at full and
        // grows no further.
        f.Host.World.Screen.Resize(1024, 768);
        f.Host.Step();
        Assert.Equal(full * (1024f / 768f) / HelloARController.STATIC_GAME_ASPECT, board.LocalScale.X, 4);
        f.Host.World.Screen.Resize(1920, 1080);
        f.Host.Step();
        Assert.Equal(full, board.LocalScale.X, 4);
    }

    /// <summary>
    /// The first case refuses the camera permission from the start; the second grants it and lets
    /// tracking fail after 1.5 seconds. Each has its own toast text.
    /// </summary>
    [Theory]
    [InlineData(false, null, "ar_game_text_error_permission_not_granted")]
    [InlineData(true, 1.5f, "ar_game_text_is_error")]
    public void AFatalTrackingStatusShowsOneToastAndQuitsHalfASecondLater(bool permission, float? failAfter, string key)
    {
        // The fixture runs this set-up before it loads the scene, so the controller meets these
        // settings from its first frame.
        using var f = PlacementFixture.Create(t =>
        {
            t.CameraPermissionGranted = permission;
            t.FailAfterSeconds = failAfter;
        });
        Assert.True(f.Host.StepUntil(() => f.Host.Device.Toasts.Count > 0, 3));
        Assert.Equal([Str(key)], f.Host.Device.Toasts);
        Assert.True(f.Ar.IsQuitting);
        // The two waits bracket the half second: no quit after 0.45 seconds, a quit by 0.55. The
        // further second shows that the toast isn't repeated while the error lasts.
        f.Host.StepSeconds(0.45f);
        Assert.False(f.Host.Device.QuitRequested);
        f.Host.StepSeconds(0.1f);
        Assert.True(f.Host.Device.QuitRequested);
        f.Host.StepSeconds(1);
        Assert.Single(f.Host.Device.Toasts);
    }

    /// <summary>
    /// Pause and Resume stand for the two values of the application pause message; either one has
    /// to leave the scene.
    /// </summary>
    public enum Leave { BackKey, BackButton, Pause, Resume }

    [Theory]
    [InlineData(Leave.BackKey, false)]
    [InlineData(Leave.BackButton, false)]
    [InlineData(Leave.Pause, false)]
    [InlineData(Leave.Resume, false)]
    [InlineData(Leave.BackKey, true)]
    [InlineData(Leave.Pause, true)]
    public void BackKeyBackButtonAndPauseEitherWayLoadTheMenu(Leave how, bool afterPlacement)
    {
        using var f = PlacementFixture.Create();
        // With the flag set, a board already hangs in front of the camera when the player leaves,
        // so the exits are tried in both phases.
        if (afterPlacement) f.Host.Click(PlacementBuilder.STATIC_GAME_BUTTON);
        switch (how)
        {
            case Leave.BackKey: f.Host.PressKey(Key.Escape); break;
            case Leave.BackButton: f.Host.Click(PlacementBuilder.BACK_BUTTON); break;
            case Leave.Pause: f.World.SendApplicationPause(true); f.Host.Step(); break;
            case Leave.Resume: f.World.SendApplicationPause(false); f.Host.Step(); break;
        }
        Assert.Contains(HelloARController.MENU_SCENE, f.Host.SceneLoads);
        Assert.Equal(HelloARController.MENU_SCENE, f.World.ActiveSceneName);
        // Leaving must also end the tracking session, not just swap the scene.
        Assert.False(f.Tracking.IsRunning);
    }
}
