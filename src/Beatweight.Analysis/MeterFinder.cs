/*
 * Decides how many beats a bar has and which beat opens the first one, from beat positions in
 * frames and the spectral features. Find builds two series with one value a beat, bass onset and
 * change in the upper bands, scales both with Standardise, adds them, and has Best score groups of
 * four and of three on the sum. Mean and Standardise write into arrays that Find allocates, so no
 * state outlives a call.
 */
namespace Beatweight.Analysis;

/// <summary>
/// Groups the beats into bars. Downbeats are where the bass strikes hardest and where the harmony
/// changes; the grouping (3 or 4) and the phase that line those up best win, with a lean towards 4,
/// which most songs are in.
/// </summary>
internal static class MeterFinder
{
    // Three to a bar must beat four by this factor to be taken.
    private const float ThreeOverFour = 1.25f;

    public static (int BeatsPerBar, int FirstDownbeat) Find(IReadOnlyList<double> beatFrames, SpectralFeatures features)
    {
        int n = beatFrames.Count;
        // Fewer than 8 beats do not fill two bars of four, so there is nothing to compare and four
        // from beat 0 is returned.
        if (n < 8)
            return (4, 0);
        var bass = new float[n];
        var change = new float[n];
        var before = new float[SpectralFeatures.BandCount];
        var after = new float[SpectralFeatures.BandCount];
        for (int i = 0; i < n; i++)
        {
            int t = (int)Math.Round(beatFrames[i]);
            float peak = 0;
            // The strongest onset within two frames either side counts, so a beat placed slightly
            // off its bass note still gets it.
            for (int k = Math.Max(0, t - 2); k <= Math.Min(features.Frames - 1, t + 2); k++)
                peak = Math.Max(peak, features.BassOnset[k]);
            bass[i] = peak;
            // The first and last beats lack a neighbour to compare with and keep a change of 0.
            if (i > 0 && i < n - 1)
            {
                Mean(features, (int)beatFrames[i - 1], t, before);
                Mean(features, t, (int)beatFrames[i + 1], after);
                float d = 0;
                for (int b = features.BassBands; b < SpectralFeatures.BandCount; b++)
                    d += Math.Abs(after[b] - before[b]);
                change[i] = d;
            }
        }
        // Both series are brought to mean 0 and spread 1, so neither outweighs the other in the
        // sum through its units alone.
        Standardise(bass);
        Standardise(change);
        var evidence = new float[n];
        for (int i = 0; i < n; i++)
            evidence[i] = bass[i] + change[i];

        (float four, int fourPhase) = Best(evidence, 4);
        (float three, int threePhase) = Best(evidence, 3);
        // If four scores 0.8, three must exceed 1.0 to win. Flat evidence scores 0 for both and
        // stays at four.
        return three > ThreeOverFour * four && three > 0 ? (3, threePhase) : (4, fourPhase);
    }

    /// <summary>How much the beats of the best phase stand out from the others, and that phase.</summary>
    private static (float Contrast, int Phase) Best(float[] evidence, int group)
    {
        float best = float.NegativeInfinity;
        int phase = 0;
        for (int p = 0; p < group; p++)
        {
            double on = 0, off = 0;
            int onCount = 0, offCount = 0;
            for (int i = 0; i < evidence.Length; i++)
            {
                if (i % group == p)
                {
                    on += evidence[i];
                    onCount++;
                }
                else
                {
                    off += evidence[i];
                    offCount++;
                }
            }
            // With 8 beats in fours, phase 1 sets the mean of beats 1 and 5 against the mean of
            // the other six. On a tie the strict comparison below keeps the earlier phase.
            float contrast = (float)(on / Math.Max(1, onCount) - off / Math.Max(1, offCount));
            if (contrast > best)
            {
                best = contrast;
                phase = p;
            }
        }
        return (best, phase);
    }

    private static void Mean(SpectralFeatures features, int from, int to, float[] into)
    {
        Array.Clear(into);
        from = Math.Clamp(from, 0, features.Frames - 1);
        // The end is exclusive and at least one frame past the start, so the division below never
        // meets 0.
        to = Math.Clamp(to, from + 1, features.Frames);
        for (int t = from; t < to; t++)
        {
            for (int b = 0; b < into.Length; b++)
                into[b] += features.Bands[t * SpectralFeatures.BandCount + b];
        }
        for (int b = 0; b < into.Length; b++)
            into[b] /= to - from;
    }

    private static void Standardise(float[] values)
    {
        double mean = 0;
        foreach (float v in values)
            mean += v;
        mean /= values.Length;
        double variance = 0;
        foreach (float v in values)
            variance += (v - mean) * (v - mean);
        float spread = (float)Math.Sqrt(variance / values.Length);
        for (int i = 0; i < values.Length; i++)
            values[i] = spread > 0 ? (float)((values[i] - mean) / spread) : 0f;
    }
}
