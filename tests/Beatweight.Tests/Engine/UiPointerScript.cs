using System.Numerics;
using Beatweight.Engine;

namespace Beatweight.Tests.Engine;

/// <summary>
/// A pointer played frame by frame, written in canvas units: each step holds from its frame until
/// the next step; a wheel turn lasts only its own frame. Positions become view pixels (origin top
/// left) for the current view size, as the window's input reader reports them.
/// </summary>
internal sealed class UiPointerScript
{
    private readonly List<(int Frame, Vector2 Canvas, bool Held, float Wheel)> steps = [];

    public UiPointerScript Down(int frame, float x, float y) => Add(frame, x, y, held: true);

    public UiPointerScript Up(int frame, float x, float y) => Add(frame, x, y, held: false);

    /// <summary>Moves the held pointer in a straight line over the frames, one equal step per frame.</summary>
    public UiPointerScript DragTo(int fromFrame, int toFrame, float x, float y)
    {
        (int _, Vector2 start, bool held, float _) = steps[^1];
        for (int f = fromFrame; f <= toFrame; f++)
        {
            float t = (float)(f - fromFrame + 1) / (toFrame - fromFrame + 1);
            Vector2 p = Vector2.Lerp(start, new Vector2(x, y), t);
            Add(f, p.X, p.Y, held);
        }
        return this;
    }

    public UiPointerScript Wheel(int frame, float x, float y, float notches)
    {
        steps.Add((frame, new Vector2(x, y), false, notches));
        return this;
    }

    public InputState For(int frame)
    {
        var state = new InputState();
        for (int i = 0; i < steps.Count && steps[i].Frame <= frame; i++)
        {
            state.PointerPosition = ToView(steps[i].Canvas);
            state.PointerHeld = steps[i].Held;
            state.Wheel = steps[i].Frame == frame ? steps[i].Wheel : 0f;
        }
        return state;
    }

    private UiPointerScript Add(int frame, float x, float y, bool held)
    {
        steps.Add((frame, new Vector2(x, y), held, 0f));
        return this;
    }

    private static Vector2 ToView(Vector2 canvas) => Canvas.CanvasToView(canvas);
}
