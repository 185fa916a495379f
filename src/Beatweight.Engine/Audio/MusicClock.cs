namespace Beatweight.Engine;

/// <summary>
/// The music position a run can trust, made from a raw position that moves in steps. The mixer takes
/// the stream's samples a buffer at a time, so the count of samples taken stands still between takes
/// and leaps at each one; right after a take it is exact. This clock runs at the rate of a monotonic
/// clock between steps and keeps to the line that the takes of the last few seconds pin down, less
/// what is queued behind the mixer: right after a take the device holds that whole take, so the
/// sample heard lies one take behind the count, and the device adds its own latency after that. It
/// never goes backwards: small errors
/// are slewed out by speeding up or slowing down a little, a clock far behind jumps, a clock far
/// ahead (the stream stalled) waits. After a start or a resume it holds its position until the line
/// comes up to it, so it resumes exactly where it stopped.
/// </summary>
public sealed class MusicClock
{
    private const int Capacity = 1024;
    private readonly double[] stepTimes = new double[Capacity];
    private readonly double[] stepRaws = new double[Capacity];
    private readonly double[] stepSinceTimes = new double[Capacity];
    private readonly double[] stepSizes = new double[Capacity];
    private int stepCount;
    private int stepHead;
    private double lastNow;
    private double lastRaw;
    private bool joining;

    /// <summary>Makes a clock; the figures are in milliseconds.</summary>
    public MusicClock(double latencyMs = 0, double windowMs = 3000, double slew = 0.02, double jumpMs = 40)
    {
        LatencyMs = latencyMs;
        WindowMs = windowMs;
        Slew = slew;
        JumpMs = jumpMs;
    }

    /// <summary>How long the device takes to sound a sample once it has been queued behind the mixer's take.</summary>
    public double LatencyMs { get; set; }

    /// <summary>The mixer's take (its buffer): the smallest step of the window, 0 before the first step.</summary>
    public double TakeMs { get; private set; }

    /// <summary>How far what is heard lies behind the line through the takes: one take plus the device's latency.</summary>
    public double HeardLatencyMs => TakeMs + LatencyMs;

    /// <summary>How far back the steps that fix the line reach.</summary>
    public double WindowMs { get; }

    /// <summary>The most the clock speeds up or slows down to mend an error, as a share of real time.</summary>
    public double Slew { get; }

    /// <summary>An error at least this large behind the line is mended by a jump.</summary>
    public double JumpMs { get; }

    /// <summary>The position for this frame, in milliseconds of the song.</summary>
    public double PositionMs { get; private set; }

    /// <summary>Whether the clock runs (the music plays).</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Where the freshest steps put the music now (before latency), or NaN when no step has been seen since the start.</summary>
    public double LineMs { get; private set; } = double.NaN;

    /// <summary>Starts (or resumes) at a position; <paramref name="rawMs"/> is the raw position at this moment.</summary>
    public void Start(double positionMs, double nowMs, double rawMs)
    {
        PositionMs = positionMs;
        lastNow = nowMs;
        lastRaw = rawMs;
        stepCount = 0;
        stepHead = 0;
        LineMs = double.NaN;
        TakeMs = 0;
        joining = true;
        IsRunning = true;
    }

    /// <summary>Stops at the position it shows now; the position stays until the next start.</summary>
    public void Pause(double nowMs)
    {
        if (!IsRunning)
            return;
        if (!joining)
            PositionMs += Math.Max(0, nowMs - lastNow);
        lastNow = nowMs;
        IsRunning = false;
    }

    /// <summary>Moves to a position without running (a stop, a seek while paused).</summary>
    public void Set(double positionMs)
    {
        PositionMs = positionMs;
        IsRunning = false;
    }

    /// <summary>One frame: the time now and the raw position (milliseconds of the song, samples taken by the mixer).</summary>
    public void Update(double nowMs, double rawMs)
    {
        if (!IsRunning)
            return;
        double elapsed = Math.Max(0, nowMs - lastNow);
        double before = lastNow;
        lastNow = nowMs;
        // A raw position that went back is not a step of the stream (a wrap, a fault of the source).
        if (rawMs > lastRaw)
        {
            // A take far off the line means the stream ran dry (a stall) or moved (a seek, a skip):
            // the line before it is void.
            if (stepCount > 0 && Math.Abs(rawMs - LineAt(nowMs)) > JumpMs)
                stepCount = 0;
            AddStep(before, nowMs, rawMs, rawMs - lastRaw);
            lastRaw = rawMs;
        }
        // Nothing taken since the start: the sound has not begun, so neither has the clock.
        if (stepCount == 0)
            return;
        Fit(nowMs);
        LineMs = LineAt(nowMs);
        double target = LineMs - HeardLatencyMs;
        if (joining)
        {
            if (target >= PositionMs)
            {
                PositionMs = target;
                joining = false;
            }
            return;
        }
        double free = PositionMs + elapsed;
        double error = target - free;
        if (error >= JumpMs)
        {
            PositionMs = target;
        }
        else if (error <= -JumpMs)
        {
            // Far ahead of the music (the stream ran dry): wait for it, as after a start.
            joining = true;
        }
        else
        {
            PositionMs = free + Math.Clamp(error, -Slew * elapsed, Slew * elapsed);
        }
    }

    private void AddStep(double since, double now, double raw, double size)
    {
        stepSizes[stepHead] = size;
        stepSinceTimes[stepHead] = since;
        stepTimes[stepHead] = now;
        stepRaws[stepHead] = raw;
        stepHead = (stepHead + 1) % Capacity;
        if (stepCount < Capacity)
            stepCount++;
    }

    private double lineOffset;

    private double LineAt(double now) => now + lineOffset;

    /// <summary>
    /// Puts the line through the steps of the window. A step seen at one frame happened after the
    /// frame before, and, as the mixer takes a buffer's worth of time per buffer, no longer ago than
    /// one take; so each step bounds the line from both sides. The highest lower bound and the lowest
    /// upper bound close in on the line as the steps fall at ever other moments between frames; the
    /// line runs through the middle of the two. Where they cross (a mixer that takes unevenly) the
    /// highest lower bound alone is kept. The line runs at the monotonic clock's rate: a sound card
    /// off it by the usual fraction of a thousandth moves it by less than a millisecond over the
    /// window, and the slew follows.
    /// </summary>
    private void Fit(double now)
    {
        int newest = (stepHead - 1 + Capacity) % Capacity;
        int count = 1;
        double take = stepSizes[newest];
        for (int i = 1; i < stepCount; i++)
        {
            int at = (newest - i + Capacity) % Capacity;
            if (now - stepTimes[at] > WindowMs)
                break;
            take = Math.Min(take, stepSizes[at]);
            count++;
        }
        // The newest step always counts, so a long stall leaves the line on its last step.
        double lower = double.NegativeInfinity;
        double upper = double.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            int at = (newest - i + Capacity) % Capacity;
            lower = Math.Max(lower, stepRaws[at] - stepTimes[at]);
            upper = Math.Min(upper, stepRaws[at] - Math.Max(stepSinceTimes[at], stepTimes[at] - take));
        }
        lineOffset = upper >= lower ? (lower + upper) / 2 : lower;
        TakeMs = take;
    }
}
