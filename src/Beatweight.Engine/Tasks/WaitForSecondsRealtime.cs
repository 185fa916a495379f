namespace Beatweight.Engine;

/// <summary>
/// Yielded from a task: resume once this many seconds of real time have passed, whatever the time
/// scale (a paused game still counts). One instance may be yielded again and again.
/// </summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    /// <summary>The wait in real seconds.</summary>
    public float Seconds { get; } = seconds;
}
