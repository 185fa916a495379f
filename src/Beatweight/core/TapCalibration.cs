namespace Beatweight.Core;

/// <summary>
/// Turns the player's taps on a click track into the audio offset: each tap's error against the
/// beat nearest to it; the median of the errors; the taps more than <see cref="OutlierMs"/> from
/// that median dropped (a missed beat, a double tap); the offset is the median of the rest, and
/// their standard deviation is the spread. Fewer than <see cref="MinTaps"/> counted taps or a spread
/// above <see cref="MaxSpreadMs"/> asks for another try.
/// </summary>
public static class TapCalibration
{
    public const double OutlierMs = 100;
    public const double MaxSpreadMs = 30;
    public const int MinTaps = 8;

    /// <summary>The result for taps at <paramref name="tapsMs"/> on beats at <paramref name="beatsMs"/> (both on the music clock, in order or not).</summary>
    public static CalibrationResult Compute(IReadOnlyList<double> tapsMs, IReadOnlyList<double> beatsMs)
    {
        ArgumentNullException.ThrowIfNull(tapsMs);
        ArgumentNullException.ThrowIfNull(beatsMs);
        var errors = new List<double>(tapsMs.Count);
        if (beatsMs.Count > 0)
        {
            foreach (double tap in tapsMs)
            {
                if (double.IsFinite(tap))
                    errors.Add(tap - Nearest(beatsMs, tap));
            }
        }
        if (errors.Count == 0)
            return new CalibrationResult(0, 0, 0, 0);
        double median = Median(errors);
        var kept = new List<double>(errors.Count);
        foreach (double e in errors)
        {
            if (Math.Abs(e - median) <= OutlierMs)
                kept.Add(e);
        }
        double offset = Median(kept);
        double mean = 0;
        foreach (double e in kept)
            mean += e;
        mean /= kept.Count;
        double squares = 0;
        foreach (double e in kept)
            squares += (e - mean) * (e - mean);
        return new CalibrationResult(offset, Math.Sqrt(squares / kept.Count), kept.Count, errors.Count);
    }

    private static double Nearest(IReadOnlyList<double> beats, double tap)
    {
        double best = beats[0];
        foreach (double beat in beats)
        {
            if (Math.Abs(tap - beat) < Math.Abs(tap - best))
                best = beat;
        }
        return best;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }
}
