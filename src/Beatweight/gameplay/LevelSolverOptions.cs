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
    /// slides and empty roads get their holes, this is the one place that learns about them, and the solver
    /// then keeps a grounded runner inside the ground at every point of its way.
    /// </summary>
    public LevelSolverGroundRule Ground { get; init; } = WholeWidthIsGround;

    public static bool WholeWidthIsGround(string spanCode, float spanPosX, float runnerX) => true;
}
