/*
 * Splits a beat-tracked song into consecutive sections and gives each a relative intensity and
 * busyness. Find averages the features over each bar, standardises them, scores how much the sound
 * changes at each bar line, picks cuts from the highest score down, and builds the sections from
 * the cuts in song order. Standardise must run before the scoring, as it puts decibels, onsets and
 * band levels on one scale. The first downbeat must lie within the beats, since the first section
 * opens on it.
 */
namespace Beatweight.Analysis;

/// <summary>
/// Cuts the song into sections at the bars where its sound changes most: a novelty curve compares the
/// loudness, onset density and spectral balance of the bars before each bar line with the bars after it,
/// and its clear peaks, a few bars apart at least, are the section changes.
/// </summary>
internal static class SectionFinder
{
    private const int CompareBars = 4;
    private const int ShortestBars = 4;
    private const int Balance = 6;

    public static List<SongSection> Find(IReadOnlyList<double> beatFrames, IReadOnlyList<double> beatTimes, int beatsPerBar, int firstDownbeat, SpectralFeatures features, double duration)
    {
        // Beats before the first downbeat belong to no bar, and so to no section.
        var barStarts = new List<int>();
        for (int i = firstDownbeat; i < beatFrames.Count; i += beatsPerBar)
            barStarts.Add(i);
        int bars = barStarts.Count;
        // Each bar is a row of 8 numbers: loudness, onset density, then 6 averages over groups of
        // bands.
        int width = 2 + Balance;
        var feature = new float[bars * width];
        var shape = new double[Balance];
        for (int b = 0; b < bars; b++)
        {
            int from = (int)beatFrames[barStarts[b]];
            // The last bar has no following bar line, so its end is estimated from the average
            // beat length and capped at the last frame.
            int to = b + 1 < bars ? (int)beatFrames[barStarts[b + 1]] : Math.Min(features.Frames, from + (int)(beatsPerBar * Period(beatFrames)));
            to = Math.Clamp(to, from + 1, features.Frames);
            from = Math.Clamp(from, 0, to - 1);
            double loud = 0, onset = 0;
            Array.Clear(shape);
            for (int t = from; t < to; t++)
            {
                // Loudness is averaged as power and then turned back to decibels, so loud frames
                // dominate: 0 and -20 dB average to about -3, not -10. The small term added before
                // the logarithm keeps silence finite.
                loud += Math.Pow(10, features.Loudness[t] / 10);
                onset += features.Onset[t];
                for (int k = 0; k < SpectralFeatures.BandCount; k++)
                    shape[k * Balance / SpectralFeatures.BandCount] += features.Bands[t * SpectralFeatures.BandCount + k];
            }
            int count = to - from;
            feature[b * width] = (float)(10 * Math.Log10(loud / count + 1e-9));
            feature[b * width + 1] = (float)(onset / count);
            for (int k = 0; k < Balance; k++)
                feature[b * width + 2 + k] = (float)(shape[k] / count / (SpectralFeatures.BandCount / Balance));
        }
        Standardise(feature, bars, width);

        var novelty = new float[bars];
        for (int b = 1; b < bars; b++)
        {
            // Near either end fewer bars are available, and both sides shrink alike: at bar 2 of
            // 20, two bars are compared with two.
            int n = Math.Min(CompareBars, Math.Min(b, bars - b));
            double d = 0;
            for (int k = 0; k < width; k++)
            {
                double left = 0, right = 0;
                for (int j = 1; j <= n; j++)
                {
                    left += feature[(b - j) * width + k];
                    // The right side starts with bar b itself: for b = 10 and n = 4, bars 6 to 9
                    // are set against 10 to 13.
                    right += feature[(b + j - 1) * width + k];
                }
                double diff = (right - left) / n;
                d += diff * diff;
            }
            // Dividing by the width gives the root mean square difference over the columns. Bar 0
            // has nothing before it and stays 0.
            novelty[b] = (float)Math.Sqrt(d / width);
        }

        var cuts = new List<int> { 0 };
        // Strongest changes come first, so where two lie too close together the stronger one keeps
        // its place.
        var order = Enumerable.Range(1, Math.Max(0, bars - 1)).OrderByDescending(b => novelty[b]).ToList();
        float threshold = Threshold(novelty);
        foreach (int b in order)
        {
            // The order is descending, so no later bar can reach the threshold either.
            if (novelty[b] < threshold)
                break;
            if (b < ShortestBars || bars - b < ShortestBars)
                continue;
            // With cuts at 0 and 12, bar 10 is refused but bar 16 can still be taken if the song
            // has at least 20 bars.
            if (cuts.TrueForAll(c => Math.Abs(c - b) >= ShortestBars))
                cuts.Add(b);
        }
        // Cuts were added by strength; the loop below reads each section's end from the next cut
        // and needs them in song order.
        cuts.Sort();

        var sections = new List<SongSection>();
        var loudness = new List<float>();
        var busy = new List<float>();
        for (int c = 0; c < cuts.Count; c++)
        {
            int fromBar = cuts[c], toBar = c + 1 < cuts.Count ? cuts[c + 1] : bars;
            int firstBeat = barStarts[fromBar];
            int endBeat = toBar < bars ? barStarts[toBar] : beatFrames.Count;
            double l = 0, o = 0;
            for (int b = fromBar; b < toBar; b++)
            {
                l += feature[b * width];
                o += feature[b * width + 1];
            }
            loudness.Add((float)(l / (toBar - fromBar)));
            busy.Add((float)(o / (toBar - fromBar)));
            // A section ends where the next begins. The last one runs one average beat past the
            // final beat, but not beyond the song's duration.
            double end = endBeat < beatTimes.Count ? beatTimes[endBeat] : Math.Min(duration, beatTimes[^1] + Period(beatFrames) / SpectralFeatures.FrameRate);
            sections.Add(new SongSection(firstBeat, endBeat - firstBeat, beatTimes[firstBeat], end, 0, 0));
        }
        // Intensity and busyness are relative to the whole song, so they can be filled in only
        // once all sections are averaged.
        float[] intensity = Ranks(loudness);
        float[] busyness = Ranks(busy);
        for (int s = 0; s < sections.Count; s++)
            sections[s] = sections[s] with { Intensity = intensity[s], Busyness = busyness[s] };
        return sections;
    }

    /// <summary>
    /// Average frames per beat across the song; a single beat gives no interval, so a fixed 50 is
    /// used.
    /// </summary>
    private static double Period(IReadOnlyList<double> beatFrames) =>
        beatFrames.Count > 1 ? (beatFrames[^1] - beatFrames[0]) / (beatFrames.Count - 1) : 50;

    private static float Threshold(float[] novelty)
    {
        // A lone bar has no inner bar line to cut at, and an infinite threshold rules cuts out.
        if (novelty.Length < 2)
            return float.PositiveInfinity;
        double mean = 0;
        for (int i = 1; i < novelty.Length; i++)
            mean += novelty[i];
        mean /= novelty.Length - 1;
        double variance = 0;
        for (int i = 1; i < novelty.Length; i++)
            variance += (novelty[i] - mean) * (novelty[i] - mean);
        // Half a standard deviation above the mean, with the unused entry 0 left out: for 0, 1, 1,
        // 4 the mean is 2 and the threshold about 2.71.
        return (float)(mean + 0.5 * Math.Sqrt(variance / (novelty.Length - 1)));
    }

    /// <summary>Each value placed between 0 (lowest) and 1 (highest) by its distance along the range of values.</summary>
    private static float[] Ranks(List<float> values)
    {
        float lo = values.Count > 0 ? values.Min() : 0, hi = values.Count > 0 ? values.Max() : 0;
        var result = new float[values.Count];
        // Values -1, 0 and 3 become 0, 0.25 and 1. Where they barely differ, as with a single
        // section, each gets the middle value 0.5.
        for (int i = 0; i < values.Count; i++)
            result[i] = hi - lo > 1e-6f ? (values[i] - lo) / (hi - lo) : 0.5f;
        return result;
    }

    private static void Standardise(float[] feature, int rows, int width)
    {
        for (int k = 0; k < width; k++)
        {
            double mean = 0;
            for (int r = 0; r < rows; r++)
                mean += feature[r * width + k];
            mean /= Math.Max(1, rows);
            double variance = 0;
            for (int r = 0; r < rows; r++)
                variance += (feature[r * width + k] - mean) * (feature[r * width + k] - mean);
            double spread = Math.Sqrt(variance / Math.Max(1, rows));
            // Each column is scaled by itself over all bars. One that never varies becomes 0 and
            // adds nothing to the novelty.
            for (int r = 0; r < rows; r++)
                feature[r * width + k] = spread > 1e-9 ? (float)((feature[r * width + k] - mean) / spread) : 0f;
        }
    }
}
