namespace Beatweight.Engine;

/// <summary>
/// Yielded from a task: resume once this many seconds of scaled game time have passed. The count
/// starts when the task yields it, so one instance may be yielded again and again.
/// </summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>The wait in seconds of game time.</summary>
    public float Seconds { get; } = seconds;
}
