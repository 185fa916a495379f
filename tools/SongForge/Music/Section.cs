namespace SongForge.Music;

/// <summary>A stretch of a song in whole bars; <see cref="Occurrence"/> counts earlier sections of the same kind.</summary>
internal sealed record Section(SectionKind Kind, int StartBar, int Bars, int Occurrence)
{
    public int EndBar => StartBar + Bars;
}
