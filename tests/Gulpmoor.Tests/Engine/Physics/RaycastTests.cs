/*
 * Checks ray queries against a headless world: a screen pixel or an explicit ray goes in, and the
 * nearest collider hit, or null, comes out. xUnit builds a new instance of the class for each test
 * case, so each has its own host, released by Dispose. The tests place colliders through the
 * Sphere and Box helpers, add a main camera where a pixel is involved, and query without stepping
 * the host, so the physics has to see transforms and switches as they were just set.
 */
using System.Numerics;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Engine.Physics;

public sealed class RaycastTests : IDisposable
{
    /// <summary>
    /// The size puts the screen centre at pixel (400, 300), which the tests pass as a literal;
    /// change both together.
    /// </summary>
    private readonly HeadlessHost host = new(new HeadlessOptions { Width = 800, Height = 600 });

    public void Dispose() => host.Dispose();

    private SceneObject Sphere(string name, Vector3 at, float radius = 0.5f)
    {
        // The tag repeats the name because the assertions identify a hit by its tag.
        var o = new SceneObject(host.World, name) { Tag = name };
        o.Transform.Position = at;
        o.Add<SphereCollider>().Radius = radius;
        return o;
    }

    /// <summary>
    /// Yaw is in degrees and size holds full edge lengths, so a size of 2 reaches 1 from the centre
    /// along an unturned axis.
    /// </summary>
    private SceneObject Box(string name, Vector3 at, Vector3 size, float yaw = 0)
    {
        var o = new SceneObject(host.World, name) { Tag = name };
        o.Transform.Position = at;
        o.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        o.Add<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>A main camera at the origin looking along +z; the screen centre looks straight ahead.</summary>
    private Camera MainCamera(Vector3? at = null)
    {
        var cam = new SceneObject(host.World, "camera").Add<Camera>();
        // Without this mark the screen query finds no camera and returns null, which would make
        // the rows that expect a miss pass for the wrong reason.
        cam.IsMain = true;
        cam.Transform.Position = at ?? Vector3.Zero;
        return cam;
    }

    [Theory]
    [InlineData("two in line", "Near")]
    [InlineData("far only", "Far")]
    [InlineData("miss", null)]
    [InlineData("behind camera", null)]
    [InlineData("near inactive", "Far")]
    [InlineData("near parent inactive", "Far")]
    [InlineData("near collider disabled", "Far")]
    [InlineData("near ignores rays", "Far")]
    [InlineData("big far shadows small near", "Near")] // a wide wall behind does not hide a small ball in front
    [InlineData("created later but nearer", "Near")]
    public void Screen_ray_through_the_main_camera_returns_the_nearest_hit(string scene, string? expected)
    {
        MainCamera();
        var centre = new Vector2(400, 300);
        switch (scene)
        {
            case "two in line":
                // Far is created before Near here, so a query that returned the first collider
                // created instead of the closest would fail.
                Sphere("Far", new Vector3(0, 0, 10));
                Sphere("Near", new Vector3(0, 0, 5));
                break;
            case "far only":
                Sphere("Far", new Vector3(0, 0, 10));
                break;
            case "miss":
                // The ray passes 3 units from the centre of a ball with radius 0.5, so it misses
                // although the ball is in front of the camera.
                Sphere("Side", new Vector3(3, 0, 5));
                break;
            case "behind camera":
                Sphere("Behind", new Vector3(0, 0, -5));
                break;
            case "near inactive":
                Sphere("Far", new Vector3(0, 0, 10));
                Sphere("Near", new Vector3(0, 0, 5)).SetActive(false);
                break;
            case "near parent inactive":
                Sphere("Far", new Vector3(0, 0, 10));
                var parent = new SceneObject(host.World, "parent");
                // Near keeps its world position and its own active flag; only the parent's state
                // can take it out of the query.
                Sphere("Near", new Vector3(0, 0, 5)).Transform.SetParent(parent.Transform, keepWorld: true);
                parent.SetActive(false);
                break;
            case "near collider disabled":
                Sphere("Far", new Vector3(0, 0, 10));
                Sphere("Near", new Vector3(0, 0, 5)).Get<Collider>()!.Enabled = false;
                break;
            case "near ignores rays":
                Sphere("Far", new Vector3(0, 0, 10));
                Sphere("Near", new Vector3(0, 0, 5)).Get<Collider>()!.AcceptsRaycasts = false;
                break;
            case "big far shadows small near":
                // The wall's front face is at z = 11.5 and the small ball's front at 4.9, so
                // distance has to decide, not size.
                Box("Far", new Vector3(0, 0, 12), new Vector3(20, 20, 1));
                Sphere("Near", new Vector3(0, 0, 5), 0.1f);
                break;
            // Handles "created later but nearer". The ray meets the turned box at 4 - 0.5 / cos
            // 30°, about 3.42, well before the far ball's surface at 9.5.
            default:
                Sphere("Far", new Vector3(0, 0, 10));
                Box("Near", new Vector3(0, 0, 4), Vector3.One, yaw: 30);
                break;
        }

        var hit = host.World.Physics.RaycastFromScreen(centre);

        // A miss leaves hit null and so the tag null too, which lets one assertion serve both
        // kinds of row.
        Assert.Equal(expected, hit?.Tag);
        if (hit is { } h)
        {
            Assert.Same(h.Collider.Object, h.Object);
            // The point lies on the ray, at the reported distance from the near plane.
            var ray = Camera.Main(host.World)!.ScreenPointToRay(centre);
            // The comparison has no tolerance, so the reported point must equal what GetPoint
            // gives for the reported distance on this same ray.
            Assert.Equal(ray.GetPoint(h.Distance), h.Point);
        }
    }

    [Fact]
    public void Hit_point_and_distance_are_on_the_surface()
    {
        Sphere("Ball", new Vector3(0, 0, 10), 2f);
        // The crate sits out on the x axis, clear of the z ray, so each ray can meet just one of
        // the two shapes.
        Box("Crate", new Vector3(5, 0, 0), new Vector3(2, 2, 2), yaw: 45);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        var ball = host.World.Physics.Raycast(ray)!.Value;
        Assert.Equal(8f, ball.Distance, 4);
        Assert.Equal(new Vector3(0, 0, 8), ball.Point);

        // A box turned 45° about y shows its vertical edge at √2 from its centre.
        var crate = host.World.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX))!.Value;
        Assert.Equal(5 - MathF.Sqrt(2), crate.Distance, 4);

        // The ball's surface is at 10 - 2 = 8, so limits of 7.9 and 8.1 bracket it and show that
        // maxDistance is measured to the surface, not to the centre.
        Assert.Null(host.World.Physics.Raycast(ray, maxDistance: 7.9f));
        Assert.NotNull(host.World.Physics.Raycast(ray, maxDistance: 8.1f));
    }

    [Fact]
    public void Tap_off_centre_hits_what_is_drawn_there()
    {
        // An offset and turned camera makes the test depend on the full view transform: projecting
        // to a pixel and casting back from it must undo each other.
        var cam = MainCamera(new Vector3(1, 2, -3));
        cam.Transform.LookAt(new Vector3(0, 0, 10));
        var target = Sphere("Shark", new Vector3(-2, 1, 8), 0.3f);
        var screen = cam.WorldToScreenPoint(target.Transform.Position);

        Assert.Equal("Shark", host.World.Physics.RaycastFromScreen(new Vector2(screen.X, screen.Y))?.Tag);
        // The 40 pixel shift has to land outside the ball as drawn; a larger radius or a closer
        // ball would need a larger shift.
        Assert.Null(host.World.Physics.RaycastFromScreen(new Vector2(screen.X + 40, screen.Y)));
    }

    [Fact]
    public void Without_a_camera_a_screen_ray_hits_nothing()
    {
        // The ball stands where a default camera at the origin would see it in the screen centre,
        // so null can come only from the missing camera.
        Sphere("Ball", new Vector3(0, 0, 5));
        Assert.Null(host.World.Physics.RaycastFromScreen(new Vector2(400, 300)));
    }
}
