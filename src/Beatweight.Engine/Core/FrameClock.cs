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

    // A broken host would hand the same bad delta every frame; it is told once.
    private bool refusalReported;

    public void Advance(float unscaledDelta, float realTime)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f)
            unscaledDelta = Refuse(unscaledDelta);
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * TimeScale;
        if (FrameCount > 1)
            GameTime += DeltaTime;
        RealTimeSinceStartup = realTime;
    }

    // A delta that is no time (NaN, infinite, negative): the frame takes none, and the first is reported.
    private float Refuse(float delta)
    {
        if (!refusalReported)
        {
            refusalReported = true;
            Log.Error("clock: a frame delta of " + delta.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s is not a time; the frame takes none");
        }
        return 0f;
    }
}
