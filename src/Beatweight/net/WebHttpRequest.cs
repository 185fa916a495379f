using System.Collections;
using Beatweight.Engine;

namespace Beatweight.Net;

/// <summary>
/// A job polled on frame ticks by <see cref="WebRequestManager"/>. A task can also wait on one:
/// the wait goes on while the job is not done.
/// </summary>
public abstract class WebHttpRequest : IEnumerator, IWaitable
{
    public virtual object? Current => null;

    public virtual bool MoveNext() => !IsDone;

    public virtual void Reset()
    {
    }

    public abstract bool IsDone { get; }

    /// <summary>One poll: report progress, and the result or the failure once.</summary>
    public abstract void Update();

    public abstract void Dispose();
}
