namespace Beatweight.Engine;

/// <summary>
/// What a host drives: one frame of the current world's logic (<see cref="World.RunFrame"/>, whose
/// stages are the frame), then <see cref="FrameDone"/>. Drawing is the host's business and comes after.
/// </summary>
public sealed class EngineLoop
{
    private volatile bool quitAsked;

    /// <summary>Raised after each frame's logic, before drawing, with the frame number.</summary>
    public event Action<int>? FrameDone;

    /// <summary>Whether the host should end after the frame it is on: asked here or by the game (<see cref="Screen.Quit"/>).</summary>
    public bool QuitRequested => quitAsked || Screen.QuitRequested;

    /// <summary>Asks the host to end after the frame it is on; safe from any thread (a signal handler's).</summary>
    public void RequestQuit() => quitAsked = true;

    /// <summary>Runs one frame of logic.</summary>
    public void RunFrame(float unscaledDelta, float realTime, in InputState input)
    {
        World.Current.RunFrame(unscaledDelta, realTime, input);
        FrameDone?.Invoke(Time.FrameCount);
    }
}
