/*
 * Runs the tracking service headless in a room with a table and a shelf, from the first look to
 * found surfaces, hit tests, anchors and errors. TrackingScene builds the host, applies any
 * settings, then loads a scene whose TrackingDriver ties the scene camera to the device camera. A
 * test places the device camera, steps time on, and only then reads Status, surfaces or hits,
 * since tracking results build up over time. The waits are simulated frames, not real delays.
 */
using System.Numerics;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Engine.Tracking;

/// <summary>A scene with only a tracking session and its camera, run headless.</summary>
internal sealed class TrackingScene : IDisposable
{
    public static readonly Vector3 TableCentre = new(0.4f, TrackingRoom.TABLE_HEIGHT, 1.0f);
    // Above the table's near edge, looking down at it.
    public static readonly Vector3 OverTable = new(0.4f, 1.5f, 0.05f);

    /// <summary>
    /// Read when a scene is built, so a change only reaches scenes made afterwards. The 20 drag
    /// frames of the fast turn last a third of a second because of this value.
    /// </summary>
    public static float FrameTime = 1f / 60;

    public TrackingScene(Action<TrackingService>? setUp = null)
    {
        Host = new HeadlessHost(new HeadlessOptions { Width = 1280, Height = 720, FrameTime = FrameTime });
        // Runs before the scene is loaded, so permission and failure settings are in place when
        // the session starts. Host must be assigned first, because Tracking reads through it.
        setUp?.Invoke(Tracking);
        Host.World.RegisterScene("Room", w =>
        {
            var cam = new SceneObject(w, "Camera").Add<Camera>();
            cam.IsMain = true;
            new SceneObject(w, "Session").Add<TrackingDriver>().FirstPersonCamera = cam;
        });
        Host.LoadScene("Room");
    }

    public HeadlessHost Host { get; }
    public TrackingService Tracking => Host.World.Services.Tracking;
    public DeviceCamera Device => Tracking.Camera;
    public Camera Camera => Camera.Main(Host.World)!;

    public void LookAtTable(Vector3? from = null)
    {
        // The pose is set first, since LookAt turns the camera from where it stands; it replaces
        // the two zero angles.
        Device.SetPose(from ?? OverTable, 0, 0, Tracking.Room);
        Device.LookAt(TableCentre);
    }

    /// <summary>
    /// Gives null while the named surface has not been found, which the tests use as the sign for
    /// it. The object found stays live: its area, outline and state change as the host steps on.
    /// </summary>
    public TrackedSurface? Surface(string name)
    {
        var list = new List<TrackedSurface>();
        Tracking.GetSurfaces(list);
        return list.FirstOrDefault(s => s.Source.Name == name);
    }

    /// <summary>
    /// Each call also moves the session on by one frame, so it is not a pure conversion.
    /// </summary>
    public Vector2 ScreenPoint(Vector3 world)
    {
        Host.Step(); // the scene camera follows the device camera each frame
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}

public sealed class TrackingServiceTests
{
    [Fact]
    public void TheTableIsFoundOnlyAfterALookAndItsOutlineGrowsInsideTheRealTable()
    {
        using var s = new TrackingScene();
        s.LookAtTable();
        // One second past the start-up time the session tracks, yet the table still needs a longer
        // look; waiting longer here would find it and break the null check.
        s.Host.StepSeconds(TrackingService.START_SECONDS + 1f);
        Assert.Equal(SessionStatus.Tracking, s.Tracking.Status);
        Assert.Null(s.Surface("Table"));

        Assert.True(s.Host.StepUntil(() => s.Surface("Table") is not null, 3));
        var table = s.Surface("Table")!;
        var first = table.Area;
        s.Host.StepSeconds(1.5f);
        Assert.True(table.Area > first * 1.5f, $"the outline did not grow: {first} -> {table.Area}");
        Assert.Equal(SurfaceTrackingState.Tracking, table.TrackingState);
        foreach (var corner in table.Outline)
        {
            Assert.Equal(TrackingRoom.TABLE_HEIGHT, corner.Y, 4);
            // Growth must stop at the real edges; the table is level, so X and Z are enough for
            // the test.
            Assert.True(table.Source.Contains(new Vector2(corner.X, corner.Z)), $"corner {corner} lies off the table");
        }
    }

    [Fact]
    public void ASurfaceThatWasNeverLookedAtIsNotFound()
    {
        using var s = new TrackingScene();
        s.LookAtTable();
        s.Host.StepSeconds(4);
        // The shelf stands by the left wall, outside the view.
        Assert.Null(s.Surface("Shelf"));
        Assert.NotNull(s.Surface("Table"));
    }

    public enum Cause { LightOff, FastTurn, BareWallUpClose }

    [Theory]
    [InlineData(Cause.LightOff, LostTrackingReason.InsufficientLight)]
    [InlineData(Cause.FastTurn, LostTrackingReason.ExcessiveMotion)]
    [InlineData(Cause.BareWallUpClose, LostTrackingReason.InsufficientFeatures)]
    public void TrackingIsLostForItsCauseAndComesBackWhenTheCauseIsGone(Cause cause, LostTrackingReason reason)
    {
        using var s = new TrackingScene();
        s.LookAtTable();
        s.Host.StepSeconds(3);
        Assert.Equal(SessionStatus.Tracking, s.Tracking.Status);
        // Kept across the loss, so the later checks show the same surface pausing and resuming,
        // not a new one taking its place.
        var table = s.Surface("Table")!;

        switch (cause)
        {
            case Cause.LightOff:
                s.Tracking.RoomLightOn = false;
                s.Host.StepSeconds(0.5f);
                break;
            case Cause.FastTurn:
                // Half a turn in a third of a second, by look drags frame after frame.
                for (var i = 0; i < 20; i++) { s.Device.AddLook(new Vector2(45, 0)); s.Host.Step(); }
                break;
            case Cause.BareWallUpClose:
                s.Device.SetPose(new Vector3(0, 1.4f, TrackingRoom.DEPTH / 2 - 0.3f), 0, 0, s.Tracking.Room);
                s.Host.StepSeconds(0.5f);
                break;
        }
        Assert.Equal(SessionStatus.LostTracking, s.Tracking.Status);
        Assert.Equal(reason, s.Tracking.LostTrackingReason);
        Assert.Equal(SurfaceTrackingState.Paused, table.TrackingState);
        Assert.Empty(s.Tracking.PointCloud);
        // (640, 360) is the middle of the 1280 by 720 view. Hits must stop along with the surfaces
        // and points, not go on from old data.
        Assert.False(s.Tracking.Raycast(new Vector2(640, 360), HitTargets.SurfaceWithinOutline | HitTargets.FeaturePoint, out _));

        // Undoes the three causes together: the light for one case, the new pose and a still
        // second for the others.
        s.Tracking.RoomLightOn = true;
        s.LookAtTable();
        s.Host.StepSeconds(1);
        Assert.Equal(SessionStatus.Tracking, s.Tracking.Status);
        Assert.Equal(LostTrackingReason.None, s.Tracking.LostTrackingReason);
        Assert.Equal(SurfaceTrackingState.Tracking, table.TrackingState);
    }

    [Fact]
    public void ABareWallFromAcrossTheRoomStillTracksOnTheFloorBelowIt()
    {
        using var s = new TrackingScene();
        s.Device.SetPose(new Vector3(0, 1.4f, -1.5f), 0, 0, s.Tracking.Room);
        s.Host.StepSeconds(1.5f);
        Assert.Equal(SessionStatus.Tracking, s.Tracking.Status);
    }

    [Fact]
    public void HitTestsCountOnlyInsideTheOutlineAndGiveTheNormalAsUp()
    {
        using var s = new TrackingScene();
        s.LookAtTable();
        Assert.True(s.Host.StepUntil(() => s.Surface("Table") is { Area: > 0.2f }, 6));
        var table = s.Surface("Table")!;
        var centre = table.CenterPose.Position;

        Assert.True(s.Tracking.Raycast(s.ScreenPoint(centre), HitTargets.SurfaceWithinOutline, out var hit));
        Assert.Same(table, hit.Trackable);
        Assert.Equal(centre.X, hit.Pose.Position.X, 2);
        Assert.Equal(centre.Z, hit.Pose.Position.Z, 2);
        Assert.Equal(1f, hit.Pose.Up.Y, 3);
        // Forward runs along the surface, away from the camera.
        Assert.Equal(0f, hit.Pose.Forward.Y, 3);
        Assert.True(Vector3.Dot(hit.Pose.Forward, centre - s.Device.Position) > 0);

        // Off the outline but still on the real table top: the part not confirmed yet does not count.
        var outside = new Vector3(table.Source.Max.X + 0.3f, TrackingRoom.TABLE_HEIGHT, centre.Z);
        Assert.False(table.OutlineContains(outside));
        var hits = new List<TrackingHit>();
        s.Tracking.RaycastAll(s.ScreenPoint(outside), HitTargets.SurfaceWithinOutline, hits);
        Assert.DoesNotContain(hits, h => h.Trackable == table);
    }

    [Fact]
    public void ASurfaceIsHitFromBelowToo()
    {
        using var s = new TrackingScene();
        s.LookAtTable();
        Assert.True(s.Host.StepUntil(() => s.Surface("Table") is { Area: > 0.3f }, 8));
        var table = s.Surface("Table")!;
        // Crouched by the table's near edge, looking up under it.
        s.Device.SetPose(new Vector3(0.4f, 0.45f, 0.3f), 0, 40, s.Tracking.Room);
        s.Host.StepSeconds(0.6f);
        Assert.Equal(SessionStatus.Tracking, s.Tracking.Status);
        var under = table.CenterPose.Position;
        Assert.True(s.Tracking.Raycast(s.ScreenPoint(under), HitTargets.SurfaceWithinOutline, out var hit));
        Assert.Same(table, hit.Trackable);
        // The pose's up side points away from the camera: the hit keeps the surface's own normal
        // and is not turned to face the viewer.
        Assert.True(Vector3.Dot(s.Device.Position - hit.Pose.Position, hit.Pose.Up) < 0, "the camera should be behind the surface");
    }

    [Fact]
    public void FeaturePointsComeFromTexturedPartsAndGetANormalAfterAShortLook()
    {
        using var s = new TrackingScene();
        s.LookAtTable();
        // Just past the time a point needs to appear and short of the further time it needs for a
        // normal, so the cloud is filled but each Normal is null.
        s.Host.StepSeconds(TrackingService.START_SECONDS + TrackingService.POINT_AFTER + 0.05f);
        var cloud = s.Tracking.PointCloud;
        Assert.NotEmpty(cloud);
        Assert.All(cloud, p => Assert.Null(p.Normal));
        // The point nearest the table centre is expected to lie on the level top, which is why its
        // normal must be straight up below.
        var point = cloud.OrderBy(p => Vector3.Distance(p.Position, TrackingScene.TableCentre)).First();
        var at = s.ScreenPoint(point.Position);
        Assert.False(s.Tracking.Raycast(at, HitTargets.FeaturePointWithNormal, out _));
        Assert.True(s.Tracking.Raycast(at, HitTargets.FeaturePoint, out _));

        // The camera has not moved since, so the screen point taken earlier still fits.
        s.Host.StepSeconds(TrackingService.NORMAL_AFTER);
        Assert.True(s.Tracking.Raycast(at, HitTargets.FeaturePointWithNormal, out var hit));
        Assert.IsType<FeaturePoint>(hit.Trackable);
        Assert.Equal(1f, hit.Pose.Up.Y, 3);

        // A bare wall has nothing to follow.
        s.Device.SetPose(new Vector3(0, 1.4f, TrackingRoom.DEPTH / 2 - 1.2f), 0, 10, s.Tracking.Room);
        s.Host.StepSeconds(0.5f);
        // Points on lower things are allowed, so only heights above the table top are checked,
        // where the wall is.
        Assert.DoesNotContain(s.Tracking.PointCloud, p => p.Position.Y > TrackingRoom.TABLE_HEIGHT + 0.01f);
    }

    [Theory]
    [InlineData(false, null, SessionStatus.ErrorPermissionNotGranted)]
    [InlineData(true, 1f, SessionStatus.FatalError)]
    public void RefusedPermissionAndAFailureAreFatalStatuses(bool permission, float? failAfter, SessionStatus expected)
    {
        using var s = new TrackingScene(t =>
        {
            t.CameraPermissionGranted = permission;
            t.FailAfterSeconds = failAfter;
        });
        s.Host.StepSeconds(1.2f);
        Assert.Equal(expected, s.Tracking.Status);
        Assert.True(s.Tracking.Status.IsError());
        Assert.False(s.Tracking.Raycast(new Vector2(640, 200), HitTargets.SurfaceWithinOutline | HitTargets.FeaturePoint, out _));
    }

    [Fact]
    public void AnAnchorHoldsItsPoseAndStopsWithTheSession()
    {
        using var s = new TrackingScene();
        s.LookAtTable();
        Assert.True(s.Host.StepUntil(() => s.Surface("Table") is not null, 6));
        var table = s.Surface("Table")!;
        var pose = new Pose(table.CenterPose.Position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
        var anchor = table.CreateAnchor(pose);
        var child = new SceneObject(s.Host.World, "Thing", anchor.Transform);
        // Pushes the anchor away by hand: stepping must bring it back to its pose, and its child
        // with it.
        anchor.Transform.Position += new Vector3(1, 0, 0);
        s.Host.StepSeconds(1);
        Assert.Equal(SurfaceTrackingState.Tracking, anchor.TrackingState);
        Assert.True(Vector3.Distance(pose.Position, child.Transform.Position) < 1e-4f);

        s.Host.World.RegisterScene("Empty", _ => { });
        // The new scene has no TrackingDriver, so the session ends with the old one; a surface
        // kept from it turns Stopped and refuses new anchors.
        s.Host.LoadScene("Empty");
        Assert.False(s.Tracking.IsRunning);
        Assert.Equal(SurfaceTrackingState.Stopped, table.TrackingState);
        Assert.Throws<InvalidOperationException>(() => table.CreateAnchor(pose));
    }

    [Fact]
    public void TheDeviceCameraWalksWithTheKeysButStaysInTheRoomAndOutOfTheTable()
    {
        using var s = new TrackingScene();
        s.Device.SetPose(new Vector3(0.4f, 0.9f, -0.5f), 0, 0, s.Tracking.Room);
        s.Host.World.Input.PressKey(Key.W);
        s.Host.StepSeconds(3);
        // Walked forward into the table's edge: held in front of it, not inside.
        var p = s.Device.Position;
        // Two bounds, as a camera that never left z -0.5 would also be outside the table.
        Assert.True(p.Z < 0.6f, $"inside the table at {p}");
        Assert.True(p.Z > -0.2f, $"did not walk: {p}");
        s.Host.World.Input.ReleaseKey(Key.W);

        s.Host.World.Input.PressKey(Key.A);
        s.Host.World.Input.PressKey(Key.PageUp);
        s.Host.StepSeconds(6);
        p = s.Device.Position;
        Assert.True(p.X >= -TrackingRoom.WIDTH / 2 && p.X < -TrackingRoom.WIDTH / 2 + 0.5f, $"not at the left wall: {p}");
        Assert.Equal(DeviceCamera.MAX_HEIGHT, p.Y, 3);
        // The scene camera shows what the device camera sees.
        Assert.True(Vector3.Distance(s.Camera.Transform.Position, p) < 1e-4f);
    }
}
