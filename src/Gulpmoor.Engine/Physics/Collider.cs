using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>A trigger volume on an object, in the object's world space (position, rotation and lossy scale). Shapes derive from it.</summary>
/// <remarks>
/// Overlapping volumes raise <see cref="Behaviour.OnTriggerEnter"/> on both objects once per overlap (see <see cref="PhysicsSystem"/>).
/// </remarks>
public abstract class Collider : Component
{
    internal int Order;

    private bool enabled = true;

    /// <summary>A disabled collider neither overlaps nor is hit by rays; switching it off ends its overlaps.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!value && Object is not null) World.Physics.EndOverlaps(this);
        }
    }

    /// <summary>False keeps the collider's trigger contacts but hides it from ray casts.</summary>
    public bool AcceptsRaycasts { get; set; } = true;

    /// <summary>Enabled, attached, and its object active and alive.</summary>
    public bool IsActiveAndEnabled => Enabled && Object is { IsDestroyed: false, ActiveInHierarchy: true };

    /// <summary>Axis-aligned box around the volume in world space.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>Distance along <paramref name="ray"/> to the volume (0 when the origin is inside), if it is hit within <paramref name="maxDistance"/>.</summary>
    public abstract bool Raycast(Ray ray, float maxDistance, out float distance);

    /// <summary>True if the two volumes overlap or touch now (ignores enabled flags).</summary>
    public bool Overlaps(Collider other) => (this, other) switch
    {
        (SphereCollider a, SphereCollider b) => Shapes.SphereSphere(a.WorldSphere, b.WorldSphere),
        (SphereCollider a, BoxCollider b) => Shapes.SphereBox(a.WorldSphere, b.WorldBox),
        (BoxCollider a, SphereCollider b) => Shapes.SphereBox(b.WorldSphere, a.WorldBox),
        (BoxCollider a, BoxCollider b) => Shapes.BoxBox(a.WorldBox, b.WorldBox),
        _ => WorldBounds.Intersects(other.WorldBounds),
    };

    protected internal override void OnAttached() => World.Physics.Register(this);

    // Leaving the scene ends an overlap even if the object comes back before the next physics step.
    protected internal override void OnActiveChanged(bool active)
    {
        if (!active) World.Physics.EndOverlaps(this);
    }
}

/// <summary>A sphere at <see cref="Center"/> (local) with <see cref="Radius"/>; the radius scales with the largest axis of the lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    /// <summary>World centre and radius.</summary>
    public (Vector3 Center, float Radius) WorldSphere
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return (Transform.TransformPoint(Center), MathF.Abs(Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
        }
    }

    public override Bounds WorldBounds
    {
        get
        {
            var (c, r) = WorldSphere;
            return new Bounds(c - new Vector3(r), c + new Vector3(r));
        }
    }

    public override bool Raycast(Ray ray, float maxDistance, out float distance)
    {
        var (c, r) = WorldSphere;
        var t = Shapes.RaySphere(ray, c, r);
        distance = t ?? 0;
        return t is { } d && d <= maxDistance;
    }
}

/// <summary>A box of <see cref="Size"/> at <see cref="Center"/> (local), oriented with the object and scaled by its lossy scale.</summary>
/// <remarks>Under a non-uniformly scaled, rotated parent the true shape would be sheared; the box stays a box (oriented by the world rotation).</remarks>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>World centre, rotation and half extents.</summary>
    public OrientedBox WorldBox =>
        new(Transform.TransformPoint(Center), Transform.Rotation, Vector3.Abs(Size * Transform.LossyScale) * 0.5f);

    public override Bounds WorldBounds
    {
        get
        {
            var box = WorldBox;
            return new Bounds(-box.HalfExtents, box.HalfExtents)
                .Transform(Matrix4x4.CreateFromQuaternion(box.Rotation) * Matrix4x4.CreateTranslation(box.Center));
        }
    }

    public override bool Raycast(Ray ray, float maxDistance, out float distance)
    {
        var t = Shapes.RayBox(ray, WorldBox);
        distance = t ?? 0;
        return t is { } d && d <= maxDistance;
    }
}

/// <summary>A box in world space: centre, rotation and half extents along its own axes.</summary>
public readonly record struct OrientedBox(Vector3 Center, Quaternion Rotation, Vector3 HalfExtents);

/// <summary>Overlap and ray tests of the collider shapes.</summary>
internal static class Shapes
{
    public static bool SphereSphere((Vector3 C, float R) a, (Vector3 C, float R) b)
    {
        var r = a.R + b.R;
        return Vector3.DistanceSquared(a.C, b.C) <= r * r;
    }

    public static bool SphereBox((Vector3 C, float R) s, OrientedBox box)
    {
        var local = Vector3.Transform(s.C - box.Center, Quaternion.Conjugate(box.Rotation));
        var closest = Vector3.Clamp(local, -box.HalfExtents, box.HalfExtents);
        return Vector3.DistanceSquared(local, closest) <= s.R * s.R;
    }

    /// <summary>Separating-axis test of two oriented boxes (15 axes).</summary>
    public static bool BoxBox(OrientedBox a, OrientedBox b)
    {
        Span<Vector3> ax = [Vector3.Transform(Vector3.UnitX, a.Rotation), Vector3.Transform(Vector3.UnitY, a.Rotation), Vector3.Transform(Vector3.UnitZ, a.Rotation)];
        Span<Vector3> bx = [Vector3.Transform(Vector3.UnitX, b.Rotation), Vector3.Transform(Vector3.UnitY, b.Rotation), Vector3.Transform(Vector3.UnitZ, b.Rotation)];
        var d = b.Center - a.Center;
        for (var i = 0; i < 3; i++)
        {
            if (Separated(ax[i], d, a, ax, b, bx)) return false;
            if (Separated(bx[i], d, a, ax, b, bx)) return false;
        }
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(ax[i], bx[j]);
                // Parallel edges give no new axis; the face axes already cover that case.
                if (axis.LengthSquared() < 1e-10f) continue;
                if (Separated(axis, d, a, ax, b, bx)) return false;
            }
        return true;
    }

    private static bool Separated(Vector3 axis, Vector3 d, OrientedBox a, ReadOnlySpan<Vector3> ax, OrientedBox b, ReadOnlySpan<Vector3> bx)
    {
        var ra = a.HalfExtents.X * MathF.Abs(Vector3.Dot(ax[0], axis)) + a.HalfExtents.Y * MathF.Abs(Vector3.Dot(ax[1], axis)) + a.HalfExtents.Z * MathF.Abs(Vector3.Dot(ax[2], axis));
        var rb = b.HalfExtents.X * MathF.Abs(Vector3.Dot(bx[0], axis)) + b.HalfExtents.Y * MathF.Abs(Vector3.Dot(bx[1], axis)) + b.HalfExtents.Z * MathF.Abs(Vector3.Dot(bx[2], axis));
        // Small tolerance so boxes that exactly touch count as overlapping.
        return MathF.Abs(Vector3.Dot(d, axis)) > ra + rb + 1e-5f * axis.Length();
    }

    public static float? RaySphere(Ray ray, Vector3 center, float radius)
    {
        var m = ray.Origin - center;
        var c = m.LengthSquared() - radius * radius;
        if (c <= 0) return 0;
        var b = Vector3.Dot(m, ray.Direction);
        if (b > 0) return null;
        var disc = b * b - c;
        if (disc < 0) return null;
        return MathF.Max(0, -b - MathF.Sqrt(disc));
    }

    public static float? RayBox(Ray ray, OrientedBox box)
    {
        var inv = Quaternion.Conjugate(box.Rotation);
        var local = new Ray(Vector3.Transform(ray.Origin - box.Center, inv), Vector3.Transform(ray.Direction, inv));
        return new Bounds(-box.HalfExtents, box.HalfExtents).IntersectRay(local);
    }
}
