namespace Beatweight.Rules;

/// <summary>Why a way through a level ends before the finish.</summary>
public enum LevelSolverDeath
{
    /// <summary>The runner reaches the end.</summary>
    None,

    /// <summary>Weight above <see cref="RunLimits.HeaviestWeight"/>.</summary>
    Fat,

    /// <summary>Weight below <see cref="RunLimits.LightestWeight"/>.</summary>
    Thin,

    /// <summary>A wall met while the weight is below <see cref="RunLimits.WallKillsBelow"/>.</summary>
    Wall,

    /// <summary>Weight <see cref="RunLimits.GlassBreaksFrom"/> or more while standing on a glass floor.</summary>
    Glass,

    /// <summary>No ground under a runner that is not in the air.</summary>
    Fall,

    /// <summary>No lane she can reach in time meets the next items safely (items too close for her to turn between).</summary>
    Cornered,

    /// <summary>The beat map itself is broken: rows out of time order, or spans unclosed or nested.</summary>
    BadMap,
}
