namespace Beatweight.Gameplay;

/// <summary>Why a way through a level ends before the finish.</summary>
public enum LevelSolverDeath
{
    /// <summary>The runner reaches the end.</summary>
    None,

    /// <summary>Weight above 100.</summary>
    Fat,

    /// <summary>Weight below -80.</summary>
    Thin,

    /// <summary>A wall met while the weight is below -28.</summary>
    Wall,

    /// <summary>Weight 57 or more while standing on a glass floor.</summary>
    Glass,

    /// <summary>No ground under a runner that is not in the air.</summary>
    Fall,

    /// <summary>The beat map itself is broken: rows out of time order, or spans unclosed or nested.</summary>
    BadMap,
}
