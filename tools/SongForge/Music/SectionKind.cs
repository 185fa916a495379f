/*
 * Names the section roles that Composer's switches use to choose each part.
 */
namespace SongForge.Music;

internal enum SectionKind
{
    Intro,
    Verse,
    Build,
    Chorus,
    Breakdown,
    Outro,
}
