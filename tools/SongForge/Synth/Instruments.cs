/*
 * Synthesizes drums, bass, chords, melody voices and noise sweeps sample by sample, adding into
 * buffers the caller owns, so overlapping sounds sum. The methods share one pattern: a start time
 * becomes a sample index, and a loop runs to the sound's own length or the buffer's end, shaping
 * oscillators or noise with envelopes and mostly an Svf filter. Start times must not be negative,
 * and in stereo methods the right buffer must be at least as long as the left, whose length alone
 * is checked. Noise comes from the caller's SeededRandom, so the order of calls decides which
 * noise a sound gets.
 */
using Beatweight.Courses;
using SongForge.Music;

namespace SongForge.Synth;

/// <summary>The sounds of the songs, each rendered note by note into mono or stereo buffers.</summary>
internal static class Instruments
{
    public const int Rate = 44100;

    public static void Kick(float[] buf, Hit hit, SeededRandom rng, double tune)
    {
        int start = (int)(hit.Time * Rate);
        int n = (int)(1.2 * Rate);
        double phase = 0;
        for (int i = 0; i < n && start + i < buf.Length; i++)
        {
            double t = (double)i / Rate;
            // The pitch drops in two stages: the 500 Hz part is gone within about 10 ms and makes
            // the knock, the 120 Hz part fades over about 0.1 s. With tune at 50 it starts at 670
            // Hz, is near 94 Hz after 28 ms and settles at 50.
            double f = tune + 120 * Math.Exp(-t / 0.028) + 500 * Math.Exp(-t / 0.0025);
            // Phase is summed step by step because the frequency changes; multiplying the current
            // frequency by time would bend the pitch wrongly.
            phase += f / Rate;
            double amp = Math.Exp(-t / 0.17) * Math.Min(1.0, t / 0.0008);
            double body = Math.Sin(2 * Math.PI * phase) * amp;
            double click = rng.Noise() * Math.Exp(-t / 0.0012) * 0.2;
            // Saturation comes before velocity, so a soft hit keeps the tone of a hard one and is
            // only quieter. The click is added after it and stays unsaturated.
            buf[start + i] += (float)((Math.Tanh(1.7 * body) + click) * hit.Velocity * Fade(i, n));
        }
    }

    public static void Snare(float[] buf, Hit hit, SeededRandom rng)
    {
        int start = (int)(hit.Time * Rate);
        int n = (int)(0.8 * Rate);
        var noise = default(Svf);
        noise.Set(2400, 0.7, Rate);
        double phase = 0;
        for (int i = 0; i < n && start + i < buf.Length; i++)
        {
            double t = (double)i / Rate;
            // The tone falls from 245 Hz to 185 Hz with a 20 ms time constant.
            phase += (185 + 60 * Math.Exp(-t / 0.02)) / Rate;
            double tone = Math.Sin(2 * Math.PI * phase) * Math.Exp(-t / 0.055) * 0.55;
            // One step per sample updates both outputs read below; stepping once for each output
            // would advance the filter twice.
            noise.Step(rng.Noise());
            double hiss = (noise.Band * 1.1 + noise.High * 0.35) * Math.Exp(-t / 0.13);
            double attack = Math.Min(1.0, t / 0.0007);
            buf[start + i] += (float)((tone + hiss) * attack * hit.Velocity * Fade(i, n));
        }
    }

    public static void Clap(float[] buf, Hit hit, SeededRandom rng)
    {
        int start = (int)(hit.Time * Rate);
        int n = (int)(0.9 * Rate);
        var filter = default(Svf);
        filter.Set(1400, 1.1, Rate);
        for (int i = 0; i < n && start + i < buf.Length; i++)
        {
            double t = (double)i / Rate;
            double env = 0;
            // Three bursts start at 0, 10.5 and 21 ms, each dying away in a few milliseconds,
            // which sounds like several hands.
            for (int k = 0; k < 3; k++)
            {
                double tk = t - k * 0.0105;
                if (tk >= 0)
                    env += Math.Exp(-tk / 0.0055);
            }
            // The longer tail enters with the third burst. Just after 21 ms the level is about
            // 0.02 + 0.15 + 1 + 0.75 = 1.92, its peak, so the envelope does exceed 1.
            if (t > 0.021)
                env += 0.75 * Math.Exp(-(t - 0.021) / 0.15);
            filter.Step(rng.Noise());
            buf[start + i] += (float)(filter.Band * 1.8 * env * hit.Velocity * Fade(i, n));
        }
    }

    public static void Hat(float[] buf, Hit hit, double decay, SeededRandom rng)
    {
        int start = (int)(hit.Time * Rate);
        // Seven time constants bring the level down to about 0.001, so this sound needs no Fade. A
        // decay of 0.05 s renders 0.35 s.
        int n = (int)(decay * 7 * Rate);
        var filter = default(Svf);
        filter.Set(8200, 0.8, Rate);
        for (int i = 0; i < n && start + i < buf.Length; i++)
        {
            double t = (double)i / Rate;
            filter.Step(rng.Noise());
            double env = Math.Exp(-t / decay) * Math.Min(1.0, t / 0.0005);
            buf[start + i] += (float)((filter.High * 0.8 + filter.Band * 0.5) * env * hit.Velocity);
        }
    }

    public static void Crash(float[] l, float[] r, Hit hit, SeededRandom rng)
    {
        int start = (int)(hit.Time * Rate);
        int n = (int)(4.5 * Rate);
        var fl = default(Svf);
        var fr = default(Svf);
        fl.Set(5200, 0.6, Rate);
        fr.Set(5600, 0.6, Rate);
        for (int i = 0; i < n && start + i < l.Length; i++)
        {
            double t = (double)i / Rate;
            double env = Math.Exp(-t / 0.9) * Math.Min(1.0, t / 0.002) * hit.Velocity * Fade(i, n);
            // Each side gets its own noise draw and a slightly different cutoff, so the two
            // channels are unrelated and the crash sounds wide. The envelope is still near 0.007
            // at 4.5 s, hence the Fade.
            fl.Step(rng.Noise());
            fr.Step(rng.Noise());
            l[start + i] += (float)(fl.High * env);
            r[start + i] += (float)(fr.High * env);
        }
    }

    /// <summary>Saw through a plucked low-pass, with a sine underneath for weight.</summary>
    public static void Bass(float[] buf, Note note, double cutoff, double envelope)
    {
        int start = (int)(note.Time * Rate);
        double release = 0.03;
        // The buffer span covers the held note plus its release tail: a 0.25 s note takes 0.43 s.
        int n = (int)((note.Length + Envelope.Tail(release)) * Rate);
        double f = Scale.Frequency(note.Pitch);
        var filter = default(Svf);
        double phase = 0;
        for (int i = 0; i < n && start + i < buf.Length; i++)
        {
            double t = (double)i / Rate;
            // The cutoff is refreshed every 16 samples to save work. Sample 0 is included, so the
            // filter is set before its first step. With cutoff 400 and envelope 3 it opens at 1600
            // Hz and is near 840 Hz after 90 ms.
            if ((i & 15) == 0)
                filter.Set(cutoff * (1 + envelope * Math.Exp(-t / 0.09)), 1.1, Rate);
            double dt = f / Rate;
            phase += dt;
            phase -= Math.Floor(phase);
            filter.Step((float)Osc.Saw(phase, dt));
            // The sine shares the saw's phase, so it sounds at the same pitch and stays locked to
            // it; it is mixed in after the filter and keeps its weight when the cutoff is low.
            double sub = Osc.Sine(phase);
            double amp = Envelope.Adsr(t, note.Length, 0.004, 0.25, 0.8, release);
            buf[start + i] += (float)((filter.Low * 0.75 + sub * 0.65) * amp * note.Velocity);
        }
    }

    /// <summary>Slow, wide chord pad: detuned saws, one side sharp and one flat.</summary>
    public static void Pad(float[] l, float[] r, Note note, double brightness)
    {
        int start = (int)(note.Time * Rate);
        double release = 0.7;
        // The tail lasts 4.2 s, so a pad note rings on well under the chords that follow.
        int n = (int)((note.Length + Envelope.Tail(release)) * Rate);
        double f = Scale.Frequency(note.Pitch);
        double[] detune = [Math.Pow(2, -0.09 / 12), 1.0, Math.Pow(2, 0.09 / 12)];
        // Different starting phases keep the three saws from lining up in a spike at the onset.
        double p0 = 0.13, p1 = 0.61, p2 = 0.37;
        var fl = default(Svf);
        var fr = default(Svf);
        for (int i = 0; i < n && start + i < l.Length; i++)
        {
            double t = (double)i / Rate;
            if ((i & 31) == 0)
            {
                // The slow sweep follows song time, not note time, so the notes of a chord move
                // together and a new chord picks the sweep up where it stands. Brightness 0 gives
                // 200 to 800 Hz, brightness 1 gives 2800 to 3400 Hz.
                double cut = 500 + 2600 * brightness + 300 * Math.Sin(2 * Math.PI * 0.23 * (note.Time + t));
                fl.Set(cut, 0.75, Rate);
                fr.Set(cut * 1.05, 0.75, Rate);
            }
            double d0 = f * detune[0] / Rate, d1 = f * detune[1] / Rate, d2 = f * detune[2] / Rate;
            p0 = Wrap(p0 + d0);
            p1 = Wrap(p1 + d1);
            p2 = Wrap(p2 + d2);
            double a = Osc.Saw(p0, d0), b = Osc.Saw(p1, d1), c = Osc.Saw(p2, d2);
            double amp = Envelope.Adsr(t, note.Length, 0.35, 0.6, 0.8, release) * note.Velocity;
            // The centre saw goes to both sides and holds the middle, while the flat saw is heard
            // only on the left and the sharp one only on the right.
            fl.Step((float)(a * 0.8 + b * 0.45));
            fr.Step((float)(c * 0.8 + b * 0.45));
            l[start + i] += (float)(fl.Low * amp);
            r[start + i] += (float)(fr.Low * amp);
        }
    }

    /// <summary>Bright chord stab: five detuned saws spread across the stereo field.</summary>
    public static void Stab(float[] l, float[] r, Note note, double brightness)
    {
        int start = (int)(note.Time * Rate);
        double release = 0.12;
        int n = (int)((note.Length + Envelope.Tail(release)) * Rate);
        double f = Scale.Frequency(note.Pitch);
        double[] cents = [-17, -7, 0, 7, 17];
        double[] pans = [-0.9, -0.4, 0, 0.4, 0.9];
        var phases = new double[] { 0.11, 0.53, 0.29, 0.87, 0.71 };
        var fl = default(Svf);
        var fr = default(Svf);
        for (int i = 0; i < n && start + i < l.Length; i++)
        {
            double t = (double)i / Rate;
            if ((i & 15) == 0)
            {
                double cut = 900 + (1500 + 3500 * brightness) * Math.Exp(-t / 0.3);
                fl.Set(cut, 0.8, Rate);
                fr.Set(cut, 0.8, Rate);
            }
            double sl = 0, sr = 0;
            for (int v = 0; v < 5; v++)
            {
                // Cents are hundredths of a semitone, 1200 to the octave, so the outer voices lie
                // 17 cents either side of the note.
                double dt = f * Math.Pow(2, cents[v] / 1200) / Rate;
                phases[v] = Wrap(phases[v] + dt);
                double s = Osc.Saw(phases[v], dt);
                // Linear panning: the voice at -0.9 goes 0.95 left and 0.05 right, the centre
                // voice 0.5 to each.
                sl += s * (1 - pans[v]) * 0.5;
                sr += s * (1 + pans[v]) * 0.5;
            }
            double amp = Envelope.Adsr(t, note.Length, 0.003, 0.22, 0.55, release) * note.Velocity;
            // The five pan weights sum to 2.5 on each side; 0.45 scales that to 1.125 before the
            // filter.
            fl.Step((float)(sl * 0.45));
            fr.Step((float)(sr * 0.45));
            l[start + i] += (float)(fl.Low * amp);
            r[start + i] += (float)(fr.Low * amp);
        }
    }

    /// <summary>A soft electric-piano chord tone (two-operator FM), for the laid-back songs.</summary>
    public static void Keys(float[] l, float[] r, Note note, double pan)
    {
        int start = (int)(note.Time * Rate);
        double release = 0.25;
        int n = (int)((note.Length + Envelope.Tail(release)) * Rate);
        double f = Scale.Frequency(note.Pitch);
        double pc = 0, pm = 0;
        for (int i = 0; i < n && start + i < l.Length; i++)
        {
            double t = (double)i / Rate;
            pm = Wrap(pm + f * 1.0 / Rate);
            // The modulation depth falls from 1.55 to 0.15, so the note starts bright and mellows
            // almost to a plain sine.
            double index = 1.4 * Math.Exp(-t / 0.35) + 0.15;
            pc = Wrap(pc + f / Rate);
            double tine = Math.Sin(2 * Math.PI * pc + index * Math.Sin(2 * Math.PI * pm));
            // The multiplier must stay a whole number: the phase jumps from 1 to 0 on wrapping,
            // and only a whole multiple of that jump leaves the sine unbroken.
            double bell = Math.Sin(2 * Math.PI * pc * 4) * 0.12 * Math.Exp(-t / 0.08);
            double amp = Envelope.Adsr(t, note.Length, 0.002, 0.9, 0.35, release) * note.Velocity;
            // The sides swing in opposition, 1.12 against 0.88 at the extreme, so the sound drifts
            // from side to side. Song time keeps the notes of a chord in step.
            double trem = 1 + 0.12 * Math.Sin(2 * Math.PI * 4.5 * (note.Time + t));
            double s = (tine + bell) * amp;
            l[start + i] += (float)(s * (1 - pan) * 0.5 * trem);
            r[start + i] += (float)(s * (1 + pan) * 0.5 * (2 - trem));
        }
    }

    /// <summary>A short plucked note for arpeggios and the verse melody.</summary>
    public static void Pluck(float[] l, float[] r, Note note, double brightness, double pan)
    {
        int start = (int)(note.Time * Rate);
        double release = 0.06;
        int n = (int)((note.Length + Envelope.Tail(release)) * Rate);
        double f = Scale.Frequency(note.Pitch);
        var filter = default(Svf);
        double phase = 0;
        for (int i = 0; i < n && start + i < l.Length; i++)
        {
            double t = (double)i / Rate;
            if ((i & 15) == 0)
                filter.Set(400 + (1200 + 5000 * brightness) * Math.Exp(-t / 0.08), 0.9, Rate);
            double dt = f / Rate;
            phase = Wrap(phase + dt);
            filter.Step((float)(Osc.Saw(phase, dt) * 0.6 + Osc.Pulse(phase, dt, 0.5) * 0.4));
            double amp = Envelope.Adsr(t, note.Length, 0.002, 0.22, 0.25, release) * note.Velocity;
            double s = filter.Low * amp;
            // Pan runs from -1 to 1; 0 sends half to each side, -1 sends the full signal left.
            l[start + i] += (float)(s * (1 - pan) * 0.5);
            r[start + i] += (float)(s * (1 + pan) * 0.5);
        }
    }

    /// <summary>
    /// The singing line: one voice, gliding between notes that touch, vibrato on held notes, the two sides
    /// detuned a little against each other.
    /// </summary>
    public static void Lead(float[] l, float[] r, IReadOnlyList<Note> notes, double brightness)
    {
        // Notes must come in time order, since gliding compares each with the one before. The
        // starting values stand for no earlier note, so the first never glides.
        double previousPitch = -1;
        double previousEnd = double.NegativeInfinity;
        double pl = 0, pr = 0.5, pp = 0.25;
        foreach (Note note in notes)
        {
            int start = (int)(note.Time * Rate);
            double release = 0.1;
            int n = (int)((note.Length + Envelope.Tail(release)) * Rate);
            // A gap under 10 ms counts as touching, and so does an overlap: after a note ending at
            // 2.000 s, one at 2.005 glides and one at 2.020 does not.
            bool glide = previousPitch > 0 && note.Time - previousEnd < 0.01;
            double from = glide ? previousPitch : note.Pitch;
            var fl = default(Svf);
            var fr = default(Svf);
            for (int i = 0; i < n && start + i < l.Length; i++)
            {
                double t = (double)i / Rate;
                // The glide is linear in semitones over 45 ms: from 60 to 64 it passes 62 after
                // 22.5 ms.
                double pitch = glide && t < 0.045 ? from + (note.Pitch - from) * (t / 0.045) : note.Pitch;
                // The depth grows from zero between 0.18 and 0.38 s to 0.13 semitones, so vibrato
                // enters without a pitch jump and short notes stay straight.
                double vibrato = t > 0.18 ? 0.13 * Math.Min(1, (t - 0.18) / 0.2) * Math.Sin(2 * Math.PI * 5.4 * t) : 0;
                double f = Scale.Frequency(pitch + vibrato);
                if ((i & 15) == 0)
                {
                    double cut = 1500 + 1800 * brightness + 2500 * Math.Exp(-t / 0.22);
                    fl.Set(cut, 0.85, Rate);
                    fr.Set(cut, 0.85, Rate);
                }
                double dl = f * 0.9965 / Rate, dr = f * 1.0035 / Rate, dp = f / Rate;
                pl = Wrap(pl + dl);
                pr = Wrap(pr + dr);
                pp = Wrap(pp + dp);
                double pulse = Osc.Pulse(pp, dp, 0.33) * 0.35;
                // A glided note gets a slower attack but still rises from zero, over the release
                // tail of the note before it.
                double amp = Envelope.Adsr(t, note.Length, glide ? 0.02 : 0.006, 0.2, 0.72, release) * note.Velocity;
                fl.Step((float)(Osc.Saw(pl, dl) * 0.55 + pulse));
                fr.Step((float)(Osc.Saw(pr, dr) * 0.55 + pulse));
                l[start + i] += (float)(fl.Low * amp);
                r[start + i] += (float)(fr.Low * amp);
            }
            previousPitch = note.Pitch;
            // The end is stored without the release tail, otherwise notes with a short rest
            // between them would glide.
            previousEnd = note.Time + note.Length;
        }
    }

    /// <summary>A noise sweep rising into the next section.</summary>
    public static void Riser(float[] l, float[] r, double time, double length, SeededRandom rng)
    {
        int start = (int)(time * Rate);
        int n = (int)(length * Rate);
        var fl = default(Svf);
        var fr = default(Svf);
        for (int i = 0; i < n && start + i < l.Length; i++)
        {
            double x = (double)i / n;
            if ((i & 31) == 0)
            {
                // The cutoff rises by equal ratios, from 300 to 9000 Hz, passing about 1640 Hz
                // halfway.
                double cut = 300 * Math.Pow(30, x);
                fl.Set(cut, 2.2, Rate);
                fr.Set(cut * 1.1, 2.2, Rate);
            }
            fl.Step(rng.Noise());
            fr.Step(rng.Noise());
            // The squared ramp holds the level at a quarter halfway through and saves the swell
            // for the end, where Fade closes it over the last 15 ms.
            double amp = x * x * Fade(i, n);
            l[start + i] += (float)(fl.Band * amp);
            r[start + i] += (float)(fr.Band * amp);
        }
    }

    /// <summary>
    /// Keeps a phase from 0 up to but not including 1, as cycles rather than radians: 1.25 becomes
    /// 0.25.
    /// </summary>
    private static double Wrap(double phase) => phase - Math.Floor(phase);

    /// <summary>1, falling to 0 over the last 15 ms of a sound, so nothing is cut off with a click.</summary>
    private static double Fade(int i, int n) => Math.Min(1.0, (n - i) / (0.015 * Rate));
}
