namespace Beatweight.Courses;

/// <summary>How a run of a course ends.</summary>
public enum CourseEnd
{
    /// <summary>Finished at a winning weight.</summary>
    Won,

    /// <summary>Finished, but at a weight outside the winning range.</summary>
    Lost,

    /// <summary>Killed on the way.</summary>
    Died,
}
