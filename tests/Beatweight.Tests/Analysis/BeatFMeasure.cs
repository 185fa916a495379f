namespace Beatweight.Tests.Analysis;

/// <summary>
/// The usual score of a beat tracker: a detected beat within ±70 ms of an annotated beat is a hit (each
/// annotated beat matched at most once); F is the harmonic mean of precision and recall. Beats in the first
/// five seconds are left out on both sides, as the tracker is given time to lock on.
/// </summary>
public static class BeatFMeasure
{
    public const double Window = 0.07;
    public const double SkipSeconds = 5;

    public static double Score(IReadOnlyList<double> annotated, IReadOnlyList<double> detected, double skip = SkipSeconds)
    {
        List<double> reference = [.. annotated.Where(t => t >= skip).Order()];
        List<double> estimate = [.. detected.Where(t => t >= skip).Order()];
        if (reference.Count == 0 && estimate.Count == 0)
            return 1;
        if (reference.Count == 0 || estimate.Count == 0)
            return 0;

        // On a line with one window width, matching each annotation to the earliest free detection in
        // reach is a largest matching.
        int hits = 0, e = 0;
        foreach (double r in reference)
        {
            while (e < estimate.Count && estimate[e] < r - Window)
                e++;
            if (e < estimate.Count && estimate[e] <= r + Window)
            {
                hits++;
                e++;
            }
        }
        double precision = hits / (double)estimate.Count, recall = hits / (double)reference.Count;
        return precision + recall > 0 ? 2 * precision * recall / (precision + recall) : 0;
    }
}
