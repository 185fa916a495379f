using System.Globalization;
using Beatweight.Engine;

namespace Beatweight.Gameplay;

/// <summary>
/// Records the window's frame intervals (`--frame-stats`) and reports the frame rate and the slow
/// frames when the window closes: on the console, and in the trace as "frameStats".
/// </summary>
public sealed class FrameIntervals
{
    // The first frames load templates and warm the GPU's buffers; they say nothing about the course.
    private const int WarmUpFrames = 30;

    // The frames right after the first (in which a viewed course is built), each shown on its own.
    private const int FirstFrames = 60;

    private readonly List<double> intervals = new(4096);
    private readonly List<FrameSplit> splits = new(4096);
    private readonly double[] first = new double[FirstFrames];
    private int firstCount;

    /// <summary>Takes one frame's interval in seconds.</summary>
    public void Add(int frame, double seconds)
    {
        if (frame >= 2 && frame < 2 + FirstFrames)
            first[firstCount++] = seconds;
        if (frame > WarmUpFrames)
            intervals.Add(seconds);
    }

    /// <summary>Takes where one frame's time went (counted after the warm-up, as the intervals).</summary>
    public void AddSplit(int frame, FrameSplit split)
    {
        if (frame > WarmUpFrames)
            splits.Add(split);
        // A slow frame is named in the trace with its split, to find what it carried.
        if (Trace.Enabled && (split.Logic > SlowLogicSeconds || split.Logic + split.Draw + split.Present > SlowFrameSeconds))
        {
            Trace.Write("slowFrame", ("logicMs", Math.Round(split.Logic * 1000.0, 2)), ("drawMs", Math.Round(split.Draw * 1000.0, 2)),
                ("presentMs", Math.Round(split.Present * 1000.0, 2)), ("ioMs", Math.Round(split.BlockedOnIo * 1000.0, 2)));
        }
    }

    private const double SlowLogicSeconds = 0.016;
    private const double SlowFrameSeconds = 0.033;

    /// <summary>
    /// Where the frames' time went: "logic p50 1.2 p99 3.4 worst 9.0 ms; draw ...; present ...;
    /// blocked on I/O ..."; also written to the trace as "frameSplit".
    /// </summary>
    public string SplitReport()
    {
        if (splits.Count == 0)
            return "no frame split measured";
        var values = new double[splits.Count];
        var line = new System.Text.StringBuilder();
        var fields = new List<(string Name, object? Value)>();
        foreach ((string name, Func<FrameSplit, double> part) in Parts)
        {
            for (int i = 0; i < splits.Count; i++)
                values[i] = part(splits[i]);
            Array.Sort(values);
            double p50 = Percentile(values, 0.50) * 1000.0;
            double p99 = Percentile(values, 0.99) * 1000.0;
            double worst = values[^1] * 1000.0;
            int over = 0;
            foreach (double v in values)
            {
                if (v > 0.016)
                    over++;
            }
            if (line.Length > 0)
                line.Append("; ");
            line.Append(string.Create(CultureInfo.InvariantCulture, $"{name} p50 {p50:0.0} p99 {p99:0.0} worst {worst:0.0} ms ({over} over 16 ms)"));
            string key = name.Replace(" on I/O", "Io", StringComparison.Ordinal).Replace(" ", string.Empty, StringComparison.Ordinal);
            fields.Add((key + "P50Ms", Math.Round(p50, 2)));
            fields.Add((key + "P99Ms", Math.Round(p99, 2)));
            fields.Add((key + "WorstMs", Math.Round(worst, 2)));
            fields.Add((key + "Over16", over));
        }
        Trace.Write("frameSplit", System.Runtime.InteropServices.CollectionsMarshal.AsSpan(fields));
        return line.ToString();
    }

    private static readonly (string Name, Func<FrameSplit, double> Part)[] Parts =
    [
        ("logic", static s => s.Logic),
        ("draw", static s => s.Draw),
        ("present", static s => s.Present),
        ("blocked on I/O", static s => s.BlockedOnIo),
    ];

    /// <summary>
    /// The intervals of the 60 frames after the first, in ms, and the worst of them: "first 60 frames
    /// after the build: 16.7 16.6 ... ms; worst 18.0 ms (frame 3)"; also written to the trace.
    /// </summary>
    public string FirstFramesReport()
    {
        if (firstCount == 0)
            return "no frames after the first";
        var line = new System.Text.StringBuilder("first ").Append(firstCount).Append(" frames after the build:");
        int worst = 0;
        for (int i = 0; i < firstCount; i++)
        {
            line.Append(' ').Append((first[i] * 1000.0).ToString("0.0", CultureInfo.InvariantCulture));
            if (first[i] > first[worst])
                worst = i;
        }
        double worstMs = first[worst] * 1000.0;
        Trace.Write("firstFrames", ("frames", firstCount), ("worstMs", Math.Round(worstMs, 2)), ("worstFrame", worst + 2));
        return line.Append(string.Create(CultureInfo.InvariantCulture, $" ms; worst {worstMs:0.0} ms (frame {worst + 2})")).ToString();
    }

    /// <summary>A line such as "600 frames, 60.0 fps, p50 16.7 ms, p99 17.4 ms, worst 18.0 ms"; also written to the trace.</summary>
    public string Report()
    {
        if (intervals.Count == 0)
            return "no frames measured";
        double[] sorted = [.. intervals];
        Array.Sort(sorted);
        double total = 0;
        foreach (double s in sorted)
            total += s;
        double fps = sorted.Length / total;
        double p50 = Percentile(sorted, 0.50) * 1000.0;
        double p99 = Percentile(sorted, 0.99) * 1000.0;
        double worst = sorted[^1] * 1000.0;
        Trace.Write("frameStats", ("frames", sorted.Length), ("fps", Math.Round(fps, 2)), ("p50Ms", Math.Round(p50, 2)),
            ("p99Ms", Math.Round(p99, 2)), ("worstMs", Math.Round(worst, 2)));
        return string.Create(CultureInfo.InvariantCulture,
            $"{sorted.Length} frames, {fps:0.0} fps, p50 {p50:0.0} ms, p99 {p99:0.0} ms, worst {worst:0.0} ms");
    }

    private static double Percentile(double[] sorted, double share)
    {
        int index = (int)Math.Ceiling(share * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
