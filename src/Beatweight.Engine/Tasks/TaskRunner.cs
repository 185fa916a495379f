using System.Collections;

namespace Beatweight.Engine;

/// <summary>
/// Hosts resumable tasks: C# iterators whose first step runs at once, inside
/// <see cref="StartTask"/>, and whose later steps run on later frames. Tasks resume once a frame
/// after every component's frame tick (before the late ticks), in the order they were started; a
/// task waiting for <see cref="WaitForEndOfFrame"/> resumes after the late ticks instead. What a
/// task yields decides when it resumes:
/// <list type="bullet">
/// <item><c>null</c> (or any value not listed here): the next frame.</item>
/// <item><see cref="WaitForSeconds"/>: once that much scaled game time has passed.</item>
/// <item><see cref="WaitForSecondsRealtime"/>: once that much real time has passed.</item>
/// <item><see cref="WaitForEndOfFrame"/>: the end of this frame.</item>
/// <item>an <see cref="IWaitable"/> (a web request, another task): the first later frame on which it is done.</item>
/// <item>an <see cref="IEnumerator"/>: runs it as a nested task at once; the task goes on as soon as it ends.</item>
/// </list>
/// When the host is destroyed, switched off or disabled, its tasks stop for good at the next point
/// where they would resume. An exception from a later step is logged and ends that task; one from
/// the first step reaches the caller of <see cref="StartTask"/>. Frame thread only.
/// </summary>
public class TaskRunner : Component
{
    /// <summary>Starts a task: runs its first step now, the rest on later frames.</summary>
    /// <exception cref="InvalidOperationException">The host is destroyed, inactive or disabled.</exception>
    public RunningTask StartTask(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!IsActiveAndEnabled)
            throw new InvalidOperationException("cannot start a task on inactive object " + GameObject.Name);
        return TaskScheduler.Start(this, routine);
    }

    /// <summary>Stops one task of this host; it does not resume again. A finished task or another host's task is left alone.</summary>
    public void StopTask(RunningTask? task)
    {
        if (task is not null && task.Host == this)
            task.Stop();
    }

    /// <summary>Stops every task of this host.</summary>
    public void StopAllTasks() => TaskScheduler.StopAll(this);

    /// <summary>Calls <paramref name="action"/> once <paramref name="delaySeconds"/> of scaled game time have passed (on the next frame at the earliest); stop the returned task to cancel.</summary>
    public RunningTask Invoke(Action action, float delaySeconds)
    {
        ArgumentNullException.ThrowIfNull(action);
        return StartTask(InvokeAfter(action, delaySeconds));
    }

    /// <summary>Number of this host's tasks that have not ended.</summary>
    public int RunningTaskCount => TaskScheduler.CountFor(this);

    private static IEnumerator InvokeAfter(Action action, float delaySeconds)
    {
        yield return new WaitForSeconds(delaySeconds);
        action();
    }
}
