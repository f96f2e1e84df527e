using System.Numerics;
using Gulpmoor.Engine;

namespace Game;

/// <summary>The creatures' particle effects, each on its own child object named after the field that holds it.</summary>
/// <remarks>
/// Each kind has its own look, so a glance tells what happened: rising rings for bubbles, white drops and a ring for a
/// splash, gold stars for good food, a slow murky cloud for bad food, tumbling wood chips for a broken barrel, a coloured
/// burst for a puff, blue drops for tears and an expanding ring for a tap.
/// </remarks>
public static class CreatureEffects
{
    private static readonly Color BubbleBlue = new(0.85f, 0.97f, 1f, 0.9f);
    private static readonly Color TearBlue = new(0.35f, 0.7f, 1f, 1f);
    private static readonly Color MurkCloud = Color.FromHex("#5E6B2E").WithAlpha(0.75f);
    private static readonly Color MurkDark = Color.FromHex("#3B3A1E");

    /// <summary>Bubbles rising behind a falling item, for as long as it plays.</summary>
    public static ParticleEffect Bubbles(SceneObject parent, string name, Vector3 at, bool playOnAwake = false)
    {
        var e = Effect(parent, name, at);
        e.Looping = true;
        e.Duration = 1f;
        e.EmissionRate = 16f;
        e.PlayOnAwake = playOnAwake;
        e.Lifetime = new FloatRange(0.6f, 1.1f);
        e.StartSpeed = new FloatRange(0.2f, 0.6f);
        e.StartSize = new FloatRange(0.1f, 0.24f);
        e.Shape = ParticleShape.Sphere(0.3f);
        e.Gravity = new Vector3(0, 1.4f, 0);
        e.StartColor = BubbleBlue;
        e.ColorOverLife = (Color.White, Color.White.WithAlpha(0));
        e.SizeOverLife = (0.7f, 1.2f);
        e.SimulationSpace = SimulationSpace.World;
        e.Look = ParticleLook.Ring;
        return e;
    }

    /// <summary>A swimmer's wake: foam left on the water behind it with a few bubbles; runs whenever the swimmer is active.</summary>
    public static ParticleEffect Wake(SceneObject parent, string name, Vector3 at)
    {
        var e = Effect(parent, name, at);
        e.Looping = true;
        e.Duration = 1f;
        e.EmissionRate = 22f;
        e.PlayOnAwake = true;
        e.Lifetime = new FloatRange(0.5f, 0.9f);
        e.StartSpeed = new FloatRange(0.1f, 0.4f);
        e.StartSize = new FloatRange(0.25f, 0.45f);
        e.Shape = ParticleShape.Sphere(0.25f);
        e.StartColor = Palette.Foam.WithAlpha(0.8f);
        e.ColorOverLife = (Color.White, Color.White.WithAlpha(0));
        e.SizeOverLife = (0.6f, 1.6f);
        e.SimulationSpace = SimulationSpace.World;
        e.Look = ParticleLook.SoftDot;
        var bubbles = Bubbles(e.Object, "bubbles", Vector3.Zero, playOnAwake: true);
        bubbles.EmissionRate = 8f;
        return e;
    }

    /// <summary>A splash of white drops with a ring of spray as its child effect (an item landing on its cell).</summary>
    public static ParticleEffect Splash(SceneObject parent, string name, Vector3 at, float size = 1f)
    {
        var e = Burst(parent, name, at, 22, 0.8f);
        e.Lifetime = new FloatRange(0.45f, 0.75f);
        e.StartSpeed = new FloatRange(1.8f * size, 3.4f * size);
        e.StartSize = new FloatRange(0.12f * size, 0.26f * size);
        e.Shape = ParticleShape.Cone(35f, 0.35f * size);
        e.Gravity = new Vector3(0, -9f, 0);
        e.StartColor = Color.White;
        e.ColorOverLife = (Color.White, Palette.Foam.WithAlpha(0));
        e.Look = ParticleLook.Circle;
        var ring = Burst(e.Object, "ring", Vector3.Zero, 1, 0.7f);
        ring.Lifetime = 0.5f;
        ring.StartSpeed = 0f;
        ring.StartSize = 0.7f * size;
        ring.SizeOverLife = (0.5f, 3.2f);
        ring.StartColor = BubbleBlue;
        ring.ColorOverLife = (Color.White, Color.White.WithAlpha(0));
        ring.Look = ParticleLook.Ring;
        return e;
    }

    /// <summary>A swimmer coming up: a tall fountain of drops, a spray ring and a burst of bubbles.</summary>
    public static ParticleEffect ShowSplash(SceneObject parent, string name, Vector3 at)
    {
        var e = Splash(parent, name, at, 1.3f);
        e.Shape = ParticleShape.Cone(22f, 0.4f);
        e.StartSpeed = new FloatRange(3f, 5f);
        var pop = Burst(e.Object, "bubbles", Vector3.Zero, 12, 0.8f);
        pop.Lifetime = new FloatRange(0.5f, 0.9f);
        pop.StartSpeed = new FloatRange(0.8f, 1.6f);
        pop.StartSize = new FloatRange(0.15f, 0.3f);
        pop.Shape = ParticleShape.Hemisphere(0.6f);
        pop.Gravity = new Vector3(0, 1.2f, 0);
        pop.StartColor = BubbleBlue;
        pop.ColorOverLife = (Color.White, Color.White.WithAlpha(0));
        pop.Look = ParticleLook.Ring;
        return Worldly(e);
    }

    /// <summary>A swimmer diving away: a low wide splash and a swirl of foam closing over it.</summary>
    public static ParticleEffect HideSplash(SceneObject parent, string name, Vector3 at)
    {
        var e = Splash(parent, name, at, 1.2f);
        e.Shape = ParticleShape.Cone(65f, 0.6f);
        e.StartSpeed = new FloatRange(1.5f, 2.8f);
        var foam = Burst(e.Object, "foam", Vector3.Zero, 10, 0.9f);
        foam.Lifetime = new FloatRange(0.6f, 1f);
        foam.StartSpeed = new FloatRange(0.3f, 0.8f);
        foam.StartSize = new FloatRange(0.4f, 0.7f);
        foam.Shape = ParticleShape.Sphere(0.5f, fromShell: true);
        foam.StartColor = Palette.Foam.WithAlpha(0.85f);
        foam.ColorOverLife = (Color.White, Color.White.WithAlpha(0));
        foam.SizeOverLife = (0.6f, 1.8f);
        foam.Look = ParticleLook.SoftDot;
        return Worldly(e);
    }

    /// <summary>Good food: gold and white stars bursting from the mouth, with small glints.</summary>
    public static ParticleEffect Sparkles(SceneObject parent, string name, Vector3 at)
    {
        var e = Burst(parent, name, at, 14, 0.9f);
        e.Lifetime = new FloatRange(0.55f, 0.9f);
        e.StartSpeed = new FloatRange(1.8f, 3.2f);
        e.StartSize = new FloatRange(0.22f, 0.38f);
        e.Shape = ParticleShape.Sphere(0.25f, fromShell: true);
        e.Gravity = new Vector3(0, -1.5f, 0);
        e.Drag = 1.5f;
        e.StartColor = Palette.Sun;
        e.ColorOverLife = (Color.White, Color.White.WithAlpha(0));
        e.SizeOverLife = (1f, 0.4f);
        e.AngularVelocity = new FloatRange(-240f, 240f);
        e.Look = ParticleLook.Star;
        var glints = Burst(e.Object, "glints", Vector3.Zero, 10, 0.9f);
        glints.StartDelay = 0.08f;
        glints.Lifetime = new FloatRange(0.3f, 0.6f);
        glints.StartSpeed = new FloatRange(0.6f, 1.6f);
        glints.StartSize = new FloatRange(0.08f, 0.16f);
        glints.Shape = ParticleShape.Sphere(0.5f);
        glints.StartColor = Color.White;
        glints.ColorOverLife = (Color.White, Palette.Leaf.WithAlpha(0));
        glints.Look = ParticleLook.Circle;
        return e;
    }

    /// <summary>Bad food: a slow, spreading murky-green cloud with dark blobs sinking out of it.</summary>
    public static ParticleEffect MurkyCloud(SceneObject parent, string name, Vector3 at)
    {
        var e = Burst(parent, name, at, 12, 1.2f);
        e.Lifetime = new FloatRange(0.9f, 1.4f);
        e.StartSpeed = new FloatRange(0.3f, 0.9f);
        e.StartSize = new FloatRange(0.45f, 0.75f);
        e.Shape = ParticleShape.Sphere(0.3f);
        e.Drag = 1.2f;
        e.Gravity = new Vector3(0, 0.3f, 0);
        e.StartColor = MurkCloud;
        e.ColorOverLife = (Color.White, Color.White.WithAlpha(0));
        e.SizeOverLife = (0.6f, 2.2f);
        e.Look = ParticleLook.SoftDot;
        var blobs = Burst(e.Object, "blobs", Vector3.Zero, 8, 1f);
        blobs.Lifetime = new FloatRange(0.6f, 0.9f);
        blobs.StartSpeed = new FloatRange(0.8f, 1.8f);
        blobs.StartSize = new FloatRange(0.1f, 0.2f);
        blobs.Shape = ParticleShape.Sphere(0.2f);
        blobs.Gravity = new Vector3(0, -3f, 0);
        blobs.StartColor = MurkDark;
        blobs.ColorOverLife = (Color.White, Color.White.WithAlpha(0.2f));
        blobs.Look = ParticleLook.Circle;
        return e;
    }

    /// <summary>Wood splinters tumbling apart, with a puff of dust as the child effect.</summary>
    public static ParticleEffect Splinters(SceneObject parent, string name, Vector3 at)
    {
        var e = Burst(parent, name, at, 22, 1f);
        e.Lifetime = new FloatRange(0.6f, 1f);
        e.StartSpeed = new FloatRange(2.5f, 4.5f);
        e.StartSize = new FloatRange(0.12f, 0.28f);
        e.Shape = ParticleShape.Hemisphere(0.4f);
        e.Gravity = new Vector3(0, -9f, 0);
        e.StartColor = Palette.Wood;
        e.ColorOverLife = (Color.White, Palette.WoodDark.WithAlpha(0.6f));
        e.AngularVelocity = new FloatRange(-540f, 540f);
        e.StartRotation = new FloatRange(0f, 90f);
        e.Look = ParticleLook.Square;
        var dust = Burst(e.Object, "dust", Vector3.Zero, 8, 1f);
        dust.Lifetime = new FloatRange(0.5f, 0.9f);
        dust.StartSpeed = new FloatRange(0.3f, 0.8f);
        dust.StartSize = new FloatRange(0.45f, 0.75f);
        dust.Shape = ParticleShape.Sphere(0.3f);
        dust.StartColor = Palette.Sand.WithAlpha(0.7f);
        dust.ColorOverLife = (Color.White, Color.White.WithAlpha(0));
        dust.SizeOverLife = (0.6f, 1.6f);
        return e;
    }

    /// <summary>A puff: a ring of coloured blobs blown outwards and a white shock ring, for a blowfish blowing up.</summary>
    public static ParticleEffect Puff(SceneObject parent, string name, Vector3 at, Color color)
    {
        var e = Burst(parent, name, at, 14, 0.7f);
        e.Lifetime = new FloatRange(0.35f, 0.6f);
        e.StartSpeed = new FloatRange(2.5f, 4f);
        e.StartSize = new FloatRange(0.18f, 0.32f);
        e.Shape = ParticleShape.Sphere(0.5f, fromShell: true);
        e.Drag = 3.5f;
        e.StartColor = color;
        e.ColorOverLife = (Color.White, Color.White.WithAlpha(0));
        e.Look = ParticleLook.Circle;
        var ring = Burst(e.Object, "ring", Vector3.Zero, 1, 0.7f);
        ring.Lifetime = 0.4f;
        ring.StartSpeed = 0f;
        ring.StartSize = 1f;
        ring.SizeOverLife = (0.8f, 2.8f);
        ring.StartColor = Color.White.WithAlpha(0.9f);
        ring.ColorOverLife = (Color.White, Color.White.WithAlpha(0));
        ring.Look = ParticleLook.Ring;
        return e;
    }

    /// <summary>Dizzy stars rising and spinning above a blowfish a shark ran into.</summary>
    public static ParticleEffect DizzyStars(SceneObject parent, string name, Vector3 at)
    {
        var e = Effect(parent, name, at);
        e.Looping = false;
        e.Duration = 1.5f;
        e.EmissionRate = 8f;
        e.Lifetime = new FloatRange(0.6f, 0.9f);
        e.StartSpeed = new FloatRange(0.6f, 1f);
        e.StartSize = new FloatRange(0.18f, 0.28f);
        e.Shape = ParticleShape.Cone(70f, 0.4f);
        e.StartColor = Color.White;
        e.AngularVelocity = new FloatRange(180f, 360f);
        e.ColorOverLife = (Palette.Sun, Palette.Orange.WithAlpha(0));
        e.Look = ParticleLook.Star;
        return e;
    }

    /// <summary>Tears spurting sideways from one eye for a while; <paramref name="side"/> is +1 for the left (+z) eye, -1 for the right.</summary>
    public static ParticleEffect Tears(SceneObject parent, string name, Vector3 at, float side)
    {
        var e = Effect(parent, name, at);
        // The cone points along the object's +y; turned out to the eye's side and a little up.
        e.Transform.LocalEulerAngles = new Vector3(60f * side, 0, 0);
        e.Looping = false;
        e.Duration = 1.6f;
        e.EmissionRate = 12f;
        e.Lifetime = new FloatRange(0.45f, 0.7f);
        e.StartSpeed = new FloatRange(1.2f, 1.8f);
        e.StartSize = new FloatRange(0.12f, 0.2f);
        e.Shape = ParticleShape.Cone(18f, 0.03f);
        e.Gravity = new Vector3(0, -7f, 0);
        e.StartColor = TearBlue;
        e.ColorOverLife = (Color.White, Color.White.WithAlpha(0.3f));
        e.SizeOverLife = (1f, 0.6f);
        e.Look = ParticleLook.Circle;
        return e;
    }

    /// <summary>The tap: a white ring spreading from where the creature was touched, with a few gold sparks.</summary>
    public static ParticleEffect TapRing(SceneObject parent, string name, Vector3 at)
    {
        var e = Burst(parent, name, at, 1, 0.5f);
        e.Lifetime = 0.35f;
        e.StartSpeed = 0f;
        e.StartSize = 0.8f;
        e.SizeOverLife = (0.4f, 3f);
        e.StartColor = Color.White;
        e.ColorOverLife = (Color.White, Color.White.WithAlpha(0));
        e.Look = ParticleLook.Ring;
        var sparks = Burst(e.Object, "sparks", Vector3.Zero, 6, 0.5f);
        sparks.Lifetime = new FloatRange(0.25f, 0.4f);
        sparks.StartSpeed = new FloatRange(2f, 3f);
        sparks.StartSize = new FloatRange(0.14f, 0.22f);
        sparks.Shape = ParticleShape.Sphere(0.2f, fromShell: true);
        sparks.StartColor = Palette.Sun;
        sparks.ColorOverLife = (Color.White, Color.White.WithAlpha(0));
        sparks.Look = ParticleLook.Star;
        return e;
    }

    // Played at scale 0 (release) or while shrinking away, so the splash lives in the world, not in the swimmer's scale.
    private static ParticleEffect Worldly(ParticleEffect e)
    {
        foreach (var part in e.Object.GetAllInChildren<ParticleEffect>()) part.SimulationSpace = SimulationSpace.World;
        return e;
    }

    private static ParticleEffect Burst(SceneObject parent, string name, Vector3 at, int count, float duration)
    {
        var e = Effect(parent, name, at);
        e.Looping = false;
        e.Duration = duration;
        e.EmissionRate = 0f;
        e.Bursts.Add(new ParticleBurst(0f, count));
        return e;
    }

    private static ParticleEffect Effect(SceneObject parent, string name, Vector3 at)
    {
        var o = new SceneObject(parent.World, name, parent.Transform);
        o.Transform.LocalPosition = at;
        return o.Add<ParticleEffect>();
    }
}
