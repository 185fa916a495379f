/*
 * Renders short pieces into float buffers and returns each with the beat times its notes were
 * placed by, so the expected beats and the audio come from the same numbers. Make picks a builder
 * by name; the builder takes its beats from Grid or, in Clicks and Ramp, from its own loop, then
 * calls the instrument helpers for each beat. The helpers add to what the buffer already holds,
 * which is how notes overlap. They stop at the buffer's end but don't check its start, so times
 * must not be negative. Noise instruments share the piece's Random, so the order of calls shapes
 * the sound.
 */
namespace Beatweight.Tests.Analysis;

/// <summary>
/// Small pieces of music made for checking the beat tracker, each with its beats known exactly: clicks,
/// a drum kit on a tempo ramp, swing, a quiet intro, a break without drums, a waltz, 6/8, a syncopated
/// groove, a pad with bass and no drums at all, and slow strings alone. Seeded, so every run hears the same pieces.
/// </summary>
public static class TestCorpus
{
    /// <summary>
    /// Samples per second. A time becomes an index by multiplying with it and cutting the fraction,
    /// so 0.5 s is sample 11025.
    /// </summary>
    public const int Rate = 22050;

    /// <summary>One piece: mono samples at <see cref="Rate"/> and its beat times.</summary>
    public sealed record Piece(string Name, float[] Samples, double[] Beats, double Bpm);

    /// <summary>
    /// These strings must match both the arms of Make and the names the builders compose from their
    /// tempo: Make("swing-96") returns a piece named swing-96.
    /// </summary>
    public static IEnumerable<string> Names =>
        ["clicks-120", "ramp-100-140", "swing-96", "quiet-intro-110", "break-124", "waltz-3-4-150", "six-eight-70", "syncopated-105", "pad-and-bass-92", "strings-62"];

    public static Piece Make(string name) => name switch
    {
        "clicks-120" => Clicks(120, 30),
        "ramp-100-140" => Ramp(100, 140, 64),
        "swing-96" => Swing(96, 40),
        "quiet-intro-110" => QuietIntro(110),
        "break-124" => Break(124),
        "waltz-3-4-150" => Waltz(150, 40),
        "six-eight-70" => SixEight(70, 45),
        "syncopated-105" => Syncopated(105, 40),
        "pad-and-bass-92" => PadAndBass(92, 48),
        "strings-62" => Strings(62, 48),
        _ => throw new ArgumentException($"no piece '{name}'", nameof(name)),
    };

    /// <summary>A click on every beat, the first of every four higher.</summary>
    public static Piece Clicks(double bpm, double seconds)
    {
        var s = new float[(int)(seconds * Rate)];
        double beat = 60 / bpm;
        var beats = new List<double>();
        // Multiplying instead of adding up keeps rounding errors from growing along the piece. At
        // 120 BPM and 30 s this gives 60 beats, the last at 29.5 s, with room for its 30 ms click.
        for (int k = 0; k * beat < seconds - 0.1; k++)
        {
            beats.Add(k * beat);
            Tone(s, k * beat, k % 4 == 0 ? 1760 : 1320, 0.03, 0.6f, 0.008);
        }
        return new Piece($"clicks-{bpm:0}", s, [.. beats], bpm);
    }

    /// <summary>A rock beat whose tempo rises steadily from <paramref name="from"/> to <paramref name="to"/> BPM.</summary>
    public static Piece Ramp(double from, double to, double seconds)
    {
        var s = new float[(int)(seconds * Rate)];
        var rng = new Random(7);
        var beats = new List<double>();
        double t = 0;
        int k = 0;
        // Here the time has to be added up, because the length of each beat depends on the tempo
        // at the moment it starts.
        while (t < seconds - 0.5)
        {
            beats.Add(t);
            // From 100 to 140 over 64 s, the tempo is 100 at the start (a beat of 0.6 s) and 120
            // at 32 s (0.5 s).
            double bpm = from + (to - from) * t / seconds;
            double beat = 60 / bpm;
            Kit(s, rng, t, beat, k);
            t += beat;
            k++;
        }
        // Bpm is the midpoint, 120 for 100 to 140; the beat times alone describe the changing
        // tempo.
        return new Piece($"ramp-{from:0}-{to:0}", s, [.. beats], (from + to) / 2);
    }

    /// <summary>Kick and snare with hats on swung eighths (two to one).</summary>
    public static Piece Swing(double bpm, double seconds)
    {
        var s = new float[(int)(seconds * Rate)];
        var rng = new Random(11);
        double beat = 60 / bpm;
        var beats = Grid(beat, seconds);
        for (int k = 0; k < beats.Length; k++)
        {
            double t = beats[k];
            if (k % 4 == 0 || k % 4 == 2)
                Kick(s, t, 0.9f);
            if (k % 2 == 1)
                Snare(s, rng, t, 0.6f);
            Hat(s, rng, t, 0.25f);
            Hat(s, rng, t + beat * 2 / 3, 0.18f);
            // The last beat of every second bar also gets the middle triplet, so all three thirds
            // sound there.
            if (k % 8 == 7)
                Hat(s, rng, t + beat / 3, 0.12f);
            // The bass steps up by fourths over three bars: 55, about 73.4 and about 98 Hz. The
            // division must be by 12.0, since a whole-number division would cut 5/12 and 10/12 to
            // zero.
            if (k % 4 == 0)
                Pluck(s, t, 55 * Math.Pow(2, k / 4 % 3 * 5 / 12.0), beat * 1.5, 0.4f);
            Pluck(s, t + beat * 2 / 3, 110, beat * 0.3, 0.2f);
        }
        return new Piece($"swing-{bpm:0}", s, beats, bpm);
    }

    /// <summary>Sixteen seconds of a soft pad and a faint shaker, then the whole band.</summary>
    public static Piece QuietIntro(double bpm)
    {
        const double seconds = 48, intro = 16;
        var s = new float[(int)(seconds * Rate)];
        var rng = new Random(13);
        double beat = 60 / bpm;
        var beats = Grid(beat, seconds);
        for (int k = 0; k < beats.Length; k++)
        {
            double t = beats[k];
            // The pad's level is chosen at the start of a bar and the band enters on a beat. At
            // 110 BPM the band starts at beat 30 (16.36 s), while the pad grows louder only at
            // beat 32 (17.45 s).
            if (k % 4 == 0)
                Pad(s, t, beat * 4, [220, 277, 330], t < intro ? 0.04f : 0.12f);
            if (t < intro)
            {
                Hat(s, rng, t, 0.03f);
                continue;
            }
            Kit(s, rng, t, beat, k);
        }
        return new Piece($"quiet-intro-{bpm:0}", s, beats, bpm);
    }

    /// <summary>Eight bars of groove, four bars of the pad alone, eight bars of groove.</summary>
    public static Piece Break(double bpm)
    {
        double beat = 60 / bpm;
        // Twenty bars of four beats, plus a second for the last notes to ring out.
        double seconds = 20 * 4 * beat + 1;
        var s = new float[(int)(seconds * Rate)];
        var rng = new Random(17);
        // Grid gets the length without the tail, so the result is 80 beats at 124 BPM and the tail
        // holds none.
        var beats = Grid(beat, 20 * 4 * beat);
        for (int k = 0; k < beats.Length; k++)
        {
            double t = beats[k];
            int bar = k / 4;
            if (k % 4 == 0)
                Pad(s, t, beat * 4, bar % 2 == 0 ? [196, 247, 294] : [220, 262, 330], 0.1f);
            // Beats 32 to 47 get no drums or bass but stay in the returned beats. The pad is
            // placed before this check, so it carries on through the break.
            if (bar is >= 8 and < 12)
                continue;
            Kit(s, rng, t, beat, k);
        }
        return new Piece($"break-{bpm:0}", s, beats, bpm);
    }

    /// <summary>Three to a bar: bass on one, chords on two and three.</summary>
    public static Piece Waltz(double bpm, double seconds)
    {
        var s = new float[(int)(seconds * Rate)];
        double beat = 60 / bpm;
        var beats = Grid(beat, seconds);
        double[][] chords = [[262, 330, 392], [294, 349, 440], [247, 294, 392], [262, 330, 392]];
        for (int k = 0; k < beats.Length; k++)
        {
            double t = beats[k];
            // The chord changes every two bars of three: beats 0 to 5 use the first, 6 to 11 the
            // second, and the cycle restarts at beat 24.
            double[] chord = chords[k / 3 / 2 % chords.Length];
            if (k % 3 == 0)
                Pluck(s, t, chord[0] / 4, beat * 0.9, 0.6f);
            else
                Chord(s, t, chord, beat * 0.5, 0.15f);
        }
        return new Piece($"waltz-3-4-{bpm:0}", s, beats, bpm);
    }

    /// <summary>Six eighths to a bar, felt in two: the beat is the dotted quarter.</summary>
    public static Piece SixEight(double bpm, double seconds)
    {
        var s = new float[(int)(seconds * Rate)];
        var rng = new Random(19);
        double beat = 60 / bpm;
        var beats = Grid(beat, seconds);
        for (int k = 0; k < beats.Length; k++)
        {
            double t = beats[k];
            if (k % 2 == 0)
                Kick(s, t, 0.9f);
            else
                Snare(s, rng, t, 0.5f);
            // Each beat holds three eighths. At 70 BPM a beat lasts 0.857 s, so the hats come
            // every 0.286 s, with the loudest on the beat.
            for (int e = 0; e < 3; e++)
                Hat(s, rng, t + e * beat / 3, e == 0 ? 0.2f : 0.1f);
            Pluck(s, t, k % 4 < 2 ? 82 : 73, beat * 0.6, 0.35f);
            Pluck(s, t + 2 * beat / 3, 165, beat * 0.25, 0.12f);
        }
        return new Piece($"six-eight-{bpm:0}", s, beats, bpm);
    }

    /// <summary>
    /// A funk groove: kicks pushed off the beat, bass notes on the last sixteenth of each beat, chord stabs
    /// on the offbeats of two and four, with the snare on two and four holding the beat.
    /// </summary>
    public static Piece Syncopated(double bpm, double seconds)
    {
        var s = new float[(int)(seconds * Rate)];
        var rng = new Random(23);
        double beat = 60 / bpm;
        var beats = Grid(beat, seconds);
        for (int k = 0; k < beats.Length; k++)
        {
            double t = beats[k];
            int inBar = k % 4;
            // Kicks fall 0, 1.75 and 2.5 beats into the bar, so only the first lands on a beat.
            if (inBar == 0)
                Kick(s, t, 0.9f);
            if (inBar == 1)
                Kick(s, t + beat * 0.75, 0.7f);
            if (inBar == 2)
                Kick(s, t + beat * 0.5, 0.8f);
            if (inBar is 1 or 3)
            {
                Snare(s, rng, t, 0.6f);
                Chord(s, t + beat * 0.5, [392, 494, 587], beat * 0.2, 0.1f);
            }
            for (int q = 0; q < 4; q++)
                Hat(s, rng, t + q * beat / 4, q == 0 ? 0.14f : q == 2 ? 0.09f : 0.05f);
            // The note starts a sixteenth early and rings 0.15 of a beat into the next one, so no
            // bass note starts on a beat.
            Pluck(s, t + beat * 0.75, 98, beat * 0.4, 0.3f);
        }
        return new Piece($"syncopated-{bpm:0}", s, beats, bpm);
    }

    /// <summary>No drums: a pad that changes chord every bar and a bass on the beats.</summary>
    public static Piece PadAndBass(double bpm, double seconds)
    {
        var s = new float[(int)(seconds * Rate)];
        double beat = 60 / bpm;
        var beats = Grid(beat, seconds);
        double[][] chords = [[220, 262, 330], [175, 220, 262], [262, 330, 392], [196, 247, 294]];
        for (int k = 0; k < beats.Length; k++)
        {
            double t = beats[k];
            double[] chord = chords[k / 4 % chords.Length];
            if (k % 4 == 0)
                Pad(s, t, beat * 4, chord, 0.12f);
            // The bass plays two octaves below the chord's first note, and a fifth above that on
            // the third beat: 55 Hz, then 82.5 Hz for the first chord.
            Pluck(s, t, chord[0] / 4 * (k % 4 == 2 ? 1.5 : 1), beat * 0.8, k % 4 == 0 ? 0.5f : 0.35f);
            if (k % 2 == 1)
                Pluck(s, t + beat / 2, chord[0] / 2, beat * 0.3, 0.15f);
        }
        return new Piece($"pad-and-bass-{bpm:0}", s, beats, bpm);
    }

    /// <summary>Strings alone, slow: bowed notes with soft attacks and vibrato change on every beat, chords every two.</summary>
    public static Piece Strings(double bpm, double seconds)
    {
        var s = new float[(int)(seconds * Rate)];
        double beat = 60 / bpm;
        var beats = Grid(beat, seconds);
        double[] melody = [440, 494, 523, 587, 523, 494, 440, 392];
        double[][] chords = [[220, 277], [196, 247], [175, 220], [165, 208]];
        for (int k = 0; k < beats.Length; k++)
        {
            Bowed(s, beats[k], melody[k % melody.Length], beat, 0.09f, 0.06);
            if (k % 2 == 0)
            {
                // Each chord is bowed twice before it changes: beats 0 and 2 take the first, 4 and
                // 6 the second.
                double[] chord = chords[k / 4 % chords.Length];
                Bowed(s, beats[k], chord[0] / 2, 2 * beat, 0.08f, 0.1);
                Bowed(s, beats[k], chord[1] / 2, 2 * beat, 0.06f, 0.1);
            }
        }
        return new Piece($"strings-{bpm:0}", s, beats, bpm);
    }

    /// <summary>
    /// Adds one bowed note: four harmonics under a linear attack and a 0.12 s release. The attack
    /// must be above zero, as the envelope divides by it.
    /// </summary>
    private static void Bowed(float[] s, double t, double hz, double length, float level, double attack)
    {
        int start = (int)(t * Rate), n = (int)(length * Rate);
        for (int i = 0; i < n && start + i < s.Length; i++)
        {
            double x = i / (double)Rate;
            double env = Math.Min(1, x / attack) * Math.Min(1, (length - x) / 0.12);
            // Vibrato shifts the time by up to 1.5 ms, 5.5 times a second. That bends the pitch by
            // about 5 percent either way, some 23 Hz at 440.
            double w = 2 * Math.PI * hz * (x + 0.0015 * Math.Sin(2 * Math.PI * 5.5 * x));
            s[start + i] += level * (float)(env * (Math.Sin(w) + 0.5 * Math.Sin(2 * w) + 0.33 * Math.Sin(3 * w) + 0.2 * Math.Sin(4 * w)));
        }
    }

    /// <summary>
    /// Evenly spaced beats from zero, ending more than 0.3 s before the given length so the last
    /// one can be heard. A beat of 0.5 s over 40 s gives 80. The beat must be above zero or the
    /// loop doesn't end.
    /// </summary>
    private static double[] Grid(double beat, double seconds)
    {
        var beats = new List<double>();
        for (int k = 0; k * beat < seconds - 0.3; k++)
            beats.Add(k * beat);
        return [.. beats];
    }

    /// <summary>
    /// One beat of the rock pattern for Ramp, QuietIntro and Break. The offbeat hat and the bass
    /// length scale with the beat passed in, so they follow a changing tempo.
    /// </summary>
    private static void Kit(float[] s, Random rng, double t, double beat, int k)
    {
        if (k % 2 == 0)
            Kick(s, t, 0.9f);
        else
            Snare(s, rng, t, 0.6f);
        Hat(s, rng, t, 0.2f);
        Hat(s, rng, t + beat / 2, 0.14f);
        Pluck(s, t, k % 8 < 4 ? 55 : 49, beat * 0.8, 0.35f);
    }

    private static void Kick(float[] s, double t, float level)
    {
        int start = (int)(t * Rate), n = (int)(0.25 * Rate);
        double phase = 0;
        for (int i = 0; i < n && start + i < s.Length; i++)
        {
            double x = i / (double)Rate;
            // The pitch drops from 140 towards 50 Hz. Because it changes, the phase is summed
            // sample by sample; multiplying the current pitch by the time would give a wrong
            // sweep.
            phase += 2 * Math.PI * (50 + 90 * Math.Exp(-x * 30)) / Rate;
            s[start + i] += level * (float)(Math.Sin(phase) * Math.Exp(-x * 12));
        }
    }

    /// <summary>
    /// Noise mixed with a 185 Hz tone, faded to about 2 percent when it's cut at 0.18 s, so the cut
    /// makes no click of its own.
    /// </summary>
    private static void Snare(float[] s, Random rng, double t, float level)
    {
        int start = (int)(t * Rate), n = (int)(0.18 * Rate);
        for (int i = 0; i < n && start + i < s.Length; i++)
        {
            double x = i / (double)Rate;
            double noise = rng.NextDouble() * 2 - 1;
            s[start + i] += level * (float)((0.7 * noise + 0.4 * Math.Sin(2 * Math.PI * 185 * x)) * Math.Exp(-x * 22));
        }
    }

    private static void Hat(float[] s, Random rng, double t, float level)
    {
        int start = (int)(t * Rate), n = (int)(0.05 * Rate);
        double last = 0;
        for (int i = 0; i < n && start + i < s.Length; i++)
        {
            double x = i / (double)Rate;
            double noise = rng.NextDouble() * 2 - 1;
            // The difference of neighbouring noise values keeps mostly the high frequencies and
            // can reach twice the level.
            s[start + i] += level * (float)((noise - last) * Math.Exp(-x * 80));
            last = noise;
        }
    }

    /// <summary>
    /// Decay is the time in seconds for the tone to fall to about 37 percent. A click of 0.03 s
    /// with a decay of 0.008 ends near 2 percent.
    /// </summary>
    private static void Tone(float[] s, double t, double hz, double length, float level, double decay)
    {
        int start = (int)(t * Rate), n = (int)(length * Rate);
        for (int i = 0; i < n && start + i < s.Length; i++)
        {
            double x = i / (double)Rate;
            s[start + i] += level * (float)(Math.Sin(2 * Math.PI * hz * x) * Math.Exp(-x / decay));
        }
    }

    private static void Pluck(float[] s, double t, double hz, double length, float level)
    {
        int start = (int)(t * Rate), n = (int)(length * Rate);
        for (int i = 0; i < n && start + i < s.Length; i++)
        {
            double x = i / (double)Rate;
            // The decay scales with the length, so short and long notes alike end below 1 percent.
            // The 4 ms attack gives a clear onset without a jump from silence.
            double env = Math.Min(1, x / 0.004) * Math.Exp(-x * 5 / length);
            double w = 2 * Math.PI * hz * x;
            s[start + i] += level * (float)(env * (Math.Sin(w) + 0.5 * Math.Sin(2 * w) + 0.25 * Math.Sin(3 * w)));
        }
    }

    /// <summary>
    /// The notes are added at full level each, so three notes can reach three times the peak of
    /// one. Pad divides by the number of notes instead.
    /// </summary>
    private static void Chord(float[] s, double t, double[] notes, double length, float level)
    {
        foreach (double hz in notes)
            Pluck(s, t, hz, length, level);
    }

    /// <summary>A held chord that swells in over a tenth of its length and fades at its end.</summary>
    private static void Pad(float[] s, double t, double length, double[] notes, float level)
    {
        int start = (int)(t * Rate), n = (int)(length * Rate);
        for (int i = 0; i < n && start + i < s.Length; i++)
        {
            double x = i / (double)Rate;
            double env = Math.Min(1, x / (length * 0.1)) * Math.Min(1, (length - x) / 0.05);
            double sum = 0;
            foreach (double hz in notes)
                sum += Math.Sin(2 * Math.PI * hz * x) + 0.3 * Math.Sin(2 * Math.PI * hz * 2.003 * x);
            // Dividing by the count keeps the peak within 1.3 times the level for a chord of any
            // size. The notes must not be empty, or 0/0 would write NaN into the buffer.
            s[start + i] += level * (float)(env * sum / notes.Length);
        }
    }
}
