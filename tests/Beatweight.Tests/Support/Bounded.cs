using System.Runtime.ExceptionServices;

namespace Beatweight.Tests.Support;

/// <summary>Runs work on a thread of its own and gives up waiting after a time, so a hang fails a test instead of stopping the run.</summary>
public static class Bounded
{
    /// <summary>True when the work ended within the time; an exception it threw is thrown here.</summary>
    public static bool Run(Action work, TimeSpan limit)
    {
        Exception? failure = null;
        void Guarded()
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                failure = e;
            }
        }
        var thread = new System.Threading.Thread(Guarded) { IsBackground = true };
        thread.Start();
        if (!thread.Join(limit))
            return false;
        if (failure is not null)
            ExceptionDispatchInfo.Throw(failure);
        return true;
    }
}
