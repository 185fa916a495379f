namespace Beatweight.Engine;

/// <summary>A frame script whose frames stall now and then: a stalled frame's step is longer by the stall.</summary>
public sealed class StallingScript(IFrameScript inner, FrameStall stall) : IFrameScript
{
    private double seconds;

    /// <inheritdoc/>
    public float DeltaFor(int frame)
    {
        float delta = inner.DeltaFor(frame);
        seconds += delta;
        if (stall.Due(seconds))
            delta += (float)(stall.StallMs / 1000.0);
        return delta;
    }

    /// <inheritdoc/>
    public InputState InputFor(int frame) => inner.InputFor(frame);
}
