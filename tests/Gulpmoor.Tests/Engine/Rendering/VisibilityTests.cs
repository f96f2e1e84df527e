/*
 * Checks when renderers count as visible and how the behaviours on their objects are told. Board
 * places a flat box with a log that records the calls in order, and the tests move things, step
 * the host and read the log. Visibility is settled by a step, so a change shows only after the
 * next one. The last two tests cover the bounds of sprites that turn to the camera and the memory
 * used by steady frames.
 */
using System.Numerics;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Engine.Rendering;

public sealed class VisibilityTests : IDisposable
{
    /// <summary>
    /// Keeps the calls in order and with repeats, so a call raised twice shows up as an extra
    /// entry.
    /// </summary>
    private sealed class VisibilityLog : Behaviour
    {
        public readonly List<string> Events = [];
        protected internal override void OnBecameVisible() => Events.Add("visible");
        protected internal override void OnBecameInvisible() => Events.Add("invisible");
    }

    private readonly HeadlessHost host = new();
    private readonly Camera camera;

    /// <summary>
    /// Runs before each test case: a main camera at the origin that looks along +z, so objects with
    /// a positive z are ahead of it.
    /// </summary>
    public VisibilityTests()
    {
        camera = new SceneObject(host.World, "camera").Add<Camera>();
        camera.IsMain = true;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The log sits on the same object as the renderer, which is what makes it hear the calls. The
    /// box reaches 1 to each side in x and z, and the view tests count on that.
    /// </summary>
    private (SceneObject Obj, MeshRenderer Renderer, VisibilityLog Log) Board(Vector3 at)
    {
        var o = new SceneObject(host.World, "board");
        o.Transform.Position = at;
        var r = o.Add<MeshRenderer>();
        r.Mesh = Primitives.Box(new Vector3(2, 0.2f, 2));
        return (o, r, o.Add<VisibilityLog>());
    }

    [Fact]
    public void Leaving_the_view_raises_invisible_once_and_coming_back_visible_once()
    {
        var (board, renderer, log) = Board(new Vector3(0, 0, 10));
        // Nothing is visible before the first step, even straight ahead of the camera.
        Assert.False(renderer.IsVisible);
        host.Step(3);
        // Three frames in view give one call: only the change is reported, not the state.
        Assert.Equal(["visible"], log.Events);
        Assert.True(renderer.IsVisible);

        board.Transform.Position = new Vector3(0, 0, -10); // behind the camera
        host.Step(3);
        Assert.Equal(["visible", "invisible"], log.Events);

        // Turning the camera round brings it back.
        camera.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        // The camera now looks along -z, where the board still stands at -10.
        host.Step(3);
        Assert.Equal(["visible", "invisible", "visible"], log.Events);
    }

    [Fact]
    public void Part_of_the_bounds_in_view_is_enough()
    {
        // Centre just outside the right edge at z = 10 (half width = tan(30°)·16/9·10 ≈ 10.3), the 2-wide box reaches back in.
        var (_, renderer, _) = Board(new Vector3(11, 0, 10));
        host.Step();
        Assert.True(renderer.IsVisible);
        // The near side is now at x = 11.5. Even at the box's back, z = 11, the view reaches only
        // about 11.3, so the whole box is outside.
        renderer.Transform.Position = new Vector3(12.5f, 0, 10);
        host.Step();
        Assert.False(renderer.IsVisible);
    }

    [Theory]
    [InlineData("renderer disabled", true)]
    [InlineData("camera disabled", true)]
    [InlineData("camera object inactive", true)]
    [InlineData("mesh removed", true)]
    [InlineData("object inactive", false)]
    public void Switching_off_makes_the_renderer_invisible(string how, bool behavioursHearIt)
    {
        // The board starts in view, so the first step puts one "visible" in the log before
        // anything is switched off.
        var (board, renderer, log) = Board(new Vector3(0, 0, 10));
        host.Step();
        switch (how)
        {
            case "renderer disabled": renderer.Enabled = false; break;
            case "camera disabled": camera.Enabled = false; break;
            case "camera object inactive": camera.Object.SetActive(false); break;
            case "mesh removed": renderer.Mesh = null; break;
            // Stands for "object inactive"; a new case name without its own arm would end up here.
            default: board.SetActive(false); break;
        }
        // Two steps, so that a second "invisible" for the same change would be seen.
        host.Step(2);
        Assert.False(renderer.IsVisible);
        // An inactive object gets no calls at all; otherwise its behaviours hear about it once.
        Assert.Equal(behavioursHearIt ? ["visible", "invisible"] : ["visible"], log.Events);
    }

    [Fact]
    public void Any_camera_is_enough_and_all_behaviours_of_the_object_hear_it()
    {
        // Behind the main camera, so only the rear camera made below can make it visible.
        var (board, renderer, log) = Board(new Vector3(0, 0, -10));
        var second = board.Add<VisibilityLog>();
        var rear = new SceneObject(host.World, "rear").Add<Camera>();
        rear.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        host.Step();
        Assert.True(renderer.IsVisible);
        Assert.Equal(["visible"], log.Events);
        Assert.Equal(["visible"], second.Events);

        // With the rear camera gone nothing sees the board, and the second log must hear that as
        // well.
        host.World.Destroy(rear.Object);
        host.Step(2);
        Assert.Equal(["visible", "invisible"], second.Events);
    }

    [Fact]
    public void Billboard_sprite_bounds_cover_every_facing()
    {
        var tex = new Texture(200, 100);
        var o = new SceneObject(host.World, "bubble");
        o.Transform.Position = new Vector3(0, 0, 10);
        o.Transform.LocalScale = new Vector3(3, 3, 3);
        var sprite = o.Add<SpriteRenderer>();
        // 200 by 100 pixels at 100 to the unit give 2 by 1, and the scale of 3 makes it 6 by 3.
        // The pivot is the middle of the lower edge, so the sprite spans x from -3 to 3 and y from
        // 0 to 3.
        sprite.Sprite = Sprite.Create(tex, new TextureRect(0, 0, 200, 100), new Vector2(0.5f, 0f), pixelsPerUnit: 100);
        Assert.Equal(new Vector2(6, 3), sprite.WorldSize);

        // While it does not face the camera the sprite is a flat sheet, so its bounds have no
        // depth: both corners have z = 10.
        var flat = sprite.WorldBounds;
        Assert.Equal(new Vector3(-3, 0, 10), flat.Min);
        Assert.Equal(new Vector3(3, 3, 10), flat.Max);

        sprite.FaceCamera = true;
        // Read once, before the camera turns, so the same box has to hold the corners for each of
        // the facings below.
        var any = sprite.WorldBounds;
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var yaw in new[] { 0f, 45f, 90f, 200f })
        {
            camera.Transform.LocalEulerAngles = new Vector3(30, yaw, 0);
            sprite.GetWorldCorners(camera, corners);
            // Adding a point leaves the box unchanged only if the point was already inside; there
            // is no tolerance here.
            foreach (var c in corners) Assert.True(any.Encapsulate(c) == any, $"{c} outside {any}");
        }
    }

    [Fact]
    public void Steady_frames_of_physics_and_visibility_allocate_nothing()
    {
        for (var i = 0; i < 20; i++)
        {
            var o = new SceneObject(host.World, "thing" + i);
            // Sets the things out in five columns and, by whole-number division, four rows from z
            // = 5 to 8.
            o.Transform.Position = new Vector3(i % 5, 0, 5 + i / 5);
            o.Add<SphereCollider>();
            // Half of the things carry two colliders, so objects with more than one are covered
            // too.
            if (i % 2 == 0) o.Add<BoxCollider>();
            o.Add<MeshRenderer>().Mesh = Primitives.Cube();
            o.Add<SpriteRenderer>().Sprite = Sprite.Create(new Texture(4, 4));
        }
        var fish = new SceneObject(host.World, "fish");
        fish.Transform.Position = new Vector3(0, 0, 8);
        var tail = fish.CreateChild("tail", new Vector3(-1, 0, 0));
        var skin = fish.Add<SkinnedMeshRenderer>();
        skin.Mesh = new MeshBuilder().Add(Primitives.Sphere()).Add(Primitives.Cone(), Matrix4x4.Identity, bone: 0).Build();
        skin.Bones = [tail.Transform];
        // The first frames may allocate while buffers grow to their size, so they run before the
        // count is taken.
        host.Step(3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            tail.Transform.LocalEulerAngles = new Vector3(0, i * 3, 0); // animated: the skin is redone every frame
            // The two systems are stepped directly, which keeps the rest of a host frame out of
            // the count.
            host.World.Physics.Step();
            host.World.Visibility.Step();
        }
        // The counter covers this thread alone and the limit is exactly zero, so one small object
        // in any of the 50 rounds fails the test.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
