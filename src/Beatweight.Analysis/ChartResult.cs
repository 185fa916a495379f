using Beatweight.Courses;
using Beatweight.Rules;

namespace Beatweight.Analysis;

/// <summary>A level charted on a song, proved finishable with three stars.</summary>
public sealed class ChartResult
{
    /// <summary>The beat map, in the catalogue's format: ascending times, ids from 1.</summary>
    public required IReadOnlyList<SongConfig> Rows { get; init; }

    /// <summary>The run's forward speed for the level, units a second (the catalogue's speed column).</summary>
    public required float Speed { get; init; }

    public required ChartDifficulty Difficulty { get; init; }

    /// <summary>The pulse the level is laid on, beats a minute: the song's tempo, or half of it for a fast song below hard.</summary>
    public required double Bpm { get; init; }

    /// <summary>The solver's proof: the way through, with three stars.</summary>
    public required LevelSolverResult Proof { get; init; }

    /// <summary>What the level asks of a player: its decisions, the runner who never steers, random steering.</summary>
    public required CourseReport Report { get; init; }

    /// <summary>How many rows the charter had to soften or take out before the solver could finish the level.</summary>
    public required int Softened { get; init; }
}
