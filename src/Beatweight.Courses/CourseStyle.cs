namespace Beatweight.Courses;

/// <summary>
/// How demanding a course is and what it may hold. <see cref="Difficulty"/> runs from 0 (forgiving: the
/// intended line keeps far from the edges a wrong choice pushes it over, moments are far apart) to 1
/// (every margin thin, a moment on nearly every beat).
/// </summary>
public sealed record CourseStyle
{
    public required double Difficulty { get; init; }

    /// <summary>The run's forward speed, units a second.</summary>
    public required float Speed { get; init; }

    /// <summary>The least time between two moments at which items are met, seconds.</summary>
    public double MinGap { get; init; } = 0.25;

    public bool Walls { get; init; }
    public bool Glass { get; init; }
    public bool Jumps { get; init; }
    public bool SideRoads { get; init; }

    /// <summary>How many moving doors the course may have (their colour is a gamble).</summary>
    public int MovingDoors { get; init; }

    /// <summary>The seed of the course's draws: the same style gives the same course.</summary>
    public ulong Seed { get; init; }
}
