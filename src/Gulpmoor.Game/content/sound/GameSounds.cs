/*
 * Builds every clip from tones, notes and noise laid on a SoundSynth timeline, with times in
 * seconds, and loads no audio assets. Each group of clips sits in its own Lazy field, so the first
 * read of its property synthesizes the whole group and later reads reuse the same clips. Simple
 * effects are chained inline, while ItemsDrop, Whoosh, Tune and BuildMusic cover those that need
 * loops or calculated lengths. The groups share no state, so they can be read in any order.
 */
using Gulpmoor.Engine;

namespace Game;

/// <summary>The game's sound effects and music loop, synthesized once per run.</summary>
/// <remarks>Each list is ordered like its enumeration in <see cref="SoundController"/>; every clip has its own sound.</remarks>
public static class GameSounds
{
    /// <summary>
    /// Callers see only positions in this array, so inserting or reordering a clip changes which
    /// sound an index plays. The two whooshes differ in sweep direction, which also selects their
    /// envelope, and in noise seed.
    /// </summary>
    private static readonly Lazy<AudioClip[]> swim = new(() =>
    [
        ItemsDrop(),
        Whoosh("swim_in", 500, 1800, seed: 11),
        Whoosh("swim_out", 1800, 400, seed: 12),
    ]);

    /// <summary>
    /// The eating sound is two bites 0.16 s apart, each a falling square tone with a noise crunch
    /// starting at the same moment. The happy tune climbs a C major chord; the sad one falls
    /// through C minor.
    /// </summary>
    private static readonly Lazy<AudioClip[]> shark = new(() =>
    [
        new SoundSynth(0.34f)
            .Tone(Waveform.Square, 0.00f, 0.08f, 220, 140, 0.5f, Envelope.Pluck(0.08f), duty: 0.3f)
            .Tone(Waveform.Square, 0.16f, 0.08f, 190, 120, 0.5f, Envelope.Pluck(0.08f), duty: 0.3f)
            .Noise(0.00f, 0.05f, 0.2f, Envelope.Pluck(0.05f), smoothing: 0.6f)
            .Noise(0.16f, 0.05f, 0.2f, Envelope.Pluck(0.05f), smoothing: 0.6f)
            .ToClip("shark_eat", 0.7f),
        new SoundSynth(0.12f)
            .Tone(Waveform.Sine, 0, 0.1f, 2600, 1800, 0.6f, Envelope.Pluck(0.1f))
            .Noise(0, 0.03f, 0.3f, Envelope.Pluck(0.03f))
            .ToClip("shark_hit", 0.6f),
        Tune("shark_happy", Waveform.Triangle, [72, 76, 79, 84], 0.13f, 0.25f),
        Tune("shark_sad", Waveform.Triangle, [67, 63, 60], 0.22f, 0.35f),
        new SoundSynth(0.55f)
            .Tone(Waveform.Sine, 0, 0.45f, 320, 90, 0.7f, new Envelope(0.005f, 0.4f, 0.2f, 0.08f))
            .Tone(Waveform.Triangle, 0, 0.2f, 640, 200, 0.25f, Envelope.Pluck(0.2f))
            .ToClip("shark_blowfish_hit", 0.75f),
        new SoundSynth(0.4f)
            .Noise(0, 0.3f, 0.8f, Envelope.Pluck(0.25f), smoothing: 0.3f)
            .Tone(Waveform.Square, 0, 0.12f, 110, 60, 0.35f, Envelope.Pluck(0.12f))
            .Noise(0.06f, 0.12f, 0.4f, Envelope.Pluck(0.1f))
            .ToClip("shark_break", 0.8f),
    ]);

    private static readonly Lazy<AudioClip[]> dolphin = new(() =>
    [
        new SoundSynth(0.45f)
            .Tone(Waveform.Sine, 0.00f, 0.12f, 1400, 2600, 0.5f, Envelope.Pluck(0.14f))
            .Tone(Waveform.Sine, 0.13f, 0.12f, 1600, 2900, 0.5f, Envelope.Pluck(0.14f))
            .Tone(Waveform.Sine, 0.26f, 0.15f, 2900, 1500, 0.5f, Envelope.Pluck(0.16f))
            .ToClip("dolphin_swim_in", 0.6f),
        new SoundSynth(0.32f)
            .Tone(Waveform.Square, 0.00f, 0.05f, 520, 380, 0.4f, Envelope.Pluck(0.05f), duty: 0.25f)
            .Tone(Waveform.Square, 0.10f, 0.05f, 560, 400, 0.4f, Envelope.Pluck(0.05f), duty: 0.25f)
            .Tone(Waveform.Square, 0.20f, 0.05f, 600, 420, 0.4f, Envelope.Pluck(0.05f), duty: 0.25f)
            .ToClip("dolphin_eat", 0.6f),
        new SoundSynth(0.4f)
            .Tone(Waveform.Sine, 0, 0.32f, 3000, 700, 0.6f, new Envelope(0.005f, 0.3f, 0.1f, 0.06f))
            .ToClip("dolphin_hit", 0.7f),
    ]);

    /// <summary>
    /// The tone swells from 180 to 720 Hz over 0.45 s, and the short steady 900 Hz pop enters at
    /// 0.44 s, just before the swell ends, so no gap separates them.
    /// </summary>
    private static readonly Lazy<AudioClip[]> blowfish = new(() =>
    [
        new SoundSynth(0.6f)
            .Tone(Waveform.Sine, 0, 0.45f, 180, 720, 0.6f, new Envelope(0.04f, 0.3f, 0.5f, 0.1f))
            .Noise(0, 0.4f, 0.2f, new Envelope(0.1f, 0.3f, 0, 0.05f), smoothing: 0.8f)
            .Tone(Waveform.Triangle, 0.44f, 0.06f, 900, 0.3f, Envelope.Pluck(0.06f))
            .ToClip("blowfish_blow_out", 0.75f),
    ]);

    private static readonly Lazy<AudioClip[]> coins = new(() =>
    [
        Tune("coins", Waveform.Sine, [83, 88], 0.1f, 0.3f, harmonic: true),
        Tune("coins_reward", Waveform.Sine, [84, 88, 91, 96], 0.09f, 0.45f, harmonic: true),
    ]);

    private static readonly Lazy<AudioClip[]> ui = new(() =>
    [
        new SoundSynth(0.05f).Tone(Waveform.Triangle, 0, 0.04f, 1300, 1000, 0.5f, Envelope.Pluck(0.04f)).ToClip("ui_button", 0.6f),
        new SoundSynth(0.4f)
            .Tone(Waveform.Square, 0.00f, 0.13f, 150, 0.3f, Envelope.Flat)
            .Tone(Waveform.Square, 0.20f, 0.13f, 140, 0.3f, Envelope.Flat)
            .ToClip("ui_error", 0.35f),
    ]);

    private static readonly Lazy<AudioClip> music = new(BuildMusic);

    /// <summary>
    /// The spread makes a new array on every read, so a caller that replaces entries can't disturb
    /// the cached list. The clips inside are still the shared ones. Keep the result rather than
    /// reading this in a loop.
    /// </summary>
    public static AudioClip[] Swim => [.. swim.Value];
    public static AudioClip[] Shark => [.. shark.Value];
    public static AudioClip[] Dolphin => [.. dolphin.Value];
    public static AudioClip[] Blowfish => [.. blowfish.Value];
    public static AudioClip[] Coins => [.. coins.Value];
    public static AudioClip[] UI => [.. ui.Value];

    /// <summary>A seamless loop: a light melody over a bass line, eight bars.</summary>
    public static AudioClip Music => music.Value;

    /// <summary>
    /// The last bubble (i = 6) starts at 0.45 s, sweeps 1040 to 2020 Hz and ends at 0.5 s together
    /// with the whistle, inside the 0.6 s synth. More bubbles need a longer synth.
    /// </summary>
    private static AudioClip ItemsDrop()
    {
        var synth = new SoundSynth(0.6f, noiseSeed: 10)
            .Tone(Waveform.Sine, 0, 0.5f, 1400, 280, 0.5f, new Envelope(0.01f, 0.45f, 0.2f, 0.05f));
        // A string of rising bubbles over the falling whistle.
        for (var i = 0; i < 7; i++)
            synth.Tone(Waveform.Sine, i * 0.075f, 0.05f, 500 + 90 * i, 1300 + 120 * i, 0.3f, Envelope.Pluck(0.05f));
        return synth.ToClip("swim_items_drop", 0.7f);
    }

    /// <summary>
    /// The pitches steer only the quiet tone, at a quarter of their value: 500 to 1800 becomes 125
    /// to 450 Hz. The noise takes just the direction from them, through its envelope, whose first
    /// two times add up to its 0.4 s length either way.
    /// </summary>
    private static AudioClip Whoosh(string name, float fromHz, float toHz, int seed)
    {
        var rising = fromHz < toHz;
        return new SoundSynth(0.5f, noiseSeed: seed)
            .Noise(0, 0.4f, 0.6f, rising ? new Envelope(0.3f, 0.1f, 0, 0.05f) : new Envelope(0.03f, 0.37f, 0, 0.05f), smoothing: 0.85f)
            .Tone(Waveform.Sine, 0, 0.4f, fromHz / 4, toHz / 4, 0.12f, new Envelope(0.1f, 0.3f, 0, 0.05f))
            .ToClip(name, 0.5f);
    }

    /// <summary>
    /// Needs at least one note. The length is the last note's start plus its ring and 0.05 s spare:
    /// four notes at step 0.13 and ring 0.25 give 0.69 s. A ring longer than the step makes
    /// neighbours overlap. Unlike in the music's melody, 0 is not treated as a rest here.
    /// </summary>
    private static AudioClip Tune(string name, Waveform wave, int[] notes, float step, float ring, bool harmonic = false)
    {
        var synth = new SoundSynth(step * (notes.Length - 1) + ring + 0.05f);
        for (var i = 0; i < notes.Length; i++)
        {
            synth.Note(wave, i * step, ring, notes[i], 0.5f, Envelope.Pluck(ring));
            // An octave overtone gives the coins their bell-like ring.
            if (harmonic) synth.Note(Waveform.Sine, i * step, ring * 0.6f, notes[i] + 12, 0.2f, Envelope.Pluck(ring * 0.6f));
        }
        return synth.ToClip(name, 0.7f);
    }

    private static AudioClip BuildMusic()
    {
        // Seconds per beat at 112 beats a minute, about 0.536.
        const float beat = 60f / 112f;
        // One MIDI note per beat, 0 rests; C major, four bars per line.
        int[] melody =
        [
            76, 79, 81, 79, 76, 74, 72, 0,
            74, 76, 79, 76, 74, 72, 74, 0,
            76, 79, 81, 84, 83, 81, 79, 0,
            77, 76, 74, 71, 72, 0, 72, 0,
        ];
        // Bass roots per bar: C, A minor, F, G, twice.
        int[] bass = [48, 45, 41, 43, 48, 45, 41, 43];
        // The melody alone sets the length: 32 beats, about 17.1 s, with no spare tail, so the
        // repeat lands on the beat. Keep four melody entries for each bass entry, or the bass ends
        // early or runs past the end.
        var synth = new SoundSynth(melody.Length * beat, noiseSeed: 20);
        for (var i = 0; i < melody.Length; i++)
        {
            if (melody[i] > 0) synth.Note(Waveform.Triangle, i * beat, beat * 0.8f, melody[i], 0.22f, new Envelope(0.01f, 0.3f, 0.4f, 0.1f));
            synth.Noise(i * beat, 0.03f, 0.05f, Envelope.Pluck(0.03f)); // soft tick on every beat
        }
        // Two bass notes a bar, on its first and third beats. The final one starts at beat 30 and
        // lasts 1.8 beats, so it stops just short of the loop point at 32.
        for (var bar = 0; bar < bass.Length; bar++)
            for (var half = 0; half < 2; half++)
                synth.Note(Waveform.Sine, (bar * 4 + half * 2) * beat, beat * 1.8f, bass[bar], 0.3f, new Envelope(0.01f, 0.5f, 0.5f, 0.1f));
        // The brief fade brings the end down to silence, so the jump back to the start doesn't
        // click.
        return synth.FadeOut(0.02f).ToClip("music_loop", 0.55f);
    }
}
