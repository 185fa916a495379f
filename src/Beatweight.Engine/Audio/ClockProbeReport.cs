namespace Beatweight.Engine;

/// <summary>
/// The figures of a clock probe, in milliseconds. Frame error is |Δposition − Δwall| from one frame
/// to the next; drift and resume error are the clock (plus what it takes off: the mixer's take and
/// the device latency) against the mixer's count of samples taken at the freshest takes of a few
/// seconds (at the end of the run, and from one second after the resume on), where the two meet
/// when the clock is right.
/// </summary>
public sealed record ClockProbeReport
{
    /// <summary>The file played.</summary>
    public string Song { get; init; } = "";

    /// <summary>Seconds of music played.</summary>
    public double Seconds { get; init; }

    /// <summary>Frame-to-frame comparisons made.</summary>
    public int Frames { get; init; }

    /// <summary>What the clock took off the mixer's count at the end: the mixer's take plus the device latency.</summary>
    public double LatencyMs { get; init; }

    /// <summary>The device latency the clock used: the sound server's figure for the stream, or Audio:OutputLatencyMs.</summary>
    public double DeviceLatencyMs { get; init; }

    /// <summary>Where the device latency came from: "sound server" or "setting".</summary>
    public string DeviceLatencyFrom { get; init; } = "";

    /// <summary>How long after its clock read a frame's picture is taken to reach the screen: one frame interval.</summary>
    public double PresentationOffsetMs { get; init; }

    /// <summary>Median frame error of the music clock.</summary>
    public double FrameErrorP50Ms { get; init; }

    /// <summary>99th percentile frame error of the music clock.</summary>
    public double FrameErrorP99Ms { get; init; }

    /// <summary>Largest frame error of the music clock.</summary>
    public double FrameErrorMaxMs { get; init; }

    /// <summary>Median frame error of the raw stream time, for comparison.</summary>
    public double RawFrameErrorP50Ms { get; init; }

    /// <summary>99th percentile frame error of the raw stream time.</summary>
    public double RawFrameErrorP99Ms { get; init; }

    /// <summary>The largest move of the raw stream time in one frame.</summary>
    public double LargestRawStepMs { get; init; }

    /// <summary>Frames on which the music clock went back.</summary>
    public int BackwardSteps { get; init; }

    /// <summary>The clock against the mixer's count at the end (positive: ahead).</summary>
    public double DriftMs { get; init; }

    /// <summary>Where the pause was asked for, in seconds of the song.</summary>
    public double? PauseAtS { get; init; }

    /// <summary>How long the pause lasted.</summary>
    public double? PauseForS { get; init; }

    /// <summary>|position just after the resume − position at the pause|.</summary>
    public double? ResumePositionErrorMs { get; init; }

    /// <summary>The clock against the mixer's count after the resume (positive: ahead).</summary>
    public double? ResumeErrorMs { get; init; }

    /// <summary>Times the song ran out and started again from 0.</summary>
    public int Restarts { get; init; }

    /// <summary>How long each stalled frame was held (Debug:StallMs), or null without stalls.</summary>
    public double? StallMs { get; init; }

    /// <summary>Seconds from one stall to the next (Debug:StallEverySeconds), or null without stalls.</summary>
    public double? StallEveryS { get; init; }

    /// <summary>Frames that were stalled.</summary>
    public int Stalls { get; init; }

    /// <summary>Times a stream may have run dry: a top-up later than the sound left in it could last (0: never starved).</summary>
    public int Underruns { get; init; }
}
