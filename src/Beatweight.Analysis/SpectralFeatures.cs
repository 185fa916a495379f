namespace Beatweight.Analysis;

/// <summary>
/// What the beat tracker and the charter read of the sound, at about a hundred frames a second: the onset
/// strength (how much louder the spectrum got, summed over log bands on a mel-like scale), the same for the
/// bass bands alone, the loudness, and the log band energies themselves.
/// </summary>
internal sealed class SpectralFeatures
{
    public const int Rate = 11025;
    public const int Hop = 110;
    public const int FrameSize = 512;
    public const int BandCount = 36;

    // Bands whose centre lies below this are the bass bands: kicks and bass notes, where downbeats lean.
    private const double BassBelowHz = 160;
    private const double LowestHz = 35;
    private const double HighestHz = 5000;

    // Log compression of the band magnitudes (relative to the song's own loudness).
    private const float Compression = 100f;

    private SpectralFeatures(int frames, int bassBands)
    {
        Frames = frames;
        BassBands = bassBands;
        Onset = new float[frames];
        BassOnset = new float[frames];
        Loudness = new float[frames];
        Bands = new float[frames * BandCount];
    }

    public static double FrameRate => Rate / (double)Hop;

    public int Frames { get; }

    public int BassBands { get; }

    /// <summary>Rise of the log band energies from the frame before, summed over all bands.</summary>
    public float[] Onset { get; }

    /// <summary>The same over the bass bands only.</summary>
    public float[] BassOnset { get; }

    /// <summary>Frame loudness in dB, relative to the whole song's RMS.</summary>
    public float[] Loudness { get; }

    /// <summary>Log band energies, <see cref="BandCount"/> a frame.</summary>
    public float[] Bands { get; }

    /// <summary>The RMS of the whole signal, before it was levelled.</summary>
    public float SignalRms { get; private set; }

    public static double TimeOf(double frame) => frame * Hop / (double)Rate;

    public static SpectralFeatures Compute(ReadOnlySpan<float> mono)
    {
        double power = 0;
        foreach (float x in mono)
            power += x * x;
        float rms = (float)Math.Sqrt(power / Math.Max(1, mono.Length));

        (int[] firstBin, float[][] weights, int bassBands) = Filterbank();
        int frames = mono.Length / Hop + 1;
        var features = new SpectralFeatures(frames, bassBands) { SignalRms = rms };
        if (rms <= 0)
            return features;

        var fft = new RealFft(FrameSize);
        var window = new float[FrameSize];
        // Hann window; magnitudes scaled so that a sine at the song's RMS level reads about 1.
        float scale = 4f / FrameSize / rms;
        for (int i = 0; i < FrameSize; i++)
            window[i] = (float)(0.5 - 0.5 * Math.Cos(2 * Math.PI * i / FrameSize)) * scale;
        var frame = new float[FrameSize];
        var magnitudes = new float[FrameSize / 2 + 1];
        var previous = new float[BandCount];
        float loudnessScale = 1f / (rms * rms * FrameSize);

        for (int t = 0; t < frames; t++)
        {
            int start = t * Hop - FrameSize / 2;
            double energy = 0;
            for (int i = 0; i < FrameSize; i++)
            {
                int at = start + i;
                float x = at >= 0 && at < mono.Length ? mono[at] : 0f;
                energy += x * x;
                frame[i] = x * window[i];
            }
            features.Loudness[t] = 10f * MathF.Log10((float)(energy * loudnessScale) + 1e-9f);
            fft.Magnitudes(frame, magnitudes);

            float flux = 0, bassFlux = 0;
            Span<float> bands = features.Bands.AsSpan(t * BandCount, BandCount);
            for (int b = 0; b < BandCount; b++)
            {
                float sum = 0;
                float[] w = weights[b];
                int first = firstBin[b];
                for (int k = 0; k < w.Length; k++)
                    sum += w[k] * magnitudes[first + k];
                float level = MathF.Log(1f + Compression * sum);
                bands[b] = level;
                if (t > 0)
                {
                    float rise = level - previous[b];
                    if (rise > 0)
                    {
                        flux += rise;
                        if (b < bassBands)
                            bassFlux += rise;
                    }
                }
                previous[b] = level;
            }
            features.Onset[t] = flux;
            features.BassOnset[t] = bassFlux;
        }
        return features;
    }

    /// <summary>Triangular bands evenly spaced in mel, each at least one bin wide.</summary>
    private static (int[] FirstBin, float[][] Weights, int BassBands) Filterbank()
    {
        static double Mel(double hz) => 2595 * Math.Log10(1 + hz / 700);
        static double Hz(double mel) => 700 * (Math.Pow(10, mel / 2595) - 1);
        double binHz = Rate / (double)FrameSize;
        double lo = Mel(LowestHz), hi = Mel(HighestHz);
        var edges = new double[BandCount + 2];
        for (int i = 0; i < edges.Length; i++)
            edges[i] = Hz(lo + (hi - lo) * i / (BandCount + 1)) / binHz;

        var firstBin = new int[BandCount];
        var weights = new float[BandCount][];
        int bass = 0;
        for (int b = 0; b < BandCount; b++)
        {
            double left = edges[b], centre = edges[b + 1], right = edges[b + 2];
            if (centre * binHz < BassBelowHz)
                bass = b + 1;
            int first = Math.Max(1, (int)Math.Ceiling(left));
            int last = Math.Max(first, (int)Math.Floor(right));
            var w = new float[last - first + 1];
            float total = 0;
            for (int k = first; k <= last; k++)
            {
                double v = k <= centre ? (k - left) / Math.Max(1e-6, centre - left) : (right - k) / Math.Max(1e-6, right - centre);
                w[k - first] = (float)Math.Clamp(v, 0, 1);
                total += w[k - first];
            }
            if (total <= 0)
            {
                w[(int)Math.Clamp(Math.Round(centre) - first, 0, w.Length - 1)] = 1;
                total = 1;
            }
            for (int k = 0; k < w.Length; k++)
                w[k] /= total;
            firstBin[b] = first;
            weights[b] = w;
        }
        return (firstBin, weights, bass);
    }
}
