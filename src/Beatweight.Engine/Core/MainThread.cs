namespace Beatweight.Engine;

/// <summary>
/// The queue through which other threads hand work to the frame thread. The frame drains it at
/// its start, so game code only ever runs on the frame thread. The queue is the current world's: a
/// new world starts with an empty one.
/// </summary>
public static class MainThread
{
    /// <summary>Queues an action to run at the start of the next frame. Safe from any thread.</summary>
    public static void Post(Action action) => World.Current.MainThread.Post(action);

    /// <summary>Whether anything waits to run.</summary>
    public static bool HasPending => World.Current.MainThread.HasPending;
}
