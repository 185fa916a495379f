namespace Beatweight.Engine;

/// <summary>
/// Something a resumable task can wait for by yielding it: the task resumes on the first frame
/// (after the yield) on which <see cref="IsDone"/> reads true. Web requests and running tasks are
/// waitables; the game adds its own.
/// </summary>
public interface IWaitable
{
    /// <summary>Whether the wait is over. Read once a frame, on the frame thread.</summary>
    bool IsDone { get; }
}
