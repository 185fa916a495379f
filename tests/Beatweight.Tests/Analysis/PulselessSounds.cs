/*
 * Synthesises test audio that has no steady beat, as float samples from pure arithmetic and seeded
 * noise. Make maps a name to a generator, and each generator fills a buffer of its own from a
 * Random of its own, so calls share no state. Speech walks a time cursor through its buffer and
 * lets Hiss and Vowel add sound at that point, all drawing from one Random, so adding or
 * reordering a draw changes everything after it.
 */
namespace Beatweight.Tests.Analysis;

/// <summary>
/// Sound with no pulse a runner could follow, at <see cref="TestCorpus.Rate"/>: white noise, speech (a
/// voice of our own: vowels through formant filters, consonant hiss, syllables of free length, pauses
/// between phrases) and a held drone that swells and fades. Seeded, so every run hears the same sound.
/// </summary>
public static class PulselessSounds
{
    /// <summary>
    /// Each name here needs an arm in Make, which throws on a name it doesn't know.
    /// </summary>
    public static IEnumerable<string> Names => ["white-noise", "speech", "drone"];

    public static float[] Make(string name, double seconds = 40) => name switch
    {
        "white-noise" => WhiteNoise(seconds),
        "speech" => Speech(seconds),
        "drone" => Drone(seconds),
        _ => throw new ArgumentException($"no sound '{name}'", nameof(name)),
    };

    public static float[] WhiteNoise(double seconds)
    {
        var rng = new Random(41);
        var s = new float[(int)(seconds * TestCorpus.Rate)];
        // NextDouble gives 0 up to but not including 1, so the samples lie between -0.4 and 0.4.
        for (int i = 0; i < s.Length; i++)
            s[i] = (float)(rng.NextDouble() * 2 - 1) * 0.4f;
        return s;
    }

    /// <summary>A talking voice: syllables of 120–400 ms, now and then a consonant's hiss, a pause between phrases.</summary>
    public static float[] Speech(double seconds)
    {
        const int rate = TestCorpus.Rate;
        var rng = new Random(43);
        var s = new float[(int)(seconds * rate)];
        // Formants (Hz) of a few vowels.
        double[][] vowels = [[730, 1090, 2440], [270, 2290, 3010], [300, 870, 2240], [530, 1840, 2480], [570, 840, 2410], [440, 1020, 2240]];
        double t = 0.2;
        int syllablesLeft = rng.Next(4, 12);
        // A hiss of up to 0.11 s and a vowel of up to 0.4 s can together run just past the end;
        // the helpers stop at the last sample. At 0.7 s or less nothing is spoken.
        while (t < seconds - 0.5)
        {
            if (rng.NextDouble() < 0.4)
            {
                double hiss = 0.03 + rng.NextDouble() * 0.08;
                Hiss(s, rng, t, hiss, 0.05f + (float)rng.NextDouble() * 0.08f);
                t += hiss;
            }
            double length = 0.12 + rng.NextDouble() * 0.28;
            double pitch = 95 + rng.NextDouble() * 70;
            Vowel(s, t, length, pitch, pitch * (0.8 + rng.NextDouble() * 0.3), vowels[rng.Next(vowels.Length)], 0.2f + (float)rng.NextDouble() * 0.3f);
            t += length + rng.NextDouble() * 0.08;
            // Next excludes its upper bound, so a phrase has 4 to 11 syllables.
            if (--syllablesLeft == 0)
            {
                t += 0.25 + rng.NextDouble() * 0.5;
                syllablesLeft = rng.Next(4, 12);
            }
        }
        return s;
    }

    /// <summary>A held open fifth with its octave, swelling and fading over many seconds.</summary>
    public static float[] Drone(double seconds)
    {
        const int rate = TestCorpus.Rate;
        var s = new float[(int)(seconds * rate)];
        // Exact ratios of 2:3:4 keep shared partials such as 330 Hz in step, so they don't beat
        // against each other.
        double[] notes = [110, 165, 220];
        for (int i = 0; i < s.Length; i++)
        {
            double x = i / (double)rate;
            double swell = 0.6 + 0.4 * Math.Sin(2 * Math.PI * x / 11);
            double sum = 0;
            foreach (double hz in notes)
            {
                double w = 2 * Math.PI * hz * x;
                sum += Math.Sin(w) + 0.4 * Math.Sin(2 * w + 0.3) + 0.2 * Math.Sin(3 * w + 1.1);
            }
            // The three notes sum to at most 4.8, so the peak stays below 0.58. The two-second
            // ramp avoids an onset at the start.
            s[i] = (float)(0.12 * swell * sum * Math.Min(1, x / 2));
        }
        return s;
    }

    private static void Vowel(float[] s, double t, double length, double fromHz, double toHz, double[] formants, float level)
    {
        const int rate = TestCorpus.Rate;
        int start = (int)(t * rate), n = (int)(length * rate);
        var resonators = new (double B1, double B2, double Y1, double Y2)[formants.Length];
        for (int f = 0; f < formants.Length; f++)
        {
            // The pole radius sets the bandwidth: 60, 100 and 140 Hz for the three formants. It
            // stays below 1, so the ringing dies away.
            double r = Math.Exp(-Math.PI * (60 + 40 * f) / rate);
            resonators[f] = (2 * r * Math.Cos(2 * Math.PI * formants[f] / rate), -r * r, 0, 0);
        }
        double phase = 0;
        for (int i = 0; i < n && start + i < s.Length; i++)
        {
            double x = i / (double)rate;
            phase += (fromHz + (toHz - fromHz) * x / length) / rate;
            // A glottal pulse once a period.
            double source = phase >= 1 ? 1 : 0;
            // Keeping the fraction, not resetting to zero, holds the pitch true when a period
            // isn't a whole number of samples: 110 Hz needs about 200.45.
            phase -= Math.Floor(phase);
            double output = 0;
            for (int f = 0; f < resonators.Length; f++)
            {
                (double b1, double b2, double y1, double y2) = resonators[f];
                double y = source + b1 * y1 + b2 * y2;
                resonators[f] = (b1, b2, y, y1);
                output += y / (f + 1);
            }
            double env = Math.Min(1, x / 0.03) * Math.Min(1, (length - x) / 0.05);
            s[start + i] += (float)(level * 0.05 * env * output);
        }
    }

    /// <summary>
    /// Subtracting the previous noise value weakens the low frequencies, which turns white noise
    /// into a hiss.
    /// </summary>
    private static void Hiss(float[] s, Random rng, double t, double length, float level)
    {
        const int rate = TestCorpus.Rate;
        int start = (int)(t * rate), n = (int)(length * rate);
        double last = 0;
        for (int i = 0; i < n && start + i < s.Length; i++)
        {
            double x = i / (double)rate;
            double noise = rng.NextDouble() * 2 - 1;
            double env = Math.Min(1, x / 0.01) * Math.Min(1, (length - x) / 0.01);
            s[start + i] += (float)(level * env * (noise - last));
            last = noise;
        }
    }
}
