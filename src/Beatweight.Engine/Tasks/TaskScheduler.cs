using System.Collections;

namespace Beatweight.Engine;

/// <summary>
/// Resumes the tasks of every <see cref="TaskRunner"/> of a world. One list in start order, walked
/// by index up to the count it had when the walk began (a task started during the walk waits for
/// the next one); ended tasks are swept out after each walk. Two walks a frame: the frame walk
/// after the components' frame ticks and the UI pass, and the end-of-frame walk after the late ticks.
/// </summary>
internal sealed class TaskScheduler
{
    // A wait this close to its end counts as over, so float sums of frame steps do not cost a frame.
    private const float EndTolerance = 1e-5f;

    private readonly List<RunningTask> running = [];

    // The current world's tasks under the name the code below has always used.
    private static List<RunningTask> tasks => World.Current.Tasks.running;

    public static RunningTask Start(TaskRunner host, IEnumerator routine)
    {
        var task = new RunningTask(host, routine);
        tasks.Add(task);
        Advance(task, rethrow: true);
        return task;
    }

    public static void StopAll(TaskRunner host)
    {
        for (int i = 0; i < tasks.Count; i++)
        {
            if (tasks[i].Host == host)
                tasks[i].Stop();
        }
    }

    public static int CountFor(TaskRunner host)
    {
        int count = 0;
        for (int i = 0; i < tasks.Count; i++)
        {
            if (tasks[i].Host == host && !tasks[i].IsDone)
                count++;
        }
        return count;
    }

    /// <summary>The frame walk: tasks whose wait is over resume.</summary>
    public void RunFrameWalk()
    {
        if (running.Count > 0)
            Walk(endOfFrame: false);
    }

    /// <summary>The end-of-frame walk: tasks waiting for the end of the frame resume.</summary>
    public void RunEndOfFrameWalk()
    {
        if (running.Count > 0)
            Walk(endOfFrame: true);
    }

    private static void Walk(bool endOfFrame)
    {
        int count = tasks.Count;
        int frame = Time.FrameCount;
        float delta = Time.DeltaTime;
        float realTime = Time.RealTimeSinceStartup;
        for (int i = 0; i < count; i++)
        {
            RunningTask task = tasks[i];
            if (task.IsDone)
                continue;
            if (!task.Host.IsActiveAndEnabled)
            {
                task.Stop();
                continue;
            }
            // The walk visits each task once, so one that waits for the end of the frame again waits for the next.
            if (endOfFrame ? task.Wait == TaskWait.EndOfFrame : IsFrameReady(task, frame, delta, realTime))
                Advance(task, rethrow: false);
        }
        Sweep();
    }

    private static bool IsFrameReady(RunningTask task, int frame, float delta, float realTime)
    {
        if (task.Wait == TaskWait.EndOfFrame || task.YieldFrame >= frame)
            return false;
        switch (task.Wait)
        {
            case TaskWait.GameSeconds:
                task.SecondsLeft -= delta;
                return task.SecondsLeft <= EndTolerance;
            case TaskWait.RealSeconds:
                return realTime - task.RealStart >= task.RealSeconds - EndTolerance;
            case TaskWait.Waitable:
                try
                {
                    return task.Waitable!.IsDone;
                }
                catch (Exception e)
                {
                    Log.Error("task wait failed: " + e);
                    task.Stop();
                    return false;
                }
            default:
                return true;
        }
    }

    /// <summary>Runs the task until its next wait (through nested iterators), or its end.</summary>
    private static void Advance(RunningTask task, bool rethrow)
    {
        while (true)
        {
            IEnumerator top = task.Top;
            bool moved;
            task.Executing = true;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                task.Executing = false;
                task.Stop();
                if (rethrow)
                    throw;
                Log.Error("task failed: " + e);
                return;
            }
            task.Executing = false;
            if (task.IsStopped)
            {
                // Stopped from inside its own step: its iterators could not be disposed while running.
                task.DisposeIterators();
                return;
            }
            if (!moved)
            {
                if (task.Pop())
                    continue;
                task.MarkFinished();
                return;
            }
            if (Suspend(task, top.Current))
                return;
        }
    }

    /// <summary>Records what the task waits for; false when it yielded an iterator to run at once.</summary>
    private static bool Suspend(RunningTask task, object? yielded)
    {
        task.YieldFrame = Time.FrameCount;
        task.Waitable = null;
        switch (yielded)
        {
            case WaitForSeconds wait:
                task.Wait = TaskWait.GameSeconds;
                task.SecondsLeft = wait.Seconds;
                return true;
            case WaitForSecondsRealtime wait:
                task.Wait = TaskWait.RealSeconds;
                task.RealStart = Time.RealTimeSinceStartup;
                task.RealSeconds = wait.Seconds;
                return true;
            case WaitForEndOfFrame:
                task.Wait = TaskWait.EndOfFrame;
                return true;
            case IWaitable waitable:
                task.Wait = TaskWait.Waitable;
                task.Waitable = waitable;
                return true;
            case IEnumerator nested:
                task.Push(nested);
                return false;
            default:
                task.Wait = TaskWait.NextFrame;
                return true;
        }
    }

    private static void Sweep()
    {
        int write = 0;
        int count = tasks.Count;
        for (int i = 0; i < count; i++)
        {
            RunningTask task = tasks[i];
            if (!task.IsDone)
                tasks[write++] = task;
        }
        tasks.RemoveRange(write, count - write);
    }
}
