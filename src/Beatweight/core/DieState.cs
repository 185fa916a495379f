namespace Beatweight.Core;

/// <summary>The cause of the last death.</summary>
public enum DieState
{
    None = 0,

    /// <summary>Too heavy: past the heaviest living weight, or heavy enough to break a glass pane (see RunLimits).</summary>
    Fat = 1,

    /// <summary>Too light: past the lightest living weight, or too thin to break through a wall (see RunLimits).</summary>
    Thin = 2,

    /// <summary>No ground under a runner that is not jumping.</summary>
    Failure = 3,
}
