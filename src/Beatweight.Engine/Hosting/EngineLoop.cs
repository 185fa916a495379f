namespace Beatweight.Engine;

/// <summary>
/// One frame of the engine, the same under every host: clock, sound (streams fed, music clocks
/// moved), queued work, input, component frame ticks (creation order), engine systems (tweens,
/// tasks), late ticks, fixed steps, end-of-frame destroys. Drawing is the host's business and comes
/// after.
/// </summary>
public sealed class EngineLoop
{
    private const int MaxFixedStepsPerFrame = 8;
    private float fixedAccumulator;

    /// <summary>Raised after each frame's logic, before drawing, with the frame number.</summary>
    public event Action<int>? FrameDone;

    /// <summary>Runs one frame of logic.</summary>
    public void RunFrame(float unscaledDelta, float realTime, in InputState input)
    {
        Time.Advance(unscaledDelta, realTime);
        AudioBackend.Current.Update();
        MainThread.Drain();
        Input.BeginFrame(input);
        Scene.RunStarts();
        Scene.RunUpdates();
        EngineSystems.Tick(FrameStage.AfterUpdate);
        Scene.RunLateUpdates();
        EngineSystems.Tick(FrameStage.AfterLateUpdate);
        fixedAccumulator += Time.DeltaTime;
        int steps = 0;
        while (fixedAccumulator >= Time.FixedDeltaTime && steps < MaxFixedStepsPerFrame)
        {
            Scene.RunFixedUpdates();
            EngineSystems.Tick(FrameStage.FixedStep);
            fixedAccumulator -= Time.FixedDeltaTime;
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame)
            fixedAccumulator = 0f;
        Scene.EndOfFrame();
        FrameDone?.Invoke(Time.FrameCount);
    }
}
