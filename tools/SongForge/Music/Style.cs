namespace SongForge.Music;

/// <summary>The groove family of a song: drum and bass patterns, swing and sound choices.</summary>
internal enum Style
{
    Chill,
    SynthPop,
    Disco,
    House,
    Electro,
    BigRoom,
    Trance,
    Breaks,
}
