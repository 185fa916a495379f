namespace Beatweight.Analysis;

/// <summary>
/// Whether a sound has a pulse a runner could follow. Music with a beat repeats itself at its beat, its
/// half bar or its bar: the onset strength's autocorrelation at one of those lags stands out (0.3 and
/// more, window by window through the song, rubato piano and slow strings included). Noise and speech do
/// not repeat (below 0.18) however the tracker laid its beats on them; a held drone repeats only in
/// ripples far too faint to be heard as beats.
/// </summary>
internal static class PulseClarity
{
    /// <summary>The clarity below which a sound is refused as having no steady beat.</summary>
    public const float Least = 0.22f;

    /// <summary>The onset strength (rise summed over the bands) that the loudest moments must reach to be heard as struck.</summary>
    public const float LeastStrike = 2f;

    private const double WindowSeconds = 8;
    private const double StepSeconds = 2;

    // The lags that show a pulse, in beats: the half beat, the beat, the half bar and the bars of three
    // and four; each looked at this far either side.
    private static ReadOnlySpan<float> Multiples => [0.5f, 1, 2, 3, 4];
    private const float Slack = 0.05f;

    /// <summary>The median over windows of the clearest repetition at the local period's multiples, 0 to 1.</summary>
    public static float Measure(float[] onset, float[] periods, double frameRate)
    {
        int frames = onset.Length;
        int window = Math.Min(frames, (int)(WindowSeconds * frameRate));
        int step = (int)(StepSeconds * frameRate);
        var segment = new float[window];
        var taper = new float[window];
        for (int i = 0; i < window; i++)
            taper[i] = (float)(0.5 - 0.5 * Math.Cos(2 * Math.PI * (i + 0.5) / window));

        // Only the few lags asked about are worked out, not the whole autocorrelation.
        var values = new List<float>();
        for (int start = 0; start + window <= frames; start += step)
        {
            float norm = TempoTracker.Taper(onset, start, segment, taper);
            float period = periods[start + window / 2];
            float best = 0;
            foreach (float m in Multiples)
            {
                // A little either side: in rubato the local period is only roughly known.
                int from = Math.Max(1, (int)Math.Floor(m * period * (1 - Slack)));
                int to = Math.Min(window - 1, (int)Math.Ceiling(m * period * (1 + Slack)));
                for (int lag = from; lag <= to; lag++)
                    best = Math.Max(best, TempoTracker.Lag(segment, lag, norm));
            }
            values.Add(best);
        }
        if (values.Count == 0)
            return 0;
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>How hard the loudest moments are struck: the onset strength that one frame in a hundred reaches.</summary>
    public static float Strike(float[] onset)
    {
        if (onset.Length == 0)
            return 0;
        float[] sorted = (float[])onset.Clone();
        Array.Sort(sorted);
        return sorted[(int)(0.99 * (sorted.Length - 1))];
    }
}
