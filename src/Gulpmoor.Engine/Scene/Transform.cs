using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>Position, rotation (Euler degrees) and scale of a scene object relative to its parent.</summary>
/// <remarks>
/// Axes: x right, y up, z forward. Euler angles apply z, then x, then y (roll, pitch, yaw), so a yaw of +90°
/// turns forward (0,0,1) into right (1,0,0). Matrices use System.Numerics' row-vector convention: v * M.
/// </remarks>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Vector3 localEulerAngles;
    private Vector3 localScale = Vector3.One;
    // Matrices are kept until something they depend on changes: the local ones until a local value is set, the world
    // one until then or until the parent's world matrix changes (each world matrix counts its changes).
    private Quaternion localRotation = Quaternion.Identity;
    private Matrix4x4 localMatrix = Matrix4x4.Identity;
    private bool localDirty;
    private Matrix4x4 world = Matrix4x4.Identity;
    private bool worldDirty;
    private int worldVersion;
    private Transform? worldParent;
    private int worldParentVersion;

    internal Transform(SceneObject owner) => Object = owner;

    /// <summary>The object this transform belongs to.</summary>
    public SceneObject Object { get; }

    /// <summary>The parent transform, or null for a root object.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>Number of direct children.</summary>
    public int ChildCount => children.Count;

    /// <summary>Child number <paramref name="index"/> in creation/attachment order.</summary>
    public Transform GetChild(int index) => children[index];

    internal IReadOnlyList<Transform> Children => children;

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; Touch(); } }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles { get => localEulerAngles; set { localEulerAngles = value; Touch(); } }

    public Vector3 LocalScale { get => localScale; set { localScale = value; Touch(); } }

    /// <summary>Local rotation as a quaternion (set converts back to Euler degrees).</summary>
    public Quaternion LocalRotation
    {
        get
        {
            if (localDirty) UpdateLocal();
            return localRotation;
        }
        set => LocalEulerAngles = QuaternionToEuler(value);
    }

    /// <summary>Local-to-parent matrix: scale, then rotate, then translate.</summary>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            if (localDirty) UpdateLocal();
            return localMatrix;
        }
    }

    /// <summary>Local-to-world matrix.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var parent = Parent;
            if (parent is null)
            {
                if (worldDirty || worldParent is not null)
                {
                    world = LocalMatrix;
                    worldParent = null;
                    worldDirty = false;
                    worldVersion++;
                }
                return world;
            }
            var parentWorld = parent.LocalToWorld;
            if (worldDirty || worldParent != parent || worldParentVersion != parent.worldVersion)
            {
                world = LocalMatrix * parentWorld;
                worldParent = parent;
                worldParentVersion = parent.worldVersion;
                worldDirty = false;
                worldVersion++;
            }
            return world;
        }
    }

    private void Touch()
    {
        localDirty = true;
        worldDirty = true;
    }

    private void UpdateLocal()
    {
        localRotation = EulerToQuaternion(localEulerAngles);
        localMatrix = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        localDirty = false;
    }

    /// <summary>World-to-local matrix (identity if the transform is degenerate, e.g. scale 0).</summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>World position. Setting it keeps the parent and adjusts the local position.</summary>
    public Vector3 Position
    {
        get => Parent is null ? localPosition : Vector3.Transform(localPosition, Parent.LocalToWorld);
        set
        {
            LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => Parent is null ? LocalRotation : Quaternion.Normalize(Quaternion.Concatenate(LocalRotation, Parent.Rotation));
        set => LocalRotation = Parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
    }

    /// <summary>World rotation as Euler degrees.</summary>
    public Vector3 EulerAngles { get => QuaternionToEuler(Rotation); set => Rotation = EulerToQuaternion(value); }

    /// <summary>Product of this and every parent's scale (no shear).</summary>
    public Vector3 LossyScale => Parent is null ? localScale : localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Turns the transform so its forward axis points at <paramref name="target"/> (world space).</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(dir, worldUp);
    }

    /// <summary>Rotation whose forward is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitX, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitZ, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Sets the parent. With <paramref name="keepWorld"/> the world pose is kept, otherwise the local values.</summary>
    public void SetParent(Transform? parent, bool keepWorld = false)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        var worldPos = Position;
        var worldRot = Rotation;
        var wasActive = Object.ActiveInHierarchy;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        Object.OnReparented(wasActive);
        if (keepWorld) { Position = worldPos; Rotation = worldRot; }
    }

    /// <summary>Finds a direct child by object name.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in children) if (c.Object.Name == name) return c;
        return null;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public static Quaternion EulerToQuaternion(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(Deg(degrees.Y), Deg(degrees.X), Deg(degrees.Z));

    /// <summary>Euler degrees (each in [0, 360)) of a rotation, inverse of <see cref="EulerToQuaternion"/>.</summary>
    public static Vector3 QuaternionToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix entries for the roll-pitch-yaw (z, x, y) order.
        var m = Matrix4x4.CreateFromQuaternion(q);
        var sinPitch = -m.M32;
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) > 0.99999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2, sinPitch);
            yaw = MathF.Atan2(-m.M13, m.M11);
            roll = 0;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(m.M31, m.M33);
            roll = MathF.Atan2(m.M12, m.M22);
        }
        return new Vector3(Wrap(pitch), Wrap(yaw), Wrap(roll));
    }

    private static float Deg(float d) => d * (MathF.PI / 180f);

    private static float Wrap(float radians)
    {
        var d = radians * (180f / MathF.PI);
        d %= 360f;
        if (d < 0) d += 360f;
        if (d >= 359.9995f) d = 0;
        return d;
    }
}
