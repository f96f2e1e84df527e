using System.Globalization;
using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>Describes the state of a world as a few named numbers (a score, a count, a hash of positions); two runs
/// that play the same give the same numbers at the same frame.</summary>
public interface IStateProbe
{
    /// <summary>The names of the parts <see cref="Capture"/> gives, always the same ones in the same order.</summary>
    IReadOnlyList<string> Parts { get; }

    /// <summary>Writes the value of every part, in the order of <see cref="Parts"/>.</summary>
    void Capture(World world, long[] into);
}

/// <summary>The engine's own parts: the scene, and how many random numbers were drawn.</summary>
public class EngineStateProbe : IStateProbe
{
    public const string Scene = "scene";
    public const string RandomDraws = "random draws";

    public virtual IReadOnlyList<string> Parts { get; } = [Scene, RandomDraws];

    public virtual void Capture(World world, long[] into)
    {
        into[0] = StateHash.Of(world.ActiveSceneName ?? "");
        into[1] = world.Random.Draws;
    }
}

/// <summary>The parts of a state check, with their names.</summary>
public sealed record StateSnapshot(long Frame, IReadOnlyList<string> Parts, long[] Values)
{
    /// <summary>The value of a part by name; throws for a name the probe does not have.</summary>
    public long this[string part]
    {
        get
        {
            for (var i = 0; i < Parts.Count; i++) if (Parts[i] == part) return Values[i];
            throw new KeyNotFoundException($"The state has no part '{part}'.");
        }
    }

    /// <summary>One hash of every part, as 16 hex digits.</summary>
    public string Hash
    {
        get
        {
            var h = new StateHash();
            foreach (var v in Values) h.Add(v);
            return h.Value.ToString("x16", CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Takes a snapshot of <paramref name="world"/> through its probe.</summary>
    public static StateSnapshot Take(World world)
    {
        var probe = world.StateProbe;
        var values = new long[probe.Parts.Count];
        probe.Capture(world, values);
        return new StateSnapshot(world.Time.FrameCount, probe.Parts, values);
    }
}

/// <summary>FNV-1a over 64-bit words: the same values in the same order give the same hash on every run.</summary>
public struct StateHash()
{
    private ulong h = 0xcbf29ce484222325;

    public readonly long Value => (long)h;

    public void Add(long v)
    {
        for (var i = 0; i < 8; i++)
        {
            h ^= (byte)(v >> (i * 8));
            h *= 0x100000001b3;
        }
    }

    public void Add(float f) => Add(BitConverter.SingleToInt32Bits(f));

    public void Add(bool b) => Add(b ? 1L : 0L);

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public static long Of(string s)
    {
        var h = new StateHash();
        foreach (var c in s) h.Add(c);
        return h.Value;
    }
}
