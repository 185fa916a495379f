namespace Beatweight.Engine;

/// <summary>
/// The keys the game reads, and the gamepad's buttons as keys of their own (one bit each of
/// <see cref="InputState.KeysHeld"/>, so at most 32 values).
/// </summary>
public enum Key
{
    None,
    Escape,
    Space,
    Enter,
    Left,
    Right,
    Up,
    Down,
    A,
    D,
    F,
    P,
    R,
    M,
    F11,

    /// <summary>Either Alt key.</summary>
    Alt,

    /// <summary>The pad's lower face button.</summary>
    PadA,

    /// <summary>The pad's right face button.</summary>
    PadB,
    PadStart,
    PadUp,
    PadDown,
    PadLeft,
    PadRight,
}
