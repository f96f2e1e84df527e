using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>The phone the player holds in the room: where it is, where it looks, and how fast it turns.</summary>
/// <remarks>Walked with W/A/S/D or the arrow keys, raised with E or Page Up and lowered with Q or Page Down, turned by
/// <see cref="AddLook"/> (the desktop feeds it the right mouse drag). It stays inside the walls and out of the furniture.</remarks>
public sealed class DeviceCamera
{
    public const float WALK_SPEED = 1.2f;
    public const float HEIGHT_SPEED = 0.7f;
    /// <summary>Degrees of turn per pixel of look drag.</summary>
    public const float LOOK_DEGREES_PER_PIXEL = 0.2f;
    public const float MIN_HEIGHT = 0.25f, MAX_HEIGHT = 2.3f;
    public const float MAX_PITCH = 85f;
    // Distance kept from walls and furniture, so the lens never ends up inside them.
    private const float CLEARANCE = 0.18f;
    // Time constant of the turn-speed estimate.
    private const float SPEED_SMOOTHING = 0.08f;

    private Vector2 pendingLook;

    /// <summary>The player's look speed: a multiple of <see cref="LOOK_DEGREES_PER_PIXEL"/>.</summary>
    public float LookSensitivity { get; set; } = 1f;

    /// <summary>A drag up looks down, as in flight controls.</summary>
    public bool InvertVertical { get; set; }

    /// <summary>Vertical field of view of the lens in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public Vector3 Position { get; private set; } = StartPosition;

    /// <summary>Turn about the vertical axis in degrees (0 looks along +z, 90 along +x).</summary>
    public float Yaw { get; private set; } = StartYaw;

    /// <summary>Degrees up (positive) or down (negative) from level.</summary>
    public float Pitch { get; private set; } = StartPitch;

    /// <summary>Smoothed turning speed in degrees per second.</summary>
    public float AngularSpeed { get; private set; }

    // A player sitting at the near side of the table, looking down at its middle from about a metre.
    public static readonly Vector3 StartPosition = new(0.4f, 1.4f, 0.25f);
    public const float StartYaw = 0f;
    public const float StartPitch = -41f;

    public Quaternion Rotation => Transform.EulerToQuaternion(new Vector3(-Pitch, Yaw, 0));
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Pose Pose => new(Position, Rotation);

    /// <summary>Turns the camera by a drag of <paramref name="pixels"/> (x to the right turns right, y up looks up); applied on the next update.</summary>
    public void AddLook(Vector2 pixels) => pendingLook += pixels;

    /// <summary>The look drag added since the last update, not yet applied.</summary>
    public Vector2 PendingLook => pendingLook;

    /// <summary>Puts the camera at a pose at once (no turning speed is counted).</summary>
    public void SetPose(Vector3 position, float yaw, float pitch, TrackingRoom? room = null)
    {
        Position = position;
        Yaw = Wrap(yaw);
        Pitch = Math.Clamp(pitch, -MAX_PITCH, MAX_PITCH);
        pendingLook = Vector2.Zero;
        AngularSpeed = 0;
        if (room is not null) Position = Confine(Position, room);
    }

    /// <summary>Points the camera at <paramref name="target"/> at once.</summary>
    public void LookAt(Vector3 target)
    {
        var d = target - Position;
        if (d.LengthSquared() < 1e-8f) return;
        Yaw = Wrap(MathF.Atan2(d.X, d.Z) * 180f / MathF.PI);
        Pitch = Math.Clamp(MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180f / MathF.PI, -MAX_PITCH, MAX_PITCH);
    }

    /// <summary>Back to the start pose (a new session starts where the player stands, but this is for a fresh run).</summary>
    public void Reset() => SetPose(StartPosition, StartYaw, StartPitch);

    /// <summary>Applies the held keys and the look drag for one frame.</summary>
    public void Update(Input input, float deltaTime, TrackingRoom room, KeyBindings? keys = null)
    {
        keys ??= DefaultKeys;
        var oldYaw = Yaw;
        var oldPitch = Pitch;
        var degrees = LOOK_DEGREES_PER_PIXEL * (float.IsFinite(LookSensitivity) ? Math.Max(0f, LookSensitivity) : 1f);
        Yaw = Wrap(Yaw + pendingLook.X * degrees);
        Pitch = Math.Clamp(Pitch + pendingLook.Y * degrees * (InvertVertical ? -1 : 1), -MAX_PITCH, MAX_PITCH);
        pendingLook = Vector2.Zero;

        var forward = Held(input, keys, BoundAction.WalkForward) - Held(input, keys, BoundAction.WalkBack);
        var right = Held(input, keys, BoundAction.WalkRight) - Held(input, keys, BoundAction.WalkLeft);
        var up = Held(input, keys, BoundAction.Raise) - Held(input, keys, BoundAction.Lower);
        var yawRad = Yaw * MathF.PI / 180f;
        var flatForward = new Vector3(MathF.Sin(yawRad), 0, MathF.Cos(yawRad));
        var flatRight = new Vector3(flatForward.Z, 0, -flatForward.X);
        var move = flatForward * forward + flatRight * right;
        if (move.LengthSquared() > 1) move = Vector3.Normalize(move);
        Position = Confine(Position + (move * WALK_SPEED + Vector3.UnitY * up * HEIGHT_SPEED) * deltaTime, room);

        if (deltaTime > 0)
        {
            var turned = MathF.Sqrt(Sq(AngleDelta(oldYaw, Yaw)) + Sq(Pitch - oldPitch));
            var k = 1 - MathF.Exp(-deltaTime / SPEED_SMOOTHING);
            AngularSpeed += (turned / deltaTime - AngularSpeed) * k;
        }
    }

    private static readonly KeyBindings DefaultKeys = new();

    private static float Held(Input input, KeyBindings keys, BoundAction action) => keys.IsHeld(input, action) ? 1f : 0f;

    private static Vector3 Confine(Vector3 p, TrackingRoom room)
    {
        var inner = room.Interior;
        p.X = Math.Clamp(p.X, inner.Min.X + CLEARANCE, inner.Max.X - CLEARANCE);
        p.Z = Math.Clamp(p.Z, inner.Min.Z + CLEARANCE, inner.Max.Z - CLEARANCE);
        p.Y = Math.Clamp(p.Y, MIN_HEIGHT, MAX_HEIGHT);
        foreach (var b in room.Blocks)
        {
            if (!b.Occludes) continue;
            var box = new Bounds(b.Box.Min - new Vector3(CLEARANCE), b.Box.Max + new Vector3(CLEARANCE));
            if (!box.Contains(p)) continue;
            // Out along the shallowest side, sideways or up.
            var outs = new (float Depth, Vector3 To)[]
            {
                (p.X - box.Min.X, p with { X = box.Min.X }), (box.Max.X - p.X, p with { X = box.Max.X }),
                (p.Z - box.Min.Z, p with { Z = box.Min.Z }), (box.Max.Z - p.Z, p with { Z = box.Max.Z }),
                (box.Max.Y - p.Y, p with { Y = box.Max.Y }),
            };
            var best = outs[0];
            foreach (var o in outs) if (o.Depth < best.Depth) best = o;
            p = best.To;
        }
        return p;
    }

    private static float Sq(float v) => v * v;

    private static float AngleDelta(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180) d -= 360;
        if (d < -180) d += 360;
        return d;
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees < 0 ? degrees + 360f : degrees;
    }
}
