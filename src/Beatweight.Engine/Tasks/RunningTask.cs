using System.Collections;

namespace Beatweight.Engine;

/// <summary>
/// A task started with <see cref="TaskRunner.StartTask"/>: an iterator resumed on later frames.
/// Another task can wait for it by yielding it (it is done once it finished or was stopped).
/// </summary>
public sealed class RunningTask : IWaitable
{
    // The running iterator is last; a yielded iterator is pushed and runs to its end first.
    private readonly List<IEnumerator> stack = new(2);

    internal RunningTask(TaskRunner host, IEnumerator routine)
    {
        Host = host;
        stack.Add(routine);
    }

    /// <summary>The component that runs the task.</summary>
    public TaskRunner Host { get; }

    /// <summary>Whether the task ran to its end.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Whether the task was stopped (asked to, or its host was destroyed or switched off) before its end.</summary>
    public bool IsStopped { get; private set; }

    /// <summary>Finished or stopped: the task will not run again.</summary>
    public bool IsDone => IsFinished || IsStopped;

    internal TaskWait Wait;
    internal float SecondsLeft;
    internal float RealStart;
    internal float RealSeconds;
    internal IWaitable? Waitable;
    internal int YieldFrame;
    internal bool Executing;

    internal IEnumerator Top => stack[^1];

    internal void Push(IEnumerator nested) => stack.Add(nested);

    /// <summary>Drops the finished top iterator; false when the task has nothing left to run.</summary>
    internal bool Pop()
    {
        stack.RemoveAt(stack.Count - 1);
        return stack.Count > 0;
    }

    internal void MarkFinished()
    {
        IsFinished = true;
        Waitable = null;
        stack.Clear();
    }

    /// <summary>Stops the task; its iterators are disposed (their finally blocks run) unless one is running right now, in which case that happens when it yields.</summary>
    internal void Stop()
    {
        if (IsDone)
            return;
        IsStopped = true;
        Waitable = null;
        if (!Executing)
            DisposeIterators();
    }

    internal void DisposeIterators()
    {
        for (int i = stack.Count - 1; i >= 0; i--)
        {
            if (stack[i] is not IDisposable disposable)
                continue;
            try
            {
                disposable.Dispose();
            }
            catch (Exception e)
            {
                Log.Error("stopping a task failed: " + e);
            }
        }
        stack.Clear();
    }
}
