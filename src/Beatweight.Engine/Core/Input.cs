using System.Numerics;

namespace Beatweight.Engine;

/// <summary>
/// Pointer and keyboard as the game sees them this frame (the current world's). Hosts feed one <see cref="InputState"/>
/// per frame; edges (pressed, released) are derived from the previous frame.
/// </summary>
public static class Input
{
    private static InputFrame Frame => World.Current.Input;

    /// <summary>Pointer position in view pixels, origin at the top left of the game view.</summary>
    public static Vector2 PointerPosition => Frame.Current.PointerPosition;

    /// <summary>Whether the pointer is held down.</summary>
    public static bool PointerHeld => Frame.Current.PointerHeld;

    /// <summary>Whether the pointer went down this frame.</summary>
    public static bool PointerPressed => Frame.Current.PointerHeld && !Frame.Previous.PointerHeld;

    /// <summary>Whether the pointer went up this frame.</summary>
    public static bool PointerReleased => !Frame.Current.PointerHeld && Frame.Previous.PointerHeld;

    /// <summary>Mouse wheel movement this frame.</summary>
    public static float Wheel => Frame.Current.Wheel;

    /// <summary>Whether a gamepad is connected.</summary>
    public static bool GamepadConnected => Frame.Current.GamepadConnected;

    /// <summary>The files dropped on the window this frame (full paths); empty on most frames.</summary>
    public static IReadOnlyList<string> DroppedFiles => Frame.Current.DroppedFiles ?? [];

    /// <summary>The gamepad's left stick across, -1 (left) to 1 (right); 0 without a gamepad.</summary>
    public static float StickX => Frame.Current.StickX;

    /// <summary>Whether the game's window has the input focus (always on the headless host unless a script says otherwise).</summary>
    public static bool WindowFocused => Frame.Current.WindowFocused;

    /// <summary>Whether the window lost the focus this frame.</summary>
    public static bool WindowFocusLost => !Frame.Current.WindowFocused && Frame.Previous.WindowFocused;

    /// <summary>The size of the game view in pixels, which pointer positions are measured in.</summary>
    public static Vector2 ViewSize
    {
        get => Frame.ViewSize;
        internal set => Frame.ViewSize = value;
    }

    /// <summary>Whether the key is held.</summary>
    public static bool GetKey(Key key) => (Frame.Current.KeysHeld & (1u << (int)key)) != 0;

    /// <summary>Whether the key went down this frame.</summary>
    public static bool GetKeyDown(Key key) =>
        (Frame.Current.KeysHeld & (1u << (int)key)) != 0 && (Frame.Previous.KeysHeld & (1u << (int)key)) == 0;

    /// <summary>Asks the gamepad, if any, to vibrate. The window host answers it.</summary>
    public static Action<float>? VibrateHandler
    {
        get => Frame.VibrateHandler;
        set => Frame.VibrateHandler = value;
    }

    /// <summary>Vibrates a connected gamepad for the given seconds; nothing without one.</summary>
    public static void Vibrate(float seconds)
    {
        if (Frame.Current.GamepadConnected)
            Frame.VibrateHandler?.Invoke(seconds);
    }

    internal static void BeginFrame(in InputState state) => Frame.BeginFrame(state);
}
