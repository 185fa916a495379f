namespace Beatweight.Analysis;

/// <summary>
/// Places the beats: dynamic programming over the onset strength, where each beat looks back for the
/// best previous beat about one local period earlier, paying for any interval that strays from that
/// period. The chain keeps its pulse through soft or empty stretches (nothing there pulls it away) and
/// bends with the local tempo, so ramps and tempo changes are followed.
/// </summary>
internal static class BeatTracker
{
    // How strictly beats keep the local period: the cost of an interval is Tightness × ln(interval / period)².
    private const float Tightness = 120f;

    /// <summary>Beat frames (fractional, refined between frames) in time order.</summary>
    public static List<double> Track(float[] onset, float[] periods)
    {
        int frames = onset.Length;
        float[] score = LocalScore(onset, periods);
        var cumulative = new float[frames];
        var back = new int[frames];
        for (int t = 0; t < frames; t++)
        {
            float period = periods[t];
            int from = t - (int)Math.Round(2 * period);
            int to = t - (int)Math.Round(period / 2);
            float best = 0;
            int arg = -1;
            if (to >= 0)
            {
                best = float.NegativeInfinity;
                for (int p = Math.Max(0, from); p <= to; p++)
                {
                    float ratio = MathF.Log((t - p) / period);
                    float v = cumulative[p] - Tightness * ratio * ratio;
                    if (v > best)
                    {
                        best = v;
                        arg = p;
                    }
                }
            }
            cumulative[t] = score[t] + best;
            back[t] = arg;
        }

        int last = LastBeat(cumulative);
        var beats = new List<double>();
        for (int t = last; t >= 0; t = back[t])
            beats.Add(Refine(onset, t));
        beats.Reverse();
        return beats;
    }

    /// <summary>The onset strength over its spread, lightly smoothed, so a beat finds the peak near it.</summary>
    private static float[] LocalScore(float[] onset, float[] periods)
    {
        int frames = onset.Length;
        double mean = 0;
        foreach (float x in onset)
            mean += x;
        mean /= Math.Max(1, frames);
        double variance = 0;
        foreach (float x in onset)
            variance += (x - mean) * (x - mean);
        float spread = (float)Math.Sqrt(variance / Math.Max(1, frames - 1));
        float inverse = spread > 0 ? 1f / spread : 0f;

        float[] sorted = (float[])periods.Clone();
        Array.Sort(sorted);
        float period = sorted.Length > 0 ? sorted[sorted.Length / 2] : 50f;
        int radius = Math.Max(1, (int)(period / 8));
        double sigma = period / 32.0;
        var kernel = new float[2 * radius + 1];
        for (int i = -radius; i <= radius; i++)
            kernel[i + radius] = (float)Math.Exp(-0.5 * (i / sigma) * (i / sigma));

        var score = new float[frames];
        for (int t = 0; t < frames; t++)
        {
            float sum = 0;
            for (int i = -radius; i <= radius; i++)
            {
                int at = t + i;
                if (at >= 0 && at < frames)
                    sum += kernel[i + radius] * onset[at];
            }
            score[t] = sum * inverse;
        }
        return score;
    }

    /// <summary>The end of the chain: the last frame near the end that is a strong peak of the cumulative score.</summary>
    private static int LastBeat(float[] cumulative)
    {
        int frames = cumulative.Length;
        var peaks = new List<float>();
        for (int t = 1; t < frames - 1; t++)
        {
            if (cumulative[t] > cumulative[t - 1] && cumulative[t] >= cumulative[t + 1])
                peaks.Add(cumulative[t]);
        }
        if (peaks.Count == 0)
            return frames - 1;
        peaks.Sort();
        float median = peaks[peaks.Count / 2];
        for (int t = frames - 2; t > 0; t--)
        {
            if (cumulative[t] > cumulative[t - 1] && cumulative[t] >= cumulative[t + 1] && cumulative[t] >= 0.5f * median)
            {
                return t;
            }
        }
        return frames - 1;
    }

    /// <summary>A beat frame moved to the top of a parabola through the onset at it and its neighbours, when it sits on a peak.</summary>
    private static double Refine(float[] onset, int t)
    {
        if (t <= 0 || t >= onset.Length - 1)
            return t;
        float a = onset[t - 1], b = onset[t], c = onset[t + 1];
        float curve = a - 2 * b + c;
        if (b < a || b < c || curve >= 0)
            return t;
        return t + Math.Clamp(0.5 * (a - c) / curve, -0.5, 0.5);
    }
}
