using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>A CPU particle emitter with play / pause / stop control over itself and its child effects.</summary>
/// <remarks>
/// States: stopped, playing, paused. <see cref="Play"/> starts a cycle (after <see cref="StartDelay"/>) or resumes a pause;
/// <see cref="Pause"/> freezes emission and every particle; <see cref="Stop"/> ends emission while emitted particles live
/// out their lifetime (or stay frozen if the effect is paused). Child effects are the effects on descendant objects.
/// Particles live in a fixed array of <see cref="MaxParticles"/>, so a running effect allocates nothing per frame.
/// The effect draws from its own generator seeded by <see cref="Seed"/>, never from the game's shared random source.
/// </remarks>
public sealed class ParticleEffect : Component
{
    private enum PlayState { Stopped, Playing, Paused }

    private Particle[] particles = new Particle[64];
    private int count;
    private int maxParticles = 64;
    private PlayState state;
    private bool emitting;
    private float time;
    private float delayLeft;
    private float emitAccumulator;
    private bool awakeHandled;
    private ParticleRandom random;
    private bool randomReady;
    private int? seed;

    // ---- settings ----

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Repeat the cycle until stopped.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Seconds a play waits before emitting (a constant).</summary>
    public float StartDelay { get; set; }

    /// <summary>Play when the object becomes active (its first frame, and each reactivation). Off by default.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Bursts within each cycle.</summary>
    public List<ParticleBurst> Bursts { get; } = [];

    /// <summary>Live particles at most; new ones beyond it are not emitted.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            maxParticles = value;
            if (particles.Length < value) Array.Resize(ref particles, value);
            if (count > value) count = value;
        }
    }

    /// <summary>Seconds each particle lives.</summary>
    public FloatRange Lifetime { get; set; } = new(1f, 1f);

    /// <summary>Starting speed along the shape's direction, units per second.</summary>
    public FloatRange StartSpeed { get; set; } = new(1f, 1f);

    /// <summary>Starting diameter in units.</summary>
    public FloatRange StartSize { get; set; } = new(0.2f, 0.2f);

    public FloatRange StartRotation { get; set; }

    /// <summary>Spin in degrees per second.</summary>
    public FloatRange AngularVelocity { get; set; }

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour multiplier from birth (first) to death (second).</summary>
    public (Color Start, Color End) ColorOverLife { get; set; } = (Color.White, Color.White);

    /// <summary>Size multiplier from birth (first) to death (second).</summary>
    public (float Start, float End) SizeOverLife { get; set; } = (1f, 1f);

    public ParticleShape Shape { get; set; } = ParticleShape.Point;

    /// <summary>Acceleration in world units per second², e.g. (0, -9.81, 0); negative y for falling, positive for rising bubbles.</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Velocity lost per second (exponential damping factor; 0 = none).</summary>
    public float Drag { get; set; }

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    /// <summary>The object custom-space particles live in: sizes, speeds and gravity are in its units and axes, and the
    /// particles follow it but not the emitter. Without one a custom-space effect behaves as a world-space one.</summary>
    public Transform? CustomSpace { get; set; }

    // Particles kept in another object's frame: the custom space, when it has its object.
    private Transform? Space => SimulationSpace == SimulationSpace.Custom && CustomSpace is { } t && !t.Object.IsDestroyed ? t : null;

    public ParticleLook Look { get; set; } = ParticleLook.SoftDot;

    /// <summary>Whether the effect's particles are drawn.</summary>
    public bool RendererEnabled { get; set; } = true;

    /// <summary>Seed of the effect's generator; defaults to a hash of the object's path so runs repeat.</summary>
    public int Seed
    {
        get => seed ?? DefaultSeed();
        set { seed = value; random = new ParticleRandom(value); randomReady = true; }
    }

    // ---- state ----

    /// <summary>Started and not stopped or finished (also while waiting out the start delay).</summary>
    public bool IsPlaying => state == PlayState.Playing;

    public bool IsPaused => state == PlayState.Paused;

    public bool IsStopped => state == PlayState.Stopped;

    /// <summary>Emitting or about to (start delay), neither paused nor stopped.</summary>
    public bool IsEmitting => state == PlayState.Playing && emitting;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => time;

    public int ParticleCount => count;

    /// <summary>The live particles, ready to draw (world positions, sizes, colours).</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Drawn this frame: renderer on, object active and particles alive.</summary>
    public bool IsVisible => RendererEnabled && count > 0 && Object.ActiveInHierarchy;

    /// <summary>Effects on descendant objects, depth first.</summary>
    public List<ParticleEffect> Children
    {
        get
        {
            var all = Object.GetAllInChildren<ParticleEffect>();
            all.Remove(this);
            return all;
        }
    }

    // The same as Children in a reused buffer: creatures play, pause and stop their effects every round.
    private readonly List<ParticleEffect> childBuffer = [];

    private List<ParticleEffect> ChildEffects()
    {
        childBuffer.Clear();
        CollectEffects(Object, childBuffer);
        childBuffer.Remove(this);
        return childBuffer;
    }

    private static void CollectEffects(SceneObject o, List<ParticleEffect> into)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ParticleEffect e) into.Add(e);
        for (var i = 0; i < o.Transform.ChildCount; i++) CollectEffects(o.Transform.GetChild(i).Object, into);
    }

    /// <summary>Emitting or with live particles (and so for any child effect, with <paramref name="withChildren"/>).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (SelfAlive) return true;
        if (!withChildren) return false;
        foreach (var c in ChildEffects()) if (c.SelfAlive) return true;
        return false;
    }

    private bool SelfAlive => count > 0 || (emitting && state != PlayState.Stopped);

    // ---- control ----

    /// <summary>Starts a cycle (after the start delay); resumes a paused effect, restarting emission if it had been stopped.</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) foreach (var c in ChildEffects()) c.PlaySelf();
    }

    /// <summary>Freezes emission and particles where they are.</summary>
    public void Pause(bool withChildren = true)
    {
        PauseSelf();
        if (withChildren) foreach (var c in ChildEffects()) c.PauseSelf();
    }

    /// <summary>Stops emitting; emitted particles live on (frozen while paused) unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        StopSelf(clear);
        if (withChildren) foreach (var c in ChildEffects()) c.StopSelf(clear);
    }

    /// <summary>Removes every live particle without changing the play state.</summary>
    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren) foreach (var c in ChildEffects()) c.count = 0;
    }

    /// <summary>Emits <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        if (n <= 0) return;
        var l2w = Transform.LocalToWorld;
        EmitNow(n, l2w);
        RefreshOutputs(l2w);
    }

    private void PlaySelf()
    {
        awakeHandled = true;
        switch (state)
        {
            case PlayState.Playing:
                return;
            case PlayState.Paused:
                state = PlayState.Playing;
                if (!emitting) StartCycle();
                return;
            default:
                state = PlayState.Playing;
                StartCycle();
                return;
        }
    }

    private void PauseSelf()
    {
        awakeHandled = true;
        if (state == PlayState.Playing || count > 0) state = PlayState.Paused;
    }

    private void StopSelf(bool clear)
    {
        awakeHandled = true;
        emitting = false;
        delayLeft = 0;
        if (state == PlayState.Playing) state = PlayState.Stopped;
        if (clear) { count = 0; state = PlayState.Stopped; }
    }

    private void StartCycle()
    {
        time = 0;
        emitAccumulator = 0;
        delayLeft = Math.Max(0, StartDelay);
        emitting = true;
    }

    // ---- simulation ----

    protected internal override bool WantsEngineTick => true;

    protected internal override void OnActiveChanged(bool active)
    {
        if (!active) return;
        awakeHandled = true;
        if (PlayOnAwake) PlaySelf();
    }

    protected internal override void EngineTick(float deltaTime)
    {
        if (!awakeHandled)
        {
            awakeHandled = true;
            if (PlayOnAwake) PlaySelf();
        }
        var l2w = Transform.LocalToWorld;
        if (state == PlayState.Paused)
        {
            // Frozen, but local and custom-space particles still follow their object.
            if (SimulationSpace == SimulationSpace.Local || Space is not null) RefreshOutputs(l2w);
            return;
        }
        if (deltaTime > 0) Simulate(deltaTime, l2w);
        if (state == PlayState.Playing && emitting) Advance(deltaTime, l2w);
        if (state == PlayState.Playing && !emitting && count == 0) state = PlayState.Stopped;
        RefreshOutputs(l2w);
    }

    private void Advance(float dt, in Matrix4x4 l2w)
    {
        if (delayLeft > 0)
        {
            delayLeft -= dt;
            if (delayLeft > 0) return;
            dt = -delayLeft;
            delayLeft = 0;
        }
        var duration = Math.Max(Duration, 1e-4f);
        var remaining = dt;
        // A long frame may span a cycle end; the guard stops a tiny duration from spinning.
        for (var guard = 0; guard < 64; guard++)
        {
            var start = time;
            var end = Math.Min(start + remaining, duration);
            var span = end - start;
            FireBursts(start, end, l2w);
            emitAccumulator += EmissionRate * span;
            if (emitAccumulator >= 1f)
            {
                var n = (int)emitAccumulator;
                emitAccumulator -= n;
                EmitNow(n, l2w);
            }
            remaining -= span;
            time = end;
            if (end < duration) return;
            if (!Looping) { emitting = false; return; }
            time = 0;
            if (remaining <= 0) return;
        }
    }

    // Cycle time is cut into half-open spans [start, end), so each burst fires exactly once per cycle.
    private void FireBursts(float start, float end, in Matrix4x4 l2w)
    {
        foreach (var b in Bursts)
            if (b.Time >= start && b.Time < end) EmitNow(b.Count, l2w);
    }

    private void Simulate(float dt, in Matrix4x4 l2w)
    {
        var gravity = Gravity;
        if (SimulationSpace == SimulationSpace.Local && gravity != Vector3.Zero && Matrix4x4.Invert(l2w, out var w2l))
            gravity = Vector3.TransformNormal(gravity, w2l);
        var damping = Drag > 0 ? MathF.Exp(-Drag * dt) : 1f;
        var gdt = gravity * dt;
        var i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + gdt) * damping;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            i++;
        }
    }

    private void EmitNow(int n, in Matrix4x4 l2w)
    {
        if (!randomReady) { random = new ParticleRandom(DefaultSeed()); randomReady = true; }
        var world = SimulationSpace != SimulationSpace.Local;
        var emitter = l2w;
        // Emitted at the emitter's place, but kept in the custom space's frame.
        if (Space is { } space && Matrix4x4.Invert(space.LocalToWorld, out var toSpace)) emitter = l2w * toSpace;
        for (var k = 0; k < n && count < maxParticles; k++)
        {
            var (pos, dir) = SampleShape();
            ref var p = ref particles[count++];
            var speed = random.Range(StartSpeed);
            if (world)
            {
                p.Position = Vector3.Transform(pos, emitter);
                var d = Vector3.TransformNormal(dir, emitter);
                p.Velocity = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) * speed : Vector3.Zero;
            }
            else
            {
                p.Position = pos;
                p.Velocity = dir * speed;
            }
            p.Age = 0;
            p.Lifetime = Math.Max(random.Range(Lifetime), 1e-4f);
            p.StartSize = Math.Max(0, random.Range(StartSize));
            p.StartColor = StartColor;
            p.Rotation = random.Range(StartRotation);
            p.AngularVelocity = random.Range(AngularVelocity);
        }
    }

    private (Vector3 Position, Vector3 Direction) SampleShape()
    {
        var shape = Shape;
        switch (shape.Kind)
        {
            case ParticleShapeKind.Sphere:
            case ParticleShapeKind.Hemisphere:
                {
                    var dir = random.OnSphere();
                    if (shape.Kind == ParticleShapeKind.Hemisphere) dir.Y = MathF.Abs(dir.Y);
                    var r = shape.FromShell ? shape.Radius : shape.Radius * MathF.Cbrt(random.Next());
                    return (dir * r, dir);
                }
            case ParticleShapeKind.Cone:
                {
                    var angle = Math.Clamp(shape.Angle, 0f, 90f) * (MathF.PI / 180f);
                    // Uniform over the spherical cap of the half-angle.
                    var cosT = 1f - random.Next() * (1f - MathF.Cos(angle));
                    var sinT = MathF.Sqrt(Math.Max(0, 1 - cosT * cosT));
                    var a = random.Range(0f, MathF.Tau);
                    var (s, c) = MathF.SinCos(a);
                    var dir = new Vector3(sinT * c, cosT, sinT * s);
                    var rr = shape.Radius * MathF.Sqrt(random.Next());
                    var (s2, c2) = MathF.SinCos(random.Range(0f, MathF.Tau));
                    return (new Vector3(rr * c2, 0, rr * s2), dir);
                }
            case ParticleShapeKind.Box:
                {
                    var half = shape.BoxSize * 0.5f;
                    var pos = new Vector3(random.Range(-half.X, half.X), random.Range(-half.Y, half.Y), random.Range(-half.Z, half.Z));
                    return (pos, Vector3.UnitY);
                }
            default:
                return (Vector3.Zero, random.OnSphere());
        }
    }

    private void RefreshOutputs(in Matrix4x4 l2w)
    {
        var space = Space;
        var local = SimulationSpace == SimulationSpace.Local || space is not null;
        var toWorld = space?.LocalToWorld ?? l2w;
        var scale = 1f;
        if (local)
        {
            var s = (space ?? Transform).LossyScale;
            scale = (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
        }
        var (c0, c1) = ColorOverLife;
        var (s0, s1) = SizeOverLife;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            var t = p.NormalizedAge;
            p.WorldPosition = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            p.Size = p.StartSize * (s0 + (s1 - s0) * t) * scale;
            p.Color = p.StartColor * Color.Lerp(c0, c1, t);
        }
    }

    private int DefaultSeed()
    {
        // FNV-1a over the object's path: stable between runs, different between effects.
        var h = 2166136261u;
        for (var t = Object?.Transform; t is not null; t = t.Parent)
        {
            foreach (var ch in t.Object.Name) h = (h ^ ch) * 16777619u;
            h = (h ^ '/') * 16777619u;
        }
        return (int)h;
    }
}
