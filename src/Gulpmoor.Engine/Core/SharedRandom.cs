namespace Gulpmoor.Engine;

/// <summary>The one uniform random source of the game: unseeded in play, seeded for tests and replays.</summary>
public sealed class SharedRandom
{
    private Random rng;

#pragma warning disable RS0030 // The one unseeded source: a game in play is meant to differ each time.
    public SharedRandom() => rng = new Random();
#pragma warning restore RS0030

    public SharedRandom(int seed) => rng = new Random(seed);

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void Reseed(int seed)
    {
        rng = new Random(seed);
        Draws = 0;
    }

    /// <summary>Numbers drawn since the seed was set: a cheap sign that two runs took the same path.</summary>
    public long Draws { get; private set; }

    /// <summary>Integer from <paramref name="minInclusive"/> up to but excluding <paramref name="maxExclusive"/>; returns min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        Draws++;
        return rng.Next(minInclusive, maxExclusive);
    }

    /// <summary>Float from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public float Range(float min, float max) => min + Next() * (max - min);

    /// <summary>Float in [0, 1].</summary>
    public float Value => Next();

    private float Next()
    {
        Draws++;
        return (float)rng.NextDouble();
    }
}
