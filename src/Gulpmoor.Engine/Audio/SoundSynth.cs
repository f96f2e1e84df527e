namespace Gulpmoor.Engine;

/// <summary>Oscillator shapes of <see cref="SoundSynth"/>.</summary>
public enum Waveform { Sine, Square, Saw, Triangle, Noise }

/// <summary>Attack, decay and release in seconds; sustain level 0..1. The release starts at the end of the note.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Full level for the whole note with tiny ramps that avoid clicks.</summary>
    public static Envelope Flat => new(0.003f, 0, 1, 0.01f);

    /// <summary>A struck sound: fast attack, decaying to silence over <paramref name="decay"/>.</summary>
    public static Envelope Pluck(float decay) => new(0.002f, decay, 0, 0.01f);

    /// <summary>Level at <paramref name="t"/> seconds into a note lasting <paramref name="length"/> seconds (release after it).</summary>
    public float Level(float t, float length)
    {
        if (t < 0) return 0;
        if (t < length) return Held(t);
        if (Release <= 0) return 0;
        var r = (t - length) / Release;
        return r >= 1 ? 0 : Held(length) * (1 - r);
    }

    private float Held(float t)
    {
        if (t < Attack) return Attack > 0 ? t / Attack : 1;
        t -= Attack;
        if (t < Decay) return 1 + (Sustain - 1) * (t / Decay);
        return Sustain;
    }
}

/// <summary>A mono float buffer to synthesize sounds into: tones with pitch sweeps, noise, envelopes and mixing,
/// turned into 16-bit PCM without clipping.</summary>
/// <example><code>
/// var clip = new SoundSynth(0.3f).Tone(Waveform.Square, 0, 0.25f, 880, 440, 0.5f, Envelope.Pluck(0.25f)).ToClip("hit");
/// </code></example>
public sealed class SoundSynth
{
    private uint noiseState;

    /// <summary>A silent buffer of <paramref name="seconds"/>.</summary>
    public SoundSynth(float seconds, int sampleRate = 44100, int noiseSeed = 1)
    {
        if (!(seconds > 0) || seconds > 600) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A sound lasts more than 0 and at most 600 seconds.");
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        SampleRate = sampleRate;
        Samples = new float[Math.Max(1, (int)MathF.Ceiling(seconds * sampleRate))];
        noiseState = (uint)noiseSeed | 1u;
    }

    public int SampleRate { get; }

    /// <summary>The mix so far; values around ±1.</summary>
    public float[] Samples { get; }

    public float Seconds => Samples.Length / (float)SampleRate;

    /// <summary>Frequency in Hz of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float NoteFrequency(float midiNote) => 440f * MathF.Pow(2f, (midiNote - 69f) / 12f);

    /// <summary>Adds a tone from <paramref name="start"/> for <paramref name="length"/> seconds (plus the release), sweeping from
    /// <paramref name="fromHz"/> to <paramref name="toHz"/> (exponentially, so the sweep sounds even).</summary>
    /// <param name="duty">Pulse width of the square wave, 0..1.</param>
    public SoundSynth Tone(Waveform wave, float start, float length, float fromHz, float toHz, float amplitude, Envelope envelope, float duty = 0.5f)
    {
        if (fromHz <= 0 || toHz <= 0) throw new ArgumentOutOfRangeException(nameof(fromHz), "Frequencies must be above 0 Hz.");
        var (first, end) = Span(start, length + Math.Max(0, envelope.Release));
        if (first >= end) return this;
        var rate = (float)SampleRate;
        var ratio = toHz / fromHz;
        var logRatio = MathF.Log(ratio);
        var sweepLen = Math.Max(length, 1e-6f);
        var phase = 0.0;
        duty = Math.Clamp(duty, 0.01f, 0.99f);
        for (var i = first; i < end; i++)
        {
            var t = (i - start * rate) / rate;
            var u = Math.Clamp(t / sweepLen, 0f, 1f);
            var hz = ratio == 1 ? fromHz : fromHz * MathF.Exp(logRatio * u);
            phase += hz / rate;
            phase -= Math.Floor(phase);
            var p = (float)phase;
            var v = wave switch
            {
                Waveform.Sine => MathF.Sin(p * MathF.Tau),
                Waveform.Square => p < duty ? 1f : -1f,
                Waveform.Saw => 2f * p - 1f,
                Waveform.Triangle => p < 0.5f ? 4f * p - 1f : 3f - 4f * p,
                _ => NextNoise(),
            };
            Samples[i] += v * amplitude * envelope.Level(t, length);
        }
        return this;
    }

    /// <summary>A plain tone without a sweep.</summary>
    public SoundSynth Tone(Waveform wave, float start, float length, float hz, float amplitude, Envelope envelope) =>
        Tone(wave, start, length, hz, hz, amplitude, envelope);

    /// <summary>A note by MIDI number (for tunes).</summary>
    public SoundSynth Note(Waveform wave, float start, float length, int midiNote, float amplitude, Envelope envelope) =>
        Tone(wave, start, length, NoteFrequency(midiNote), amplitude, envelope);

    /// <summary>White noise, optionally softened by a one-pole low-pass (0 = none, toward 1 = darker).</summary>
    public SoundSynth Noise(float start, float length, float amplitude, Envelope envelope, float smoothing = 0)
    {
        var (first, end) = Span(start, length + Math.Max(0, envelope.Release));
        var rate = (float)SampleRate;
        var k = Math.Clamp(smoothing, 0f, 0.999f);
        var y = 0f;
        for (var i = first; i < end; i++)
        {
            var t = (i - start * rate) / rate;
            y = y * k + NextNoise() * (1 - k);
            // Low-passing lowers the level; scale back so amplitude keeps its meaning.
            var v = k > 0 ? y * MathF.Sqrt((1 + k) / (1 - k)) : y;
            Samples[i] += v * amplitude * envelope.Level(t, length);
        }
        return this;
    }

    /// <summary>Adds <paramref name="other"/> (same sample rate) starting at <paramref name="start"/> seconds, times <paramref name="gain"/>.</summary>
    public SoundSynth Mix(SoundSynth other, float start = 0, float gain = 1)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.SampleRate != SampleRate) throw new ArgumentException("Both sounds need the same sample rate.", nameof(other));
        var offset = (int)MathF.Round(start * SampleRate);
        for (var i = 0; i < other.Samples.Length; i++)
        {
            var j = i + offset;
            if (j < 0) continue;
            if (j >= Samples.Length) break;
            Samples[j] += other.Samples[i] * gain;
        }
        return this;
    }

    /// <summary>Multiplies the whole buffer by <paramref name="gain"/>.</summary>
    public SoundSynth Gain(float gain)
    {
        for (var i = 0; i < Samples.Length; i++) Samples[i] *= gain;
        return this;
    }

    /// <summary>Fades the last <paramref name="seconds"/> to silence (for loops that must not click at the seam).</summary>
    public SoundSynth FadeOut(float seconds)
    {
        var n = Math.Min(Samples.Length, (int)(seconds * SampleRate));
        for (var i = 0; i < n; i++) Samples[Samples.Length - 1 - i] *= i / (float)n;
        return this;
    }

    /// <summary>Largest absolute sample value.</summary>
    public float Peak()
    {
        var peak = 0f;
        foreach (var s in Samples) peak = Math.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// <summary>16-bit PCM scaled so the loudest sample sits at <paramref name="peak"/> of full scale (never clipping).</summary>
    /// <param name="onlyReduce">Leave quiet sounds as they are; only scale down mixes that would clip.</param>
    public short[] ToPcm(float peak = 0.9f, bool onlyReduce = false)
    {
        peak = Math.Clamp(peak, 0f, 1f);
        var max = Peak();
        var gain = max > 0 ? peak / max : 0;
        if (onlyReduce && max <= peak) gain = 1f;
        var pcm = new short[Samples.Length];
        for (var i = 0; i < pcm.Length; i++)
            pcm[i] = (short)Math.Clamp((int)MathF.Round(Samples[i] * gain * 32767f), -32767, 32767);
        return pcm;
    }

    /// <summary>The normalised sound as a clip.</summary>
    public AudioClip ToClip(string name, float peak = 0.9f, bool onlyReduce = false) => new(name, ToPcm(peak, onlyReduce), SampleRate);

    private (int First, int End) Span(float start, float length)
    {
        var first = Math.Max(0, (int)MathF.Ceiling(start * SampleRate));
        var end = Math.Min(Samples.Length, (int)MathF.Ceiling((start + Math.Max(0, length)) * SampleRate));
        return (first, end);
    }

    private float NextNoise()
    {
        var x = noiseState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        noiseState = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }
}
