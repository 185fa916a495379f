namespace Beatweight.Analysis;

/// <summary>
/// The local tempo through the song. The onset strength's autocorrelation over windows of a few
/// seconds gives each window a salience for every tempo from 40 to 240 BPM; a prior around 120 BPM
/// and the support of the half tempo settle which metrical level is the beat; a path through the
/// windows (Viterbi) lets the tempo drift and ramp but not jump, so an octave error cannot creep in
/// through a break or a soft passage.
/// </summary>
internal static class TempoTracker
{
    public const double SlowestBpm = 40;
    public const double FastestBpm = 240;
    private const double PriorBpm = 120;
    private const double PriorOctaves = 1.3;

    // Tempo grid: one step is half a percent.
    private const double GridStep = 1.005;

    private const double WindowSeconds = 8;
    private const double StepSeconds = 1;

    // What a change of one grid step between neighbouring windows costs, against a salience of 0 to 1;
    // steps beyond the largest are not allowed at all.
    private const float StepCost = 0.03f;
    private const int LargestStep = 8;

    /// <summary>The beat period in frames at every frame of <paramref name="onset"/>.</summary>
    public static float[] LocalPeriods(float[] onset, double frameRate)
    {
        int frames = onset.Length;
        int window = (int)(WindowSeconds * frameRate);
        int step = (int)(StepSeconds * frameRate);
        int minLag = (int)Math.Floor(frameRate * 60 / FastestBpm);
        int maxLag = Math.Min(window - 1, (int)Math.Ceiling(frameRate * 60 / SlowestBpm) * 4 + 2);
        window = Math.Max(window, Math.Min(frames, window));

        int states = (int)(Math.Log(FastestBpm / SlowestBpm) / Math.Log(GridStep)) + 1;
        var bpm = new double[states];
        var prior = new float[states];
        for (int s = 0; s < states; s++)
        {
            bpm[s] = SlowestBpm * Math.Pow(GridStep, s);
            double octaves = Math.Log2(bpm[s] / PriorBpm) / PriorOctaves;
            prior[s] = (float)Math.Exp(-0.5 * octaves * octaves);
        }

        var starts = new List<int>();
        for (int start = 0; start + window <= Math.Max(window, frames); start += step)
        {
            starts.Add(start);
            if (start + window >= frames)
                break;
        }

        var acf = new float[maxLag + 1];
        var segment = new float[window];
        var taper = new float[window];
        for (int i = 0; i < window; i++)
            taper[i] = (float)(0.5 - 0.5 * Math.Cos(2 * Math.PI * (i + 0.5) / window));
        var salience = new float[starts.Count][];
        for (int w = 0; w < starts.Count; w++)
        {
            Autocorrelate(onset, starts[w], segment, taper, acf, minLag / 2);
            var row = new float[states];
            float best = 1e-9f;
            for (int s = 0; s < states; s++)
            {
                double lag = frameRate * 60 / bpm[s];
                // The beat's own period, and the half and whole bar that group it.
                float value = (Interpolate(acf, lag) + 0.5f * Interpolate(acf, 2 * lag) + 0.5f * Interpolate(acf, 4 * lag)) * prior[s];
                row[s] = value;
                best = Math.Max(best, value);
            }
            for (int s = 0; s < states; s++)
                row[s] /= best;
            salience[w] = row;
        }

        int[] path = Viterbi(salience, states);
        var periods = new float[frames];
        for (int t = 0; t < frames; t++)
        {
            // Window centres carry the path; frames between them take the tempo in between.
            double position = (t - window / 2.0) / step;
            int w = Math.Clamp((int)Math.Floor(position), 0, starts.Count - 1);
            int next = Math.Min(w + 1, starts.Count - 1);
            double f = Math.Clamp(position - w, 0, 1);
            double logBpm = Math.Log(bpm[path[w]]) * (1 - f) + Math.Log(bpm[path[next]]) * f;
            periods[t] = (float)(frameRate * 60 / Math.Exp(logBpm));
        }
        return periods;
    }

    internal static void Autocorrelate(float[] onset, int start, float[] segment, float[] taper, float[] acf, int fromLag)
    {
        float norm = Taper(onset, start, segment, taper);
        Array.Clear(acf);
        for (int lag = fromLag; lag < acf.Length && lag < segment.Length; lag++)
            acf[lag] = Lag(segment, lag, norm);
    }

    /// <summary>The onsets from <paramref name="start"/>, less their mean, tapered into <paramref name="segment"/>; returns 1 / their energy.</summary>
    internal static float Taper(float[] onset, int start, float[] segment, float[] taper)
    {
        int n = segment.Length;
        double mean = 0;
        for (int i = 0; i < n; i++)
            mean += start + i < onset.Length ? onset[start + i] : 0;
        mean /= n;
        double energy = 0;
        for (int i = 0; i < n; i++)
        {
            float x = start + i < onset.Length ? onset[start + i] : 0;
            segment[i] = (float)((x - mean) * taper[i]);
            energy += segment[i] * segment[i];
        }
        return energy > 0 ? (float)(1 / energy) : 0f;
    }

    /// <summary>The tapered segment's autocorrelation at one lag, 0 to 1.</summary>
    internal static float Lag(float[] segment, int lag, float norm)
    {
        float sum = 0;
        for (int i = 0; i + lag < segment.Length; i++)
            sum += segment[i] * segment[i + lag];
        return Math.Max(0f, sum * norm);
    }

    internal static float Interpolate(float[] values, double at)
    {
        int i = (int)at;
        if (i + 1 >= values.Length)
            return 0f;
        float f = (float)(at - i);
        return values[i] * (1 - f) + values[i + 1] * f;
    }

    private static int[] Viterbi(float[][] salience, int states)
    {
        int windows = salience.Length;
        var score = (float[])salience[0].Clone();
        var next = new float[states];
        var back = new int[windows][];
        for (int w = 1; w < windows; w++)
        {
            var from = new int[states];
            for (int s = 0; s < states; s++)
            {
                float best = float.NegativeInfinity;
                int arg = s;
                int lo = Math.Max(0, s - LargestStep), hi = Math.Min(states - 1, s + LargestStep);
                for (int p = lo; p <= hi; p++)
                {
                    float v = score[p] - StepCost * Math.Abs(p - s);
                    if (v > best)
                    {
                        best = v;
                        arg = p;
                    }
                }
                next[s] = best + salience[w][s];
                from[s] = arg;
            }
            back[w] = from;
            (score, next) = (next, score);
        }
        var path = new int[windows];
        int end = 0;
        for (int s = 1; s < states; s++)
        {
            if (score[s] > score[end])
                end = s;
        }
        path[windows - 1] = end;
        for (int w = windows - 1; w > 0; w--)
            path[w - 1] = back[w][path[w]];
        return path;
    }
}
