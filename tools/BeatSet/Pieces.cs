namespace BeatSet;

/// <summary>
/// The pieces of the set, each made from its seed with its beats known exactly: many tempi, meters of
/// three, four, five, six and seven, swing, offbeat and syncopated grooves, tempo curves and rubato,
/// drumless strings and piano, electronic tracks, and dull, noisy or roomy recordings.
/// </summary>
internal static class Pieces
{
    public const int Rate = 22050;

    public static IReadOnlyList<string> Names { get; } =
    [
        "rock-128", "punk-188", "ballad-66", "waltz-piano-96", "five-four-120", "seven-eight-140",
        "six-eight-58", "jazz-swing-150", "bossa-132", "reggae-offbeat-76", "house-124", "breakbeat-170",
        "strings-slow-62", "piano-rubato-84", "ritardando-rock-132", "funk-dull-noisy-102", "arpeggio-synth-118",
        "half-time-hiphop-88",
    ];

    public static Piece Make(string name) => name switch
    {
        "rock-128" => Rock(name, Steady(128), 40, 1),
        "punk-188" => Punk(name, 188, 40),
        "ballad-66" => Ballad(name, 66, 44),
        "waltz-piano-96" => Waltz(name, 96, 40),
        "five-four-120" => Odd(name, 120, 5, 40),
        "seven-eight-140" => Odd(name, 140, 7, 40),
        "six-eight-58" => SixEight(name, 58, 44),
        "jazz-swing-150" => Swing(name, 150, 40),
        "bossa-132" => Bossa(name, 132, 40),
        "reggae-offbeat-76" => Reggae(name, 76, 44),
        "house-124" => House(name, 124, 40),
        "breakbeat-170" => Breakbeat(name, 170, 40),
        "strings-slow-62" => Strings(name, 62, 48),
        "piano-rubato-84" => Rubato(name, 84, 44),
        "ritardando-rock-132" => Rock(name, k => 132 - 32 * Math.Min(1, k / 80.0), 40, 2),
        "funk-dull-noisy-102" => Funk(name, 102, 40),
        "arpeggio-synth-118" => Arpeggio(name, 118, 40),
        "half-time-hiphop-88" => HipHop(name, 88, 40),
        _ => throw new ArgumentException($"no piece '{name}'", nameof(name)),
    };

    private static Func<int, double> Steady(double bpm) => _ => bpm;

    /// <summary>Beat times from a tempo that may change beat by beat, from a short lead-in, until <paramref name="seconds"/>.</summary>
    private static double[] Clock(Func<int, double> bpm, double seconds, double lead = 0.3)
    {
        var beats = new List<double>();
        double t = lead;
        for (int k = 0; t < seconds - 0.6; k++)
        {
            beats.Add(t);
            t += 60 / bpm(k);
        }
        beats.Add(t);
        return [.. beats];
    }

    /// <summary>The time at a fractional beat position on the clock.</summary>
    private static double At(double[] beats, double position)
    {
        int k = Math.Clamp((int)Math.Floor(position), 0, beats.Length - 2);
        return beats[k] + (position - k) * (beats[k + 1] - beats[k]);
    }

    // The last beat of the clock only closes the last interval.
    private static Piece Done(string name, float[] s, double[] beats) => new(name, s, beats[..^1]);

    private static (float[] S, Voices V) Buffer(double seconds, int seed)
    {
        var s = new float[(int)(seconds * Rate)];
        return (s, new Voices(s, Rate, seed));
    }

    private static readonly double[][] Chords = [[220, 277, 330], [196, 247, 294], [175, 220, 262], [165, 208, 247]];

    private static Piece Rock(string name, Func<int, double> bpm, double seconds, int seed)
    {
        (float[] s, Voices v) = Buffer(seconds, seed);
        double[] b = Clock(bpm, seconds);
        for (int k = 0; k < b.Length - 1; k++)
        {
            if (k % 2 == 0)
                v.Kick(b[k], 0.8f);
            else
                v.Snare(b[k], 0.55f);
            if (k % 4 == 2)
                v.Kick(At(b, k + 0.5), 0.6f);
            v.Hat(b[k], 0.18f);
            v.Hat(At(b, k + 0.5), 0.12f);
            double[] chord = Chords[k / 4 % 4];
            v.Pluck(b[k], chord[0] / 4, b[k + 1] - b[k], 0.3f);
            if (k % 4 == 0)
                v.Pad(b[k], chord, b[Math.Min(k + 4, b.Length - 1)] - b[k], 0.07f);
        }
        return Done(name, s, b);
    }

    /// <summary>Fast: snare on two and four of a 188 BPM bar, eighth-note hats, a driving bass.</summary>
    private static Piece Punk(string name, double bpm, double seconds)
    {
        (float[] s, Voices v) = Buffer(seconds, 3);
        double[] b = Clock(Steady(bpm), seconds);
        for (int k = 0; k < b.Length - 1; k++)
        {
            if (k % 2 == 0)
                v.Kick(b[k], 0.8f);
            else
                v.Snare(b[k], 0.6f);
            v.Hat(b[k], 0.15f);
            v.Hat(At(b, k + 0.5), 0.1f);
            double root = Chords[k / 8 % 4][0] / 4;
            v.Pluck(b[k], root, (b[k + 1] - b[k]) / 2, 0.3f);
            v.Pluck(At(b, k + 0.5), root, (b[k + 1] - b[k]) / 2, 0.25f);
        }
        return Done(name, s, b);
    }

    /// <summary>Slow: piano chords on every beat, a soft kick on one, a rim on three.</summary>
    private static Piece Ballad(string name, double bpm, double seconds)
    {
        (float[] s, Voices v) = Buffer(seconds, 5);
        double[] b = Clock(k => bpm * (1 + 0.01 * Math.Sin(k / 5.0)), seconds);
        for (int k = 0; k < b.Length - 1; k++)
        {
            double[] chord = Chords[k / 4 % 4];
            foreach (double hz in chord)
                v.Piano(b[k], hz, b[k + 1] - b[k], k % 4 == 0 ? 0.22f : 0.14f);
            if (k % 4 == 0)
                v.Kick(b[k], 0.35f);
            if (k % 4 == 2)
                v.Click(b[k], 0.15f);
            v.Piano(At(b, k + 0.5), chord[2] * 2, 0.3, 0.06f);
        }
        return Done(name, s, b);
    }

    private static Piece Waltz(string name, double bpm, double seconds)
    {
        (float[] s, Voices v) = Buffer(seconds, 7);
        double[] b = Clock(Steady(bpm), seconds);
        for (int k = 0; k < b.Length - 1; k++)
        {
            double[] chord = Chords[k / 6 % 4];
            if (k % 3 == 0)
                v.Piano(b[k], chord[0] / 2, 3 * (b[k + 1] - b[k]), 0.35f);
            else
                foreach (double hz in chord)
                    v.Piano(b[k], hz, b[k + 1] - b[k], 0.12f);
        }
        return Done(name, s, b);
    }

    /// <summary>Bars of five or seven: kicks and snares grouped 3+2 or 2+2+3, hats on every eighth.</summary>
    private static Piece Odd(string name, double bpm, int meter, double seconds)
    {
        (float[] s, Voices v) = Buffer(seconds, 9 + meter);
        double[] b = Clock(Steady(bpm), seconds);
        bool[] kick = meter == 5 ? [true, false, false, true, false] : [true, false, true, false, true, false, false];
        bool[] snare = meter == 5 ? [false, false, true, false, true] : [false, true, false, true, false, false, true];
        for (int k = 0; k < b.Length - 1; k++)
        {
            int inBar = k % meter;
            if (kick[inBar])
                v.Kick(b[k], inBar == 0 ? 0.85f : 0.6f);
            if (snare[inBar])
                v.Snare(b[k], 0.5f);
            v.Hat(b[k], 0.15f);
            if (meter == 5)
                v.Hat(At(b, k + 0.5), 0.08f);
            double root = Chords[k / meter % 4][0] / 4;
            if (inBar == 0 || inBar == 3)
                v.Pluck(b[k], root, 2 * (b[k + 1] - b[k]), 0.3f);
        }
        return Done(name, s, b);
    }

    /// <summary>Six eighths in two, slow: the beat is the dotted quarter, the eighths ripple in an arpeggio.</summary>
    private static Piece SixEight(string name, double bpm, double seconds)
    {
        (float[] s, Voices v) = Buffer(seconds, 11);
        double[] b = Clock(Steady(bpm), seconds);
        for (int k = 0; k < b.Length - 1; k++)
        {
            double[] chord = Chords[k / 2 % 4];
            v.Pluck(b[k], chord[0] / 4, b[k + 1] - b[k], 0.3f);
            for (int e = 0; e < 3; e++)
                v.Pluck(At(b, k + e / 3.0), chord[e] * (e == 0 ? 1 : 2), 0.25, e == 0 ? 0.14f : 0.08f);
            if (k % 2 == 0)
                v.Kick(b[k], 0.4f);
            else
                v.Click(b[k], 0.12f, 1500);
        }
        return Done(name, s, b);
    }

    /// <summary>Jazz: the ride's ding, ding-a ding in swing, the hat on two and four, a walking bass, no kick.</summary>
    private static Piece Swing(string name, double bpm, double seconds)
    {
        (float[] s, Voices v) = Buffer(seconds, 13);
        double[] b = Clock(Steady(bpm), seconds);
        double[] walk = [55, 62, 65, 73, 82, 73, 65, 62];
        for (int k = 0; k < b.Length - 1; k++)
        {
            v.Ride(b[k], 0.25f);
            if (k % 2 == 1)
            {
                v.Ride(At(b, k + 2 / 3.0), 0.15f);
                v.Hat(b[k], 0.2f, 0.015);
            }
            v.Pluck(b[k], walk[k % walk.Length] * (k / 8 % 2 == 0 ? 1 : 1.12), b[k + 1] - b[k], 0.35f);
            if (k % 8 == 3 || k % 8 == 6)
                v.Stab(At(b, k + 2 / 3.0), Chords[k / 8 % 4], 0.2, 0.08f);
        }
        return Done(name, s, b);
    }

    /// <summary>Bossa: a clave of 3-2 over two bars, bass on one and the and of two, rim clicks, soft chords.</summary>
    private static Piece Bossa(string name, double bpm, double seconds)
    {
        (float[] s, Voices v) = Buffer(seconds, 17);
        double[] b = Clock(Steady(bpm), seconds);
        double[] clave = [0, 1.5, 3, 5, 6];
        for (int bar = 0; bar * 4 < b.Length - 1; bar += 2)
        {
            foreach (double c in clave)
            {
                double pos = bar * 4 + c;
                if (pos < b.Length - 1)
                    v.Click(At(b, pos), 0.2f, 2500);
            }
        }
        for (int k = 0; k < b.Length - 1; k++)
        {
            double root = Chords[k / 4 % 4][0] / 4;
            if (k % 2 == 0)
            {
                v.Pluck(b[k], root, 1.5 * (b[k + 1] - b[k]), 0.3f);
                v.Pluck(At(b, k + 1.5), root * 1.5, 0.5 * (b[k + 1] - b[k]), 0.25f);
            }
            v.Hat(b[k], 0.06f, 0.02);
            v.Hat(At(b, k + 0.5), 0.05f, 0.02);
            if (k % 4 == 1)
                v.Stab(At(b, k + 0.5), Chords[k / 4 % 4], 0.5, 0.08f);
        }
        return Done(name, s, b);
    }

    /// <summary>One drop: the chords skank on the offbeats, the kick and rim come on three, the bass plays round the beat.</summary>
    private static Piece Reggae(string name, double bpm, double seconds)
    {
        (float[] s, Voices v) = Buffer(seconds, 19);
        double[] b = Clock(Steady(bpm), seconds);
        for (int k = 0; k < b.Length - 1; k++)
        {
            double[] chord = Chords[k / 4 % 4];
            v.Stab(At(b, k + 0.5), chord, 0.15, 0.12f);
            if (k % 4 == 2)
            {
                v.Kick(b[k], 0.8f);
                v.Click(b[k], 0.2f, 1800);
            }
            v.Hat(At(b, k + 0.25), 0.06f, 0.02);
            v.Hat(At(b, k + 0.75), 0.06f, 0.02);
            if (k % 4 == 0)
                v.Pluck(At(b, k + 0.25), chord[0] / 4, 0.4 * (b[k + 1] - b[k]), 0.35f);
            if (k % 4 == 1)
                v.Pluck(At(b, k + 0.75), chord[1] / 4, 0.6 * (b[k + 1] - b[k]), 0.3f);
        }
        return Done(name, s, b);
    }

    /// <summary>House: four on the floor, open hats and bass on the offbeats, a pad ducking under each kick.</summary>
    private static Piece House(string name, double bpm, double seconds)
    {
        (float[] s, Voices v) = Buffer(seconds, 23);
        double[] b = Clock(Steady(bpm), seconds);
        for (int k = 0; k < b.Length - 1; k++)
        {
            bool breakdown = k / 16 == 2;
            if (!breakdown)
                v.Kick(b[k], 0.85f, 45);
            if (k % 2 == 1 && !breakdown)
                v.Snare(b[k], 0.3f);
            v.Hat(At(b, k + 0.5), 0.16f, 0.08);
            v.Pluck(At(b, k + 0.5), Chords[k / 8 % 4][0] / 4, 0.4 * (b[k + 1] - b[k]), 0.35f);
            v.Pad(b[k], Chords[k / 8 % 4], b[k + 1] - b[k], breakdown ? 0.15f : 0.06f);
        }
        return Done(name, s, b);
    }

    /// <summary>A breakbeat at 170: kick on one and the and of two, snares on two and four, ghost notes, a rolling bass.</summary>
    private static Piece Breakbeat(string name, double bpm, double seconds)
    {
        (float[] s, Voices v) = Buffer(seconds, 29);
        double[] b = Clock(Steady(bpm), seconds);
        for (int k = 0; k < b.Length - 1; k++)
        {
            int inBar = k % 4;
            if (inBar == 0)
                v.Kick(b[k], 0.85f);
            if (inBar == 2)
                v.Kick(At(b, k + 0.5), 0.7f);
            if (inBar is 1 or 3)
                v.Snare(b[k], 0.65f);
            if (inBar == 3)
                v.Snare(At(b, k + 0.75), 0.15f);
            v.Hat(b[k], 0.1f);
            v.Hat(At(b, k + 0.5), 0.08f);
            if (inBar == 0)
                v.Pluck(b[k], Chords[k / 8 % 4][0] / 4, 2.5 * (b[k + 1] - b[k]), 0.35f);
        }
        return Done(name, s, b);
    }

    /// <summary>Strings alone: bowed notes with slow attacks changing on the beats, a little rubato, no drums.</summary>
    private static Piece Strings(string name, double bpm, double seconds)
    {
        (float[] s, Voices v) = Buffer(seconds, 31);
        double[] b = Clock(k => bpm * (1 + 0.04 * Math.Sin(k / 3.0)), seconds);
        double[] melody = [440, 494, 523, 587, 523, 494, 440, 392];
        for (int k = 0; k < b.Length - 1; k++)
        {
            v.Bowed(b[k], melody[k % melody.Length], b[k + 1] - b[k], 0.09f, 0.06);
            if (k % 2 == 0)
            {
                double[] chord = Chords[k / 4 % 4];
                double length = b[Math.Min(k + 2, b.Length - 1)] - b[k];
                v.Bowed(b[k], chord[0] / 2, length, 0.08f, 0.1);
                v.Bowed(b[k], chord[1] / 2, length, 0.06f, 0.1);
            }
        }
        v.Room(0.5, 0.3f);
        return Done(name, s, b);
    }

    /// <summary>Solo piano with written rubato: the tempo breathes by a sixth over each phrase, the phrases end held back.</summary>
    private static Piece Rubato(string name, double bpm, double seconds)
    {
        (float[] s, Voices v) = Buffer(seconds, 37);
        double[] b = Clock(k => bpm * (1 + 0.16 * Math.Sin(2 * Math.PI * k / 16.0)) * (k % 16 == 15 ? 0.8 : 1), seconds);
        for (int k = 0; k < b.Length - 1; k++)
        {
            double[] chord = Chords[k / 4 % 4];
            v.Piano(b[k], k % 2 == 0 ? chord[0] / 2 : chord[2] / 2, 2 * (b[k + 1] - b[k]), 0.25f);
            v.Piano(At(b, k + 0.5), chord[k % 3] * 2, b[k + 1] - b[k], 0.1f);
        }
        v.Room(0.6, 0.25f);
        return Done(name, s, b);
    }

    /// <summary>A funk groove recorded dull and noisy: pushed kicks, offbeat stabs, the snare on two and four.</summary>
    private static Piece Funk(string name, double bpm, double seconds)
    {
        (float[] s, Voices v) = Buffer(seconds, 41);
        double[] b = Clock(Steady(bpm), seconds);
        for (int k = 0; k < b.Length - 1; k++)
        {
            int inBar = k % 4;
            if (inBar == 0)
                v.Kick(b[k], 0.8f);
            if (inBar == 1)
                v.Kick(At(b, k + 0.75), 0.6f);
            if (inBar == 2)
                v.Kick(At(b, k + 0.5), 0.7f);
            if (inBar is 1 or 3)
            {
                v.Snare(b[k], 0.55f);
                v.Stab(At(b, k + 0.5), [392, 494, 587], 0.12, 0.08f);
            }
            for (int q = 0; q < 4; q++)
                v.Hat(At(b, k + q / 4.0), q == 0 ? 0.1f : 0.05f, 0.015);
            v.Pluck(At(b, k + 0.75), 98, 0.4 * (b[k + 1] - b[k]), 0.3f);
        }
        v.Dull(1800);
        v.Hiss(0.03f);
        return Done(name, s, b);
    }

    /// <summary>No drums: a synth arpeggio on sixteenths, accented on the beats, and a bass on one and three.</summary>
    private static Piece Arpeggio(string name, double bpm, double seconds)
    {
        (float[] s, Voices v) = Buffer(seconds, 43);
        double[] b = Clock(Steady(bpm), seconds);
        for (int k = 0; k < b.Length - 1; k++)
        {
            double[] chord = Chords[k / 4 % 4];
            for (int q = 0; q < 4; q++)
                v.Stab(At(b, k + q / 4.0), [chord[(k * 4 + q) % 3] * 2], 0.1, q == 0 ? 0.12f : 0.07f);
            if (k % 2 == 0)
                v.Pluck(b[k], chord[0] / 4, 2 * (b[k + 1] - b[k]), 0.3f);
        }
        return Done(name, s, b);
    }

    /// <summary>Half time: a heavy kick on one, the snare only on three, swung sixteenth hats.</summary>
    private static Piece HipHop(string name, double bpm, double seconds)
    {
        (float[] s, Voices v) = Buffer(seconds, 47);
        double[] b = Clock(Steady(bpm), seconds);
        for (int k = 0; k < b.Length - 1; k++)
        {
            int inBar = k % 4;
            if (inBar == 0)
                v.Kick(b[k], 0.9f);
            if (inBar == 1)
                v.Kick(At(b, k + 0.62), 0.6f);
            if (inBar == 2)
                v.Snare(b[k], 0.7f);
            v.Hat(b[k], 0.1f);
            v.Hat(At(b, k + 0.62), 0.07f);
            if (inBar == 0)
                v.Pad(b[k], Chords[k / 8 % 4], 4 * (b[k + 1] - b[k]), 0.08f);
        }
        return Done(name, s, b);
    }
}
