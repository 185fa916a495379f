namespace Beatweight.Engine;

/// <summary>The keys the game reads.</summary>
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

    /// <summary>The gamepad's d-pad left.</summary>
    PadLeft,

    /// <summary>The gamepad's d-pad right.</summary>
    PadRight,

    /// <summary>The gamepad's lower face button (A).</summary>
    PadA,
}
