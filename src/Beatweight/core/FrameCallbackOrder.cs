namespace Beatweight.Core;

/// <summary>
/// Where a callback of <see cref="FrameUpdateManager"/> runs in the frame: every frame the slots
/// run in this order, and the callbacks of one slot in the order they were registered. The order
/// is declared here, never decided by which manager was made first; FRAME.md in the engine says
/// why each sits where it does.
/// </summary>
public enum FrameCallbackOrder
{
    /// <summary>The music player: readiness and the music position of this frame.</summary>
    Music,

    /// <summary>The game's state machine, reading the music the slot before settled.</summary>
    GameState,

    /// <summary>Songs dropped on the window, handed to the song list.</summary>
    MusicDrop,

    /// <summary>The game's timers.</summary>
    Timers,

    /// <summary>Progress and ends of the game's web requests.</summary>
    WebRequests,

    /// <summary>Everything registered without a slot, last, in registration order.</summary>
    Other,
}
