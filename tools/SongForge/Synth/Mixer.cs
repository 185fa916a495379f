/*
 * Turns a written score into two arrays of finished samples. The constructor sizes the buffers
 * from the arrangement and derives one ducking curve from the kicks. Render then passes the parts
 * in turn through shared scratch buffers, and Mix adds each to the dry, room and echo buses. With
 * the parts in, the two effect buses are processed and folded into the dry mix, which Master
 * filters, levels, saturates, limits and fades in place. The buses accumulate and are not cleared
 * between calls, so an instance serves a single Render call.
 */
using Beatweight.Courses;
using SongForge.Music;

namespace SongForge.Synth;

/// <summary>
/// Renders a score part by part and mixes it: pans, sends to a shared room and a tempo delay, ducks the
/// sustained parts under the kick, and masters the sum to a steady loudness below full scale.
/// </summary>
internal sealed class Mixer
{
    public const float Ceiling = 0.841f;   // -1.5 dBFS, so the encoder's overshoot stays below full scale
    public const double TargetRms = 0.27;  // about -11.4 dBFS before the limiter trims the peaks

    private const int Rate = Instruments.Rate;

    private readonly Arrangement arrangement;
    private readonly Score score;
    private readonly SeededRandom rng;
    private readonly Groove groove;
    private readonly int length;
    /// <summary>
    /// The part pair is scratch space overwritten by each part; the other three pairs are running
    /// sums.
    /// </summary>
    private readonly float[] mixL, mixR, roomL, roomR, echoL, echoR, partL, partR;
    private readonly float[] duck;

    public Mixer(Arrangement arrangement, Score score, Style style, ulong seed)
    {
        this.arrangement = arrangement;
        this.score = score;
        groove = Groove.For(style);
        rng = new SeededRandom(seed ^ 0x5EED);
        length = (int)(arrangement.TotalSeconds * Rate);
        mixL = new float[length];
        mixR = new float[length];
        roomL = new float[length];
        roomR = new float[length];
        echoL = new float[length];
        echoR = new float[length];
        partL = new float[length];
        partR = new float[length];
        // Must come last: DuckCurve reads the length, score and arrangement fields set above.
        duck = DuckCurve();
    }

    /// <summary>The finished stereo master.</summary>
    public (float[] Left, float[] Right) Render()
    {
        // Drums.
        Part(buf => score.Kick.ForEach(h => Instruments.Kick(buf, h, rng, groove.KickTune)), gain: 0.8, pan: 0, room: 0.02);
        Part(buf => score.Snare.ForEach(h => Instruments.Snare(buf, h, rng)), gain: 0.42, pan: 0.05, room: 0.22);
        Part(buf => score.Clap.ForEach(h => Instruments.Clap(buf, h, rng)), gain: 0.36, pan: -0.05, room: 0.3);
        Part(buf => score.HatClosed.ForEach(h => Instruments.Hat(buf, h, 0.032, rng)), gain: 0.16, pan: 0.3, room: 0.05);
        Part(buf => score.HatOpen.ForEach(h => Instruments.Hat(buf, h, 0.16, rng)), gain: 0.11, pan: -0.25, room: 0.1);
        StereoPart((l, r) => score.Crash.ForEach(h => Instruments.Crash(l, r, h, rng)), gain: 0.2, duckAmount: 0, room: 0.15, echo: 0);

        // Bass and harmony, ducked by the kick.
        Part(buf => score.Bass.ForEach(n => Instruments.Bass(buf, n, groove.BassCutoff, groove.BassEnvelope)), gain: 0.42, pan: 0, room: 0, duckAmount: 1.0);
        StereoPart((l, r) => score.Pad.ForEach(n => Instruments.Pad(l, r, n, BrightnessAt(n.Time))), gain: 0.16, duckAmount: 1.0, room: 0.35, echo: 0);
        if (groove.Keys)
        {
            StereoPart((l, r) =>
            {
                // The last argument cycles through -0.35, 0 and 0.35 from note to note.
                int i = 0;
                foreach (Note n in score.Stab)
                    Instruments.Keys(l, r, n, (i++ % 3 - 1) * 0.35);
            }, gain: 0.2, duckAmount: 0.6, room: 0.3, echo: 0.08);
        }
        else
        {
            StereoPart((l, r) => score.Stab.ForEach(n => Instruments.Stab(l, r, n, BrightnessAt(n.Time))), gain: 0.12, duckAmount: 1.0, room: 0.18, echo: 0.05);
        }
        StereoPart((l, r) =>
        {
            // The sine swings the last argument within ±0.5, coming round about every nine notes
            // (2π / 0.7).
            int i = 0;
            foreach (Note n in score.Arp)
                Instruments.Pluck(l, r, n, BrightnessAt(n.Time) * 0.6, Math.Sin(i++ * 0.7) * 0.5);
        }, gain: 0.11, duckAmount: 0.7, room: 0.3, echo: 0.25);

        // Melodies on top, barely ducked, with the echo carrying them.
        StereoPart((l, r) => score.Pluck.ForEach(n => Instruments.Pluck(l, r, n, 0.7, 0.1)), gain: 0.24, duckAmount: 0.2, room: 0.35, echo: 0.3);
        StereoPart((l, r) => Instruments.Lead(l, r, score.Lead, 0.7), gain: 0.26, duckAmount: 0.15, room: 0.3, echo: 0.22);
        StereoPart((l, r) => score.Risers.ForEach(x => Instruments.Riser(l, r, x.Time, x.Length, rng)), gain: 0.05, duckAmount: 0.3, room: 0.4, echo: 0);

        var reverb = new Reverb(Rate, roomSize: 0.82, damping: 0.45);
        reverb.Process(roomL, roomR);
        // Three quarters of a beat: 0.375 s when a beat lasts 0.5 s.
        int delay = (int)(arrangement.BeatSeconds * 0.75 * Rate);
        PingPongDelay.Process(echoL, echoR, delay, 0.38f, Rate);
        for (int i = 0; i < length; i++)
        {
            // The delay has replaced its input with repeats only, so adding the echo bus here does
            // not double the dry signal.
            mixL[i] += roomL[i] * 0.9f + echoL[i] * 0.5f;
            mixR[i] += roomR[i] * 0.9f + echoR[i] * 0.5f;
        }

        Master();
        return (mixL, mixR);
    }

    private double BrightnessAt(double time)
    {
        // Times past the last bar take the last bar's value. The list needs at least one entry,
        // because Math.Clamp throws when its maximum is -1.
        int bar = Math.Clamp((int)(time / arrangement.BarSeconds), 0, score.PadBrightPerBar.Count - 1);
        return score.PadBrightPerBar[bar];
    }

    /// <summary>Gain per sample that dips after every kick, by the bar's pump depth.</summary>
    private float[] DuckCurve()
    {
        var curve = new float[length];
        Array.Fill(curve, 1f);
        double release = arrangement.BeatSeconds * 0.55;
        foreach (Hit kick in score.Kick)
        {
            int bar = Math.Clamp((int)(kick.Time / arrangement.BarSeconds), 0, score.PumpDepthPerBar.Count - 1);
            double depth = score.PumpDepthPerBar[bar];
            // A bar without pump leaves the curve at 1, which means no ducking.
            if (depth <= 0)
                continue;
            int start = (int)(kick.Time * Rate);
            int n = (int)(release * Rate);
            // The second condition cuts off the dip of a kick close to the end of the buffer.
            for (int i = 0; i < n && start + i < length; i++)
            {
                double t = (double)i / Rate;
                double attack = Math.Min(1.0, t / 0.004);
                double x = t / release;
                // The dip fades in over 4 ms, since a sudden drop would click, while a smoothstep
                // brings the gain back to 1 at x = 1. With depth 0.6 and x = 0.5, past the attack,
                // the smoothstep is 0.5 and g is 0.7.
                double g = 1 - depth * attack * (1 - x * x * (3 - 2 * x));
                // Where the dips of close kicks overlap, the deeper one wins; they don't multiply.
                curve[start + i] = (float)Math.Min(curve[start + i], g);
            }
        }
        return curve;
    }

    private void Part(Action<float[]> render, double gain, double pan, double room, double duckAmount = 0, double echo = 0)
    {
        Array.Clear(partL);
        render(partL);
        // The mono part goes to both sides so that Mix can place it with its pan gains.
        Array.Copy(partL, partR, length);
        Mix(gain, pan, duckAmount, room, echo);
    }

    private void StereoPart(Action<float[], float[]> render, double gain, double duckAmount, double room, double echo)
    {
        Array.Clear(partL);
        Array.Clear(partR);
        render(partL, partR);
        // Pan 0 gives both sides the same gain and so keeps the placement made by the renderer.
        Mix(gain, 0, duckAmount, room, echo);
    }

    private void Mix(double gain, double pan, double duckAmount, double room, double echo)
    {
        // Equal-power panning, with -1 as left and 1 as right. The root of two makes the centre
        // exactly the given gain; pan 0.3 gives about 0.74 of it left and 1.21 right, and the
        // squares still add up to 2.
        float gl = (float)(gain * Math.Cos((pan + 1) * Math.PI / 4) * Math.Sqrt(2));
        float gr = (float)(gain * Math.Sin((pan + 1) * Math.PI / 4) * Math.Sqrt(2));
        float roomSend = (float)room;
        float echoSend = (float)echo;
        float amount = (float)duckAmount;
        for (int i = 0; i < length; i++)
        {
            // Scales the dip's depth for this part: amount 0.6 where the curve is 0.5 gives 0.7.
            float d = 1 - amount * (1 - duck[i]);
            float l = partL[i] * gl * d;
            float r = partR[i] * gr * d;
            mixL[i] += l;
            mixR[i] += r;
            // The sends are taken after gain, pan and ducking, so a part's room and echo input
            // dips with it.
            roomL[i] += l * roomSend;
            roomR[i] += r * roomSend;
            echoL[i] += l * echoSend;
            echoR[i] += r * echoSend;
        }
    }

    private void Master()
    {
        // Keep the sub-sonic rumble out.
        var hl = default(Svf);
        var hr = default(Svf);
        // Each channel has its own filter because Step carries state from one sample to the next.
        hl.Set(28, 0.7, Rate);
        hr.Set(28, 0.7, Rate);
        double sum = 0;
        for (int i = 0; i < length; i++)
        {
            hl.Step(mixL[i]);
            hr.Step(mixR[i]);
            mixL[i] = hl.High;
            mixR[i] = hr.High;
            sum += mixL[i] * (double)mixL[i] + mixR[i] * (double)mixR[i];
        }

        // Loudness from the music itself, measured over the bars (the ring-out would pull it down).
        int musicEnd = (int)(arrangement.MusicEnd * Rate);
        // The length cancels out, leaving sum / (2 * musicEnd): the energy of both channels over
        // the whole buffer, spread over the music's samples alone.
        double rms = Math.Sqrt(sum / (2.0 * length) * length / musicEnd);
        // The floor avoids a division by zero on a silent mix, which stays silent.
        float gain = (float)(TargetRms / Math.Max(rms, 1e-9));
        for (int i = 0; i < length; i++)
        {
            // Saturating first bounds the samples to ±1, so the limiter never needs a gain below
            // Ceiling.
            mixL[i] = Soft(mixL[i] * gain);
            mixR[i] = Soft(mixR[i] * gain);
        }
        Limiter.Process(mixL, mixR, Ceiling, Rate);

        // Fade the very end so the file never stops on a sample above zero.
        int fade = (int)(0.4 * Rate);
        // Runs backwards from the last sample, which becomes exactly zero. The buffer must hold at
        // least 0.4 s, or the index goes negative. Fading after the limiter can only lower peaks,
        // so the ceiling still holds.
        for (int i = 0; i < fade; i++)
        {
            float g = (float)i / fade;
            mixL[length - 1 - i] *= g;
            mixR[length - 1 - i] *= g;
        }
    }

    /// <summary>A gentle saturation that leaves quiet signal alone and rounds only the loudest peaks.</summary>
    private static float Soft(float x)
    {
        const float knee = 0.7f;
        float a = Math.Abs(x);
        if (a <= knee)
            return x;
        float over = (a - knee) / (1 - knee);
        // Value and slope both match the straight part at the knee, so the curve has no corner
        // there. An input of 1.0 gives over = 1 and comes out near 0.93; larger inputs approach 1.
        float shaped = knee + (1 - knee) * (float)Math.Tanh(over);
        return Math.Sign(x) * shaped;
    }
}
