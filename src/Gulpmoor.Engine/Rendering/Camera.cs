using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>A perspective camera looking along its object's +z, with x right and y up (a left-handed world).</summary>
/// <remarks>
/// Matrices follow System.Numerics' row-vector convention (clip = world * <see cref="ViewProjection"/>) and produce OpenGL
/// clip space: x, y and z in [-w, w], near plane at z = -w, far at z = +w, w = distance along the view direction.
/// The memory layout of a row-vector matrix equals the column-major layout of the same transform for column vectors,
/// so a host can hand <see cref="ViewProjection"/>'s 16 floats (M11, M12, ... M44) to OpenGL as they are. An API that takes
/// a column-vector matrix by its math rows (raylib's <c>Matrix</c>, rlgl's matrix setters) needs <c>Matrix4x4.Transpose</c> first. Front faces
/// of our meshes wind counter-clockwise on screen, OpenGL's default. Screen points are pixels with the origin at the
/// lower-left corner of <see cref="World.Screen"/>.
/// </remarks>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;
    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public bool Enabled { get; set; } = true;

    /// <summary>Marks the camera that screen taps and <see cref="Main"/> use.</summary>
    public bool IsMain { get; set; }

    /// <summary>Enabled and its object active and alive.</summary>
    public bool IsActiveAndEnabled => Enabled && Object is { IsDestroyed: false, ActiveInHierarchy: true };

    /// <summary>The first enabled camera flagged <see cref="IsMain"/> on an active object, else the first enabled camera, else null.</summary>
    public static Camera? Main(World world) => world.Visibility.MainCamera;

    public int PixelWidth => World.Screen.Width;
    public int PixelHeight => World.Screen.Height;
    public float Aspect => PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f;

    /// <summary>World-to-camera matrix: the inverse of the camera's position and rotation (scale is ignored).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var camToWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(camToWorld, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>Camera-to-clip matrix (see the class remarks for the convention).</summary>
    public Matrix4x4 ProjectionMatrix => Perspective(FieldOfView, Aspect, NearClip, FarClip);

    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix;

    /// <summary>Perspective projection for a view looking along +z, into OpenGL clip space, row-vector convention.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovDegrees * (MathF.PI / 360f));
        var range = far - near;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / range, 1,
            0, 0, -2f * far * near / range, 0);
    }

    /// <summary>The current view volume in world space.</summary>
    public Frustum GetFrustum() => new(ViewProjection);

    /// <summary>Pixels (origin lower-left) in x, y; distance in front of the camera along its forward axis in z (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>Viewport coordinates (0..1 across the screen from the lower-left) and the forward distance in z.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), ProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w + 1) * 0.5f, (clip.Y / w + 1) * 0.5f, view.Z);
    }

    /// <summary>The world point at screen pixel (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var local = ViewDirection(new Vector2(viewport.X, viewport.Y)) * viewport.Z;
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>Ray from the near plane through a screen pixel (origin lower-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(new Vector2(screen.X / PixelWidth, screen.Y / PixelHeight));

    /// <summary>Ray from the near plane through a viewport point (0..1 from the lower-left).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var local = ViewDirection(viewport);
        var rot = Transform.Rotation;
        return new Ray(Transform.Position + Vector3.Transform(local * NearClip, rot), Vector3.Transform(local, rot));
    }

    /// <summary>Direction in camera space through a viewport point, scaled so its z is 1.</summary>
    private Vector3 ViewDirection(Vector2 viewport)
    {
        var tan = MathF.Tan(FieldOfView * (MathF.PI / 360f));
        return new Vector3((viewport.X * 2 - 1) * tan * Aspect, (viewport.Y * 2 - 1) * tan, 1);
    }

    protected internal override void OnAttached() => World.Visibility.Register(this);
}
