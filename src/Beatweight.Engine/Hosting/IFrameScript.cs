namespace Beatweight.Engine;

/// <summary>What a headless run feeds the loop: the time step and the input of each frame.</summary>
public interface IFrameScript
{
    /// <summary>Seconds of the given frame (1-based).</summary>
    float DeltaFor(int frame);

    /// <summary>Input of the given frame (1-based).</summary>
    InputState InputFor(int frame);
}
