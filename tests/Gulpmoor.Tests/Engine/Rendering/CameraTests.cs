/*
 * Checks the camera's conversions between world, screen and clip space, its view frustum, and the
 * choice of the main camera. The tests place cameras through MakeCamera in the world of a 1000 by
 * 500 headless host, so expected pixels can be worked out by hand. xUnit makes a new instance for
 * each test case, which gives it an empty world of its own.
 */
using System.Numerics;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Engine.Rendering;

public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// The size fixes the numbers below: the screen centre is (500, 250) and the view is twice as
    /// wide as it is high.
    /// </summary>
    private readonly HeadlessHost host = new(new HeadlessOptions { Width = 1000, Height = 500 });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The angles are in degrees as pitch, yaw and roll. Each call adds one more camera to the same
    /// world, and the order of calls matters to the main camera test.
    /// </summary>
    private Camera MakeCamera(Vector3 position, Vector3 euler)
    {
        var cam = new SceneObject(host.World, "camera").Add<Camera>();
        cam.Transform.Position = position;
        cam.Transform.LocalEulerAngles = euler;
        return cam;
    }

    [Fact]
    public void Screen_origin_is_lower_left_and_z_is_distance_ahead()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);

        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 7));
        // A point straight ahead lands on half the width and half the height, and Z gives back its
        // distance of 7.
        Assert.Equal(500f, centre.X, 3);
        Assert.Equal(250f, centre.Y, 3);
        Assert.Equal(7f, centre.Z, 4);

        // Up and right in the world is up and right on screen: larger x and larger y.
        var upRight = cam.WorldToScreenPoint(new Vector3(1, 1, 7));
        Assert.True(upRight.X > 500 && upRight.Y > 250, upRight.ToString());

        // A point on the top edge of the view at the vertical field of view lands on y = height.
        var top = cam.WorldToScreenPoint(new Vector3(0, MathF.Tan(30f * MathF.PI / 180f) * 4, 4));
        // The camera's default vertical field is 60°, 30° to each side. At a distance of 4 the top
        // edge is tan(30°) · 4 ≈ 2.31 up, which must map to the full height of 500.
        Assert.Equal(500f, top.Y, 2);

        // A negative Z is how a caller can tell that the point lies behind the camera.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -3)).Z < 0);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 2f, -3f, 20f, 135f, 0f)]
    [InlineData(-4f, 6f, 2f, 50f, -60f, 10f)]
    public void World_screen_round_trip_and_screen_rays_pass_through_the_point(float px, float py, float pz, float pitch, float yaw, float roll)
    {
        var cam = MakeCamera(new Vector3(px, py, pz), new Vector3(pitch, yaw, roll));
        var forward = cam.Transform.Forward;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        // The offsets are built from the camera's own axes, so the points lie 5, 9 and 3 ahead of
        // it in whatever direction it looks.
        foreach (var p in new[] { 5 * forward, 9 * forward + 2 * right - up, 3 * forward - right + 1.2f * up })
        {
            var world = cam.Transform.Position + p;
            var screen = cam.WorldToScreenPoint(world);
            Assert.True(screen.Z > 0);
            // The way back needs screen.Z as well: X and Y alone give only a line of possible
            // points.
            AssertNear(world, cam.ScreenToWorldPoint(screen));

            var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            // The ray knows no distance, so the point is projected onto it. The dot product is the
            // length along the ray only if Direction has unit length.
            var along = Vector3.Dot(world - ray.Origin, ray.Direction);
            AssertNear(world, ray.GetPoint(along));
            // Rays start on the near plane.
            Assert.Equal(cam.NearClip, Vector3.Dot(ray.Origin - cam.Transform.Position, forward), 4);
        }
    }

    [Fact]
    public void Projection_produces_opengl_clip_space()
    {
        var cam = MakeCamera(new Vector3(2, 0, 0), new Vector3(0, 90, 0)); // looks along +x
        cam.NearClip = 0.5f;
        cam.FarClip = 50f;
        var vp = cam.ViewProjection;

        // Vector4.Transform takes the point as a row vector, so the matrix applies view first and
        // then projection. Dividing by W gives the perspective.
        Vector3 Ndc(Vector3 w)
        {
            var c = Vector4.Transform(new Vector4(w, 1), vp);
            return new Vector3(c.X, c.Y, c.Z) / c.W;
        }

        // The camera stands at x = 2, so the near plane is at 2.5 and the far plane at 52. They
        // must map to -1 and 1, the OpenGL depth range, and not to 0 and 1.
        Assert.Equal(-1f, Ndc(new Vector3(2.5f, 0, 0)).Z, 4);
        Assert.Equal(1f, Ndc(new Vector3(52f, 0, 0)).Z, 3);
        // The camera's right (-z in the world after a yaw of +90°) maps to +x in clip space.
        Assert.True(Ndc(new Vector3(10, 0, -1)).X > 0);
        Assert.True(Ndc(new Vector3(10, 1, 0)).Y > 0);

        // What the projection shows and the screen conversion agree pixel for pixel.
        var p = new Vector3(12, 1.5f, 2);
        var ndc = Ndc(p);
        var s = cam.WorldToScreenPoint(p);
        // Clip coordinates from -1 to 1 are stretched over the screen. The point is 10 ahead and 2
        // to the left, so X is about -0.173 and the pixel about 413.
        Assert.Equal((ndc.X + 1) / 2 * 1000, s.X, 2);
        Assert.Equal((ndc.Y + 1) / 2 * 500, s.Y, 2);
    }

    [Fact]
    public void Frustum_keeps_boxes_in_view_and_drops_those_outside()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.FarClip = 100;
        // Taken after FarClip is set, so that the far plane stands at 100.
        var f = cam.GetFrustum();
        Bounds At(float x, float y, float z, float size = 1) => Bounds.FromCenterSize(new Vector3(x, y, z), new Vector3(size));

        Assert.True(f.Intersects(At(0, 0, 10)));
        Assert.True(f.Intersects(At(0, 0, 0.2f, 0.5f)));  // straddles the near plane
        Assert.True(f.Intersects(At(0, 0, 100)));          // straddles the far plane
        Assert.True(f.Intersects(At(0, 0, 0, 1000)));      // contains the whole view
        Assert.False(f.Intersects(At(0, 0, -5)));          // behind
        // The box's nearest face is at 101.5, past the far plane. The box at 100 above reaches
        // back to 99.5 and counts.
        Assert.False(f.Intersects(At(0, 0, 102)));         // beyond far
        Assert.False(f.Intersects(At(40, 0, 10)));         // far right
        Assert.False(f.Intersects(At(0, 10, 10)));         // above: tan(30°) · 10 = 5.8 + 0.5
        // The box spans 5.5 to 6.5 in height and the edge of the view is at about 5.8, so its
        // lower part is inside.
        Assert.True(f.Intersects(At(0, 6, 10)));
        // An empty box holds no point and must not count as seen.
        Assert.False(f.Intersects(Bounds.Empty));
    }

    [Fact]
    public void Main_camera_is_the_flagged_enabled_one_else_the_first_enabled()
    {
        Assert.Null(Camera.Main(host.World));
        var a = MakeCamera(Vector3.Zero, Vector3.Zero);
        var b = MakeCamera(Vector3.Zero, Vector3.Zero);
        // Neither camera is flagged yet, so the one made first is chosen.
        Assert.Same(a, Camera.Main(host.World));
        b.IsMain = true;
        Assert.Same(b, Camera.Main(host.World));
        // The flag stays set, but a camera on an inactive object is passed over.
        b.Object.SetActive(false);
        Assert.Same(a, Camera.Main(host.World));
        a.Enabled = false;
        // One camera is disabled and the other's object inactive, so none is left to choose.
        Assert.Null(Camera.Main(host.World));
        host.World.Destroy(a.Object);
        // The list of cameras is read only after a step, which leaves the world a frame in which
        // to carry out the removal.
        host.Step();
        Assert.DoesNotContain(a, host.World.Visibility.Cameras);
    }

    /// <summary>
    /// Compares by distance because the conversions round; exact equality would fail on the last
    /// digits.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
