namespace Beatweight.Engine;

/// <summary>A world's clock, which <see cref="Time"/> reads; only the frame advances it.</summary>
internal sealed class FrameClock
{
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public float GameTime;
    public float RealTimeSinceStartup;
    public float TimeScale = 1f;
    public float FixedDeltaTime = 0.02f;
    public int FrameCount;

    public void Advance(float unscaledDelta, float realTime)
    {
        if (unscaledDelta < 0f)
            unscaledDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * TimeScale;
        if (FrameCount > 1)
            GameTime += DeltaTime;
        RealTimeSinceStartup = realTime;
    }
}
