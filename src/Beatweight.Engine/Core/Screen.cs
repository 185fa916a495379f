namespace Beatweight.Engine;

/// <summary>
/// What the game asks of the window: full screen or not, and to end. The window host applies the
/// first at the start of each frame (the headless host has no window and only keeps the wish);
/// both hosts end after a frame that asked to quit.
/// </summary>
public static class Screen
{
    private static readonly WorldLocal<bool> fullscreenOfWorld = new(static () => false);
    private static readonly WorldLocal<bool> quitOfWorld = new(static () => false);
    private static readonly WorldLocal<double> presentationOfWorld = new(static () => 0);

    /// <summary>
    /// How long after a frame reads the music clock its picture reaches the screen, in
    /// milliseconds: the window host keeps it at the frame interval (0 headless, where nothing is
    /// shown). The run draws each frame for that moment.
    /// </summary>
    public static double PresentationMs
    {
        get => presentationOfWorld.Value;
        set => presentationOfWorld.Value = double.IsFinite(value) ? Math.Clamp(value, 0, MaxPresentationMs) : 0;
    }

    // A picture a tenth of a second behind is a stall, not the pace of the frames.
    private const double MaxPresentationMs = 100;

    /// <summary>Whether the game asked to end (<see cref="Quit"/>).</summary>
    public static bool QuitRequested => quitOfWorld.Value;

    /// <summary>Ends the game after this frame, as closing the window does.</summary>
    public static void Quit() => quitOfWorld.Value = true;

    /// <summary>Whether the game wants the window to fill its monitor.</summary>
    public static bool Fullscreen
    {
        get => fullscreenOfWorld.Value;
        set => fullscreenOfWorld.Value = value;
    }
}
