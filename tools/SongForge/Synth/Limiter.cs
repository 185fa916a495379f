namespace SongForge.Synth;

/// <summary>
/// A look-ahead peak limiter: the gain is the minimum of what the next few milliseconds need, smoothed over
/// the same window (so it is already down when the peak arrives) and released slowly.
/// </summary>
internal static class Limiter
{
    public static void Process(float[] l, float[] r, float ceiling, double sampleRate)
    {
        int look = (int)(0.005 * sampleRate);
        int n = l.Length;
        var need = new float[n];
        for (int i = 0; i < n; i++)
        {
            float peak = Math.Max(Math.Abs(l[i]), Math.Abs(r[i]));
            need[i] = peak > ceiling ? ceiling / peak : 1f;
        }

        // Running minimum over [i, i + look] with a monotonic queue.
        var minimum = new float[n];
        var queue = new int[n];
        int head = 0, tail = 0;
        for (int i = n - 1; i >= 0; i--)
        {
            while (tail > head && need[queue[tail - 1]] >= need[i])
                tail--;
            queue[tail++] = i;
            while (queue[head] > i + look)
                head++;
            minimum[i] = need[queue[head]];
        }

        double release = 1.0 - Math.Exp(-1.0 / (0.08 * sampleRate));
        double gain = 1.0;
        double windowSum = 0;
        var window = new Queue<float>();
        for (int i = 0; i < n; i++)
        {
            // A moving average of the minimum never rises above the need at the peak it leads up to.
            windowSum += minimum[i];
            window.Enqueue(minimum[i]);
            if (window.Count > look)
                windowSum -= window.Dequeue();
            double smooth = windowSum / window.Count;
            gain = smooth < gain ? smooth : gain + (smooth - gain) * release;
            l[i] = (float)(l[i] * gain);
            r[i] = (float)(r[i] * gain);
        }
    }
}
