using System.Numerics;

namespace Beatweight.Engine;

/// <summary>A world's input: this frame's state and the last one's, which <see cref="Input"/> reads.</summary>
internal sealed class InputFrame
{
    public InputState Current;
    public InputState Previous;
    public Vector2 ViewSize = new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
    public Action<float>? VibrateHandler;

    public void BeginFrame(in InputState state)
    {
        Previous = Current;
        Current = state;
    }
}
