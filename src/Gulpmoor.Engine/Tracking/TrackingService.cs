using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>The device's camera tracking, simulated on a furnished room: it finds horizontal surfaces the camera has looked
/// at for a while, follows feature points on textured parts, answers hit tests and keeps anchors in place.</summary>
/// <remarks>
/// The service outlives scenes; a scene runs a session through <see cref="TrackingDriver"/> (started when the driver
/// starts, stopped when it goes). Tracking is lost for real reasons: the room light off (<see cref="RoomLightOn"/>),
/// turning faster than <see cref="MAX_TURN_SPEED"/>, or a view with too little texture (a bare wall up close).
/// Refused camera permission and a fatal failure are set up with <see cref="CameraPermissionGranted"/> and
/// <see cref="FailAfterSeconds"/>.
/// </remarks>
public sealed class TrackingService
{
    /// <summary>Seconds the camera takes to start.</summary>
    public const float START_SECONDS = 0.5f;
    /// <summary>Nearest and farthest distance at which the camera makes out texture.</summary>
    public const float MIN_RANGE = 0.15f, MAX_RANGE = 4.5f;
    /// <summary>Surfaces seen more steeply than this (degrees from straight down) are not made out.</summary>
    public const float MAX_VIEW_ANGLE = 80f;
    /// <summary>Seconds of looking before a patch counts: the first one of a surface, and one next to a counted patch.</summary>
    public const float FIRST_PATCH_SECONDS = 1.5f, NEXT_PATCH_SECONDS = 0.25f;
    /// <summary>Counted patches before a surface is reported.</summary>
    public const int MIN_PATCHES = 8;
    /// <summary>Patches a surface can grow by per second.</summary>
    public const float GROWTH_PER_SECOND = 70f;
    /// <summary>Turning speed (degrees per second) above which tracking is lost, and below which it comes back.</summary>
    public const float MAX_TURN_SPEED = 220f, CALM_TURN_SPEED = 90f;
    /// <summary>Of the sample rays across the view, fewer than this on texture means too few features.</summary>
    public const int MIN_TEXTURED_SAMPLES = 3;
    /// <summary>Seconds a cause must last before tracking is lost, and before it comes back after the cause is gone.</summary>
    public const float LOSE_AFTER = 0.25f, RECOVER_AFTER = 0.4f;
    /// <summary>Seconds a feature point must be seen before it joins the cloud, and before its normal is known.</summary>
    public const float POINT_AFTER = 0.15f, NORMAL_AFTER = 0.5f;

    private readonly List<TrackedSurface> surfaces = [];
    private readonly List<FeaturePoint> sites = [];
    private readonly List<FeaturePoint> cloud = [];
    private readonly List<TrackingAnchor> anchors = [];
    private readonly List<TrackingHit> hits = [];
    private readonly Dictionary<TrackedSurface, float> growthBudget = [];
    private World? world;
    private LostTrackingReason pendingReason;
    private float pendingFor;
    private float calmFor;
    private int nextSurfaceId = 1;

    public TrackingService(TrackingRoom? room = null)
    {
        Room = room ?? TrackingRoom.Furnished();
    }

    public TrackingRoom Room { get; }
    public DeviceCamera Camera { get; } = new();

    /// <summary>False to play a player who refused the camera: every session fails with <see cref="SessionStatus.ErrorPermissionNotGranted"/>.</summary>
    public bool CameraPermissionGranted { get; set; } = true;

    /// <summary>Seconds into a session after which the service fails with <see cref="SessionStatus.FatalError"/>; null never.</summary>
    public float? FailAfterSeconds { get; set; }

    /// <summary>The room's light; switched off, the camera sees too little to track.</summary>
    public bool RoomLightOn { get; set; } = true;

    /// <summary>True while a scene runs a session.</summary>
    public bool IsRunning => world is not null;

    public SessionStatus Status { get; private set; }
    public LostTrackingReason LostTrackingReason { get; private set; }

    /// <summary>Seconds since the session started.</summary>
    public float SessionTime { get; private set; }

    /// <summary>Feature points of the current cloud (those seen just now).</summary>
    public IReadOnlyList<FeaturePoint> PointCloud => cloud;

    /// <summary>Changes whenever the point cloud is rebuilt.</summary>
    public int PointCloudVersion { get; private set; }

    /// <summary>Detected surfaces, in the order they were found.</summary>
    public void GetSurfaces(List<TrackedSurface> into)
    {
        into.Clear();
        foreach (var s in surfaces) if (s.IsDetected) into.Add(s);
    }

    /// <summary>Starts a session for <paramref name="scene"/>'s world: nothing is detected yet and the camera is starting.</summary>
    public void StartSession(World scene)
    {
        StopSession();
        world = scene;
        SessionTime = 0;
        pendingReason = LostTrackingReason.None;
        pendingFor = calmFor = 0;
        LostTrackingReason = LostTrackingReason.None;
        Status = CameraPermissionGranted ? SessionStatus.Initializing : SessionStatus.ErrorPermissionNotGranted;
        for (var i = 0; i < Room.Surfaces.Count; i++) surfaces.Add(new TrackedSurface(this, Room.Surfaces[i], nextSurfaceId++));
        BuildSites();
    }

    /// <summary>Ends the session: surfaces, points and anchors stop being tracked.</summary>
    public void StopSession()
    {
        foreach (var s in surfaces) s.SetState(SurfaceTrackingState.Stopped);
        foreach (var p in sites) p.Stopped = true;
        foreach (var a in anchors) a.Stop();
        surfaces.Clear();
        sites.Clear();
        cloud.Clear();
        anchors.Clear();
        growthBudget.Clear();
        PointCloudVersion++;
        world = null;
        Status = SessionStatus.None;
        LostTrackingReason = LostTrackingReason.None;
    }

    /// <summary>One frame of the session: the camera moves, the status is judged, and surfaces and points are updated.</summary>
    public void Update(float deltaTime)
    {
        if (world is null) return;
        Camera.Update(world.Input, deltaTime, Room, world.Services.Keys);
        SessionTime += deltaTime;
        if (Status.IsError()) return;
        if (FailAfterSeconds is { } failAt && SessionTime >= failAt)
        {
            Fail(SessionStatus.FatalError);
            return;
        }
        if (Status == SessionStatus.Initializing && SessionTime < START_SECONDS) return;

        JudgeStatus(deltaTime);
        var tracking = Status == SessionStatus.Tracking;
        foreach (var s in surfaces)
            if (s.IsDetected) s.SetState(tracking ? SurfaceTrackingState.Tracking : SurfaceTrackingState.Paused);
        if (!tracking)
        {
            if (cloud.Count > 0) { cloud.Clear(); PointCloudVersion++; }
            foreach (var p in sites) { p.ObservedFor = 0; p.InCloud = false; }
            return;
        }
        DetectSurfaces(deltaTime);
        FollowPoints(deltaTime);
    }

    private void Fail(SessionStatus status)
    {
        Status = status;
        LostTrackingReason = LostTrackingReason.None;
        foreach (var s in surfaces) if (s.IsDetected) s.SetState(SurfaceTrackingState.Paused);
        cloud.Clear();
        PointCloudVersion++;
    }

    // ---- status ----

    private void JudgeStatus(float dt)
    {
        var cause = CurrentCause();
        if (Status is SessionStatus.Tracking or SessionStatus.Initializing)
        {
            if (cause == LostTrackingReason.None) { pendingFor = 0; Status = SessionStatus.Tracking; return; }
            // A cause must hold for a moment; a start with a cause already present is lost at once.
            pendingFor = cause == pendingReason ? pendingFor + dt : dt;
            pendingReason = cause;
            if (pendingFor < LOSE_AFTER && Status == SessionStatus.Tracking) return;
            Status = SessionStatus.LostTracking;
            LostTrackingReason = cause;
            calmFor = 0;
            return;
        }
        // Lost: the reason follows the strongest cause; tracking comes back after a calm spell.
        if (cause != LostTrackingReason.None)
        {
            LostTrackingReason = cause;
            calmFor = 0;
            return;
        }
        calmFor += dt;
        if (calmFor < RECOVER_AFTER) return;
        Status = SessionStatus.Tracking;
        LostTrackingReason = LostTrackingReason.None;
        pendingFor = 0;
    }

    private LostTrackingReason CurrentCause()
    {
        if (!RoomLightOn) return LostTrackingReason.InsufficientLight;
        var limit = Status == SessionStatus.LostTracking && LostTrackingReason == LostTrackingReason.ExcessiveMotion ? CALM_TURN_SPEED : MAX_TURN_SPEED;
        if (Camera.AngularSpeed > limit) return LostTrackingReason.ExcessiveMotion;
        if (TexturedSamples() < MIN_TEXTURED_SAMPLES) return LostTrackingReason.InsufficientFeatures;
        return LostTrackingReason.None;
    }

    /// <summary>How many of a 5 × 4 grid of rays across the view land on textured parts within range.</summary>
    public int TexturedSamples()
    {
        var count = 0;
        for (var iy = 0; iy < 4; iy++)
            for (var ix = 0; ix < 5; ix++)
            {
                var ray = ViewportRay(new Vector2((ix + 0.5f) / 5, (iy + 0.5f) / 4));
                var block = Room.Raycast(ray, MAX_RANGE, out var distance);
                if (block is null || distance < MIN_RANGE) continue;
                // A rug lies on the boards: both carry texture.
                if (block.Textured) count++;
            }
        return count;
    }

    // ---- surfaces ----

    private void DetectSurfaces(float dt)
    {
        var eye = Camera.Position;
        var viewProjection = ViewProjection();
        foreach (var s in surfaces)
        {
            if (s.Source.FeaturesPerSquareMetre <= 0 || eye.Y <= s.Source.Height + 0.02f) continue;
            growthBudget.TryGetValue(s, out var budget);
            budget = MathF.Min(budget + GROWTH_PER_SECOND * dt, 12f);
            var grew = false;
            for (var r = 0; r < s.Rows; r++)
                for (var c = 0; c < s.Columns; c++)
                {
                    if (s.IsConfirmed(c, r)) continue;
                    var p = s.CellCentre(c, r);
                    if (!Sees(p, Vector3.UnitY, eye, viewProjection)) continue;
                    var seen = s.Observe(c, r, dt);
                    var needed = s.ConfirmedCount > 0 && s.HasConfirmedNeighbour(c, r) ? NEXT_PATCH_SECONDS : FIRST_PATCH_SECONDS;
                    if (seen < needed || budget < 1) continue;
                    budget -= 1;
                    s.Confirm(c, r);
                    grew = true;
                }
            growthBudget[s] = budget;
            if (!grew) continue;
            if (!s.IsDetected && s.ConfirmedCount >= MIN_PATCHES) s.IsDetected = true;
            if (s.IsDetected) s.RebuildOutline();
        }
    }

    /// <summary>True if the camera makes out the point: in view, in range, facing it and not hidden.</summary>
    private bool Sees(Vector3 point, Vector3 normal, Vector3 eye, Matrix4x4 viewProjection)
    {
        var clip = Vector4.Transform(new Vector4(point, 1), viewProjection);
        if (clip.W < MIN_RANGE || clip.W > MAX_RANGE) return false;
        if (MathF.Abs(clip.X) > clip.W * 0.95f || MathF.Abs(clip.Y) > clip.W * 0.95f) return false;
        var toEye = Vector3.Normalize(eye - point);
        if (Vector3.Dot(toEye, normal) < MathF.Cos(MAX_VIEW_ANGLE * MathF.PI / 180f)) return false;
        return Room.IsVisibleFrom(eye, point);
    }

    // ---- feature points ----

    private void BuildSites()
    {
        // The same texture every session: a fixed pattern per surface.
        var id = 1;
        for (var i = 0; i < Room.Surfaces.Count; i++)
        {
            var s = Room.Surfaces[i];
            var rng = new Random(7919 * (i + 1));
            var count = (int)(s.FeaturesPerSquareMetre * s.HalfSize.X * s.HalfSize.Y * 4);
            for (var n = 0; n < count; n++)
            {
                var x = s.Min.X + (float)rng.NextDouble() * (s.Max.X - s.Min.X);
                var z = s.Min.Y + (float)rng.NextDouble() * (s.Max.Y - s.Min.Y);
                sites.Add(new FeaturePoint(this, id++, new Vector3(x, s.Height + 0.002f, z), Vector3.UnitY, s));
            }
        }
    }

    private void FollowPoints(float dt)
    {
        var eye = Camera.Position;
        var viewProjection = ViewProjection();
        cloud.Clear();
        foreach (var p in sites)
        {
            if (eye.Y > p.Surface.Height + 0.02f && Sees(p.Position, p.SurfaceNormal, eye, viewProjection))
            {
                p.ObservedFor += dt;
                p.UnseenFor = 0;
            }
            else
            {
                p.UnseenFor += dt;
                if (p.UnseenFor > 0.3f) p.ObservedFor = 0;
            }
            p.InCloud = p.ObservedFor >= POINT_AFTER && p.UnseenFor == 0;
            if (p.InCloud) cloud.Add(p);
        }
        PointCloudVersion++;
    }

    // ---- hit tests ----

    /// <summary>Hit-tests the screen point (pixels, origin lower-left) against what <paramref name="targets"/> names; the nearest hit wins.</summary>
    /// <remarks>A surface is hit from either side, as long as the ray meets it inside its outline; the hit's rotation has the
    /// surface normal as up and its forward along the ray, away from the camera.</remarks>
    public bool Raycast(Vector2 screenPoint, HitTargets targets, out TrackingHit hit)
    {
        hit = default;
        if (!RaycastAll(screenPoint, targets, hits)) return false;
        hit = hits[0];
        return true;
    }

    /// <summary>Every hit along the ray through the screen point, nearest first; false if none.</summary>
    public bool RaycastAll(Vector2 screenPoint, HitTargets targets, List<TrackingHit> into)
    {
        into.Clear();
        if (world is null || Status != SessionStatus.Tracking) return false;
        var screen = world.Screen;
        var ray = ViewportRay(new Vector2(screenPoint.X / screen.Width, screenPoint.Y / screen.Height));

        if ((targets & HitTargets.SurfaceWithinOutline) != 0)
        {
            foreach (var s in surfaces)
            {
                if (!s.IsDetected || s.TrackingState != SurfaceTrackingState.Tracking) continue;
                var dy = ray.Direction.Y;
                if (MathF.Abs(dy) < 1e-6f) continue;
                var t = (s.Source.Height - ray.Origin.Y) / dy;
                if (t <= 0) continue;
                var at = ray.GetPoint(t);
                if (!s.OutlineContains(at)) continue;
                into.Add(new TrackingHit(new Pose(at, FacingAway(Vector3.UnitY, ray.Direction)), t, s));
            }
        }

        if ((targets & (HitTargets.FeaturePoint | HitTargets.FeaturePointWithNormal)) != 0)
        {
            var anyPoint = (targets & HitTargets.FeaturePoint) != 0;
            foreach (var p in cloud)
            {
                var normal = p.Normal;
                if (!anyPoint && normal is null) continue;
                var t = Vector3.Dot(p.Position - ray.Origin, ray.Direction);
                if (t <= MIN_RANGE) continue;
                // A cone around the ray: about a degree, but never thinner than a centimetre.
                var off = Vector3.Distance(ray.GetPoint(t), p.Position);
                if (off > MathF.Max(0.01f, t * 0.018f)) continue;
                var up = normal ?? Vector3.UnitY;
                into.Add(new TrackingHit(new Pose(p.Position, FacingAway(up, ray.Direction)), t, p));
            }
        }
        into.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return into.Count > 0;
    }

    /// <summary>A rotation with <paramref name="up"/> as its up axis and its forward along <paramref name="direction"/> flattened onto the surface.</summary>
    internal static Quaternion FacingAway(Vector3 up, Vector3 direction)
    {
        up = Vector3.Normalize(up);
        var forward = direction - up * Vector3.Dot(direction, up);
        if (forward.LengthSquared() < 1e-8f) forward = MathF.Abs(up.Z) < 0.9f ? Vector3.Cross(Vector3.UnitX, up) : Vector3.Cross(up, Vector3.UnitY);
        var f = Vector3.Normalize(forward);
        var r = Vector3.Normalize(Vector3.Cross(up, f));
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, up.X, up.Y, up.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    // ---- anchors ----

    internal TrackingAnchor CreateAnchor(Trackable trackable, Pose pose)
    {
        if (world is null || trackable.Service != this) throw new InvalidOperationException("No tracking session runs for this trackable.");
        if (trackable.TrackingState == SurfaceTrackingState.Stopped) throw new InvalidOperationException("The trackable is no longer tracked.");
        var obj = new SceneObject(world, "Anchor");
        obj.Transform.Position = pose.Position;
        obj.Transform.Rotation = pose.Rotation;
        var anchor = obj.Add<TrackingAnchor>();
        anchor.Bind(trackable, pose);
        anchors.Add(anchor);
        return anchor;
    }

    internal void Forget(TrackingAnchor anchor) => anchors.Remove(anchor);

    // ---- camera geometry ----

    /// <summary>The camera's view and projection for the current screen.</summary>
    public Matrix4x4 ViewProjection()
    {
        var aspect = world is { } w && w.Screen.Height > 0 ? (float)w.Screen.Width / w.Screen.Height : 16f / 9f;
        var camToWorld = Matrix4x4.CreateFromQuaternion(Camera.Rotation) * Matrix4x4.CreateTranslation(Camera.Position);
        Matrix4x4.Invert(camToWorld, out var view);
        return view * Gulpmoor.Engine.Camera.Perspective(Camera.FieldOfView, aspect, 0.05f, 100f);
    }

    /// <summary>The ray from the camera through a viewport point (0..1 from the lower-left).</summary>
    public Ray ViewportRay(Vector2 viewport)
    {
        var aspect = world is { } w && w.Screen.Height > 0 ? (float)w.Screen.Width / w.Screen.Height : 16f / 9f;
        var tan = MathF.Tan(Camera.FieldOfView * (MathF.PI / 360f));
        var local = new Vector3((viewport.X * 2 - 1) * tan * aspect, (viewport.Y * 2 - 1) * tan, 1);
        return new Ray(Camera.Position, Vector3.Transform(local, Camera.Rotation));
    }
}
