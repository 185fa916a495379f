namespace Beatweight.Analysis;

/// <summary>
/// Brings decoded audio to one mono channel at the analysis rate as it streams in, block by block, so
/// no full-rate copy is ever kept. Channels are averaged; the rate is lowered by averaging each output
/// sample's stretch of input (a box filter: enough against aliasing for beat analysis) and raised by
/// straight-line interpolation.
/// </summary>
public sealed class MonoResampler
{
    private readonly double step;
    private readonly float scale;
    private float[] output;
    private int count;
    private long frames;

    // Lowering: the running sum of the output sample being filled and where it ends in input frames.
    private double sum;
    private double edge;

    // Raising: the frame before the current one.
    private float previous;

    /// <summary>A resampler from <paramref name="sourceRate"/> to <paramref name="rate"/>.</summary>
    /// <param name="sourceRate">Input frames a second.</param>
    /// <param name="rate">Output samples a second.</param>
    /// <param name="expectedSeconds">About how long the input is, so the output is laid out once (0 when not known).</param>
    public MonoResampler(int sourceRate, int rate, double expectedSeconds = 0)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sourceRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(rate, 1);
        step = sourceRate / (double)rate;
        scale = (float)(1.0 / step);
        edge = step;
        output = new float[(int)Math.Clamp((expectedSeconds * rate) + 16, 1024, int.MaxValue / 2)];
    }

    /// <summary>Input frames taken so far.</summary>
    public long Frames => frames;

    /// <summary>Takes interleaved frames of <paramref name="channels"/> samples.</summary>
    public void Push(ReadOnlySpan<float> interleaved, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        float average = 1f / channels;
        int n = interleaved.Length / channels;
        for (int f = 0; f < n; f++)
        {
            float x = 0;
            int at = f * channels;
            for (int c = 0; c < channels; c++)
                x += interleaved[at + c];
            Take(x * average);
        }
    }

    /// <summary>
    /// The output for the input taken: (int)(frames / step) samples, counting only the first
    /// <paramref name="limitFrames"/> input frames when given.
    /// </summary>
    public float[] Finish(long? limitFrames = null)
    {
        long taken = limitFrames is long l ? Math.Min(l, frames) : frames;
        int total = (int)(taken / step);
        if (step <= 1.0)
        {
            // The last output samples lie past the last frame's neighbour: they take the last frame.
            while (count < (int)(frames / step))
                Add(previous);
        }
        total = Math.Min(total, count);
        return output.AsSpan(0, total).ToArray();
    }

    private void Take(float x)
    {
        long i = frames++;
        if (step <= 1.0)
        {
            // Output j at input position j·step lies between frames i-1 and i once frame i is here.
            if (i > 0)
            {
                while (true)
                {
                    double pos = count * step;
                    if (pos >= i)
                        break;
                    Add((float)(previous + (x - previous) * (pos - (i - 1))));
                }
            }
            previous = x;
            return;
        }
        if (i + 1 <= edge)
        {
            sum += x;
            return;
        }
        double part = edge - i;
        sum += x * part;
        Add((float)(sum * scale));
        sum = x * (1 - part);
        edge += step;
    }

    private void Add(float value)
    {
        if (count == output.Length)
            Array.Resize(ref output, output.Length * 2);
        output[count++] = value;
    }
}
