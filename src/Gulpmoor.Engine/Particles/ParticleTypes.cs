using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>Where new particles appear and which way they start to move.</summary>
public enum ParticleShapeKind
{
    /// <summary>At the effect's origin, in every direction.</summary>
    Point,
    /// <summary>Inside a sphere, moving outwards.</summary>
    Sphere,
    /// <summary>Inside the upper (+y) half of a sphere, moving outwards.</summary>
    Hemisphere,
    /// <summary>From a disc of the given radius, within the cone's half-angle around local +y.</summary>
    Cone,
    /// <summary>Inside a box, moving along local +y.</summary>
    Box,
}

/// <summary>The picture each particle is drawn with.</summary>
public enum ParticleLook { Circle, SoftDot, Ring, Star, Square }

/// <summary>Whether live particles move with the effect's object (local), stay where they were emitted (world), or stay
/// where they were emitted within another object that carries them along (custom, see <see cref="ParticleEffect.CustomSpace"/>).</summary>
public enum SimulationSpace { Local, World, Custom }

/// <summary>An emission shape: kind plus its size (radius, cone half-angle in degrees, box size).</summary>
public readonly record struct ParticleShape(ParticleShapeKind Kind, float Radius = 0, float Angle = 0, Vector3 BoxSize = default, bool FromShell = false)
{
    public static ParticleShape Point => new(ParticleShapeKind.Point);
    public static ParticleShape Sphere(float radius, bool fromShell = false) => new(ParticleShapeKind.Sphere, radius, FromShell: fromShell);
    public static ParticleShape Hemisphere(float radius, bool fromShell = false) => new(ParticleShapeKind.Hemisphere, radius, FromShell: fromShell);
    public static ParticleShape Cone(float angleDegrees, float radius = 0) => new(ParticleShapeKind.Cone, radius, angleDegrees);
    public static ParticleShape Box(Vector3 size) => new(ParticleShapeKind.Box, BoxSize: size);
}

/// <summary>A value drawn uniformly between <paramref name="Min"/> and <paramref name="Max"/>.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);
}

/// <summary><paramref name="Count"/> particles at once, <paramref name="Time"/> seconds into each cycle (before its end).</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle. Position and velocity are in the simulation space; the rest is ready to draw.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;
    /// <summary>Rotation about the view axis, degrees.</summary>
    public float Rotation;
    public float AngularVelocity;

    /// <summary>World position, updated every frame.</summary>
    public Vector3 WorldPosition;
    /// <summary>Diameter in world units, after size over life (and the object's scale in local space).</summary>
    public float Size;
    /// <summary>Colour after colour over life.</summary>
    public Color Color;

    /// <summary>Age divided by lifetime, 0..1.</summary>
    public readonly float NormalizedAge => Lifetime > 0 ? Math.Min(Age / Lifetime, 1f) : 1f;
}

/// <summary>Small fast deterministic generator (xorshift) so effects never draw from the game's shared random source.</summary>
internal struct ParticleRandom
{
    private uint state;

    public ParticleRandom(int seed) => state = (uint)seed * 2654435761u ^ 0x9E3779B9u | 1u;

    /// <summary>Float in [0, 1).</summary>
    public float Next()
    {
        var x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (x >> 8) * (1f / 16777216f);
    }

    public float Range(float min, float max) => min + (max - min) * Next();

    public float Range(FloatRange r) => r.Min + (r.Max - r.Min) * Next();

    /// <summary>Uniform direction on the unit sphere.</summary>
    public Vector3 OnSphere()
    {
        var z = Range(-1f, 1f);
        var a = Range(0f, MathF.Tau);
        var r = MathF.Sqrt(Math.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
