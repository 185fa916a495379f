namespace Beatweight.Gameplay;

/// <summary>What the solver assumes about the runner and the course.</summary>
public sealed class LevelSolverOptions
{
    public static LevelSolverOptions Default { get; } = new();

    /// <summary>
    /// How fast the runner can change lanes, in units per second. The drag follows the finger within a
    /// few frames, so the real limit is the player: crossing the road (2.6 units) in a quarter of a second
    /// is what we expect of anyone.
    /// </summary>
    public float LateralSpeed { get; init; } = 10.4f;

    /// <summary>
    /// Where the span pieces carry the runner. Every piece is ground across its whole width for now; when the
    /// slides and empty roads get their holes, this is the one place that learns about them. The solver asks
    /// it for a grounded runner (not thrown by a trampoline, not on a raised block) at every step of its way:
    /// each moment items are met and each span edge.
    /// TODO: between two steps the runner is taken to go straight across; once a piece has holes, check the
    /// rule along that line as well, or hold the lane until the piece ends.
    /// </summary>
    public LevelSolverGroundRule Ground { get; init; } = WholeWidthIsGround;

    public static bool WholeWidthIsGround(string spanCode, float spanPosX, float runnerX) => true;
}
