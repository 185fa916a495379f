using System.Threading;

namespace Beatweight.Engine;

/// <summary>
/// Frames made slow on purpose, to see what a stall does to the music and the run: every so many
/// seconds one frame takes this much longer. The window and the clock probe sleep it on the frame
/// thread; the headless host adds it to that frame's step.
/// </summary>
public sealed class FrameStall
{
    private double nextDueSeconds;

    /// <summary>A stall of <paramref name="stallMs"/> every <paramref name="everySeconds"/>, the first one period in.</summary>
    public FrameStall(double stallMs, double everySeconds)
    {
        if (!(stallMs > 0) || !(everySeconds > 0) || double.IsInfinity(stallMs) || double.IsInfinity(everySeconds))
            throw new ArgumentOutOfRangeException(nameof(stallMs), "a stall and its period are positive");
        StallMs = stallMs;
        EverySeconds = everySeconds;
        nextDueSeconds = everySeconds;
    }

    /// <summary>How long a stalled frame is held, in milliseconds.</summary>
    public double StallMs { get; }

    /// <summary>Seconds from one stall to the next.</summary>
    public double EverySeconds { get; }

    /// <summary>Stalls so far.</summary>
    public int Count { get; private set; }

    /// <summary>Whether the frame at this time (seconds of the host's clock) is to stall; each period stalls once.</summary>
    public bool Due(double seconds)
    {
        if (seconds < nextDueSeconds)
            return false;
        // A host that fell far behind stalls once, not once for every period it missed.
        while (nextDueSeconds <= seconds)
            nextDueSeconds += EverySeconds;
        Count++;
        return true;
    }

    /// <summary>Holds the calling thread for one stall if one is due.</summary>
    public void SleepIfDue(double seconds)
    {
        if (Due(seconds))
            Thread.Sleep(TimeSpan.FromMilliseconds(StallMs));
    }
}
