/*
 * Checks the sound synthesiser by measuring the samples it makes: peaks for loudness, zero
 * crossings for pitch, and single levels for the envelope. Most tests use 8000 samples a second,
 * so a buffer's length and the expected counts can be worked out by hand.
 */
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Engine.Audio;

public sealed class SoundSynthTests
{
    /// <summary>
    /// Counts sign changes, with zero taken as positive. A plain wave crosses twice a cycle, so 100
    /// Hz over one second gives about 200.
    /// </summary>
    private static int ZeroCrossings(ReadOnlySpan<float> s)
    {
        var n = 0;
        for (var i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n;
    }

    [Fact]
    public void Loud_mix_is_normalised_to_the_peak_without_clipping()
    {
        var a = new SoundSynth(0.5f, 8000).Tone(Waveform.Square, 0, 0.5f, 200, 1f, Envelope.Flat);
        var b = new SoundSynth(0.5f, 8000).Tone(Waveform.Saw, 0, 0.5f, 300, 1f, Envelope.Flat);
        // The sum goes well above 1, so ToPcm must scale it down: the highest sample becomes 0.9 *
        // 32767, rounded to 29490.
        a.Mix(b, 0, 2f);
        var pcm = a.ToPcm(0.9f);
        Assert.Equal(4000, pcm.Length);
        Assert.Equal((int)MathF.Round(0.9f * 32767), pcm.Max(s => Math.Abs((int)s)));

        var quiet = new SoundSynth(0.1f, 8000).Tone(Waveform.Sine, 0, 0.1f, 200, 0.1f, Envelope.Flat);
        // A peak of 0.1 is about 3277 and must stay there; full normalising would raise it to
        // 29490.
        Assert.InRange(quiet.ToPcm(0.9f, onlyReduce: true).Max(s => Math.Abs((int)s)), 3000, 3300);
        Assert.All(new SoundSynth(0.1f).ToPcm(), s => Assert.Equal(0, s)); // silence stays silence
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    public void Tones_have_their_pitch_and_sweeps_move_it(Waveform wave)
    {
        var steady = new SoundSynth(1f, 8000).Tone(wave, 0, 1f, 100, 0.5f, Envelope.Flat);
        Assert.InRange(ZeroCrossings(steady.Samples), 196, 204);

        var sweep = new SoundSynth(1f, 8000).Tone(wave, 0, 1f, 100, 400, 0.5f, Envelope.Flat);
        // Compares the first and last tenth of a second. A straight sweep averages about 115 Hz
        // and 385 Hz there, a ratio near 3.3; the range leaves room for other curves.
        var early = ZeroCrossings(sweep.Samples.AsSpan(0, 800));
        var late = ZeroCrossings(sweep.Samples.AsSpan(7200, 800));
        Assert.InRange(late / (float)early, 3f, 4.5f);
    }

    [Theory]
    [InlineData(0.05f, 0.5f)]  // half-way up the attack
    [InlineData(0.1f, 1f)]     // top of the attack
    [InlineData(0.2f, 0.75f)]  // half-way down the decay
    [InlineData(0.5f, 0.5f)]   // sustain
    [InlineData(1.05f, 0.25f)] // half-way through the release
    [InlineData(1.2f, 0f)]
    [InlineData(-0.1f, 0f)]
    public void Envelope_follows_attack_decay_sustain_release(float t, float expected) =>
        Assert.Equal(expected, new Envelope(0.1f, 0.2f, 0.5f, 0.1f).Level(t, 1f), 4);

    [Fact]
    public void Notes_tones_and_noise_stay_inside_the_buffer_and_release_tails_are_cut_at_its_end()
    {
        // Both sounds run past the 0.5 s buffer, the note to 0.9 s plus a 1 s release, yet the
        // length must stay at 4000 samples.
        var s = new SoundSynth(0.5f, 8000)
            .Note(Waveform.Triangle, 0.4f, 0.5f, 69, 0.5f, new Envelope(0, 0, 1, 1))
            .Noise(0.3f, 0.6f, 0.5f, Envelope.Flat, smoothing: 0.8f);
        Assert.Equal(4000, s.Samples.Length);
        Assert.True(s.Peak() > 0.1f);
        Assert.Equal(440f, SoundSynth.NoteFrequency(69), 3);
        Assert.Equal(880f, SoundSynth.NoteFrequency(81), 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => new SoundSynth(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Tone(Waveform.Sine, 0, 0.1f, 0, 0.5f, Envelope.Flat));
    }
}
