namespace Fieldwise.DataGen;

/// <summary>
/// A small deterministic generator (SplitMix64). Our own rather than System.Random, so the
/// database stays byte-identical whatever runtime builds it.
/// </summary>
public sealed class Rng
{
    private ulong _state;

    public Rng(ulong seed) => _state = seed;

    /// <summary>A generator for one entity: the same seed and key always give the same stream,
    /// whatever else was generated before, so one change does not reshuffle everything.</summary>
    public static Rng For(ulong seed, string key) => new(Mix(seed ^ StableHash.Of(key)));

    public ulong NextUInt64()
    {
        _state += 0x9E3779B97F4A7C15UL;
        return Mix(_state);
    }

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextUInt64() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform whole number in [min, max] (both inclusive).</summary>
    public int Between(int min, int max)
    {
        if (max < min) throw new ArgumentOutOfRangeException(nameof(max), $"{max} is below {min}.");
        ulong span = (ulong)((long)max - min + 1);
        return (int)(min + (long)(NextUInt64() % span));
    }

    public bool Chance(double probability) => NextDouble() < probability;

    /// <summary>Normal distribution (Box-Muller).</summary>
    public double Gaussian(double mean, double deviation)
    {
        double u1 = 1.0 - NextDouble();
        double u2 = NextDouble();
        return mean + deviation * Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2);
    }

    public T Pick<T>(IReadOnlyList<T> items)
    {
        if (items.Count == 0) throw new ArgumentException("Nothing to pick from.", nameof(items));
        return items[Between(0, items.Count - 1)];
    }
}
