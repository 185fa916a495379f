namespace SongForge.Synth;

/// <summary>A tempo delay that bounces between the sides, darker with every repeat.</summary>
internal static class PingPongDelay
{
    /// <summary>Turns the send buffers into the delayed signal, in place.</summary>
    public static void Process(float[] l, float[] r, int delaySamples, float feedback, double sampleRate)
    {
        var bufL = new float[delaySamples];
        var bufR = new float[delaySamples];
        var toneL = default(Svf);
        var toneR = default(Svf);
        toneL.Set(3500, 0.7, sampleRate);
        toneR.Set(3500, 0.7, sampleRate);
        int at = 0;
        for (int i = 0; i < l.Length; i++)
        {
            float outL = bufL[at];
            float outR = bufR[at];
            toneL.Step(outR * feedback + (l[i] + r[i]) * 0.5f);
            toneR.Step(outL * feedback);
            bufL[at] = toneL.Low;
            bufR[at] = toneR.Low;
            l[i] = outL;
            r[i] = outR;
            at = at + 1 == delaySamples ? 0 : at + 1;
        }
    }
}
