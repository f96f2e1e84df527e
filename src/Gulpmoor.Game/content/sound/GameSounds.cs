using Gulpmoor.Engine;

namespace Game;

/// <summary>The game's sound effects and music loop, synthesized once per run.</summary>
/// <remarks>Each list is ordered like its enumeration in <see cref="SoundController"/>.</remarks>
public static class GameSounds
{
    public const int SAMPLE_RATE = 44100;

    private static readonly Lazy<AudioClip[]> swim = new(() =>
    [
        Clip("swim_items_drop", 0.55f, t => Sweep(t, 0.55f, 1400, 300, Wave.Sine) * Env(t, 0.01f, 0.55f) * 0.5f
                                           + Bubbles(t, 0.55f, 7) * 0.35f),
        Clip("swim_in", 0.45f, t => Noise(t, 1) * Env(t, 0.3f, 0.45f) * 0.45f * Swell(t, 0.45f, 600, 2200)),
        Clip("swim_out", 0.45f, t => Noise(t, 2) * Env(t, 0.05f, 0.45f) * 0.45f * Swell(t, 0.45f, 2200, 500)),
    ]);

    private static readonly Lazy<AudioClip[]> shark =
    new(() =>
    [
        Clip("shark_eat", 0.32f, t => (Burst(t, 0.00f, 0.09f, 180, Wave.Square) + Burst(t, 0.16f, 0.09f, 150, Wave.Square)) * 0.35f),
        Clip("shark_hit", 0.12f, t => (Tone(t, 2400, Wave.Sine) * 0.4f + Noise(t, 3) * 0.3f) * Env(t, 0.002f, 0.12f, 18)),
        Clip("shark_happy", 0.6f, t => Notes(t, [523.25f, 659.25f, 783.99f, 1046.5f], 0.15f, Wave.Triangle) * 0.5f),
        Clip("shark_sad", 0.7f, t => Notes(t, [392.00f, 311.13f], 0.35f, Wave.Triangle) * 0.5f * Vibrato(t)),
        Clip("shark_blowfish_hit", 0.5f, t => Tone(t, 160 + 90 * MathF.Sin(2 * MathF.PI * 14 * t), Wave.Sine) * Env(t, 0.005f, 0.5f) * 0.6f),
        Clip("shark_break", 0.35f, t => (Noise(t, 4) * 0.6f + Tone(t, 90, Wave.Square) * 0.25f) * Env(t, 0.001f, 0.35f, 12)),
    ]);

    private static readonly Lazy<AudioClip[]> dolphin = new(() =>
    [
        Clip("dolphin_swim_in", 0.4f, t => Tone(t, 1800 + 900 * MathF.Sin(2 * MathF.PI * 6 * t), Wave.Sine) * Env(t, 0.02f, 0.4f) * 0.4f),
        Clip("dolphin_eat", 0.3f, t => (Burst(t, 0.00f, 0.06f, 420, Wave.Square) + Burst(t, 0.10f, 0.06f, 460, Wave.Square)
                                       + Burst(t, 0.20f, 0.06f, 500, Wave.Square)) * 0.3f),
        Clip("dolphin_hit", 0.35f, t => Sweep(t, 0.35f, 2600, 900, Wave.Sine) * Env(t, 0.005f, 0.35f) * 0.5f),
    ]);

    private static readonly Lazy<AudioClip[]> blowfish = new(() =>
    [
        Clip("blowfish_blow_out", 0.5f, t => (Sweep(t, 0.5f, 220, 660, Wave.Sine) * 0.5f + Noise(t, 5) * 0.15f) * Env(t, 0.05f, 0.5f)),
    ]);

    private static readonly Lazy<AudioClip[]> coins = new(() =>
    [
        Clip("coins", 0.45f, t => Notes(t, [987.77f, 1318.51f], 0.12f, Wave.Sine, ring: 0.33f) * 0.5f),
        Clip("coins_reward", 0.9f, t => Notes(t, [1046.5f, 1318.51f, 1567.98f, 2093.0f], 0.1f, Wave.Sine, ring: 0.5f) * 0.45f),
    ]);

    private static readonly Lazy<AudioClip[]> ui = new(() =>
    [
        Clip("ui_button", 0.05f, t => Tone(t, 1200, Wave.Triangle) * Env(t, 0.001f, 0.05f, 10) * 0.5f),
        Clip("ui_error", 0.38f, t => (Burst(t, 0.0f, 0.14f, 150, Wave.Square) + Burst(t, 0.2f, 0.14f, 150, Wave.Square)) * 0.3f),
    ]);

    private static readonly Lazy<AudioClip> music = new(BuildMusic);

    public static AudioClip[] Swim => [.. swim.Value];
    public static AudioClip[] Shark => [.. shark.Value];
    public static AudioClip[] Dolphin => [.. dolphin.Value];
    public static AudioClip[] Blowfish => [.. blowfish.Value];
    public static AudioClip[] Coins => [.. coins.Value];
    public static AudioClip[] UI => [.. ui.Value];

    /// <summary>A short seamless loop: melody over a bass line, 8 bars of 4 beats.</summary>
    public static AudioClip Music => music.Value;

    private enum Wave { Sine, Square, Triangle }

    private static AudioClip Clip(string name, float seconds, Func<float, float> sample)
    {
        var samples = new short[(int)(seconds * SAMPLE_RATE)];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = ToPcm(sample(i / (float)SAMPLE_RATE));
        return new AudioClip(name, samples, SAMPLE_RATE);
    }

    private static short ToPcm(float v) => (short)(Math.Clamp(v, -1f, 1f) * short.MaxValue);

    private static float Osc(float phase, Wave wave)
    {
        var p = phase - MathF.Floor(phase);
        return wave switch
        {
            Wave.Square => p < 0.5f ? 1f : -1f,
            Wave.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
            _ => MathF.Sin(2 * MathF.PI * p),
        };
    }

    private static float Tone(float t, float hz, Wave wave) => Osc(hz * t, wave);

    // Linear pitch glide; the phase is the integral of the frequency so the glide has no clicks.
    private static float Sweep(float t, float length, float fromHz, float toHz, Wave wave)
    {
        var k = (toHz - fromHz) / length;
        return Osc(fromHz * t + 0.5f * k * t * t, wave);
    }

    // Attack then exponential-ish fade to silence at the clip's end.
    private static float Env(float t, float attack, float length, float decay = 4)
    {
        if (t < attack) return t / attack;
        var rest = Math.Clamp(1 - (t - attack) / Math.Max(length - attack, 1e-4f), 0f, 1f);
        return MathF.Exp(-decay * (t - attack) / length) * rest;
    }

    private static float Burst(float t, float at, float length, float hz, Wave wave)
    {
        var local = t - at;
        if (local < 0 || local >= length) return 0;
        return Tone(local, hz, wave) * Env(local, 0.004f, length, 3);
    }

    private static float Notes(float t, float[] hz, float step, Wave wave, float ring = 0)
    {
        var sum = 0f;
        for (var i = 0; i < hz.Length; i++)
        {
            var local = t - i * step;
            var length = step + ring;
            if (local < 0 || local >= length) continue;
            sum += Tone(local, hz[i], wave) * Env(local, 0.005f, length, 3);
        }
        return sum;
    }

    private static float Vibrato(float t) => 0.85f + 0.15f * MathF.Sin(2 * MathF.PI * 5 * t);

    // Loudness of the noise rises or falls like a filter sweep would sound.
    private static float Swell(float t, float length, float fromHz, float toHz) =>
        0.4f + 0.6f * (fromHz < toHz ? t / length : 1 - t / length);

    // Deterministic white noise from the sample time and a seed, so every run builds the same clips.
    private static float Noise(float t, int seed)
    {
        var n = (uint)(t * SAMPLE_RATE) * 747796405u + (uint)seed * 2891336453u;
        n ^= n >> 16;
        n *= 0x7feb352du;
        n ^= n >> 15;
        n *= 0x846ca68bu;
        n ^= n >> 16;
        return n / (float)uint.MaxValue * 2f - 1f;
    }

    private static float Bubbles(float t, float length, int count)
    {
        var sum = 0f;
        for (var i = 0; i < count; i++)
        {
            var at = length * i / count;
            var local = t - at;
            if (local < 0 || local > 0.06f) continue;
            sum += Sweep(local, 0.06f, 500 + 90 * i, 1300 + 120 * i, Wave.Sine) * Env(local, 0.003f, 0.06f);
        }
        return sum;
    }

    private static AudioClip BuildMusic()
    {
        const float bpm = 112;
        const float beat = 60f / bpm;
        // Melody in C major, one entry per beat (0: rest); four bars per line.
        float[] melody =
        [
            659.25f, 783.99f, 880.00f, 783.99f, 659.25f, 587.33f, 523.25f, 0,
            587.33f, 659.25f, 783.99f, 659.25f, 587.33f, 523.25f, 587.33f, 0,
            659.25f, 783.99f, 880.00f, 1046.5f, 987.77f, 880.00f, 783.99f, 0,
            698.46f, 659.25f, 587.33f, 493.88f, 523.25f, 0, 523.25f, 0,
        ];
        // Bass roots per bar: C, A minor, F, G, twice.
        float[] bass = [130.81f, 110.00f, 87.31f, 98.00f, 130.81f, 110.00f, 87.31f, 98.00f];
        var seconds = melody.Length * beat;
        return Clip("music_loop", seconds, t =>
        {
            var index = Math.Min((int)(t / beat), melody.Length - 1);
            var local = t - index * beat;
            var lead = melody[index] > 0 ? Tone(local, melody[index], Wave.Triangle) * Env(local, 0.01f, beat, 2.5f) * 0.22f : 0f;
            var bar = Math.Min((int)(t / (4 * beat)), bass.Length - 1);
            var half = t % (beat * 2);
            var low = Tone(t, bass[bar], Wave.Sine) * Env(half, 0.01f, beat * 2, 2f) * 0.3f;
            var tick = local < 0.03f ? Noise(t, 9) * (1 - local / 0.03f) * 0.05f : 0f;
            return lead + low + tick;
        });
    }
}
