namespace Gulpmoor.Engine;

/// <summary>An object the tracking service keeps at a fixed place of the real world, on the surface or point it was made on.
/// Children of the anchor stay with it.</summary>
public sealed class TrackingAnchor : Behaviour
{
    private Pose pose;
    private bool stopped;

    /// <summary>What the anchor was made on.</summary>
    public Trackable? Trackable { get; private set; }

    /// <summary>Follows its trackable; stopped once the session ends.</summary>
    public SurfaceTrackingState TrackingState =>
        stopped || Trackable is null ? SurfaceTrackingState.Stopped : Trackable.TrackingState;

    internal void Bind(Trackable trackable, Pose worldPose)
    {
        Trackable = trackable;
        pose = worldPose;
    }

    internal void Stop() => stopped = true;

    // The room does not drift, so keeping the anchor aligned means holding it at the pose it was given.
    protected internal override void Update(float deltaTime)
    {
        if (TrackingState != SurfaceTrackingState.Tracking) return;
        Transform.Position = pose.Position;
        Transform.Rotation = pose.Rotation;
    }

    protected internal override void OnDestroy() => Trackable?.Service.Forget(this);
}
