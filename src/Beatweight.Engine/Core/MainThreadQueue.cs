using System.Collections.Concurrent;

namespace Beatweight.Engine;

/// <summary>A world's queue of work handed to the frame thread, which <see cref="MainThread"/> posts to.</summary>
internal sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();

    public bool HasPending => !queue.IsEmpty;

    public void Post(Action action) => queue.Enqueue(action);

    public void Drain()
    {
        // Only what was queued before the drain began runs now; work posted by that work waits a frame.
        int count = queue.Count;
        for (int i = 0; i < count && queue.TryDequeue(out Action? action); i++)
            action();
    }
}
