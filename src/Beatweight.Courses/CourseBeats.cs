namespace Beatweight.Courses;

/// <summary>The pulse of a song as the designer lays a course on it: beat times, bars and sections.</summary>
public sealed class CourseBeats
{
    /// <summary>Beat times, seconds from the start of the music, ascending.</summary>
    public required IReadOnlyList<double> Beats { get; init; }

    /// <summary>Beats to a bar.</summary>
    public int BeatsPerBar { get; init; } = 4;

    /// <summary>Index of the first downbeat.</summary>
    public int FirstDownbeat { get; init; }

    /// <summary>The sections, in order.</summary>
    public required IReadOnlyList<CourseSection> Sections { get; init; }

    /// <summary>Seconds from which items may stand: the runner needs a moment to get going.</summary>
    public double FirstItemSeconds { get; init; } = 3;

    /// <summary>Where the level ends (its last row, a coin); the last beat when not given.</summary>
    public double? EndSeconds { get; init; }

    public bool IsDownbeat(int beat) => beat >= FirstDownbeat && (beat - FirstDownbeat) % BeatsPerBar == 0;
}
