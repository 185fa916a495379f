namespace Beatweight.Engine;

/// <summary>
/// Slows music with its pitch kept, by waveform-similarity overlap-add: the output is built of
/// windowed pieces of the input laid half a piece apart, each taken from near where the slowed
/// clock says (the output's place × speed), shifted by up to <see cref="SearchMs"/> to where it
/// continues the piece before it most alike, so the waves join without beating. Every channel takes
/// the same pieces, so the stereo image holds. The output has exactly
/// <see cref="MusicCut.StretchedFrames"/> frames, and its frame f sounds the input near frame f × speed:
/// a run that reads song time as position × speed stays on the music's beats.
/// </summary>
public static class TimeStretch
{
    /// <summary>The length of one piece.</summary>
    public const double PieceMs = 46;

    /// <summary>How far a piece may be taken from its place on the slowed clock, either way.</summary>
    public const double SearchMs = 8;

    // The likeness is first looked for on every fourth sample and shift, then around the best at every one.
    private const int Coarse = 4;

    /// <summary>
    /// Stretches <paramref name="input"/> (interleaved frames of <paramref name="channels"/>) to play
    /// at <paramref name="speed"/> of its tempo; speed 1 is a copy.
    /// </summary>
    public static float[] Stretch(ReadOnlySpan<float> input, int channels, int sampleRate, float speed)
    {
        if (channels < 1)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "at least one channel");
        if (sampleRate < 1)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "a positive rate");
        if (!(speed > 0f && speed <= 1f))
            throw new ArgumentOutOfRangeException(nameof(speed), speed, "a speed above 0 and up to 1");
        long inFrames = input.Length / channels;
        long outLong = MusicCut.StretchedFrames(inFrames, speed);
        if (outLong > int.MaxValue / channels)
            throw new ArgumentOutOfRangeException(nameof(input), "too long to stretch in one piece");
        int outFrames = (int)outLong;
        var output = new float[outFrames * channels];
        if (speed == 1f || inFrames == 0)
        {
            input[..output.Length].CopyTo(output);
            return output;
        }

        int piece = Math.Max(16, (int)(sampleRate * PieceMs / 1000.0)) & ~1;
        int hop = piece / 2;
        int search = Math.Max(1, (int)(sampleRate * SearchMs / 1000.0));
        float[] window = Window(piece);
        var weight = new float[outFrames];
        var mono = new float[inFrames];
        for (long f = 0; f < inFrames; f++)
        {
            float sum = 0f;
            for (int c = 0; c < channels; c++)
                sum += input[(int)((f * channels) + c)];
            mono[f] = sum;
        }

        // Where the piece before was taken from; the next one continues best from a hop after it.
        long previous = 0;
        for (long at = 0; at < outFrames; at += hop)
        {
            // A piece sounds its input on average half a piece in; taken that much (less what the
            // slowing leaves) early, what sounds at output frame f is input frame f × speed.
            long nominal = Math.Max(0, (long)Math.Round((at * (double)speed) - (hop * (1.0 - speed))));
            long from = at == 0 ? 0 : Best(mono, previous + hop, nominal, search, hop);
            previous = from;
            int count = (int)Math.Min(piece, outFrames - at);
            for (int i = 0; i < count; i++)
            {
                long src = from + i;
                if (src >= inFrames)
                    break;
                float w = window[i];
                long o = at + i;
                weight[o] += w;
                int oi = (int)(o * channels);
                int si = (int)(src * channels);
                for (int c = 0; c < channels; c++)
                    output[oi + c] += input[si + c] * w;
            }
        }
        for (int o = 0; o < outFrames; o++)
        {
            // The first and last half pieces have one window only: they are brought back to full level.
            float w = weight[o];
            if (w > 1e-3f && MathF.Abs(w - 1f) > 1e-6f)
            {
                for (int c = 0; c < channels; c++)
                    output[(o * channels) + c] /= w;
            }
        }
        return output;
    }

    // The start near nominal (within search) whose first overlap is most like the natural continuation at target.
    private static long Best(float[] mono, long target, long nominal, int search, int overlap)
    {
        long lo = Math.Max(0, nominal - search);
        long hi = Math.Min(mono.Length - overlap - 1, nominal + search);
        if (hi < lo || target + overlap >= mono.Length)
            return Math.Clamp(nominal, 0, Math.Max(0, mono.Length - 1));
        long best = Math.Clamp(nominal, lo, hi);
        double bestScore = double.NegativeInfinity;
        for (long s = lo; s <= hi; s += Coarse)
        {
            double score = Likeness(mono, target, s, overlap, Coarse);
            if (score > bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        long around = best;
        bestScore = double.NegativeInfinity;
        for (long s = Math.Max(lo, around - Coarse + 1); s <= Math.Min(hi, around + Coarse - 1); s++)
        {
            double score = Likeness(mono, target, s, overlap, 1);
            if (score > bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    // Normalised cross-correlation of two stretches of the mono mix.
    private static double Likeness(float[] mono, long a, long b, int length, int step)
    {
        double dot = 0, ea = 0, eb = 0;
        for (int i = 0; i < length; i += step)
        {
            float x = mono[a + i];
            float y = mono[b + i];
            dot += x * y;
            ea += x * x;
            eb += y * y;
        }
        double norm = Math.Sqrt(ea * eb);
        return norm > 1e-12 ? dot / norm : 0;
    }

    // A periodic Hann window: at half-piece overlap two of them sum to one.
    private static float[] Window(int length)
    {
        var window = new float[length];
        for (int i = 0; i < length; i++)
            window[i] = (float)(0.5 - (0.5 * Math.Cos(2 * Math.PI * i / length)));
        return window;
    }
}
