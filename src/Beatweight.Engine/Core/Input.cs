using System.Numerics;

namespace Beatweight.Engine;

/// <summary>
/// Pointer and keyboard as the game sees them this frame. Hosts feed one <see cref="InputState"/>
/// per frame; edges (pressed, released) are derived from the previous frame.
/// </summary>
public static class Input
{
    private static InputState current;
    private static InputState previous;

    /// <summary>Pointer position in view pixels, origin at the top left of the game view.</summary>
    public static Vector2 PointerPosition => current.PointerPosition;

    /// <summary>Whether the pointer is held down.</summary>
    public static bool PointerHeld => current.PointerHeld;

    /// <summary>Whether the pointer went down this frame.</summary>
    public static bool PointerPressed => current.PointerHeld && !previous.PointerHeld;

    /// <summary>Whether the pointer went up this frame.</summary>
    public static bool PointerReleased => !current.PointerHeld && previous.PointerHeld;

    /// <summary>Mouse wheel movement this frame.</summary>
    public static float Wheel => current.Wheel;

    /// <summary>Whether a gamepad is connected.</summary>
    public static bool GamepadConnected => current.GamepadConnected;

    /// <summary>The size of the game view in pixels, which pointer positions are measured in.</summary>
    public static Vector2 ViewSize { get; internal set; } = new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    /// <summary>Whether the key is held.</summary>
    public static bool GetKey(Key key) => (current.KeysHeld & (1u << (int)key)) != 0;

    /// <summary>Whether the key went down this frame.</summary>
    public static bool GetKeyDown(Key key) =>
        (current.KeysHeld & (1u << (int)key)) != 0 && (previous.KeysHeld & (1u << (int)key)) == 0;

    /// <summary>Asks the gamepad, if any, to vibrate. The window host answers it.</summary>
    public static Action<float>? VibrateHandler { get; set; }

    /// <summary>Vibrates a connected gamepad for the given seconds; nothing without one.</summary>
    public static void Vibrate(float seconds)
    {
        if (current.GamepadConnected)
            VibrateHandler?.Invoke(seconds);
    }

    internal static void BeginFrame(in InputState state)
    {
        previous = current;
        current = state;
    }

    internal static void Reset()
    {
        current = default;
        previous = default;
        ViewSize = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        VibrateHandler = null;
    }
}
