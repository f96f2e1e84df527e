using System.Runtime.CompilerServices;
using Gulpmoor.Engine;

namespace Game;

/// <summary>
/// A float buffer with the handful of voices the game's sounds are built from. In loop mode every
/// voice wraps around the end, so a tail that runs past the end sounds at the start and the loop joins without a seam.
/// </summary>
internal sealed class Synth
{
    public const int Rate = 44100;

    private uint noise;

    public Synth(float seconds, bool loop = false, uint seed = 1)
    {
        Samples = new float[Math.Max(1, (int)MathF.Round(seconds * Rate))];
        Loop = loop;
        noise = seed * 2654435761u | 1u;
    }

    public float[] Samples { get; }
    public bool Loop { get; }
    public float Seconds => Samples.Length / (float)Rate;

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    public float NextNoise()
    {
        // xorshift32: cheap and repeatable, so every run builds the same clips.
        var x = noise;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        noise = x;
        return (x & 0xFFFFFF) / 8388607.5f - 1f;
    }

    /// <summary>Adds <paramref name="value"/> at sample <paramref name="i"/>, wrapping in loop mode and dropping outside otherwise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Add(int i, float value)
    {
        if (Loop)
        {
            i %= Samples.Length;
            if (i < 0) i += Samples.Length;
            Samples[i] += value;
        }
        else if ((uint)i < (uint)Samples.Length) Samples[i] += value;
    }

    /// <summary>
    /// A pitched voice. <paramref name="hz"/> and <paramref name="amp"/> are functions of the time since the voice started;
    /// <paramref name="shape"/> turns a phase in [0, 1) into a sample.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Synth Voice(float start, float length, Func<float, float> hz, Func<float, float> amp, Func<float, float> shape)
    {
        var first = (int)MathF.Round(start * Rate);
        var count = (int)MathF.Round(length * Rate);
        var phase = 0.0;
        for (var n = 0; n < count; n++)
        {
            var t = n / (float)Rate;
            phase += hz(t) / Rate;
            if (phase >= 1.0) phase -= Math.Floor(phase);
            Add(first + n, shape((float)phase) * amp(t));
        }
        return this;
    }

    /// <summary>A sine voice with a fixed pitch and a percussive envelope.</summary>
    public Synth Ping(float start, float hz, float decay, float amp, float attack = 0.004f) =>
        Voice(start, decay * 5f, _ => hz, Env.Perc(attack, decay, amp), Wave.Sine);

    /// <summary>Noise through a resonant band-pass whose centre follows <paramref name="centerHz"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Synth Noise(float start, float length, Func<float, float> centerHz, Func<float, float> amp, float q = 1.2f, bool lowPass = false)
    {
        var first = (int)MathF.Round(start * Rate);
        var count = (int)MathF.Round(length * Rate);
        // Chamberlin state-variable filter.
        float low = 0, band = 0;
        var damp = 1f / q;
        for (var n = 0; n < count; n++)
        {
            var t = n / (float)Rate;
            var f = 2f * MathF.Sin(MathF.PI * Math.Clamp(centerHz(t), 20f, Rate / 6f) / Rate);
            var input = NextNoise();
            low += f * band;
            var high = input - low - damp * band;
            band += f * high;
            Add(first + n, (lowPass ? low : band) * amp(t));
        }
        return this;
    }

    /// <summary>Scales the buffer so its loudness matches <paramref name="targetRms"/> without the peak passing <paramref name="maxPeak"/>, fades the ends (one-shots only) and converts to PCM.</summary>
    public AudioClip ToClip(string name, float targetRms = 0.16f, float maxPeak = 0.89f)
    {
        var s = Samples;
        if (!Loop)
        {
            var fade = Math.Min(s.Length / 4, Rate / 200);
            for (var i = 0; i < fade; i++)
            {
                var g = i / (float)fade;
                s[i] *= g;
                s[^(i + 1)] *= g;
            }
        }
        double sum = 0;
        var peak = 0f;
        foreach (var v in s)
        {
            sum += v * v;
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        var rms = (float)Math.Sqrt(sum / s.Length);
        var gain = rms > 0 ? MathF.Min(targetRms / rms, maxPeak / peak) : 0f;
        var pcm = new short[s.Length];
        for (var i = 0; i < s.Length; i++) pcm[i] = (short)Math.Clamp((int)MathF.Round(s[i] * gain * 32767f), -32767, 32767);
        return new AudioClip(name, pcm, Rate);
    }

    /// <summary>Adds another buffer sample by sample.</summary>
    public void Mix(Synth other, float gain = 1f)
    {
        var n = Math.Min(Samples.Length, other.Samples.Length);
        for (var i = 0; i < n; i++) Samples[i] += other.Samples[i] * gain;
    }
}

/// <summary>Oscillator shapes over a phase in [0, 1).</summary>
internal static class Wave
{
    public static float Sine(float p) => MathF.Sin(p * MathF.Tau);
    public static float Triangle(float p) => p < 0.5f ? 4f * p - 1f : 3f - 4f * p;

    /// <summary>A softened square: sine pushed through tanh, so it buzzes without harsh aliasing.</summary>
    public static float SoftSquare(float p) => MathF.Tanh(4f * MathF.Sin(p * MathF.Tau)) * 0.8f;

    /// <summary>A round, woody tone: fundamental plus a quiet octave and twelfth.</summary>
    public static float Woody(float p) => MathF.Sin(p * MathF.Tau) + 0.3f * MathF.Sin(2 * p * MathF.Tau) + 0.12f * MathF.Sin(3 * p * MathF.Tau);
}

/// <summary>Amplitude envelopes as functions of time since the voice started.</summary>
internal static class Env
{
    /// <summary>Quick linear attack, then exponential decay with time constant <paramref name="decay"/>.</summary>
    public static Func<float, float> Perc(float attack, float decay, float amp) =>
        t => amp * (t < attack ? t / attack : MathF.Exp(-(t - attack) / decay));

    /// <summary>Attack, hold at full level, then a linear release; zero at <paramref name="length"/>.</summary>
    public static Func<float, float> Shape(float attack, float length, float release, float amp) =>
        t =>
        {
            if (t < attack) return amp * t / attack;
            if (t > length) return 0f;
            var r = length - t;
            return r < release ? amp * r / release : amp;
        };
}
