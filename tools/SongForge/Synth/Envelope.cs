namespace SongForge.Synth;

internal static class Envelope
{
    /// <summary>
    /// Attack-decay-sustain-release level at <paramref name="t"/> seconds into a note held for
    /// <paramref name="held"/> seconds; the release starts from wherever the level was when the note let go.
    /// </summary>
    public static double Adsr(double t, double held, double attack, double decay, double sustain, double release)
    {
        if (t < held)
            return Hold(t, attack, decay, sustain);
        double from = Hold(held, attack, decay, sustain);
        double after = t - held;
        return after >= release * 6 ? 0 : from * Math.Exp(-after / release);
    }

    /// <summary>How long after the note ends the release is still audible.</summary>
    public static double Tail(double release) => release * 6;

    private static double Hold(double t, double attack, double decay, double sustain)
    {
        if (t < attack)
            return t / attack;
        return sustain + (1 - sustain) * Math.Exp(-(t - attack) / decay);
    }
}
