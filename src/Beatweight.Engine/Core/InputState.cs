using System.Numerics;

namespace Beatweight.Engine;

/// <summary>What the pointer and keyboard did in one frame, as a host reads or a script plays it.</summary>
public struct InputState
{
    /// <summary>Pointer position in view pixels, origin at the top left of the game view.</summary>
    public Vector2 PointerPosition;

    /// <summary>Whether the pointer (left button or touch) is held down.</summary>
    public bool PointerHeld;

    /// <summary>Mouse wheel movement this frame (positive away from the player).</summary>
    public float Wheel;

    /// <summary>Keys held this frame, one bit per <see cref="Key"/> value.</summary>
    public uint KeysHeld;

    /// <summary>
    /// Keys that went down at any moment since the last frame was read, even those let go again
    /// before it (a tap quicker than a frame), one bit per <see cref="Key"/> value.
    /// </summary>
    public uint KeysPressed;

    /// <summary>Whether the pointer went down at any moment since the last frame was read, even if it was let go again before it.</summary>
    public bool PointerWentDown;

    /// <summary>Whether a gamepad is connected.</summary>
    public bool GamepadConnected;

    /// <summary>Full paths of the files dropped on the window this frame; null when none were.</summary>
    public string[]? DroppedFiles;

    /// <summary>The gamepad's left stick across, -1 (left) to 1 (right).</summary>
    public float StickX;

    // Kept inverted so a state made with default values (the headless host, a script) has the focus.
    private bool windowBlurred;

    /// <summary>Whether the game's window has the system's input focus; true unless a host reads otherwise.</summary>
    public bool WindowFocused
    {
        readonly get => !windowBlurred;
        set => windowBlurred = !value;
    }

    /// <summary>Marks a key as held.</summary>
    public void SetKey(Key key, bool held)
    {
        uint bit = 1u << (int)key;
        KeysHeld = held ? KeysHeld | bit : KeysHeld & ~bit;
    }
}
