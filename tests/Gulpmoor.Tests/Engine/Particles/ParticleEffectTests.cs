/*
 * Tests the particle effect through its whole life: delay, emission, bursts, pausing, stopping,
 * spaces, curves, shapes and seeds. Make builds an effect in the host's world, and host.Step then
 * advances it in fixed frames of an eighth of a second, so the expected counts follow from the
 * rate, the lifetime and the frames stepped. Emit adds particles directly, without Play, for tests
 * that need a known number. The last test calls the effect's tick itself to measure memory.
 */
using System.Numerics;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Engine.Particles;

public sealed class ParticleEffectTests : IDisposable
{
    /// <summary>
    /// 0.125 is exact in binary, so frame times add up without rounding and bursts or delays fall
    /// on the expected frame.
    /// </summary>
    private readonly HeadlessHost host = new(new HeadlessOptions { FrameTime = 0.125f });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The defaults give one particle a frame (8 × 0.125), each living 1 s or 8 frames and flying
    /// straight up. The setup runs last, so it can override any of them.
    /// </summary>
    private ParticleEffect Make(string name = "Fx", Transform? parent = null, Action<ParticleEffect>? setup = null)
    {
        var o = new SceneObject(host.World, name, parent);
        var fx = o.Add<ParticleEffect>();
        fx.EmissionRate = 8; // one particle per frame
        fx.Lifetime = 1f;
        fx.StartSpeed = 1f;
        fx.Shape = ParticleShape.Cone(0);
        setup?.Invoke(fx);
        return fx;
    }

    [Fact]
    public void Start_delay_holds_emission_back_while_the_effect_counts_as_playing()
    {
        var fx = Make();
        fx.StartDelay = 0.5f;
        fx.Play();
        // Three frames are 0.375 s, still inside the 0.5 s delay.
        host.Step(3);
        Assert.True(fx.IsPlaying);
        Assert.True(fx.IsEmitting);
        Assert.Equal(0, fx.ParticleCount);
        // Five frames make 0.625 s, which is 0.125 s past the delay: one frame of emission, one
        // particle.
        host.Step(2);
        Assert.Equal(1, fx.ParticleCount);
        Assert.Equal(0.5f, fx.StartDelay); // the delay is a setting, not used up
    }

    [Fact]
    public void Pause_freezes_particles_and_a_stop_while_paused_keeps_them_frozen_until_play()
    {
        var fx = Make();
        fx.Play();
        host.Step(4);
        // The copy is needed because the live particles change as the effect runs.
        var before = fx.Particles.ToArray();

        fx.Pause();
        // Stopping while paused ends emission but doesn't lift the pause, so the particles neither
        // age nor vanish during the next 2.5 s.
        fx.Stop();
        host.Step(20); // far beyond the lifetime
        Assert.True(fx.IsPaused);
        Assert.False(fx.IsPlaying);
        Assert.False(fx.IsEmitting);
        Assert.Equal(before.Select(p => (p.Position, p.Age)), fx.Particles.ToArray().Select(p => (p.Position, p.Age)));

        fx.Play(); // resumes, and emission starts again
        Assert.True(fx.IsPlaying);
        Assert.True(fx.IsEmitting);
        host.Step();
        // One frame after resuming adds one particle. The frozen ones are all still there, and the
        // oldest has aged.
        Assert.Equal(before.Length + 1, fx.ParticleCount);
        Assert.True(fx.Particles.ToArray().Max(p => p.Age) > before.Max(p => p.Age));
    }

    [Fact]
    public void Stop_ends_emission_but_particles_live_out_their_lifetime_unless_cleared()
    {
        var fx = Make();
        fx.Play();
        host.Step(4);
        fx.Stop();
        Assert.False(fx.IsPlaying);
        Assert.True(fx.IsStopped);
        Assert.True(fx.IsAlive());
        host.Step(4);
        // A full second has passed since Play, so the oldest particles may be gone while the
        // youngest must be left. The range leaves the exact frame of expiry open.
        Assert.InRange(fx.ParticleCount, 1, 4);
        Assert.True(fx.Particles.ToArray().All(p => p.Position.Y > 0));
        // At 1.5 s even the last particle, emitted by 0.5 s, is past its 1 s lifetime.
        host.Step(4);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsAlive());

        fx.Play();
        host.Step(3);
        fx.Stop(clear: true);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Control_reaches_child_effects_only_when_asked(bool withChildren)
    {
        var parent = Make("Parent");
        var child = Make("Child", parent.Transform);
        var grandChild = Make("Grand", child.Transform);
        // Children lists effects at any depth below the parent, not only direct ones.
        Assert.Equal([child, grandChild], parent.Children);

        parent.Play(withChildren);
        Assert.True(parent.IsPlaying);
        Assert.Equal(withChildren, child.IsPlaying);
        Assert.Equal(withChildren, grandChild.IsPlaying);

        // Both are started on their own, so when the parent is paused alone there is something
        // running that must stay untouched.
        child.Play(false);
        grandChild.Play(false);
        parent.Pause(withChildren);
        Assert.True(parent.IsPaused);
        Assert.Equal(withChildren, grandChild.IsPaused);

        parent.Stop(withChildren);
        Assert.Equal(withChildren, !child.IsEmitting);
    }

    [Fact]
    public void One_cycle_effect_bursts_once_and_stops_by_itself_when_its_particles_are_gone()
    {
        // The cycle lasts four frames, with bursts at its start and halfway through; the zero rate
        // means that only bursts add particles.
        var fx = Make(setup: f =>
        {
            f.EmissionRate = 0;
            f.Looping = false;
            f.Duration = 0.5f;
            f.Bursts.Add(new ParticleBurst(0, 5));
            f.Bursts.Add(new ParticleBurst(0.25f, 3));
        });
        fx.Play();
        host.Step();
        Assert.Equal(5, fx.ParticleCount);
        host.Step(3);
        Assert.Equal(8, fx.ParticleCount);
        // After 0.5 s the cycle is over and 5 + 3 particles are out. Emission has ended, but the
        // effect counts as playing until the last one dies.
        Assert.False(fx.IsEmitting);
        Assert.True(fx.IsPlaying);
        // The result is ignored because the checks below fail anyway if the effect is still
        // running after 3 s.
        host.StepUntil(() => !fx.IsPlaying, 3);
        Assert.True(fx.IsStopped);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void Looping_bursts_repeat_every_cycle_and_the_particle_cap_holds()
    {
        var fx = Make(setup: f =>
        {
            f.EmissionRate = 0;
            f.Duration = 0.25f;
            // With a 10 s life no particle dies during the test, so only the cap can hold the
            // count down.
            f.Lifetime = 10f;
            f.MaxParticles = 7;
            f.Bursts.Add(new ParticleBurst(0, 2));
        });
        fx.Play();
        host.Step(2); // one 0.25 s cycle spans two frames
        Assert.Equal(2, fx.ParticleCount);
        host.Step(2);
        Assert.Equal(4, fx.ParticleCount);
        // Five more cycles would bring 4 to 14, but the count stops at 7, so a burst is cut short
        // when only part of it fits.
        host.Step(10);
        Assert.Equal(7, fx.ParticleCount);
    }

    [Fact]
    public void World_space_particles_stay_behind_when_the_object_moves_local_ones_follow()
    {
        var world = Make("World", setup: f => f.SimulationSpace = SimulationSpace.World);
        var local = Make("Local");
        world.Play();
        local.Play();
        host.Step();
        // Two frames are far less than the lifetime, so index 0 is the same particle before and
        // after the move.
        var w0 = world.Particles[0].WorldPosition;
        var l0 = local.Particles[0].WorldPosition;

        world.Transform.Position += new Vector3(10, 0, 0);
        local.Transform.Position += new Vector3(10, 0, 0);
        host.Step();
        // Only X is compared, as the particles also rise along Y between the frames.
        Assert.Equal(w0.X, world.Particles[0].WorldPosition.X, 4);
        Assert.Equal(l0.X + 10, local.Particles[0].WorldPosition.X, 4);
    }

    [Fact]
    public void Custom_space_particles_leave_the_emitter_behind_but_follow_their_space_at_its_size()
    {
        var board = new SceneObject(host.World, "Board");
        board.Transform.LocalScale = new Vector3(0.5f);
        var fx = Make("Custom", board.Transform, f =>
        {
            f.SimulationSpace = SimulationSpace.Custom;
            f.CustomSpace = board.Transform;
            f.EmissionRate = 0;
            f.StartSpeed = 0f;
            f.StartSize = 1f;
        });
        fx.Transform.LocalPosition = new Vector3(2, 0, 0);
        fx.Emit(1);
        // The emitter's local 2 is halved by the board's scale, so the particle starts at x = 1,
        // and its size of 1 becomes 0.5.
        Assert.Equal(new Vector3(1, 0, 0), fx.Particles[0].WorldPosition);
        Assert.Equal(0.5f, fx.Particles[0].Size, 4);

        // This puts the emitter at x = -2 in the world, while the particle must stay at 1.
        fx.Transform.LocalPosition = new Vector3(-4, 0, 0);
        host.Step();
        Assert.Equal(1f, fx.Particles[0].WorldPosition.X, 4);

        // Turned a quarter about y and moved: the particle goes with it, also while paused.
        fx.Pause();
        // A quarter turn about Y takes the particle's offset from (1, 0, 0) to (0, 0, -1), and
        // moving the board up by 3 gives (0, 3, -1).
        board.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        board.Transform.Position = new Vector3(0, 3, 0);
        host.Step();
        var p = fx.Particles[0].WorldPosition;
        Assert.Equal(0f, p.X, 4);
        Assert.Equal(3f, p.Y, 4);
        Assert.Equal(-1f, p.Z, 4);
    }

    [Fact]
    public void Gravity_drag_and_over_life_curves_shape_each_particle()
    {
        var fx = Make(setup: f =>
        {
            f.EmissionRate = 0;
            f.StartSpeed = 0f;
            f.Gravity = new Vector3(0, -8, 0);
            f.StartSize = 1f;
            f.SizeOverLife = (1f, 0f);
            f.StartColor = new Color(1, 0.5f, 0);
            f.ColorOverLife = (Color.White, Color.Clear);
        });
        fx.Emit(1);
        host.Step(4); // half the lifetime
        var p = fx.Particles[0];
        // Exact free fall would be 1 unit (½ × 8 × 0.5²). The loose bound leaves room for the
        // error of stepping in frames.
        Assert.True(p.WorldPosition.Y < -0.5f);
        Assert.Equal(0.5f, p.Size, 4);
        // Halfway from white to clear each channel is 0.5, and this multiplies the start colour,
        // alpha included.
        Assert.Equal(new Color(0.5f, 0.25f, 0, 0.5f), p.Color);

        // Two effects that differ only in drag are compared, so the test needs no exact formula
        // for it.
        var dragged = Make("Dragged", setup: f => { f.EmissionRate = 0; f.StartSpeed = 4f; f.Drag = 5f; });
        var free = Make("Free", setup: f => { f.EmissionRate = 0; f.StartSpeed = 4f; });
        dragged.Emit(1);
        free.Emit(1);
        host.Step(4);
        Assert.True(dragged.Particles[0].WorldPosition.Y < free.Particles[0].WorldPosition.Y / 2);
    }

    [Theory]
    [InlineData(ParticleShapeKind.Point)]
    [InlineData(ParticleShapeKind.Sphere)]
    [InlineData(ParticleShapeKind.Hemisphere)]
    [InlineData(ParticleShapeKind.Cone)]
    [InlineData(ParticleShapeKind.Box)]
    public void Shapes_emit_inside_their_bounds(ParticleShapeKind kind)
    {
        var fx = Make(setup: f =>
        {
            f.EmissionRate = 0;
            // With no speed and no Step after Emit, a particle's position is still the point where
            // the shape placed it.
            f.StartSpeed = 0f;
            f.MaxParticles = 200;
            f.Shape = new ParticleShape(kind, Radius: 2, Angle: 30, BoxSize: new Vector3(2, 4, 6));
        });
        fx.Emit(200);
        foreach (var p in fx.Particles)
        {
            var v = p.WorldPosition;
            switch (kind)
            {
                case ParticleShapeKind.Point: Assert.Equal(Vector3.Zero, v); break;
                case ParticleShapeKind.Sphere: Assert.True(v.Length() <= 2.0001f); break;
                case ParticleShapeKind.Hemisphere: Assert.True(v.Length() <= 2.0001f && v.Y >= 0); break;
                // A cone emits from a flat disc of its radius at y = 0; its angle doesn't show in
                // these positions.
                case ParticleShapeKind.Cone: Assert.True(MathF.Abs(v.Y) < 1e-5f && new Vector2(v.X, v.Z).Length() <= 2.0001f); break;
                // The box size gives full edges, so (2, 4, 6) reaches 1, 2 and 3 from the centre.
                default: Assert.True(MathF.Abs(v.X) <= 1 && MathF.Abs(v.Y) <= 2 && MathF.Abs(v.Z) <= 3); break;
            }
        }
        // Particles all placed in one spot would pass the bounds above, so the shapes with an
        // extent must also spread them out.
        Assert.True(kind == ParticleShapeKind.Point || fx.Particles.ToArray().Select(p => p.WorldPosition).Distinct().Count() > 150);
    }

    [Fact]
    public void Play_on_awake_starts_on_the_first_active_frame_and_on_reactivation()
    {
        var fx = Make(setup: f => f.PlayOnAwake = true);
        Assert.False(fx.IsPlaying);
        host.Step();
        Assert.True(fx.IsPlaying);

        fx.Stop(clear: true);
        // Switching the object off and on again starts the effect at once, with no frame in
        // between.
        fx.Object.SetActive(false);
        fx.Object.SetActive(true);
        Assert.True(fx.IsPlaying);

        var held = Make("Held", setup: f => f.PlayOnAwake = true);
        held.Stop(); // an explicit call before the first frame wins
        host.Step();
        Assert.False(held.IsPlaying);
    }

    [Fact]
    public void Same_seed_repeats_the_same_particles()
    {
        Vector3[] Run(int seed)
        {
            // Each run uses a new effect, and the seed is set before the first particle is drawn
            // from it.
            var fx = Make(setup: f => { f.Seed = seed; f.Shape = ParticleShape.Sphere(1); f.EmissionRate = 0; });
            fx.Emit(10);
            return [.. fx.Particles.ToArray().Select(p => p.WorldPosition)];
        }
        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    [Fact]
    public void A_running_effect_allocates_nothing_per_frame()
    {
        var fx = Make(setup: f =>
        {
            f.EmissionRate = 200;
            // At 25 particles a frame the cap is reached in four frames, so the measured part runs
            // with a full set.
            f.MaxParticles = 100;
            f.Gravity = new Vector3(0, -1, 0);
            f.Bursts.Add(new ParticleBurst(0.5f, 10));
        });
        fx.Play();
        // Warming up for 1.25 s goes past the burst and the first deaths, so one-time allocations
        // are over before measuring. Ticking the effect directly keeps the host's own work out of
        // the count.
        for (var i = 0; i < 10; i++) Tick(fx, 0.125f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++) Tick(fx, 1 / 60f);
        // The counter covers only this thread, so other tests running in parallel don't disturb
        // it.
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(100, fx.ParticleCount);

        // Being static, the helper can't capture anything, so it adds no closure to the
        // measurement.
        static void Tick(ParticleEffect fx, float dt) => fx.EngineTick(dt);
    }
}
