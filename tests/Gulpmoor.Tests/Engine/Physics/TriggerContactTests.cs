/*
 * Checks how overlapping colliders turn into OnTriggerEnter calls, and the overlap test beneath
 * them. The contact tests build objects with Make, move, switch or destroy them, advance the world
 * with host.Step, and then read the tags that each side's ContactLog has gathered. A handler that
 * changes the world while contacts are being delivered is covered as well. The shape test takes no
 * step and calls Overlaps directly on two colliders. Each test case has its own host, so no
 * contact carries over.
 */
using System.Numerics;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Engine.Physics;

public sealed class TriggerContactTests : IDisposable
{
    private sealed class ContactLog : Behaviour
    {
        /// <summary>
        /// Keeps order and repeats, so the tests can tell one long contact from two separate ones.
        /// </summary>
        public readonly List<string> Entered = [];
        protected internal override void OnTriggerEnter(Collider other) => Entered.Add(other.Tag);
    }

    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Gives a collider centred on the position, either a ball of radius 0.5 or a box of default
    /// size, plus a log on the same object to hear its contacts.
    /// </summary>
    private (SceneObject Obj, ContactLog Log) Make(string tag, Vector3 position, bool box = false)
    {
        var o = new SceneObject(host.World, tag) { Tag = tag };
        o.Transform.Position = position;
        if (box) o.Add<BoxCollider>();
        else o.Add<SphereCollider>().Radius = 0.5f;
        return (o, o.Add<ContactLog>());
    }

    [Fact]
    public void Enter_fires_once_per_overlap_on_both_sides_and_again_after_separation()
    {
        var (_, shark) = Make("Shark", Vector3.Zero);
        var (barrelObj, barrel) = Make("Barrel", new Vector3(5, 0, 0), box: true);
        host.Step();
        Assert.Empty(shark.Entered);

        // Ball and box each reach 0.5 along x, so they overlap at any distance below 1. Five steps
        // at 0.8 must still give a single entry per side.
        barrelObj.Transform.Position = new Vector3(0.8f, 0, 0);
        host.Step(5);
        Assert.Equal(["Barrel"], shark.Entered);
        Assert.Equal(["Shark"], barrel.Entered);

        barrelObj.Transform.Position = new Vector3(0.9f, 0.3f, 0); // still overlapping, moved
        host.Step();
        Assert.Single(shark.Entered);

        barrelObj.Transform.Position = new Vector3(3, 0, 0);
        // This step runs with the shapes apart, the box starting at x = 2.5 and the ball ending at
        // 0.5. It gives the world a chance to see the separation before the barrel returns.
        host.Step();
        barrelObj.Transform.Position = new Vector3(0.5f, 0, 0);
        host.Step();
        Assert.Equal(["Barrel", "Barrel"], shark.Entered);
        Assert.Equal(["Shark", "Shark"], barrel.Entered);
    }

    [Theory]
    [InlineData("deactivate object")]
    [InlineData("deactivate parent")]
    [InlineData("disable collider")]
    public void Switched_off_side_gets_no_contact_and_enters_again_when_switched_back_on(string how)
    {
        var parent = new SceneObject(host.World, "parent");
        var (sharkObj, shark) = Make("Shark", Vector3.Zero);
        // The parent stays at the origin, so the shark does not move and the 0.5 distance to the
        // barrel holds in each row.
        sharkObj.Transform.SetParent(parent.Transform);
        var (_, barrel) = Make("Barrel", new Vector3(0.5f, 0, 0));

        // Applies the row's way of switching to the shark's side only; the barrel stays on
        // throughout, yet it must not hear of a shark that is off.
        void Switch(bool on)
        {
            switch (how)
            {
                case "deactivate object": sharkObj.SetActive(on); break;
                case "deactivate parent": parent.SetActive(on); break;
                default: sharkObj.Get<Collider>()!.Enabled = on; break;
            }
        }

        // Switching off comes before the first step, so no contact exists yet and both logs must
        // stay empty.
        Switch(false);
        host.Step(3);
        Assert.Empty(shark.Entered);
        Assert.Empty(barrel.Entered);

        Switch(true);
        host.Step();
        Assert.Equal(["Barrel"], shark.Entered);
        Assert.Equal(["Shark"], barrel.Entered);

        // Off and on again while still overlapping counts as a new overlap.
        Switch(false);
        // Runs the world once with the shark off, so that the next step has to treat the unchanged
        // overlap as new.
        host.Step();
        Switch(true);
        host.Step();
        Assert.Equal(["Barrel", "Barrel"], shark.Entered);
    }

    [Fact]
    public void Colliders_on_the_same_object_never_touch_each_other()
    {
        var (obj, log) = Make("Shark", Vector3.Zero);
        // The box shares its centre with the ball from Make, so the two shapes do overlap; only
        // their common owner keeps the log empty.
        obj.Add<BoxCollider>();
        host.Step(2);
        Assert.Empty(log.Entered);
    }

    [Fact]
    public void Handler_that_switches_the_other_side_off_stops_its_event_and_the_overlap_can_enter_again()
    {
        // Creation order matters: the barrel must be made before the shark so that its handler
        // runs before Eater switches it off.
        var (barrelObj, barrel) = Make("Barrel", new Vector3(0.5f, 0, 0));
        var (sharkObj, _) = Make("Shark", Vector3.Zero);
        var eater = sharkObj.Add<Eater>();
        // Must be set before the step, because Eater does nothing but count while Target is null.
        eater.Target = barrelObj;
        host.Step();
        Assert.Equal(1, eater.Count);
        // The barrel was created first, so it heard first; the shark then switched it off.
        Assert.Equal(["Shark"], barrel.Entered);

        // Nothing has moved, so a second count proves that the earlier contact ended when the
        // barrel was switched off and did not linger as already entered.
        barrelObj.SetActive(true);
        host.Step();
        Assert.Equal(2, eater.Count);
    }

    /// <summary>
    /// Switches its target off from inside the contact callback, whichever collider caused the
    /// call, so the world's state changes while events are still being handed out.
    /// </summary>
    private sealed class Eater : Behaviour
    {
        public SceneObject? Target;
        public int Count;
        protected internal override void OnTriggerEnter(Collider other)
        {
            Count++;
            Target?.SetActive(false);
        }
    }

    [Fact]
    public void Destroyed_objects_drop_out_of_contacts()
    {
        var (_, shark) = Make("Shark", Vector3.Zero);
        var (barrelObj, _) = Make("Barrel", new Vector3(0.5f, 0, 0));
        host.Step();
        host.World.Destroy(barrelObj);
        // Steps with the barrel gone must neither fail nor add an entry, so the shark's log still
        // holds the first contact alone.
        host.Step(2);
        Assert.Single(shark.Entered);
        Assert.DoesNotContain(host.World.Physics.Colliders, c => c.Object == barrelObj);
        // Same tag and same place but a different object, so it must count as a new contact and
        // bring the total to 2.
        var (_, _) = Make("Barrel", new Vector3(0.5f, 0, 0));
        host.Step();
        Assert.Equal(2, shark.Entered.Count);
    }

    // Positions chosen so that axis-aligned bounds overlap while the true shapes do not, and edge cases that just touch.
    [Theory]
    [InlineData("sphere", 0f, 0f, 1.0f, 0f, true)]     // radii 0.5 + 0.5, exactly touching
    [InlineData("sphere", 0f, 0f, 1.05f, 0f, false)]
    [InlineData("sphere", 0f, 0f, 0.75f, 0.75f, false)] // diagonal, d = 1.06
    [InlineData("scaled", 0f, 0f, 1.4f, 0f, true)]      // parent scale 2 makes the first radius 1
    [InlineData("box", 0f, 0f, 0.95f, 0f, true)]        // unit box face vs sphere
    [InlineData("box", 0f, 0f, 0.9f, 0.9f, false)]      // beside the box corner
    [InlineData("box", 45f, 0f, 1.2f, 0f, true)]        // turned box: its edge reaches 0.707
    [InlineData("box", 45f, 0f, 0.9f, 0.9f, false)]     // turned box: its face is 0.77 from the sphere centre
    [InlineData("box2", 45f, 0f, 1.2f, 0f, true)]
    [InlineData("box2", 45f, 0f, 1.25f, 0f, false)]
    [InlineData("box2", 45f, 45f, 0.6f, 0.6f, true)]
    [InlineData("box2", 45f, 45f, 1.0f, 1.0f, false)]   // face to face along the diagonal
    public void Shapes_overlap_by_their_true_form(string kind, float yawA, float yawB, float x, float z, bool expected)
    {
        // Shape a stays at the origin and b is placed at (x, 0, z), so each row is a flat problem
        // in the xz plane, with yaws in degrees.
        var a = new SceneObject(host.World, "a");
        var b = new SceneObject(host.World, "b");
        b.Transform.Position = new Vector3(x, 0, z);
        Collider ca, cb;
        switch (kind)
        {
            case "sphere":
                ca = a.Add<SphereCollider>();
                cb = b.Add<SphereCollider>();
                break;
            case "scaled":
                var parent = new SceneObject(host.World, "parent");
                // Only the factor 2 makes this row overlap: 0.5 × 2 + 0.5 = 1.5 reaches past 1.4,
                // while factors of 1 or 0.5 would give 1.0 or 0.75.
                parent.Transform.LocalScale = new Vector3(2, 0.5f, 1);
                a.Transform.SetParent(parent.Transform);
                ca = a.Add<SphereCollider>();
                cb = b.Add<SphereCollider>();
                break;
            // For the corner row at (0.9, 0.9), the nearest box point is (0.5, 0.5), which is 0.4
            // × √2 = 0.57 from the ball's centre and so beyond its radius of 0.5.
            case "box":
                ca = a.Add<BoxCollider>();
                cb = b.Add<SphereCollider>();
                break;
            // Handles "box2". With one box turned by 45° the reach along x is 0.707 + 0.5 = 1.207,
            // so 1.2 overlaps and 1.25 does not. With both turned, faces meet at a diagonal
            // distance of 1: (0.6, 0.6) is 0.85 away, (1, 1) is 1.41.
            default:
                ca = a.Add<BoxCollider>();
                cb = b.Add<BoxCollider>();
                break;
        }
        // The turn is applied after the colliders were added, so Overlaps has to work from the
        // current transform.
        a.Transform.LocalEulerAngles = new Vector3(0, yawA, 0);
        b.Transform.LocalEulerAngles = new Vector3(0, yawB, 0);
        // Asked from both sides because the answer must not depend on which shape is the receiver,
        // notably for a box against a ball.
        Assert.Equal(expected, ca.Overlaps(cb));
        Assert.Equal(expected, cb.Overlaps(ca));
    }
}
