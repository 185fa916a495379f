using System.Collections.Concurrent;

namespace Beatweight.Engine;

/// <summary>
/// The queue through which other threads hand work to the frame thread. The loop drains it at the
/// start of every frame, so game code only ever runs on the frame thread.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> queue = new();

    /// <summary>Queues an action to run at the start of the next frame. Safe from any thread.</summary>
    public static void Post(Action action) => queue.Enqueue(action);

    /// <summary>Whether anything waits to run.</summary>
    public static bool HasPending => !queue.IsEmpty;

    internal static void Drain()
    {
        // Only what was queued before the drain began runs now; work posted by that work waits a frame.
        int count = queue.Count;
        for (int i = 0; i < count && queue.TryDequeue(out Action? action); i++)
            action();
    }

    internal static void Reset() => queue.Clear();
}
