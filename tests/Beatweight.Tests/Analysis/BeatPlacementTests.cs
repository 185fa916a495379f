using Beatweight.Analysis;
using Beatweight.Engine;
using Xunit.Abstractions;

namespace Beatweight.Tests.Analysis;

/// <summary>
/// Where a beat stands against the note it was found on: on the attack, not before it. A run shows a
/// meeting at its item's beat, so a beat early by a hundredth of a second is a meeting heard early.
/// </summary>
public sealed class BeatPlacementTests(ITestOutputHelper output) : IDisposable
{
    internal const double Tolerance = 0.003;

    private readonly string folder = Directory.CreateTempSubdirectory("beatweight-placement-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<double, string, int> Clicks => new()
    {
        { 60, "tone", 22050 },
        { 75, "kick", 44100 },
        { 90, "tone", 44100 },
        { 105, "noise", 48000 },
        { 120, "tone", 22050 },
        { 135, "kick", 48000 },
        { 150, "noise", 44100 },
        { 165, "tone", 44100 },
        { 180, "kick", 22050 },
        { 180, "noise", 96000 },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void A_click_tracks_beats_stand_on_the_attacks_of_its_clicks(double bpm, string click, int rate)
    {
        (float[] samples, double[] onsets) = ClickTrack(bpm, click, rate, 40);
        string path = Path.Combine(folder, $"{click}-{bpm:0}.wav");
        WavFile.Write(path, samples, rate);
        BeatAnalysis analysis = BeatAnalyzer.AnalyzeFile(path, NativeDecoders.All);

        double median = MedianError(onsets, analysis.Beats, out int matched);
        output.WriteLine($"{bpm} BPM {click} at {rate} Hz: median error {Math.Round(median * 1000, 1):+0.0;-0.0;0.0} ms over {matched} beats");
        Assert.True(matched >= onsets.Length * 0.9, $"{matched} of {onsets.Length} clicks matched");
        Assert.InRange(median, -Tolerance, Tolerance);
    }

    /// <summary>The median of (beat − nearest true onset) over the beats within 70 ms of one.</summary>
    internal static double MedianError(double[] onsets, IReadOnlyList<double> beats, out int matched)
    {
        var errors = new List<double>();
        foreach (double beat in beats)
        {
            int i = Array.BinarySearch(onsets, beat);
            if (i < 0)
                i = ~i;
            double best = double.MaxValue;
            for (int k = Math.Max(0, i - 1); k <= Math.Min(onsets.Length - 1, i); k++)
            {
                if (Math.Abs(onsets[k] - beat) < Math.Abs(best))
                    best = beat - onsets[k];
            }
            if (Math.Abs(best) < BeatFMeasure.Window)
                errors.Add(best);
        }
        matched = errors.Count;
        errors.Sort();
        return errors.Count == 0 ? double.NaN : errors[errors.Count / 2];
    }

    /// <summary>A click on every beat, starting a little after the first sample so the first attack is whole.</summary>
    private static (float[] Samples, double[] Onsets) ClickTrack(double bpm, string click, int rate, double seconds)
    {
        var s = new float[(int)(seconds * rate)];
        var rng = new Random(31);
        double beat = 60 / bpm;
        var onsets = new List<double>();
        for (double t = 0.25; t < seconds - 0.3; t += beat)
        {
            // The attack starts on a sample: the true onset is that sample's time.
            int start = (int)Math.Ceiling(t * rate);
            onsets.Add(start / (double)rate);
            int n = (int)(0.12 * rate);
            double phase = 0;
            for (int i = 0; i < n && start + i < s.Length; i++)
            {
                double x = i / (double)rate;
                s[start + i] += click switch
                {
                    "tone" => 0.6f * (float)(Math.Sin(2 * Math.PI * 1320 * x) * Math.Exp(-x / 0.008)),
                    "kick" => 0.9f * (float)(Math.Sin(phase += 2 * Math.PI * (50 + 90 * Math.Exp(-x * 30)) / rate) * Math.Exp(-x * 12)),
                    _ => 0.5f * (float)((rng.NextDouble() * 2 - 1) * Math.Exp(-x * 60)),
                };
            }
        }
        return (s, [.. onsets]);
    }
}
