using System.Collections;
using Beatweight.Engine;

namespace Beatweight.Net;

/// <summary>
/// Waits for an operation, but no longer than a limit. A task yields it and resumes when the
/// operation is done or the limit is reached, whichever comes first; <see cref="IsTimeout"/> then
/// says which. Time is the engine's real-time clock, so a stepped host runs the limit without waiting.
/// </summary>
public sealed class TimeoutAsyncOperationHelper : IEnumerator, IWaitable
{
    private readonly long _BeginTime;
    private readonly int _TimeoutMS;

    public TimeoutAsyncOperationHelper(IWaitable asyncOpr, int timeoutMS)
    {
        ArgumentNullException.ThrowIfNull(asyncOpr);
        AsyncOperation = asyncOpr;
        _TimeoutMS = timeoutMS;
        _BeginTime = NowMs();
    }

    /// <summary>What is waited for.</summary>
    public IWaitable AsyncOperation { get; }

    /// <summary>The limit was reached before the operation finished.</summary>
    public bool IsTimeout { get; private set; }

    /// <summary>The limit in milliseconds.</summary>
    public int TimeoutMS => _TimeoutMS;

    public object? Current => null;

    bool IWaitable.IsDone => IsDone();

    public bool IsDone()
    {
        if (AsyncOperation.IsDone)
        {
            IsTimeout = false;
            return true;
        }
        if (NowMs() - _BeginTime >= _TimeoutMS)
        {
            IsTimeout = true;
            return true;
        }
        return false;
    }

    public bool MoveNext() => !IsDone();

    public void Reset()
    {
    }

    private static long NowMs() => (long)Math.Round(Time.RealTimeSinceStartup * 1000.0);
}
