namespace Beatweight.Engine;

/// <summary>
/// What the game asks of the window: full screen or not. The window host applies it at the start
/// of each frame; the headless host has no window and only keeps the wish.
/// </summary>
public static class Screen
{
    private static readonly WorldLocal<bool> fullscreenOfWorld = new(static () => false);

    /// <summary>Whether the game wants the window to fill its monitor.</summary>
    public static bool Fullscreen
    {
        get => fullscreenOfWorld.Value;
        set => fullscreenOfWorld.Value = value;
    }
}
