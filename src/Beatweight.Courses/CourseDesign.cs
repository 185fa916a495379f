using Beatweight.Rules;

namespace Beatweight.Courses;

/// <summary>A course laid on a song: its beat map, the solver's proof and what it asks of a player.</summary>
public sealed class CourseDesign
{
    /// <summary>The beat map, in the catalogue's format: ascending times, ids from 1.</summary>
    public required IReadOnlyList<SongConfig> Rows { get; init; }

    /// <summary>The solver's way through, with three stars at a winning weight.</summary>
    public required LevelSolverResult Proof { get; init; }

    public required CourseReport Report { get; init; }

    /// <summary>Which of the designer's attempts this is (each is laid from the next seed).</summary>
    public required int Attempt { get; init; }

    /// <summary>How many rows had to be made harmless before the solver could finish the course.</summary>
    public required int Softened { get; init; }

    /// <summary>The intended line's weights at the end, as the designer planned them.</summary>
    public required (int Low, int High) Line { get; init; }
}
