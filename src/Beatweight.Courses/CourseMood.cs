namespace Beatweight.Courses;

/// <summary>What a stretch of the song sounds like, as far as the course laid on it goes.</summary>
public enum CourseMood
{
    /// <summary>An intro or a breakdown: few instruments, room to breathe.</summary>
    Calm,

    /// <summary>A verse: the song's ordinary pulse.</summary>
    Steady,

    /// <summary>The run-up to a drop.</summary>
    Build,

    /// <summary>A chorus or a drop: the loudest part.</summary>
    Loud,

    /// <summary>The last stretch before the end.</summary>
    Finale,
}
