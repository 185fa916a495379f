namespace Beatweight.Courses;

/// <summary>
/// A small seeded generator (SplitMix64). Ours rather than the runtime's, so that a seed gives the same
/// songs and levels on every machine and every runtime version.
/// </summary>
public sealed class SeededRandom(ulong seed)
{
    private ulong state = seed;

    public ulong NextULong()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [0, count).</summary>
    public int Next(int count) => count <= 0 ? throw new ArgumentOutOfRangeException(nameof(count)) : (int)(NextDouble() * count);

    /// <summary>Uniform in [lo, hi], both included.</summary>
    public int Range(int lo, int hi) => lo + Next(hi - lo + 1);

    public double Range(double lo, double hi) => lo + NextDouble() * (hi - lo);

    public bool Chance(double p) => NextDouble() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Next(items.Count)];

    /// <summary>-1 or +1.</summary>
    public int Sign() => Chance(0.5) ? 1 : -1;

    /// <summary>A generator of its own for one part of the work, so parts do not disturb each other's draws.</summary>
    public SeededRandom Fork(ulong salt) => new(NextULong() ^ (salt * 0xD1B54A32D192ED03UL));

    /// <summary>White noise in [-1, 1), cheap enough for every sample.</summary>
    public float Noise() => (float)(NextDouble() * 2.0 - 1.0);
}
