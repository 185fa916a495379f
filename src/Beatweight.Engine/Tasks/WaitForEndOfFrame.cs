namespace Beatweight.Engine;

/// <summary>
/// Yielded from a task: resume at the end of this frame, after every late tick (before the fixed
/// steps and the end-of-frame destroys). Yielded while resuming at the end of a frame, it waits
/// for the end of the next one.
/// </summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>A shared instance; yielding it allocates nothing.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}
