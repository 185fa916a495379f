namespace Beatweight.Engine;

/// <summary>
/// What a host drives: one frame of the current world's logic (<see cref="World.RunFrame"/>, whose
/// stages are the frame), then <see cref="FrameDone"/>. Drawing is the host's business and comes after.
/// </summary>
public sealed class EngineLoop
{
    /// <summary>Raised after each frame's logic, before drawing, with the frame number.</summary>
    public event Action<int>? FrameDone;

    /// <summary>Runs one frame of logic.</summary>
    public void RunFrame(float unscaledDelta, float realTime, in InputState input)
    {
        World.Current.RunFrame(unscaledDelta, realTime, input);
        FrameDone?.Invoke(Time.FrameCount);
    }
}
