using Gulpmoor.Engine;

namespace Game;

/// <summary>
/// The background tune: a sunny beach groove in C major, 16 bars at 120 beats a minute (32 s).
/// Every voice is written in loop mode, so notes ringing past the end sound at the start and the loop has no seam.
/// </summary>
internal static class MusicLoop
{
    public const float Bpm = 120f;
    public const int Bars = 16;
    private const float Eighth = 60f / Bpm / 2f;
    private const float Bar = Eighth * 8;
    public const float Seconds = Bars * Bar;

    // One chord per bar: root (bass octave) and three chord tones around middle C.
    private static readonly (int Root, int[] Tones)[] Chords =
    [
        (48, [60, 64, 67]), (45, [57, 60, 64]), (41, [57, 60, 65]), (43, [55, 59, 62]),
        (48, [60, 64, 67]), (45, [57, 60, 64]), (38, [57, 62, 65]), (43, [55, 59, 62]),
        (41, [57, 60, 65]), (43, [55, 59, 62]), (40, [55, 59, 64]), (45, [57, 60, 64]),
        (41, [57, 60, 65]), (43, [55, 59, 62]), (48, [60, 64, 67]), (48, [60, 64, 67]),
    ];

    // Melody per bar: (eighth within the bar, length in eighths, MIDI note).
    private static readonly (int At, int Len, int Note)[][] Melody =
    [
        [(0, 2, 76), (2, 1, 79), (3, 1, 76), (4, 2, 72), (6, 1, 74), (7, 1, 76)],
        [(0, 3, 81), (3, 1, 79), (4, 2, 76), (6, 2, 72)],
        [(0, 2, 77), (2, 1, 81), (3, 1, 84), (4, 2, 81), (6, 1, 77), (7, 1, 79)],
        [(0, 3, 79), (3, 1, 77), (4, 1, 76), (5, 1, 74), (6, 2, 71)],
        [(0, 1, 76), (1, 1, 79), (2, 2, 84), (4, 1, 83), (5, 1, 79), (6, 2, 76)],
        [(0, 2, 81), (2, 1, 84), (3, 1, 81), (4, 2, 76), (7, 1, 79)],
        [(0, 2, 77), (2, 1, 81), (3, 1, 77), (4, 2, 74), (6, 1, 76), (7, 1, 77)],
        [(0, 4, 79), (4, 1, 71), (5, 1, 74), (6, 2, 79)],
        [(0, 2, 81), (2, 1, 79), (3, 1, 77), (4, 2, 81), (6, 2, 84)],
        [(0, 2, 83), (2, 1, 81), (3, 1, 79), (4, 4, 74)],
        [(0, 1, 79), (1, 1, 83), (2, 2, 88), (4, 1, 86), (5, 1, 83), (6, 2, 79)],
        [(0, 3, 81), (3, 1, 76), (4, 1, 81), (5, 1, 84), (6, 1, 83), (7, 1, 81)],
        [(0, 2, 84), (2, 1, 81), (3, 1, 77), (4, 1, 81), (5, 1, 84), (6, 2, 86)],
        [(0, 2, 83), (2, 2, 86), (4, 1, 83), (5, 1, 79), (6, 1, 81), (7, 1, 83)],
        [(0, 4, 84), (4, 1, 79), (5, 1, 76), (6, 2, 79)],
        [(0, 3, 84), (6, 1, 79), (7, 1, 74)],
    ];

    public static AudioClip Build()
    {
        var parts = new Func<Synth>[] { Lead, Keys, Bass, Drums, Pad };
        var tracks = new Synth[parts.Length];
        Parallel.For(0, parts.Length, i => tracks[i] = parts[i]());
        var mix = new Synth(Seconds, loop: true);
        foreach (var t in tracks) mix.Mix(t);
        return mix.ToClip("music_loop", 0.14f, 0.85f);
    }

    // Steel-drum lead: a sine with a bright octave and a slightly sharp twelfth, struck and ringing.
    private static Synth Lead()
    {
        var s = new Synth(Seconds, loop: true, seed: 31);
        for (var bar = 0; bar < Bars; bar++)
            foreach (var (at, len, note) in Melody[bar])
            {
                var f = Synth.Midi(note);
                var start = bar * Bar + at * Eighth;
                var ring = len * Eighth + 0.25f;
                s.Voice(start, ring, t => f * (1f + 0.004f * MathF.Sin(t * 33f)), Env.Perc(0.004f, 0.08f + 0.07f * len, 0.3f),
                    p => MathF.Sin(p * MathF.Tau) + 0.45f * MathF.Sin(2f * p * MathF.Tau) + 0.18f * MathF.Sin(3.01f * p * MathF.Tau));
            }
        return s;
    }

    // Marimba-like chord stabs on the off-beats.
    private static Synth Keys()
    {
        var s = new Synth(Seconds, loop: true, seed: 32);
        for (var bar = 0; bar < Bars; bar++)
            for (var e = 1; e < 8; e += 2)
                foreach (var note in Chords[bar].Tones)
                {
                    var f = Synth.Midi(note);
                    s.Voice(bar * Bar + e * Eighth, 0.3f, _ => f, Env.Perc(0.003f, 0.07f, 0.11f),
                        p => MathF.Sin(p * MathF.Tau) + 0.25f * MathF.Sin(3.9f * p * MathF.Tau));
                }
        return s;
    }

    // Bouncy bass: root, root, fifth, octave.
    private static Synth Bass()
    {
        var s = new Synth(Seconds, loop: true, seed: 33);
        (int At, int Len, int Offset)[] pattern = [(0, 3, 0), (3, 1, 0), (4, 2, 7), (6, 1, 12), (7, 1, 7)];
        for (var bar = 0; bar < Bars; bar++)
            foreach (var (at, len, offset) in pattern)
            {
                var f = Synth.Midi(Chords[bar].Root + offset);
                var length = len * Eighth;
                s.Voice(bar * Bar + at * Eighth, length, _ => f, Env.Shape(0.005f, length, 0.05f, 0.42f), Wave.Woody);
            }
        return s;
    }

    // Soft kick on one and three, a rim click on two and four, shaker on every eighth, a bubble run every four bars.
    private static Synth Drums()
    {
        var s = new Synth(Seconds, loop: true, seed: 34);
        for (var bar = 0; bar < Bars; bar++)
        {
            var b0 = bar * Bar;
            foreach (var e in new[] { 0, 4 })
                s.Voice(b0 + e * Eighth, 0.18f, t => 45f + 90f * MathF.Exp(-t / 0.03f), Env.Perc(0.002f, 0.06f, 0.55f), Wave.Sine);
            foreach (var e in new[] { 2, 6 })
            {
                s.Noise(b0 + e * Eighth, 0.06f, _ => 1800f, Env.Perc(0.001f, 0.015f, 0.5f), 1.5f);
                s.Voice(b0 + e * Eighth, 0.05f, _ => 420f, Env.Perc(0.001f, 0.012f, 0.15f), Wave.Sine);
            }
            for (var e = 0; e < 8; e++)
                s.Noise(b0 + e * Eighth, 0.05f, _ => 7000f, Env.Perc(0.002f, e % 2 == 1 ? 0.014f : 0.008f, e % 2 == 1 ? 0.16f : 0.09f), 2f);
            if (bar % 4 == 3)
                for (var i = 0; i < 5; i++)
                {
                    var f0 = 500f + 120f * i;
                    s.Voice(b0 + 6 * Eighth + i * 0.07f, 0.06f, t => f0 + 12000f * t, Env.Perc(0.003f, 0.02f, 0.12f), Wave.Sine);
                }
        }
        return s;
    }

    // A quiet, slowly swelling chord under everything.
    private static Synth Pad()
    {
        var s = new Synth(Seconds, loop: true, seed: 35);
        for (var bar = 0; bar < Bars; bar++)
            foreach (var note in Chords[bar].Tones)
            {
                var f = Synth.Midi(note - 12);
                s.Voice(bar * Bar, Bar + 0.3f, t => f * (1f + 0.003f * MathF.Sin(t * 5f)), Env.Shape(0.4f, Bar + 0.3f, 0.6f, 0.05f), Wave.Triangle);
            }
        return s;
    }
}
