using Beatweight.Rules;

namespace Beatweight.Courses;

/// <summary>A span piece between the times of its two rows.</summary>
internal sealed record CourseSpan(float Start, float End, BeatCodeRule Rule, float PosX)
{
    public bool IsGap => Rule.Pool is PoolType.RoadEmpty or PoolType.RoadEmpty2;

    /// <summary>The stretch across the road with ground under it.</summary>
    public (float Lo, float Hi) Ground
    {
        get
        {
            (float centre, float half) = Rule.Pool switch
            {
                PoolType.RoadEmpty => (PosX, LevelSolverOptions.BeamHalfWidth + LevelSolverOptions.GroundProbeRadius),
                PoolType.RoadEmpty2 => (CourseGeometry.SideRoadCentre(PosX), LevelSolverOptions.SideRoadHalfWidth + LevelSolverOptions.GroundProbeRadius),
                _ => (0f, float.PositiveInfinity),
            };
            return (Math.Max(-CourseGeometry.RoadHalfWidth, centre - half), Math.Min(CourseGeometry.RoadHalfWidth, centre + half));
        }
    }
}
