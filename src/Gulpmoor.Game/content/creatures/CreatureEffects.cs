using System.Numerics;
using Gulpmoor.Engine;

namespace Game;

/// <summary>The creatures' particle effects, each on its own child object named after the field that holds it.</summary>
public static class CreatureEffects
{
    private static readonly Color BubbleBlue = new(0.8f, 0.95f, 1f, 0.9f);
    private static readonly Color TearBlue = new(0.45f, 0.75f, 1f, 0.95f);

    /// <summary>Bubbles rising behind a falling item or a swimmer, for as long as it plays.</summary>
    public static ParticleEffect Bubbles(SceneObject parent, string name, Vector3 at, bool playOnAwake = false)
    {
        var e = Effect(parent, name, at);
        e.Looping = true;
        e.Duration = 1f;
        e.EmissionRate = 14f;
        e.PlayOnAwake = playOnAwake;
        e.Lifetime = new FloatRange(0.6f, 1.1f);
        e.StartSpeed = new FloatRange(0.2f, 0.6f);
        e.StartSize = new FloatRange(0.08f, 0.2f);
        e.Shape = ParticleShape.Sphere(0.25f);
        e.Gravity = new Vector3(0, 1.2f, 0);
        e.StartColor = BubbleBlue;
        e.ColorOverLife = (Color.White, Color.White.WithAlpha(0));
        e.SimulationSpace = SimulationSpace.World;
        e.Look = ParticleLook.Ring;
        return e;
    }

    /// <summary>A splash of foam with a ring of spray as its child effect.</summary>
    public static ParticleEffect Splash(SceneObject parent, string name, Vector3 at, float size = 1f)
    {
        var e = Burst(parent, name, at, 18, 0.7f);
        e.Lifetime = new FloatRange(0.4f, 0.7f);
        e.StartSpeed = new FloatRange(1.5f * size, 3f * size);
        e.StartSize = new FloatRange(0.12f * size, 0.25f * size);
        e.Shape = ParticleShape.Hemisphere(0.3f * size);
        e.Gravity = new Vector3(0, -6f, 0);
        e.StartColor = Palette.Foam;
        e.ColorOverLife = (Color.White, Color.White.WithAlpha(0));
        var ring = Burst(e.Object, "ring", Vector3.Zero, 1, 0.7f);
        ring.Lifetime = 0.5f;
        ring.StartSpeed = 0f;
        ring.StartSize = 0.6f * size;
        ring.SizeOverLife = (0.5f, 3f);
        ring.StartColor = BubbleBlue;
        ring.ColorOverLife = (Color.White, Color.White.WithAlpha(0));
        ring.Look = ParticleLook.Ring;
        return e;
    }

    /// <summary>Happy crumbs: yellow and green stars flying from the mouth.</summary>
    public static ParticleEffect GoodCrumbs(SceneObject parent, string name, Vector3 at)
    {
        var e = Burst(parent, name, at, 14, 0.8f);
        e.Lifetime = new FloatRange(0.5f, 0.8f);
        e.StartSpeed = new FloatRange(1.5f, 3f);
        e.StartSize = new FloatRange(0.15f, 0.3f);
        e.Shape = ParticleShape.Sphere(0.2f);
        e.Gravity = new Vector3(0, -3f, 0);
        e.StartColor = Palette.Sun;
        e.ColorOverLife = (Color.White, Palette.Leaf.WithAlpha(0));
        e.AngularVelocity = new FloatRange(-180f, 180f);
        e.Look = ParticleLook.Star;
        return e;
    }

    /// <summary>Nasty bits: murky green and brown blobs.</summary>
    public static ParticleEffect BadCrumbs(SceneObject parent, string name, Vector3 at)
    {
        var e = Burst(parent, name, at, 16, 0.9f);
        e.Lifetime = new FloatRange(0.6f, 0.9f);
        e.StartSpeed = new FloatRange(1f, 2.5f);
        e.StartSize = new FloatRange(0.15f, 0.35f);
        e.Shape = ParticleShape.Sphere(0.2f);
        e.Gravity = new Vector3(0, -2f, 0);
        e.StartColor = Palette.Murk;
        e.ColorOverLife = (Color.White, Palette.WoodDark.WithAlpha(0));
        e.Look = ParticleLook.SoftDot;
        return e;
    }

    /// <summary>Wood splinters flying apart, with a puff of dust as the child effect.</summary>
    public static ParticleEffect Splinters(SceneObject parent, string name, Vector3 at)
    {
        var e = Burst(parent, name, at, 20, 1f);
        e.Lifetime = new FloatRange(0.6f, 1f);
        e.StartSpeed = new FloatRange(2f, 4f);
        e.StartSize = new FloatRange(0.1f, 0.25f);
        e.Shape = ParticleShape.Sphere(0.4f);
        e.Gravity = new Vector3(0, -8f, 0);
        e.StartColor = Palette.Wood;
        e.AngularVelocity = new FloatRange(-360f, 360f);
        e.Look = ParticleLook.Square;
        var dust = Burst(e.Object, "dust", Vector3.Zero, 8, 1f);
        dust.Lifetime = new FloatRange(0.5f, 0.9f);
        dust.StartSpeed = new FloatRange(0.3f, 0.8f);
        dust.StartSize = new FloatRange(0.4f, 0.7f);
        dust.Shape = ParticleShape.Sphere(0.3f);
        dust.StartColor = Palette.Sand.WithAlpha(0.7f);
        dust.ColorOverLife = (Color.White, Color.White.WithAlpha(0));
        dust.SizeOverLife = (0.6f, 1.6f);
        return e;
    }

    /// <summary>A puff ring with a few sparks, for a blowfish blowing up.</summary>
    public static ParticleEffect Puff(SceneObject parent, string name, Vector3 at, Color color)
    {
        var e = Burst(parent, name, at, 12, 0.7f);
        e.Lifetime = new FloatRange(0.35f, 0.6f);
        e.StartSpeed = new FloatRange(2f, 3.5f);
        e.StartSize = new FloatRange(0.15f, 0.3f);
        e.Shape = ParticleShape.Sphere(0.5f, fromShell: true);
        e.Drag = 3f;
        e.StartColor = color;
        e.ColorOverLife = (Color.White, Color.White.WithAlpha(0));
        e.Look = ParticleLook.Circle;
        var ring = Burst(e.Object, "ring", Vector3.Zero, 1, 0.7f);
        ring.Lifetime = 0.4f;
        ring.StartSpeed = 0f;
        ring.StartSize = 1f;
        ring.SizeOverLife = (0.8f, 2.6f);
        ring.StartColor = Color.White.WithAlpha(0.9f);
        ring.ColorOverLife = (Color.White, Color.White.WithAlpha(0));
        ring.Look = ParticleLook.Ring;
        return e;
    }

    /// <summary>Dizzy stars circling above a blowfish a shark ran into.</summary>
    public static ParticleEffect DizzyStars(SceneObject parent, string name, Vector3 at)
    {
        var e = Effect(parent, name, at);
        e.Looping = false;
        e.Duration = 1.5f;
        e.EmissionRate = 8f;
        e.Lifetime = new FloatRange(0.6f, 0.9f);
        e.StartSpeed = new FloatRange(0.6f, 1f);
        e.StartSize = new FloatRange(0.15f, 0.25f);
        e.Shape = ParticleShape.Cone(70f, 0.4f);
        e.StartColor = Palette.Sun;
        e.AngularVelocity = new FloatRange(180f, 360f);
        e.ColorOverLife = (Color.White, Color.White.WithAlpha(0));
        e.Look = ParticleLook.Star;
        return e;
    }

    /// <summary>Tears dripping from one eye for a while.</summary>
    public static ParticleEffect Tears(SceneObject parent, string name, Vector3 at)
    {
        var e = Effect(parent, name, at);
        e.Looping = false;
        e.Duration = 1.6f;
        e.EmissionRate = 9f;
        e.Lifetime = new FloatRange(0.5f, 0.8f);
        e.StartSpeed = new FloatRange(0.4f, 0.8f);
        e.StartSize = new FloatRange(0.1f, 0.16f);
        e.Shape = ParticleShape.Cone(25f, 0.05f);
        e.Gravity = new Vector3(0, -4f, 0);
        e.StartColor = TearBlue;
        e.ColorOverLife = (Color.White, Color.White.WithAlpha(0.2f));
        e.Look = ParticleLook.Circle;
        return e;
    }

    /// <summary>A quick white-gold flash where the player tapped.</summary>
    public static ParticleEffect TapFlash(SceneObject parent, string name, Vector3 at)
    {
        var e = Burst(parent, name, at, 8, 0.5f);
        e.Lifetime = new FloatRange(0.25f, 0.4f);
        e.StartSpeed = new FloatRange(1.5f, 2.5f);
        e.StartSize = new FloatRange(0.15f, 0.25f);
        e.Shape = ParticleShape.Sphere(0.2f, fromShell: true);
        e.StartColor = Color.White;
        e.ColorOverLife = (Color.White, Palette.Sun.WithAlpha(0));
        e.Look = ParticleLook.Star;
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
