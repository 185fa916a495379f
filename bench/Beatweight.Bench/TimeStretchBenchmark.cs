using Beatweight.Engine;
using BenchmarkDotNet.Attributes;

namespace Beatweight.Bench;

/// <summary>
/// The practice music's stretch on a 20-second stereo section at 44.1 kHz (the length of our songs'
/// parts): a chord with moving partials and a pulse, slowed to 0.75 and to 0.5. It runs once per
/// practice, on the worker that decodes the section.
/// </summary>
[MemoryDiagnoser]
public class TimeStretchBenchmark
{
    private const int Rate = 44100;
    private const int Seconds = 20;
    private float[] section = [];

    [Params(0.75f, 0.5f)]
    public float Speed { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        section = new float[Rate * Seconds * 2];
        for (int f = 0; f < Rate * Seconds; f++)
        {
            double t = f / (double)Rate;
            double pulse = (t % 0.5) < 0.05 ? 0.3 : 0;
            double v = (0.2 * Math.Sin(2 * Math.PI * 220 * t)) + (0.15 * Math.Sin(2 * Math.PI * (330 + (5 * Math.Sin(t))) * t)) + (pulse * Math.Sin(2 * Math.PI * 880 * t));
            section[2 * f] = (float)v;
            section[(2 * f) + 1] = (float)(v * 0.9);
        }
    }

    [Benchmark]
    public int StretchTwentySeconds() => TimeStretch.Stretch(section, 2, Rate, Speed).Length;
}
