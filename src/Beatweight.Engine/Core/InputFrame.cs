using System.Numerics;

namespace Beatweight.Engine;

/// <summary>
/// A world's input: this frame's state and the last one's, which <see cref="Input"/> reads. A press
/// the host saw go down and up between two frames (a quick tap, a touchpad's tap-to-click, a
/// scripted key) is kept as an edge: it shows held for one frame and let go on the next. A press
/// that comes while the last frame still showed the button held waits a frame, so its release
/// shows first and the press is an edge of its own.
/// </summary>
internal sealed class InputFrame
{
    public InputState Current;
    public InputState Previous;
    public Vector2 ViewSize = new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
    public Action<float>? VibrateHandler;

    private uint keysWaiting;
    private bool pointerWaiting;

    public void BeginFrame(in InputState state)
    {
        Previous = Current;
        Current = state;

        uint pressed = state.KeysPressed | keysWaiting;
        uint again = pressed & Previous.KeysHeld;
        Current.KeysHeld = (state.KeysHeld | pressed) & ~again;
        keysWaiting = again;

        bool down = state.PointerWentDown || pointerWaiting;
        bool downAgain = down && Previous.PointerHeld;
        Current.PointerHeld = (state.PointerHeld || down) && !downAgain;
        pointerWaiting = downAgain;
    }
}
