using System.Diagnostics;
using System.Threading;
using CsCheck;

namespace Beatweight.Tests.Fuzz;

/// <summary>
/// How long the fuzz tests run. In <c>dotnet test</c> each target gets a fixed, seeded number of
/// cases so the whole set takes seconds and a failure repeats. A longer local run sets
/// BEATWEIGHT_FUZZ_ITERATIONS (cases per target) and may set BEATWEIGHT_FUZZ_SEED (a number) to draw other cases.
/// </summary>
internal static class FuzzRun
{
    /// <summary>The most one case may take before it counts as a hang.</summary>
    public static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(10);

    /// <summary>Cases for a target: its own quick count unless BEATWEIGHT_FUZZ_ITERATIONS says otherwise.</summary>
    public static long Iterations(long quick) =>
        long.TryParse(Environment.GetEnvironmentVariable("BEATWEIGHT_FUZZ_ITERATIONS"), out long n) && n > 0 ? n : quick;

    /// <summary>
    /// Runs the property over the cases one at a time (the game's state is process-wide), each on a
    /// thread of its own so that a case that never ends fails the test instead of hanging it. Case
    /// <c>i</c> is drawn from a seed of its own, so the same run draws the same cases. The first
    /// failing case is handed to the library to shrink, and its report says how to repeat it.
    /// </summary>
    public static void Check<T>(Gen<T> gen, uint target, long quickIterations, Action<T> property, Func<T, string> describe)
    {
        long iterations = Iterations(quickIterations);
        ulong first = FirstSeed();
        var clock = Stopwatch.StartNew();
        for (long i = 0; i < iterations; i++)
        {
            var pcg = new PCG(target, first + (ulong)i);
            string seed = pcg.ToString();
            T value = gen.Generate(pcg, null, out _);
            try
            {
                RunBounded(value, property, describe);
            }
            catch (Exception failure) when (failure is not TimeoutException)
            {
                // Shrinks the case and throws with the smallest one found.
                gen.Sample(v => RunBounded(v, property, describe), seed: seed, iter: 500, threads: 1, print: describe);
                throw;
            }
        }
        Console.WriteLine($"fuzz target {target}: {iterations} cases in {clock.Elapsed.TotalSeconds:F1} s");
    }

    private static ulong FirstSeed() =>
        20_261_224UL + (ulong.TryParse(Environment.GetEnvironmentVariable("BEATWEIGHT_FUZZ_SEED"), out ulong s) ? s * 1_000_000_007UL : 0UL);

    private static void RunBounded<T>(T value, Action<T> property, Func<T, string> describe)
    {
        Exception? failure = null;
        var thread = new Thread(
            () =>
            {
                try
                {
                    property(value);
                }
                catch (Exception e)
                {
                    failure = e;
                }
            },
            16 * 1024 * 1024);
        thread.Start();
        if (!thread.Join(CaseLimit))
            throw new TimeoutException("a case ran longer than " + CaseLimit.TotalSeconds + " s: " + describe(value));
        if (failure is not null)
            throw new InvalidOperationException("case failed: " + describe(value) + "\n" + failure, failure);
    }
}
