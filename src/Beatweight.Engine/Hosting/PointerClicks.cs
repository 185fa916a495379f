using System.Numerics;

namespace Beatweight.Engine;

/// <summary>
/// Scripted taps for automation, laid over whatever input the host read: each tap holds the
/// pointer down at its point on its frame and lets go there on the next frame, which makes a click
/// on the button under it. Points are in canvas units (720 × 1560, origin at the bottom left, y up),
/// turned into view pixels for the view size of the moment. Two taps need at least one frame
/// between them (a tap on frame 10 and the next on frame 12 or later).
/// </summary>
public sealed class PointerClicks
{
    private readonly List<(int Frame, Vector2 Point)> taps = [];

    /// <summary>Number of taps scripted.</summary>
    public int Count => taps.Count;

    /// <summary>Adds a tap at a point in canvas units on a frame (1-based).</summary>
    public void Add(int frame, Vector2 canvasPoint) => taps.Add((frame, canvasPoint));

    /// <summary>Lays the taps of a frame over the input read for it.</summary>
    public void Apply(int frame, ref InputState state)
    {
        for (int i = 0; i < taps.Count; i++)
        {
            (int tapFrame, Vector2 point) = taps[i];
            if (tapFrame == frame)
            {
                state.PointerPosition = Canvas.CanvasToView(point);
                state.PointerHeld = true;
                return;
            }
            if (tapFrame + 1 == frame)
            {
                state.PointerPosition = Canvas.CanvasToView(point);
                state.PointerHeld = false;
            }
        }
    }

    /// <summary>The input of a frame with nothing but the taps (headless runs).</summary>
    public InputState For(int frame)
    {
        var state = new InputState();
        Apply(frame, ref state);
        return state;
    }
}
