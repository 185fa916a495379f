/*
 * Turns a block of real samples into unscaled magnitudes, one for each frequency bin. The
 * constructor works out the tables that depend on the size alone; Magnitudes then loads the
 * samples in bit-reversed order, runs the butterfly stages in place and splits the result. Its
 * working arrays belong to the instance and are overwritten by each call, so calls on one instance
 * must not overlap.
 */
namespace Beatweight.Analysis;

/// <summary>
/// Magnitude spectrum of a real frame whose length is a power of two: one complex transform of half the
/// length on the even and odd samples, then the split that turns it into the real frame's spectrum.
/// </summary>
internal sealed class RealFft
{
    private readonly int size;
    private readonly int half;
    private readonly float[] twiddleRe;
    private readonly float[] twiddleIm;
    private readonly float[] splitCos;
    private readonly float[] splitSin;
    private readonly int[] reversed;
    private readonly float[] re;
    private readonly float[] im;

    public RealFft(int size)
    {
        // Clearing the lowest set bit leaves 0 only for a power of two: 8 & 7 is 0, but 6 & 5 is
        // 4.
        if (size < 4 || (size & (size - 1)) != 0)
            throw new ArgumentOutOfRangeException(nameof(size), size, "a power of two from 4");
        this.size = size;
        half = size / 2;
        twiddleRe = new float[half / 2];
        twiddleIm = new float[half / 2];
        for (int k = 0; k < half / 2; k++)
        {
            double a = -2 * Math.PI * k / half;
            twiddleRe[k] = (float)Math.Cos(a);
            twiddleIm[k] = (float)Math.Sin(a);
        }
        splitCos = new float[half + 1];
        splitSin = new float[half + 1];
        for (int k = 0; k <= half; k++)
        {
            double a = 2 * Math.PI * k / size;
            splitCos[k] = (float)Math.Cos(a);
            splitSin[k] = (float)Math.Sin(a);
        }
        // For size 8 there are 4 slots and 2 bits, so index 1 (01) maps to slot 2 (10).
        reversed = new int[half];
        int bits = System.Numerics.BitOperations.Log2((uint)half);
        for (int i = 0; i < half; i++)
        {
            int r = 0;
            for (int b = 0; b < bits; b++)
                r |= ((i >> b) & 1) << (bits - 1 - b);
            reversed[i] = r;
        }
        re = new float[half];
        im = new float[half];
    }

    public int Size => size;

    /// <summary>Writes |X[k]| for k = 0 .. size/2 of <paramref name="frame"/> (size samples) into <paramref name="magnitudes"/>.</summary>
    public void Magnitudes(ReadOnlySpan<float> frame, Span<float> magnitudes)
    {
        for (int i = 0; i < half; i++)
        {
            int r = reversed[i];
            // Even samples become the real parts and odd samples the imaginary parts, which is how
            // half the length suffices.
            re[r] = frame[2 * i];
            im[r] = frame[2 * i + 1];
        }
        for (int length = 2; length <= half; length <<= 1)
        {
            int span = length / 2;
            // The twiddle table is made for the full half length, and shorter stages step through
            // it: with half 8 and length 4, entries 0 and 2 are used.
            int stride = half / length;
            for (int start = 0; start < half; start += length)
            {
                for (int j = 0; j < span; j++)
                {
                    float wr = twiddleRe[j * stride], wi = twiddleIm[j * stride];
                    int a = start + j, b = a + span;
                    float tr = re[b] * wr - im[b] * wi;
                    float ti = re[b] * wi + im[b] * wr;
                    // The lower output is written first because it needs the old value at a, which
                    // the additions below overwrite.
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                }
            }
        }
        for (int k = 0; k <= half; k++)
        {
            // The transform repeats after half bins, so bin half reads bin 0 again. Other bins
            // pair with their mirror: for size 8, k = 1 pairs bins 1 and 3.
            int p = k == half ? 0 : k;
            int q = k == 0 ? 0 : half - k;
            float a = re[p], b = im[p], c = re[q], d = im[q];
            // The sum with the mirror's conjugate gives the even samples' spectrum (er, ei), the
            // difference that of the odd samples (or, oi).
            float er = (a + c) * 0.5f, ei = (b - d) * 0.5f;
            float or = (b + d) * 0.5f, oi = -(a - c) * 0.5f;
            float cs = splitCos[k], sn = splitSin[k];
            float xr = er + cs * or + sn * oi;
            float xi = ei + cs * oi - sn * or;
            magnitudes[k] = MathF.Sqrt(xr * xr + xi * xi);
        }
    }
}
