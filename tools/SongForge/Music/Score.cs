namespace SongForge.Music;

/// <summary>Every note of a song, part by part, ready for the synthesizer.</summary>
internal sealed class Score
{
    public List<Hit> Kick { get; } = [];
    public List<Hit> Snare { get; } = [];
    public List<Hit> Clap { get; } = [];
    public List<Hit> HatClosed { get; } = [];
    public List<Hit> HatOpen { get; } = [];
    public List<Hit> Crash { get; } = [];
    public List<Note> Bass { get; } = [];
    public List<Note> Pad { get; } = [];
    public List<Note> Stab { get; } = [];
    public List<Note> Arp { get; } = [];
    public List<Note> Pluck { get; } = [];
    public List<Note> Lead { get; } = [];

    /// <summary>Noise sweeps that lift into a chorus: start and length in seconds.</summary>
    public List<(double Time, double Length)> Risers { get; } = [];

    /// <summary>How deep the kick ducks the pads and bass, 0..1, per bar.</summary>
    public List<double> PumpDepthPerBar { get; } = [];

    /// <summary>Gain of the pad's filter opening per bar, 0..1 (a build opens it).</summary>
    public List<double> PadBrightPerBar { get; } = [];
}
