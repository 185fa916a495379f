namespace Beatweight.Engine;

/// <summary>
/// The clock the frame loop advances. Game code reads it; only the loop writes it, so a test host
/// can step time exactly.
/// </summary>
public static class Time
{
    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Unscaled seconds of the current frame.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled game time in seconds at the start of this frame.</summary>
    public static float GameTime { get; private set; }

    /// <summary>Real seconds since the program started, unaffected by the time scale.</summary>
    public static float RealTimeSinceStartup { get; private set; }

    /// <summary>Multiplies the frame delta that game time advances by.</summary>
    public static float TimeScale { get; set; } = 1f;

    /// <summary>Seconds of one fixed physics step.</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Number of the current frame; the first frame is 1.</summary>
    public static int FrameCount { get; private set; }

    internal static void Advance(float unscaledDelta, float realTime)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f)
            unscaledDelta = ClockGuard.Refuse(unscaledDelta);
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * TimeScale;
        if (FrameCount > 1)
            GameTime += DeltaTime;
        RealTimeSinceStartup = realTime;
    }

    internal static void Reset()
    {
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        GameTime = 0f;
        RealTimeSinceStartup = 0f;
        TimeScale = 1f;
        FixedDeltaTime = 0.02f;
        FrameCount = 0;
    }
}
