namespace Beatweight.Rules;

/// <summary>What the solver assumes about the runner and the course.</summary>
public sealed class LevelSolverOptions
{
    /// <summary>Half the width of the plank across an empty road ("d3"), centred on the span's offset.</summary>
    public const float BeamHalfWidth = 0.3f;

    /// <summary>Half the width of the side road ("d33"), which stands beside the middle of the track.</summary>
    public const float SideRoadHalfWidth = 0.9f;

    /// <summary>
    /// How far beside a collider the runner still finds ground: the ground test is a capsule of this
    /// radius reaching one unit below the runner.
    /// </summary>
    public const float GroundProbeRadius = CourseGeometry.GroundProbeRadius;

    public static LevelSolverOptions Default { get; } = new();

    /// <summary>
    /// What the game's own pilot is asked to do: where she stands as an item comes within reach
    /// depends on the frame rate by a few hundredths of a unit, so she keeps to lanes at least half a
    /// unit wide (never the sliver beyond a side item's reach at the road's edge) and a quarter unit
    /// inside a plank or side road. Our courses are proved with these.
    /// </summary>
    public static LevelSolverOptions Pilot { get; } = new() { NarrowestLane = 0.5f };

    /// <summary>
    /// How fast the runner can change lanes, in units per second. The drag follows the finger within a
    /// few frames, so the real limit is the player: crossing the road (2.6 units) in a quarter of a second
    /// is what we expect of anyone.
    /// </summary>
    public float LateralSpeed { get; init; } = 10.4f;

    /// <summary>
    /// The narrowest stretch of road the runner is asked to keep to at a moment, units; over a gap she
    /// also keeps half of it clear of the edge of the ground. 0 counts on any lane the rules leave.
    /// </summary>
    public float NarrowestLane { get; init; }

    /// <summary>
    /// Where the span pieces carry the runner. The solver asks it for a grounded runner (not thrown by a
    /// trampoline, not on a raised block) at every step of its way: each moment items are met and each
    /// span edge. Between two steps the runner is taken to go straight across; that is sound because
    /// every piece's ground is one unbroken stretch across the track, so a straight line between two
    /// points on it stays on it.
    /// </summary>
    public LevelSolverGroundRule Ground { get; init; } = CourseGround;

    public static bool WholeWidthIsGround(string spanCode, float spanPosX, float runnerX) => true;

    /// <summary>
    /// The ground the course's span pieces really have. The water slide, the raised block and the glass
    /// floor are ground across the whole track (a broken pane kills before it matters). An empty road
    /// ("d3") is a gap with a plank along its middle; a side road ("d33") is half a road standing beside
    /// the middle of the track, with the gap on the inner side.
    /// </summary>
    public static bool CourseGround(string spanCode, float spanPosX, float runnerX) => BeatCodes.Find(spanCode)?.Pool switch
    {
        PoolType.RoadEmpty => MathF.Abs(runnerX - spanPosX) <= BeamHalfWidth + GroundProbeRadius,
        PoolType.RoadEmpty2 => MathF.Abs(runnerX - CourseGeometry.SideRoadCentre(spanPosX)) <= SideRoadHalfWidth + GroundProbeRadius,
        _ => true,
    };
}
