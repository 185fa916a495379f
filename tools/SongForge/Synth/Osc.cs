namespace SongForge.Synth;

/// <summary>Band-limited oscillator shapes (PolyBLEP), for phases in [0, 1).</summary>
internal static class Osc
{
    public static double Saw(double phase, double dt) => 2.0 * phase - 1.0 - Blep(phase, dt);

    public static double Pulse(double phase, double dt, double width)
    {
        double shifted = phase + (1.0 - width);
        shifted -= Math.Floor(shifted);
        // The difference of two shifted saws is a pulse whose mean is already zero.
        return Saw(phase, dt) - Saw(shifted, dt);
    }

    public static double Sine(double phase) => Math.Sin(2.0 * Math.PI * phase);

    public static double Triangle(double phase) => 1.0 - 4.0 * Math.Abs(phase - 0.5);

    private static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            double x = t / dt;
            return x + x - x * x - 1.0;
        }
        if (t > 1.0 - dt)
        {
            double x = (t - 1.0) / dt;
            return x * x + x + x + 1.0;
        }
        return 0.0;
    }
}
