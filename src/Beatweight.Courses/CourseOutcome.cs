using System.Globalization;
using Beatweight.Rules;

namespace Beatweight.Courses;

/// <summary>How one way through a course ends: won, lost or died (of <see cref="Cause"/> at <see cref="Time"/> seconds of music).</summary>
public sealed record CourseOutcome(CourseEnd End, LevelSolverDeath Cause, float Time, int Weight)
{
    public override string ToString() => End == CourseEnd.Died
        ? string.Create(CultureInfo.InvariantCulture, $"died ({Cause}) at {Time:0.0} s")
        : string.Create(CultureInfo.InvariantCulture, $"{(End == CourseEnd.Won ? "won" : "lost")} at weight {Weight}");
}
