namespace Beatweight.Analysis;

/// <summary>The pulse and the shape of one song: its beats, its bars and its sections.</summary>
public sealed class BeatAnalysis
{
    /// <summary>Length of the audio, seconds.</summary>
    public required double Duration { get; init; }

    /// <summary>The song's tempo, beats per minute: from the median interval between beats.</summary>
    public required double Tempo { get; init; }

    /// <summary>Beat times, seconds from the first sample of the decoded audio, ascending.</summary>
    public required IReadOnlyList<double> Beats { get; init; }

    /// <summary>How strongly each beat is struck, 0 to 1 (1 for the song's hardest accents).</summary>
    public required IReadOnlyList<float> Accents { get; init; }

    /// <summary>Beats to a bar: 3 or 4.</summary>
    public required int BeatsPerBar { get; init; }

    /// <summary>Index of the first downbeat, below <see cref="BeatsPerBar"/>.</summary>
    public required int FirstDownbeat { get; init; }

    /// <summary>The sections, in order, covering every beat from the first downbeat.</summary>
    public required IReadOnlyList<SongSection> Sections { get; init; }

    public bool IsDownbeat(int beat) => beat >= FirstDownbeat && (beat - FirstDownbeat) % BeatsPerBar == 0;

    /// <summary>The downbeat times, seconds.</summary>
    public IEnumerable<double> Downbeats()
    {
        for (int i = FirstDownbeat; i < Beats.Count; i += BeatsPerBar)
            yield return Beats[i];
    }
}
