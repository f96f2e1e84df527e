/*
 * Checks when the world calls a behaviour's methods, how scenes and singletons come and go, and
 * how routines wait. LifeCycleTests mostly compares a Recorder's log with the expected order of
 * calls; RoutineTests starts iterator bodies on a Runner and notes the frame in which they resume.
 * Nothing happens between steps except what a call does at once, such as Awake on adding or
 * activating. The singleton tests share the static Instance of a type, which xUnit allows for
 * since tests of one class do not run side by side.
 */
using System.Collections;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Engine.Core;

public class LifeCycleTests
{
    private sealed class Recorder : Behaviour
    {
        public List<string> Log = null!;
        public string Id = "";
        public object? Wired;
        /// <summary>
        /// A snapshot of Wired taken inside Awake, which shows whether wiring was finished by then;
        /// reading Wired later could not tell.
        /// </summary>
        public object? WiredSeenInAwake;

        protected internal override void Awake() { WiredSeenInAwake = Wired; Log.Add(Id + ".Awake"); }
        protected internal override void Start() => Log.Add(Id + ".Start");
        protected internal override void Update(float deltaTime) => Log.Add(Id + ".Update");
        protected internal override void OnDestroy() => Log.Add(Id + ".OnDestroy");
    }

    // Awake runs as soon as a behaviour is added outside a build, so the log is handed over inside one.
    private static Recorder Add(SceneObject o, List<string> log, string id)
    {
        // Builds nest: inside a template this one closes while the outer one is still open, and
        // Awake keeps waiting for the outer. The finally closes it even if Add throws, so the
        // world is not left in a build.
        o.World.BeginBuild();
        try
        {
            var r = o.Add<Recorder>();
            r.Log = log;
            r.Id = id;
            return r;
        }
        finally { o.World.EndBuild(); }
    }

    [Fact]
    public void Creation_comes_at_once_first_frame_once_before_the_first_step()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        Add(new SceneObject(host.World, "A"), log, "a");
        // Awake has run by the time Add returns, with no step taken.
        Assert.Equal(["a.Awake"], log);

        host.Step(3);
        Assert.Equal(["a.Awake", "a.Start", "a.Update", "a.Update", "a.Update"], log);
    }

    [Fact]
    public void Inactive_objects_are_created_and_started_only_when_activated_and_get_no_steps_while_off()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var parent = new SceneObject(host.World, "Parent");
        parent.SetActive(false);
        var child = new SceneObject(host.World, "Child", parent.Transform);
        Add(child, log, "c");

        host.Step(2);
        Assert.Empty(log);                        // not even created while its parent is off

        // Activating the parent reaches the child and runs its Awake within the call; Start waits
        // for the next step.
        parent.SetActive(true);
        Assert.Equal(["c.Awake"], log);
        host.Step();
        Assert.Equal(["c.Awake", "c.Start", "c.Update"], log);

        child.SetActive(false);
        host.Step(2);
        child.SetActive(true);
        host.Step();
        Assert.Equal(["c.Awake", "c.Start", "c.Update", "c.Update"], log);   // no second Awake or Start
    }

    [Fact]
    public void A_disabled_behaviour_waits_for_its_first_frame_until_enabled()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var r = Add(new SceneObject(host.World, "A"), log, "a");
        // Awake has already run at this point, so only Start and Update are held back by the flag.
        r.Enabled = false;
        host.Step(2);
        Assert.Equal(["a.Awake"], log);
        r.Enabled = true;
        host.Step();
        Assert.Equal(["a.Awake", "a.Start", "a.Update"], log);
    }

    [Fact]
    public void Creation_from_a_template_waits_until_the_template_has_wired_its_fields()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        Recorder? inner = null;
        var template = new Template("Board", w =>
        {
            var root = new SceneObject(w, "Board");
            var r = Add(root, log, "board");
            var cell = root.CreateChild("Cell");
            // Kept in an outer variable so the test can look at the cell's behaviour after
            // Instantiate returns.
            inner = Add(cell, log, "cell");
            r.Wired = cell;                      // wired after the behaviour was added
            inner.Wired = root;
            return root;
        });

        // Each Add in the template closes its own build before the fields are wired. Awake must
        // therefore wait until the whole template has returned, or both snapshots would be null.
        var board = host.World.Instantiate(template);

        Assert.Same(board.Transform.GetChild(0).Object, board.Get<Recorder>()!.WiredSeenInAwake);
        Assert.Same(board, inner!.WiredSeenInAwake);
        Assert.Equal(["board.Awake", "cell.Awake"], log);
    }

    [Fact]
    public void Destroyed_objects_get_OnDestroy_at_the_end_of_the_frame_and_no_more_steps()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var o = new SceneObject(host.World, "A");
        Add(o, log, "a");
        host.Step();
        // Destroy only marks the object. It still gets its Update in the next step, and OnDestroy
        // follows at the end of that frame, which accounts for the second "a.Update" in the log.
        host.World.Destroy(o);
        Assert.False(o.IsDestroyed);
        host.Step();
        Assert.True(o.IsDestroyed);
        host.Step();
        Assert.Equal(["a.Awake", "a.Start", "a.Update", "a.Update", "a.OnDestroy"], log);
        Assert.Null(host.FindObject("A"));
    }

    private sealed class Controller : SingletonBehaviour<Controller> { }

    [Fact]
    public void Scene_load_keeps_persistent_objects_and_clears_the_singletons_of_the_others()
    {
        using var host = new HeadlessHost();
        SceneObject? audio = null;
        host.World.RegisterScene("Menu", w =>
        {
            new SceneObject(w, "MenuThing").Add<Controller>();
            // The scene is built again on each load, while a kept object is still there from the
            // last one; without this test a second Audio would appear.
            if (w.FindByName("Audio") is null)
            {
                audio = new SceneObject(w, "Audio");
                audio.CreateChild("Music");
                // Keeping the root keeps its children, so Music survives along with Audio.
                w.KeepAcrossLoads(audio);
            }
        });
        host.World.RegisterScene("GameAR", w => new SceneObject(w, "GameThing"));

        host.LoadScene("Menu");
        var menuController = Controller.Instance;
        Assert.NotNull(menuController);

        host.World.LoadScene("GameAR");
        Assert.NotNull(host.FindObject("MenuThing"));   // loads happen at the end of the frame
        host.Step();

        Assert.Null(host.FindObject("MenuThing"));
        // The reference held by the test outlives the object, so it can still be asked whether it
        // was destroyed.
        Assert.True(menuController!.Object.IsDestroyed);
        Assert.Null(Controller.Instance);               // "no controller" can be told in the new scene
        Assert.Same(audio, host.FindObject("Audio"));
        Assert.NotNull(host.FindObject("Music"));
        Assert.NotNull(host.FindObject("GameThing"));
        Assert.Equal("GameAR", host.World.ActiveSceneName);
        // The earlier host.LoadScene("Menu") is not in the list; only the load asked for through
        // the world is.
        Assert.Equal(["GameAR"], host.SceneLoads);

        host.LoadScene("Menu");                         // back again: the kept object is not made twice
        Assert.Single(host.World.Objects, o => o.Name == "Audio");
    }

    /// <summary>
    /// Neither override calls its base, so Instance can be right only if it is set and cleared
    /// outside these two methods.
    /// </summary>
    private sealed class Careless : SingletonBehaviour<Careless>
    {
        protected internal override void Awake() { }        // forgets base.Awake()
        protected internal override void OnDestroy() { }    // and base.OnDestroy()
    }

    [Fact]
    public void Instance_is_kept_right_even_when_overrides_skip_their_base()
    {
        using var host = new HeadlessHost();
        var c = new SceneObject(host.World, "C").Add<Careless>();
        Assert.Same(c, Careless.Instance);
        host.World.Destroy(c.Object);
        host.Step();
        Assert.Null(Careless.Instance);
    }

    [Fact]
    public void A_singleton_replaced_by_a_newer_one_is_not_cleared_by_the_old_ones_destruction()
    {
        using var host = new HeadlessHost();
        var first = new SceneObject(host.World, "First").Add<Controller>();
        // The newer controller takes over Instance as it is added. Destroying the first must clear
        // Instance only if it still points to the first, or the second would be lost.
        var second = new SceneObject(host.World, "Second").Add<Controller>();
        host.World.Destroy(first.Object);
        host.Step();
        Assert.Same(second, Controller.Instance);
        host.World.Destroy(second.Object);
        host.Step();
        Assert.Null(Controller.Instance);
    }
}

public class RoutineTests
{
    private sealed class Runner : Behaviour
    {
        public IEnumerator Run(Func<IEnumerator> body) => body();
    }

    private static Runner NewRunner(HeadlessHost host) => new SceneObject(host.World, "R").Add<Runner>();

    [Fact]
    public void A_condition_is_tested_once_per_frame_and_resumes_the_frame_it_holds()
    {
        using var host = new HeadlessHost();
        var runner = NewRunner(host);
        var ready = false;
        var tests = 0;
        // Frame counts start at 1 in the first step, so -1 means the routine has not resumed.
        long resumedAt = -1;
        runner.StartRoutine(Body());

        IEnumerator Body()
        {
            yield return Wait.Until(() => { tests++; return ready; });
            resumedAt = host.World.Time.FrameCount;
        }

        // Three steps make exactly three tests, so StartRoutine itself does not evaluate the
        // condition.
        host.Step(3);
        Assert.Equal(3, tests);
        Assert.Equal(-1, resumedAt);
        ready = true;
        // The fourth test succeeds and the body goes on in that same frame, hence 4. The condition
        // is then dropped, and later steps do not test it again.
        host.Step();
        Assert.Equal(4, resumedAt);
        host.Step(2);
        Assert.Equal(4, tests);
    }

    [Fact]
    public void A_condition_that_already_holds_still_waits_for_the_next_frame_step()
    {
        using var host = new HeadlessHost();
        var runner = NewRunner(host);
        var after = false;
        runner.StartRoutine(Body());
        IEnumerator Body()
        {
            yield return Wait.Until(() => true);
            after = true;
        }
        // Even a condition that is true from the start does not let the body run on inside
        // StartRoutine.
        Assert.False(after);
        host.Step();
        Assert.True(after);
    }

    [Fact]
    public void Seconds_and_Invoke_count_frame_time_and_stand_still_when_not_stepped()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.1f });
        var runner = NewRunner(host);
        var log = new List<string>();
        runner.StartRoutine(Body());
        IEnumerator Body()
        {
            yield return Wait.Seconds(0.5f);
            log.Add("waited@" + host.World.Time.FrameCount);
        }
        // At 0.1 s a frame, 0.25 s is first passed in frame 3 (0.3 s), and the 0.5 s wait is over
        // in frame 5.
        runner.Invoke(() => log.Add("invoked@" + host.World.Time.FrameCount), 0.25f);

        Thread.Sleep(50);                 // wall time means nothing
        Assert.Empty(log);
        host.Step(2);
        Assert.Empty(log);
        host.Step();
        Assert.Equal(["invoked@3"], log);
        host.Step(2);
        Assert.Equal(["invoked@3", "waited@5"], log);
    }

    [Fact]
    public void End_of_frame_routines_run_after_the_draw_callback()
    {
        using var host = new HeadlessHost();
        var runner = NewRunner(host);
        var log = new List<string>();
        runner.StartRoutine(Body());
        IEnumerator Body()
        {
            log.Add("start");
            yield return Wait.EndOfFrame;
            log.Add("end of frame " + host.World.Time.FrameCount);
        }
        // Steps the world directly, since the draw callback is passed to that call. The routine
        // waits through the update and the drawing, then resumes in the same frame.
        host.World.Step(1 / 60f, draw: () => log.Add("draw"));
        Assert.Equal(["start", "draw", "end of frame 1"], log);
    }

    [Fact]
    public void Routines_stop_with_their_object_and_nested_routines_finish_first()
    {
        using var host = new HeadlessHost();
        var runner = NewRunner(host);
        var log = new List<string>();
        runner.StartRoutine(Outer());
        // Its first part runs within StartRoutine. Step 1 finishes it, and Outer goes on in that
        // same frame up to its own yield, so the first "tick" comes in step 2.
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner done"); }
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("outer");
            // Has no end of its own; only stopping the routine from outside finishes it.
            while (true) { yield return null; log.Add("tick"); }
        }
        host.Step(2);
        // Deactivation ends the routine for good instead of pausing it: after reactivation two
        // more steps add no "tick".
        runner.Object.SetActive(false);
        host.Step(3);
        runner.Object.SetActive(true);
        host.Step(2);
        Assert.Equal(["inner", "inner done", "outer", "tick"], log);
    }
}
