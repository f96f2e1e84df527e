/*
 * Holds named samples with their rate and derives the duration from them: 22050 samples at 44100
 * last 0.5 s.
 */
namespace Gulpmoor.Engine;

/// <summary>Mono 16-bit PCM sound.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        // Length divides by the rate; AssetPackReader.Read reports this exception as a bad value.
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        // Not copied: later changes to the caller's array show here.
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public short[] Samples { get; }
    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
