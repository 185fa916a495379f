namespace Beatweight.Rules;

/// <summary>
/// Whether a runner at lateral position <paramref name="runnerX"/> has ground under it on the span piece
/// opened by a row with <paramref name="spanCode"/> ("d1", "d3", "d5", "d7", "d33") and offset
/// <paramref name="spanPosX"/>. Plain road is ground across its whole width and is never asked about.
/// </summary>
public delegate bool LevelSolverGroundRule(string spanCode, float spanPosX, float runnerX);
