namespace Gulpmoor.Engine;

/// <summary>Counter arithmetic that stops at the ends of the 32-bit range instead of wrapping round: a purse near the
/// top that earns more stays full, it does not turn into a debt.</summary>
public static class Saturating
{
    /// <summary><paramref name="value"/> + <paramref name="delta"/>, held within <see cref="int.MinValue"/>..<see cref="int.MaxValue"/>.</summary>
    public static int Add(int value, int delta) => (int)Math.Clamp((long)value + delta, int.MinValue, int.MaxValue);

    /// <summary><paramref name="value"/> − <paramref name="delta"/>, held within the 32-bit range.</summary>
    public static int Subtract(int value, int delta) => (int)Math.Clamp((long)value - delta, int.MinValue, int.MaxValue);
}
