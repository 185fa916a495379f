namespace BeatSet;

/// <summary>
/// The usual score of a beat tracker: a beat within ±70 ms of a true beat is a hit (each true beat matched
/// at most once), F the harmonic mean of precision and recall; the first five seconds are left out.
/// </summary>
internal static class Score
{
    private const double Window = 0.07;
    private const double Skip = 5;

    public static double F(double[] truth, double[] beats)
    {
        double[] reference = [.. truth.Where(t => t >= Skip).Order()];
        double[] estimate = [.. beats.Where(t => t >= Skip).Order()];
        if (reference.Length == 0 || estimate.Length == 0)
            return reference.Length == estimate.Length ? 1 : 0;
        int hits = 0, e = 0;
        foreach (double r in reference)
        {
            while (e < estimate.Length && estimate[e] < r - Window)
                e++;
            if (e < estimate.Length && estimate[e] <= r + Window)
            {
                hits++;
                e++;
            }
        }
        double precision = hits / (double)estimate.Length, recall = hits / (double)reference.Length;
        return precision + recall > 0 ? 2 * precision * recall / (precision + recall) : 0;
    }
}
