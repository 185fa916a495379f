namespace Beatweight.Platform;

/// <summary>What the analytics sink's start-up check found.</summary>
public enum DependencyStatus
{
    /// <summary>The sink can take events.</summary>
    Available,

    /// <summary>The sink cannot take events.</summary>
    Unavailable,
}
