using SongForge.Music;

namespace SongForge;

/// <summary>
/// Everything that makes one song of the catalogue: its catalogue row, its music and the difficulty of its
/// level. <see cref="Form"/> lists the sections, e.g. "I4 V8 B4 C8 Br4 C8 O4" (intro, verse, build, chorus,
/// breakdown, outro, with their lengths in bars). Chords are scale degrees, one per bar, repeated.
/// </summary>
internal sealed record SongPlan
{
    public required int Id { get; init; }
    public required string Name { get; init; }
    public required string Author { get; init; }
    public required int Bpm { get; init; }

    /// <summary>MIDI pitch of the key's root in the bass octave (e.g. 45 for A).</summary>
    public required int Root { get; init; }

    public required Scale Scale { get; init; }
    public required Style Style { get; init; }
    public required string Form { get; init; }
    public required int[] VerseChords { get; init; }
    public required int[] ChorusChords { get; init; }
    public required ulong Seed { get; init; }

    /// <summary>Difficulty label, also the sprite name of the label.</summary>
    public required string Level { get; init; }

    /// <summary>0 for the gentlest level of the catalogue, 1 for the hardest.</summary>
    public required double Difficulty { get; init; }

    public required float Speed { get; init; }
    public required int LockState { get; init; }

    /// <summary>Price in gold for <see cref="LockState"/> 1, as runs of the earlier levels' money; worked out from the levels.</summary>
    public double PriceInRuns { get; init; }

    public required int IsDownload { get; init; }

    /// <summary>How many moving doors the level may have (their colour is a gamble).</summary>
    public int MovingDoors { get; init; }

    public bool Walls { get; init; }
    public bool Glass { get; init; }
    public bool Jumps { get; init; }
    public bool SideGaps { get; init; }
}
