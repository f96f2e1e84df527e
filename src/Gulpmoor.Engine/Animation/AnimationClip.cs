using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>How a keyframe blends into the next one.</summary>
public enum Interpolation
{
    Linear,
    /// <summary>Ease in and out (smoothstep).</summary>
    Smooth,
    /// <summary>Hold the value until the next key.</summary>
    Step,
}

/// <summary>The transform property a track drives.</summary>
public enum AnimatedProperty
{
    Position,
    /// <summary>Local Euler angles in degrees, interpolated per axis (so 0 → 360 is a full turn).</summary>
    Rotation,
    Scale,
}

/// <summary>A value at a time (seconds from the start of the clip); <see cref="Interpolation"/> shapes the way to the next key.</summary>
public readonly record struct Keyframe(float Time, Vector3 Value, Interpolation Interpolation = Interpolation.Linear)
{
    public Keyframe(float time, float x, float y, float z, Interpolation interpolation = Interpolation.Linear)
        : this(time, new Vector3(x, y, z), interpolation) { }
}

/// <summary>Keyframes of one property of one transform, found by path from the animator's object ("" is the object itself).</summary>
public sealed class AnimationTrack
{
    internal AnimationTrack(string path, AnimatedProperty property, bool relative, Keyframe[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException($"Track '{path}' {property} needs at least one keyframe.", nameof(keys));
        for (var i = 1; i < keys.Length; i++)
            if (keys[i].Time < keys[i - 1].Time)
                throw new ArgumentException($"Track '{path}' {property}: keyframe times must not decrease.", nameof(keys));
        Path = path;
        Property = property;
        Relative = relative;
        Keys = keys;
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }

    /// <summary>Values are offsets from the rest pose (added for position and rotation, multiplied for scale).</summary>
    public bool Relative { get; }

    public IReadOnlyList<Keyframe> Keys { get; }

    /// <summary>The track's value at <paramref name="time"/> seconds (held before the first and after the last key).</summary>
    public Vector3 Evaluate(float time)
    {
        var keys = (Keyframe[])Keys;
        if (time <= keys[0].Time) return keys[0].Value;
        var last = keys[^1];
        if (time >= last.Time) return last.Value;
        var i = 1;
        while (keys[i].Time < time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        var span = b.Time - a.Time;
        if (span <= 0) return b.Value;
        var t = (time - a.Time) / span;
        t = a.Interpolation switch
        {
            Interpolation.Smooth => t * t * (3f - 2f * t),
            Interpolation.Step => 0f,
            _ => t,
        };
        return Vector3.Lerp(a.Value, b.Value, t);
    }
}

/// <summary>A procedural animation: tracks that pose child transforms over <see cref="Length"/> seconds, plus optional hooks.</summary>
/// <remarks>Built in code: <c>new AnimationClip(0.3f).Rotate("Jaw", new(0, 0, 0, 0), new(0.3f, 30, 0, 0))</c>.</remarks>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> tracks = [];
    private readonly List<Action<float>> hooks = [];

    public AnimationClip(float length, bool loop = false)
    {
        if (!(length > 0) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), length, "Clip length must be a positive number of seconds.");
        Length = length;
        Loop = loop;
    }

    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<AnimationTrack> Tracks => tracks;

    /// <summary>Hooks called with the normalized time (0..1 within the pass) every time the clip is sampled.</summary>
    public IReadOnlyList<Action<float>> Hooks => hooks;

    /// <summary>Adds a track; returns the clip for chaining.</summary>
    public AnimationClip Track(string path, AnimatedProperty property, bool relative, params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(path);
        tracks.Add(new AnimationTrack(path, property, relative, keys));
        return this;
    }

    /// <summary>Animates the local position of the transform at <paramref name="path"/>.</summary>
    public AnimationClip Move(string path, params Keyframe[] keys) => Track(path, AnimatedProperty.Position, false, keys);

    /// <summary>Animates the local Euler angles (degrees) of the transform at <paramref name="path"/>.</summary>
    public AnimationClip Rotate(string path, params Keyframe[] keys) => Track(path, AnimatedProperty.Rotation, false, keys);

    /// <summary>Animates the local scale of the transform at <paramref name="path"/>.</summary>
    public AnimationClip Scale(string path, params Keyframe[] keys) => Track(path, AnimatedProperty.Scale, false, keys);

    /// <summary>Adds a hook called with the normalized time whenever the clip is sampled.</summary>
    public AnimationClip Hook(Action<float> onSample)
    {
        ArgumentNullException.ThrowIfNull(onSample);
        hooks.Add(onSample);
        return this;
    }
}
