namespace Beatweight.Analysis;

/// <summary>
/// Moves each beat onto the attack of the note it was found on. The onset strength is read through a
/// window some 46 ms wide, so it peaks while the attack is still entering the window, about a hundredth
/// of a second before the note starts; how much before depends on the sound (a click, a kick, a mix).
/// Near each beat the samples themselves show the attack: the point where the energy just after it
/// most outweighs the energy just before it. A beat with no clear attack near it (a soft beat in a held
/// chord) moves by the song's usual amount instead.
/// </summary>
internal static class AttackFinder
{
    // Where the attack is looked for, from the beat's onset frame: the window's lead puts it after.
    private const double SearchFromSeconds = -0.008;
    private const double SearchToSeconds = 0.02;

    // The stretches compared before and after each point.
    private const double SpanSeconds = 0.003;

    // An attack must raise the energy at least this much (3 dB) to count; and energy is floored at this
    // fraction of the song's mean energy, so a rise out of silence is not infinite.
    private const double ClearRise = 2.0;
    private const double Floor = 1e-3;

    /// <summary>Moves <paramref name="times"/> (seconds, ascending) onto their attacks in <paramref name="mono"/>.</summary>
    public static void Place(ReadOnlySpan<float> mono, int rate, double[] times)
    {
        if (times.Length == 0 || mono.Length == 0)
            return;
        double power = 0;
        for (int i = 1; i < mono.Length; i++)
            power += (double)(mono[i] - mono[i - 1]) * (mono[i] - mono[i - 1]);
        int span = Math.Max(1, (int)Math.Round(SpanSeconds * rate));
        double floor = Floor * span * power / mono.Length;

        var moves = new double[times.Length];
        var found = new bool[times.Length];
        var clear = new List<double>(times.Length);
        int from = (int)Math.Floor(SearchFromSeconds * rate), to = (int)Math.Ceiling(SearchToSeconds * rate);
        var energy = new double[to - from + 2 * span + 1];
        for (int b = 0; b < times.Length; b++)
        {
            int centre = (int)Math.Round(times[b] * rate);
            int first = centre + from - span;
            // energy[k] is the sum of squares of the samples from first to first + k - 1.
            energy[0] = 0;
            for (int k = 1; k < energy.Length; k++)
            {
                int at = first + k - 1;
                float x = at >= 1 && at < mono.Length ? mono[at] - mono[at - 1] : 0f;
                energy[k] = energy[k - 1] + (double)x * x;
            }
            double best = 0;
            int arg = 0;
            for (int i = span; i + span < energy.Length; i++)
            {
                double before = energy[i] - energy[i - span], after = energy[i + span] - energy[i];
                double rise = (after + floor) / (before + floor);
                if (rise > best)
                {
                    best = rise;
                    arg = i;
                }
            }
            if (best >= ClearRise)
            {
                moves[b] = (first + arg) / (double)rate - times[b];
                found[b] = true;
                clear.Add(moves[b]);
            }
        }

        double usual = 0;
        if (clear.Count > 0)
        {
            clear.Sort();
            usual = clear[clear.Count / 2];
        }
        for (int b = 0; b < times.Length; b++)
            times[b] = Math.Max(0, times[b] + (found[b] ? moves[b] : usual));

        // A move must not turn two beats round.
        for (int b = 1; b < times.Length; b++)
            times[b] = Math.Max(times[b], times[b - 1]);
    }
}
