namespace SongForge.Music;

/// <summary>A seven-note mode as semitone steps above its root.</summary>
internal sealed record Scale(string Name, int[] Steps)
{
    public static Scale Major { get; } = new("major", [0, 2, 4, 5, 7, 9, 11]);
    public static Scale Minor { get; } = new("minor", [0, 2, 3, 5, 7, 8, 10]);
    public static Scale Dorian { get; } = new("dorian", [0, 2, 3, 5, 7, 9, 10]);
    public static Scale Mixolydian { get; } = new("mixolydian", [0, 2, 4, 5, 7, 9, 10]);

    /// <summary>The MIDI pitch of scale degree <paramref name="degree"/> (any integer; 7 is the octave) above <paramref name="root"/>.</summary>
    public int Pitch(int root, int degree)
    {
        int octave = (int)Math.Floor(degree / 7.0);
        int index = degree - octave * 7;
        return root + octave * 12 + Steps[index];
    }

    /// <summary>The scale degrees of the triad (or seventh chord) built on <paramref name="degree"/>.</summary>
    public static int[] ChordDegrees(int degree, bool seventh) =>
        seventh ? [degree, degree + 2, degree + 4, degree + 6] : [degree, degree + 2, degree + 4];

    public static double Frequency(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);
}
