namespace Beatweight.Courses;

/// <summary>
/// What a stretch of the course tests, and so where the intended line keeps its weight: the wrong side of
/// a choice pushes a runner over the edge the stretch's walls, glass or weight limits punish.
/// </summary>
internal enum CourseRegime
{
    /// <summary>Heavy, near the top limit; walls across the road are harmless to the line, fatal to the thin.</summary>
    Heavy,

    /// <summary>Light, near the bottom limit; walls stand to one side and must be steered round, glass is safe.</summary>
    Light,

    /// <summary>Just heavy enough for the walls across the road.</summary>
    Lean,

    /// <summary>Just light enough for the glass floors, which crack under the line.</summary>
    Crack,

    /// <summary>In the winning range for the finish.</summary>
    Band,
}
