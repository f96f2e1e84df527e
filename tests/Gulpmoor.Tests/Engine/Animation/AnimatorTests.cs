/*
 * Drives an Animator on a small shark hierarchy and checks the states, poses and parameters that
 * come out. xUnit makes a new instance for each test, so the constructor supplies a fresh headless
 * host and shark, and BuildShark adds the three-state controller where a test wants it. Time moves
 * only through host.Step or a direct EngineTick, so the expected angles and times follow from the
 * number of steps times the frame time. Clips find children by their path below the shark, so
 * names made in the constructor must match the paths in the clips.
 */
using System.Numerics;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Engine.Animation;

public sealed class AnimatorTests : IDisposable
{
    // 1/8 s frames keep the arithmetic exact.
    private readonly HeadlessHost host = new(new HeadlessOptions { FrameTime = 0.125f });
    private readonly SceneObject shark;
    private readonly Transform jaw;
    private readonly Transform fin;

    /// <summary>
    /// Jaw and Fin rest away from their parents' origin, so going back to rest can be told from
    /// being set to zero; the reset test relies on this for Fin.
    /// </summary>
    public AnimatorTests()
    {
        shark = new SceneObject(host.World, "Shark");
        jaw = shark.CreateChild("Jaw", new Vector3(0, 1, 0)).Transform;
        var body = shark.CreateChild("Body");
        fin = body.CreateChild("Fin", new Vector3(0, 0, -1)).Transform;
    }

    public void Dispose() => host.Dispose();

    // Idle (loop, 1 s) swings the fin; Eat (0.5 s) opens the jaw to 40°, then follows up to Idle;
    // "happy" only leads out of Idle.
    private Animator BuildShark()
    {
        // One full turn per second, so each 0.125 s step adds 45 degrees.
        var idle = new AnimationClip(1f, loop: true).Rotate("Body/Fin", new Keyframe(0, 0, 0, 0), new Keyframe(1, 0, 360, 0));
        var eat = new AnimationClip(0.5f).Rotate("Jaw", new Keyframe(0, 0, 0, 0), new Keyframe(0.5f, 40, 0, 0));
        var happy = new AnimationClip(0.5f).Scale("", new Keyframe(0, Vector3.One), new Keyframe(0.5f, new Vector3(2)));
        // Idle is added first and no start state is named, so the controller begins there; the
        // tests depend on that order.
        return shark.Add<Animator>()
            .AddState("Idle", idle)
            .AddState("Eat", eat)
            .AddState("Happy", happy)
            .AddAnyStateTransition("Eat", "eatBarrel")
            .AddTransition("Idle", "Happy", "happy")
            .AddFollowUp("Eat", "Idle")
            .AddFollowUp("Happy", "Idle");
    }

    [Fact]
    public void Trigger_moves_to_its_state_which_follows_up_and_a_waiting_trigger_fires_when_its_state_comes()
    {
        var anim = BuildShark();
        host.Step();
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.Equal(45f, fin.LocalEulerAngles.Y, 3);

        anim.SetTrigger("eatBarrel");
        anim.SetTrigger("happy"); // no way from Eat to Happy: it must wait
        // The step that takes the trigger already counts as time in Eat: two steps give 0.25 s of
        // 0.5 s, so the jaw is at half of 40 degrees. Taking the transition uses up "eatBarrel"
        // and leaves "happy" set.
        host.Step(2);
        Assert.Equal("Eat", anim.CurrentStateName);
        Assert.False(anim.IsTriggerSet("eatBarrel"));
        Assert.True(anim.IsTriggerSet("happy"));
        Assert.Equal(20f, jaw.LocalEulerAngles.X, 3);

        host.Step(2); // 0.5 s in Eat: ends, back to Idle
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.Equal(Vector3.Zero, jaw.LocalEulerAngles); // jaw not animated by Idle: back at rest

        // The follow-up to Idle used the previous step, so the waiting trigger is taken only in
        // this one.
        host.Step();
        Assert.Equal("Happy", anim.CurrentStateName);
        Assert.False(anim.IsTriggerSet("happy"));
    }

    [Fact]
    public void Float_conditions_switch_states_both_ways_without_restarting_them_every_frame()
    {
        var clip = new AnimationClip(4f, loop: true).Move("Jaw", new Keyframe(0, 0, 0, 0), new Keyframe(4, 0, 4, 0));
        var anim = shark.Add<Animator>()
            .AddState("Still", new AnimationClip(1f, loop: true))
            .AddState("Mobile", clip)
            .AddTransition("Still", "Mobile", null, FloatCondition.Greater("mobile", 0.5f))
            .AddTransition("Mobile", "Still", null, FloatCondition.Less("mobile", 0.5f));
        // Naming a float in a condition is enough to register it; no AddFloat call is made here.
        Assert.True(anim.HasParameter("mobile"));

        host.Step();
        Assert.Equal("Still", anim.CurrentStateName);
        anim.SetFloat("mobile", 1f);
        // The switch happens in the first of the four steps, which also counts, giving 0.5 s of a
        // 4 s clip. Re-entering Mobile each frame would keep the time near its start instead of
        // letting it reach 0.125.
        host.Step(4);
        Assert.Equal("Mobile", anim.CurrentStateName);
        Assert.Equal(0.5f / 4f, anim.NormalizedTime, 5);

        anim.SetFloat("mobile", 0.5f); // neither above nor below: stays
        host.Step();
        Assert.Equal("Mobile", anim.CurrentStateName);
        anim.SetFloat("mobile", 0f);
        host.Step();
        Assert.Equal("Still", anim.CurrentStateName);
        Assert.Equal(0f, anim.GetFloat("mobile"));
    }

    [Fact]
    public void Play_starts_a_state_at_a_normalized_time_and_rejects_unknown_states_and_layers()
    {
        var anim = BuildShark();
        // Start time is a fraction of the clip: 0.5 plus one 0.125 s step of a 1 s clip gives
        // 0.625, and 0.625 of 360 degrees is 225.
        anim.Play("Idle", 0, 0.5f);
        host.Step();
        Assert.Equal(0.625f, anim.NormalizedTime, 5);
        Assert.Equal(225f, fin.LocalEulerAngles.Y, 2);

        Assert.Throws<ArgumentException>(() => anim.Play("Swim"));
        Assert.Throws<ArgumentOutOfRangeException>(() => anim.Play("Idle", 1));
        Assert.Throws<ArgumentException>(() => anim.SetTrigger("swim"));
        // The name exists but belongs to a trigger, so parameters are checked by kind as well as
        // by name.
        Assert.Throws<ArgumentException>(() => anim.SetFloat("eatBarrel", 1));
    }

    [Fact]
    public void Reset_restores_rest_pose_default_state_and_parameters()
    {
        // Set before the controller is built, so 3 is the rest scale that the reset must bring
        // back, not 1.
        shark.Transform.LocalScale = new Vector3(3);
        var anim = BuildShark().AddFloat("speed", 2);
        host.Step(4);
        anim.SetTrigger("happy");
        // 0.375 s into the 0.5 s Happy clip, short of its follow-up; the clip has the scale at
        // 1.75 by now, which differs from the rest value of 3.
        host.Step(3);
        Assert.Equal("Happy", anim.CurrentStateName);
        Assert.NotEqual(new Vector3(3), shark.Transform.LocalScale);
        // Leaves a trigger pending and a changed float on a disabled controller, so the reset has
        // to clear both without a frame running.
        anim.SetTrigger("eatBarrel");
        anim.Enabled = false;
        anim.SetFloat("speed", 9);

        anim.ResetToInitialState();

        Assert.Equal(new Vector3(3), shark.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, fin.LocalEulerAngles);
        // Properties no clip drives are the game's: the reset leaves them where the game put them.
        shark.Transform.LocalPosition = new Vector3(10, 3.5f, 0);
        anim.ResetToInitialState();
        Assert.Equal(new Vector3(10, 3.5f, 0), shark.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 0, -1), fin.LocalPosition);
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.Equal(0f, anim.NormalizedTime);
        Assert.False(anim.IsTriggerSet("eatBarrel"));
        Assert.Equal(2f, anim.GetFloat("speed"));
    }

    [Fact]
    public void Disabled_controller_freezes_pose_and_keeps_triggers_until_enabled()
    {
        var anim = BuildShark();
        host.Step(2);
        // Two steps in, the fin stands at 90 degrees; if Idle went on, five more steps would turn
        // it further.
        var pose = fin.LocalEulerAngles;
        anim.Enabled = false;
        anim.SetTrigger("eatBarrel");
        host.Step(5);
        Assert.Equal(pose, fin.LocalEulerAngles);
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.True(anim.IsTriggerSet("eatBarrel"));

        anim.Enabled = true;
        host.Step();
        Assert.Equal("Eat", anim.CurrentStateName);
    }

    [Fact]
    public void Inactive_object_does_not_advance_its_controller()
    {
        var anim = BuildShark();
        host.Step();
        shark.SetActive(false);
        // Setting a trigger works while the object is inactive; it is kept and taken in the first
        // step after reactivation.
        anim.SetTrigger("eatBarrel");
        host.Step(3);
        Assert.Equal("Idle", anim.CurrentStateName);
        shark.SetActive(true);
        host.Step();
        Assert.Equal("Eat", anim.CurrentStateName);
    }

    [Fact]
    public void Hooks_see_normalized_time_and_tracks_interpolate_smoothly_or_in_steps()
    {
        var seen = new List<float>();
        // Interpolation is given on the key that opens a segment: Smooth eases from 0 to 8, while
        // Step holds a scale of 1 until the key at 1 s is reached. Move sets the position
        // outright, so the jaw's rest height of 1 is not added.
        var clip = new AnimationClip(1f)
            .Move("Jaw", new Keyframe(0, 0, 0, 0, Interpolation.Smooth), new Keyframe(1, 0, 8, 0))
            .Scale("Body/Fin", new Keyframe(0, Vector3.One, Interpolation.Step), new Keyframe(1, new Vector3(5)))
            .Hook(seen.Add);
        shark.Add<Animator>().AddState("Rise", clip);
        host.Step(2);
        Assert.Equal([0.125f, 0.25f], seen);
        // smoothstep(0.25) = 0.15625
        Assert.Equal(8 * 0.15625f, jaw.LocalPosition.Y, 4);
        Assert.Equal(Vector3.One, fin.LocalScale);
        // Ten steps make 1.25 s, past the end of a clip that neither loops nor has a follow-up:
        // the time stays at 1 and the last keys hold.
        host.Step(8);
        Assert.Equal(8f, jaw.LocalPosition.Y, 4);
        Assert.Equal(new Vector3(5), fin.LocalScale);
        Assert.Equal(1f, seen[^1]);
    }

    [Fact]
    public void Building_mistakes_are_reported_clearly()
    {
        var anim = shark.Add<Animator>();
        // A path with no matching child is accepted here and by AddState; it comes to light only
        // when Bind looks the objects up.
        var clip = new AnimationClip(1f).Move("Tail", new Keyframe(0, Vector3.Zero));
        anim.AddState("Swim", clip);
        Assert.Throws<ArgumentException>(() => anim.AddState("Swim", clip));
        Assert.Throws<ArgumentException>(() => anim.AddTransition("Swim", "Nowhere", "go"));
        // Without a trigger or a condition nothing could decide when to take the transition, so it
        // is refused.
        Assert.Throws<ArgumentException>(() => anim.AddTransition("Swim", "Swim"));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip(0));
        Assert.Throws<ArgumentException>(() => new AnimationClip(1).Move("Jaw", new Keyframe(1, Vector3.Zero), new Keyframe(0, Vector3.One)));
        var e = Assert.Throws<InvalidOperationException>(anim.Bind);
        Assert.Contains("Tail", e.Message);
    }

    [Fact]
    public void A_running_controller_allocates_nothing_per_frame()
    {
        var anim = BuildShark()
            .AddState("Mobile", new AnimationClip(1f, loop: true).Move("Jaw", new Keyframe(0, Vector3.Zero), new Keyframe(1, Vector3.One)))
            .AddTransition("Idle", "Mobile", null, FloatCondition.Greater("mobile", 0.5f));
        // Runs the controller before measuring, so that work done only on the first ticks stays
        // out of the count. EngineTick is called directly to leave the host's own allocations out
        // too.
        for (var i = 0; i < 5; i++) anim.EngineTick(0.1f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) anim.EngineTick(1 / 60f);
        anim.SetTrigger("eatBarrel");
        // 100 ticks of 1/60 s last about 1.67 s, longer than Eat's 0.5 s, so the measured stretch
        // covers the triggered transition and the follow-up as well as plain playback.
        for (var i = 0; i < 100; i++) anim.EngineTick(1 / 60f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
