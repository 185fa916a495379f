namespace BeatSet;

/// <summary>The sounds the pieces are played with, each added note by note into a mono buffer.</summary>
internal sealed class Voices(float[] buffer, int rate, int seed)
{
    private readonly Random rng = new(seed);

    public int Rate => rate;

    public void Kick(double t, float level, double tune = 50)
    {
        double phase = 0;
        Add(t, 0.35, (x, i) =>
        {
            phase += 2 * Math.PI * (tune + 100 * Math.Exp(-x * 35)) / rate;
            return level * Math.Tanh(1.5 * Math.Sin(phase)) * Math.Exp(-x * 10) * Math.Min(1, x / 0.001);
        });
    }

    public void Snare(double t, float level)
    {
        double last = 0;
        Add(t, 0.22, (x, i) =>
        {
            double noise = Noise();
            double hiss = 0.6 * noise + 0.3 * (noise - last);
            last = noise;
            return level * (hiss * Math.Exp(-x * 18) + 0.45 * Math.Sin(2 * Math.PI * 190 * x) * Math.Exp(-x * 30));
        });
    }

    /// <summary>A hi-hat, closed (short decay) or open.</summary>
    public void Hat(double t, float level, double decay = 0.03)
    {
        double last = 0;
        Add(t, decay * 6, (x, i) =>
        {
            double noise = Noise();
            double high = noise - last;
            last = noise;
            return level * high * Math.Exp(-x / decay);
        });
    }

    /// <summary>A ride cymbal: a bell tone over a long shimmer.</summary>
    public void Ride(double t, float level)
    {
        double last = 0;
        Add(t, 0.6, (x, i) =>
        {
            double noise = Noise();
            double high = noise - last;
            last = noise;
            double bell = Math.Sin(2 * Math.PI * 3100 * x) + 0.6 * Math.Sin(2 * Math.PI * 4730 * x);
            return level * (0.5 * high * Math.Exp(-x * 6) + 0.2 * bell * Math.Exp(-x * 14));
        });
    }

    /// <summary>A wooden click: a rim shot or a clave.</summary>
    public void Click(double t, float level, double hz = 2200)
    {
        Add(t, 0.05, (x, i) => level * Math.Sin(2 * Math.PI * hz * x) * Math.Exp(-x * 90));
    }

    /// <summary>A plucked string or a bass note: a fast attack and a decay over its length.</summary>
    public void Pluck(double t, double hz, double length, float level)
    {
        Add(t, length, (x, i) =>
        {
            double env = Math.Min(1, x / 0.004) * Math.Exp(-x * 4 / length) * Math.Min(1, (length - x) / 0.01);
            double w = 2 * Math.PI * hz * x;
            return level * env * (Math.Sin(w) + 0.5 * Math.Sin(2 * w) + 0.25 * Math.Sin(3 * w));
        });
    }

    /// <summary>A piano-like note: bright attack, harmonics dying faster than the fundamental.</summary>
    public void Piano(double t, double hz, double length, float level)
    {
        Add(t, length, (x, i) =>
        {
            double sum = 0;
            for (int h = 1; h <= 5; h++)
                sum += Math.Sin(2 * Math.PI * hz * h * x * (1 + 0.0004 * h * h)) * Math.Exp(-x * (1.5 + h * 1.2)) / h;
            return level * sum * Math.Min(1, x / 0.002) * Math.Min(1, (length - x) / 0.03);
        });
    }

    /// <summary>A bowed note: a slow attack, vibrato, held to its end.</summary>
    public void Bowed(double t, double hz, double length, float level, double attack)
    {
        Add(t, length, (x, i) =>
        {
            double env = Math.Min(1, x / attack) * Math.Min(1, (length - x) / 0.12);
            double w = 2 * Math.PI * hz * (x + 0.0015 * Math.Sin(2 * Math.PI * 5.5 * x));
            return level * env * (Math.Sin(w) + 0.5 * Math.Sin(2 * w) + 0.33 * Math.Sin(3 * w) + 0.2 * Math.Sin(4 * w));
        });
    }

    /// <summary>A synth pad that swells in and fades.</summary>
    public void Pad(double t, double[] notes, double length, float level)
    {
        Add(t, length, (x, i) =>
        {
            double env = Math.Min(1, x / (0.2 * length)) * Math.Min(1, (length - x) / 0.1);
            double sum = 0;
            foreach (double hz in notes)
                sum += Math.Sin(2 * Math.PI * hz * x) + 0.3 * Math.Sin(2 * Math.PI * hz * 2.004 * x);
            return level * env * sum / notes.Length;
        });
    }

    /// <summary>A saw-like synth stab, short.</summary>
    public void Stab(double t, double[] notes, double length, float level)
    {
        Add(t, length, (x, i) =>
        {
            double env = Math.Min(1, x / 0.003) * Math.Exp(-x * 3 / length);
            double sum = 0;
            foreach (double hz in notes)
            {
                for (int h = 1; h <= 6; h++)
                    sum += Math.Sin(2 * Math.PI * hz * h * x) / h;
            }
            return level * env * sum / notes.Length;
        });
    }

    /// <summary>Noise over the whole piece, <paramref name="level"/> its RMS.</summary>
    public void Hiss(float level)
    {
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] += level * (float)(Noise() * 1.7);
    }

    /// <summary>A one-pole low-pass over the whole piece: a dull recording.</summary>
    public void Dull(double hz)
    {
        double a = Math.Exp(-2 * Math.PI * hz / rate), y = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            y = (1 - a) * buffer[i] + a * y;
            buffer[i] = (float)y;
        }
    }

    /// <summary>A room: a few decaying echoes.</summary>
    public void Room(double seconds, float mix)
    {
        int[] taps = [(int)(0.031 * rate), (int)(0.047 * rate), (int)(0.073 * rate), (int)(0.109 * rate)];
        var wet = new float[buffer.Length];
        for (int i = 0; i < buffer.Length; i++)
        {
            double sum = 0;
            foreach (int d in taps)
            {
                if (i >= d)
                    sum += (buffer[i - d] + wet[i - d]) * Math.Exp(-d / (double)rate / seconds) * 0.45;
            }
            wet[i] = (float)(sum / taps.Length * 2);
        }
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] += mix * wet[i];
    }

    private double Noise() => rng.NextDouble() * 2 - 1;

    private void Add(double t, double length, Func<double, int, double> sample)
    {
        int start = (int)Math.Round(t * rate), n = (int)(length * rate);
        for (int i = 0; i < n && start + i < buffer.Length; i++)
        {
            if (start + i >= 0)
                buffer[start + i] += (float)sample(i / (double)rate, i);
        }
    }
}
