namespace Beatweight.Core;

/// <summary>The cause of the last death.</summary>
public enum DieState
{
    None = 0,

    /// <summary>Weight above 100, or 57 and more on a glass pane.</summary>
    Fat = 1,

    /// <summary>Weight below -80, or a wall met below -28.</summary>
    Thin = 2,

    /// <summary>No ground under a runner that is not jumping.</summary>
    Failure = 3,
}
