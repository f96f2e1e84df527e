using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>State of the tracking session as a whole.</summary>
public enum SessionStatus
{
    /// <summary>No session runs.</summary>
    None,
    /// <summary>The camera is starting; nothing is tracked yet.</summary>
    Initializing,
    Tracking,
    /// <summary>The session runs but cannot follow the camera; see <see cref="TrackingService.LostTrackingReason"/>.</summary>
    LostTracking,
    /// <summary>Any fatal failure of the tracking service (the statuses from here on are errors).</summary>
    FatalError,
    ErrorPermissionNotGranted,
    ErrorCameraUnavailable,
}

/// <summary>Why tracking is lost.</summary>
public enum LostTrackingReason { None, BadState, InsufficientLight, ExcessiveMotion, InsufficientFeatures }

/// <summary>Tracking state of one surface, point or anchor.</summary>
public enum SurfaceTrackingState { Tracking, Paused, Stopped }

/// <summary>What a hit test may hit.</summary>
[Flags]
public enum HitTargets
{
    None = 0,
    /// <summary>A detected surface, inside its outline.</summary>
    SurfaceWithinOutline = 1,
    /// <summary>A feature point whose surface normal has been estimated.</summary>
    FeaturePointWithNormal = 2,
    /// <summary>Any feature point of the current cloud.</summary>
    FeaturePoint = 4,
}

public static class SessionStatusExtensions
{
    /// <summary>True for the fatal statuses (the session cannot go on).</summary>
    public static bool IsError(this SessionStatus status) => status >= SessionStatus.FatalError;
}

/// <summary>A position and rotation in world space.</summary>
public readonly record struct Pose(Vector3 Position, Quaternion Rotation)
{
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
}

/// <summary>Something the tracking service follows in the real world: a surface or a feature point.</summary>
public abstract class Trackable
{
    private protected Trackable(TrackingService service) => Service = service;

    internal TrackingService Service { get; }

    public abstract SurfaceTrackingState TrackingState { get; }

    /// <summary>Creates an anchor object on this trackable at <paramref name="pose"/>; the service keeps it in place.</summary>
    /// <exception cref="InvalidOperationException">No session runs, or the trackable has stopped.</exception>
    public TrackingAnchor CreateAnchor(Pose pose) => Service.CreateAnchor(this, pose);
}

/// <summary>One result of a hit test: where, how far along the ray, and what was hit.</summary>
public readonly record struct TrackingHit(Pose Pose, float Distance, Trackable Trackable);
