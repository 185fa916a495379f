namespace Beatweight.Engine;

/// <summary>A frame script with one fixed time step and scripted input (none by default).</summary>
public sealed class FixedStepScript(float step, Func<int, InputState>? input = null) : IFrameScript
{
    /// <summary>The step of every frame.</summary>
    public float Step { get; } = step;

    /// <inheritdoc/>
    public float DeltaFor(int frame) => Step;

    /// <inheritdoc/>
    public InputState InputFor(int frame) => input?.Invoke(frame) ?? default;
}
