namespace Beatweight.Analysis;

/// <summary>
/// The pulse a level is laid on: the song's beats when a runner can follow them, every other beat of a
/// fast song (a 180 BPM song is run at 90), and the beats with the points halfway between them of a
/// very slow one. Bars and sections are counted in the pulse's beats.
/// </summary>
internal sealed class ChartPulse
{
    /// <summary>The slowest pulse a level is laid on, beats a minute.</summary>
    public const double SlowestBpm = 60;

    private ChartPulse(IReadOnlyList<double> beats, int beatsPerBar, int firstDownbeat, double bpm, Func<int, int> index)
    {
        Beats = beats;
        BeatsPerBar = beatsPerBar;
        FirstDownbeat = firstDownbeat;
        Bpm = bpm;
        Index = index;
    }

    public IReadOnlyList<double> Beats { get; }

    public int BeatsPerBar { get; }

    public int FirstDownbeat { get; }

    /// <summary>The pulse's tempo, beats a minute.</summary>
    public double Bpm { get; }

    /// <summary>The pulse's beat that a beat of the song (by index) falls on or just before.</summary>
    public Func<int, int> Index { get; }

    /// <summary>The pulse of <paramref name="analysis"/> that lies between <see cref="SlowestBpm"/> and <paramref name="fastestBpm"/>, where the song allows.</summary>
    public static ChartPulse Of(BeatAnalysis analysis, double fastestBpm)
    {
        IReadOnlyList<double> beats = analysis.Beats;
        double bpm = analysis.Tempo;
        if (bpm > fastestBpm && bpm / 2 >= SlowestBpm && beats.Count >= 4)
        {
            // Every other beat, on the downbeats' side, so bars still start on a beat of the pulse.
            int phase = analysis.FirstDownbeat % 2;
            var kept = new List<double>(beats.Count / 2 + 1);
            for (int i = phase; i < beats.Count; i += 2)
                kept.Add(beats[i]);
            int perBar = analysis.BeatsPerBar % 2 == 0 ? analysis.BeatsPerBar / 2 : analysis.BeatsPerBar;
            return new ChartPulse(kept, perBar, (analysis.FirstDownbeat - phase) / 2, bpm / 2, i => Math.Clamp((i - phase + 1) / 2, 0, kept.Count));
        }
        if (bpm < SlowestBpm && bpm * 2 <= fastestBpm && beats.Count >= 2)
        {
            var doubled = new List<double>(beats.Count * 2);
            for (int i = 0; i < beats.Count; i++)
            {
                doubled.Add(beats[i]);
                if (i + 1 < beats.Count)
                    doubled.Add((beats[i] + beats[i + 1]) / 2);
            }
            return new ChartPulse(doubled, analysis.BeatsPerBar * 2, analysis.FirstDownbeat * 2, bpm * 2, i => Math.Min(2 * i, doubled.Count));
        }
        return new ChartPulse(beats, analysis.BeatsPerBar, analysis.FirstDownbeat, bpm, i => i);
    }

    /// <summary>A section of the song, counted in the pulse's beats.</summary>
    public (int FirstBeat, int EndBeat) Span(SongSection section) => (Index(section.FirstBeat), Index(section.EndBeat));
}
