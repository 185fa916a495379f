namespace Beatweight.Engine;

/// <summary>
/// The current world's clock. Game code reads it; only the frame advances it, so a test host can
/// step time exactly.
/// </summary>
public static class Time
{
    private static FrameClock Clock => World.Current.Clock;

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime => Clock.DeltaTime;

    /// <summary>Unscaled seconds of the current frame.</summary>
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <summary>Scaled game time in seconds at the start of this frame.</summary>
    public static float GameTime => Clock.GameTime;

    /// <summary>Real seconds since the program started, unaffected by the time scale.</summary>
    public static float RealTimeSinceStartup => Clock.RealTimeSinceStartup;

    /// <summary>Multiplies the frame delta that game time advances by.</summary>
    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    /// <summary>Seconds of one fixed physics step.</summary>
    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    /// <summary>Number of the current frame; the first frame is 1.</summary>
    public static int FrameCount => Clock.FrameCount;
}
