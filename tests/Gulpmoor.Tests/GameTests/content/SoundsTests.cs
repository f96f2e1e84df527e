/*
 * Checks the generated sound clips by their counts and raw 16-bit samples: one clip per
 * enumeration value, moderate loudness, no duplicates, quiet ends, and music that loops smoothly.
 * Levels and Rms turn samples into fractions of full scale, so the loudness limits do not depend
 * on clip length.
 */
using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.GameTests.content;

public class SoundsTests
{
    /// <summary>
    /// Each row pairs a channel's clip count with the size of its enumeration. Only the counts are
    /// compared, so a wrong order of clips would pass.
    /// </summary>
    public static TheoryData<string, int, int> Channels => new()
    {
        { "swim", Sounds.Swim.Count, Enum.GetValues<SoundController.SwimSounds>().Length },
        { "shark", Sounds.Shark.Count, Enum.GetValues<SoundController.SharksSounds>().Length },
        { "dolphin", Sounds.Dolphin.Count, Enum.GetValues<SoundController.DolphinSounds>().Length },
        { "blowfish", Sounds.Blowfish.Count, Enum.GetValues<SoundController.BlowfishSounds>().Length },
        { "coins", Sounds.Coins.Count, Enum.GetValues<SoundController.CoinsSounds>().Length },
        { "ui", Sounds.UI.Count, Enum.GetValues<SoundController.UISounds>().Length },
    };

    [Theory]
    [MemberData(nameof(Channels))]
    public void EveryChannelHasAClipPerEnumerationValue(string channel, int clips, int values) =>
        Assert.True(clips == values, $"{channel}: {clips} clips for {values} values");

    [Fact]
    public void EveryClipIsAudibleUnclippedAndOfSimilarLoudness()
    {
        foreach (var clip in Sounds.AllEffects.Append(Sounds.Music))
        {
            var (peak, rms) = Levels(clip);
            Assert.True(peak < 0.95, $"{clip.Name} peaks at {peak:F2} of full scale");
            Assert.True(rms > 0.05, $"{clip.Name} is too quiet (RMS {rms:F3})");
            Assert.True(rms < 0.25, $"{clip.Name} is too loud (RMS {rms:F3})");
            Assert.InRange(clip.Length, 0.05f, 40f);
        }
    }

    [Fact]
    public void EffectClipsAreAllDifferent()
    {
        var clips = Sounds.AllEffects.ToList();
        Assert.Equal(clips.Count, clips.Select(c => c.Name).Distinct().Count());
        for (var i = 0; i < clips.Count; i++)
            for (var j = i + 1; j < clips.Count; j++)
                Assert.False(clips[i].Samples.AsSpan().SequenceEqual(clips[j].Samples), $"{clips[i].Name} and {clips[j].Name} are the same sound");
    }

    [Fact]
    public void EffectsStartAndEndInSilence()
    {
        foreach (var clip in Sounds.AllEffects)
        {
            // 200 is about 0.6% of full scale. An empty clip would throw here instead of failing
            // the assertion.
            Assert.True(Math.Abs((int)clip.Samples[0]) < 200, $"{clip.Name} starts with a click");
            Assert.True(Math.Abs((int)clip.Samples[^1]) < 200, $"{clip.Name} ends with a click");
        }
    }

    [Fact]
    public void MusicLastsHalfAMinuteAndLoopsWithoutAJump()
    {
        var music = Sounds.Music;
        Assert.True(music.Length >= 30f, $"music lasts {music.Length:F1} s");
        var s = music.Samples;
        // The step across the loop point must look like any ordinary step between neighbouring samples.
        var steps = new int[s.Length - 1];
        // Subtracting shorts yields an int, so even a step from -32768 to 32767 is counted
        // correctly as 65535.
        for (var i = 1; i < s.Length; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // With the steps in ascending order, this is the 99th percentile: entry 990 of 1000.
        // Unlike the maximum, it is not set by a few extreme steps.
        var typicalLargeStep = steps[(int)(steps.Length * 0.99)];
        var join = Math.Abs(s[0] - s[^1]);
        Assert.True(join <= typicalLargeStep, $"loop join jumps by {join}, 99% of steps are at most {typicalLargeStep}");
        // And the sound runs on through the join rather than fading to silence and back.
        Assert.True(Rms(s, s.Length - 2205, 2205) > 0.02 && Rms(s, 0, 2205) > 0.02, "music fades out at the loop point");
    }

    private static (double Peak, double Rms) Levels(AudioClip clip)
    {
        // The cast to int is needed because Math.Abs throws for the short -32768; as an int it
        // gives 32768, a peak of exactly 1.0.
        var peak = clip.Samples.Max(v => Math.Abs((int)v)) / 32768.0;
        return (peak, Rms(clip.Samples, 0, clip.Samples.Length));
    }

    private static double Rms(short[] s, int from, int count)
    {
        // Summed as double because two squares of -32768 would already overflow an int. A constant
        // level of 16384 gives 0.5.
        double sum = 0;
        for (var i = from; i < from + count; i++) sum += (double)s[i] * s[i];
        return Math.Sqrt(sum / count) / 32768.0;
    }
}
