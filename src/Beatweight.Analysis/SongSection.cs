namespace Beatweight.Analysis;

/// <summary>
/// A stretch of the song between two changes in its sound (intro, verse, chorus, break...), whole bars long.
/// </summary>
/// <param name="FirstBeat">Index of its first beat, a downbeat.</param>
/// <param name="BeatCount">How many beats it lasts.</param>
/// <param name="Start">Its start, seconds.</param>
/// <param name="End">Its end, seconds: the start of the next section, or the end of the last beat.</param>
/// <param name="Intensity">How loud it is among the song's sections: 0 the quietest, 1 the loudest.</param>
/// <param name="Busyness">How many onsets it has among the song's sections: 0 the sparsest, 1 the busiest.</param>
public sealed record SongSection(int FirstBeat, int BeatCount, double Start, double End, float Intensity, float Busyness)
{
    public int EndBeat => FirstBeat + BeatCount;
}
