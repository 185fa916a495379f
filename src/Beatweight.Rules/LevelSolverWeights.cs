using System.Numerics;

namespace Beatweight.Rules;

/// <summary>
/// The weights a runner may have at one point of its way, as a bit set over the living range.
/// A single weight unless a moving door (whose colour is only drawn when the level is built) lies behind.
/// </summary>
internal readonly record struct LevelSolverWeights(ulong Bits0, ulong Bits1, ulong Bits2)
{
    public const int Lowest = RunLimits.LightestWeight;
    public const int Highest = RunLimits.HeaviestWeight;

    public static LevelSolverWeights Of(int weight)
    {
        if (weight < Lowest || weight > Highest)
            throw new ArgumentOutOfRangeException(nameof(weight), weight, $"a living weight lies from {Lowest} to {Highest}");
        int bit = weight - Lowest;
        return bit switch
        {
            < 64 => new LevelSolverWeights(1UL << bit, 0, 0),
            < 128 => new LevelSolverWeights(0, 1UL << (bit - 64), 0),
            _ => new LevelSolverWeights(0, 0, 1UL << (bit - 128)),
        };
    }

    public bool IsEmpty => (Bits0 | Bits1 | Bits2) == 0;

    public int Min => Bits0 != 0 ? Lowest + BitOperations.TrailingZeroCount(Bits0)
        : Bits1 != 0 ? Lowest + 64 + BitOperations.TrailingZeroCount(Bits1)
        : Lowest + 128 + BitOperations.TrailingZeroCount(Bits2);

    public int Max => Bits2 != 0 ? Lowest + 191 - BitOperations.LeadingZeroCount(Bits2)
        : Bits1 != 0 ? Lowest + 127 - BitOperations.LeadingZeroCount(Bits1)
        : Lowest + 63 - BitOperations.LeadingZeroCount(Bits0);

    public LevelSolverWeights Union(LevelSolverWeights other) =>
        new(Bits0 | other.Bits0, Bits1 | other.Bits1, Bits2 | other.Bits2);

    /// <summary>Every weight moved by <paramref name="delta"/>; weights that leave the living range are dropped.</summary>
    public LevelSolverWeights Shift(int delta)
    {
        var shifted = default(LevelSolverWeights);
        foreach (int weight in Values())
        {
            int moved = weight + delta;
            if (moved >= Lowest && moved <= Highest)
                shifted = shifted.Union(Of(moved));
        }
        return shifted;
    }

    public IEnumerable<int> Values()
    {
        for (int bit = 0; bit <= Highest - Lowest; bit++)
        {
            ulong word = bit < 64 ? Bits0 : bit < 128 ? Bits1 : Bits2;
            if ((word >> (bit & 63) & 1) != 0)
                yield return Lowest + bit;
        }
    }

    public override string ToString() => string.Join(",", Values());
}
