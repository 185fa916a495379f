namespace Beatweight.Engine;

/// <summary>How the window host opens and when it stops.</summary>
public sealed class WindowOptions
{
    /// <summary>The window's title.</summary>
    public string Title { get; init; } = "Beatweight";

    /// <summary>Width of the reference layout; the window keeps this aspect.</summary>
    public int ReferenceWidth { get; init; } = (int)Canvas.ReferenceWidth;

    /// <summary>Height of the reference layout.</summary>
    public int ReferenceHeight { get; init; } = (int)Canvas.ReferenceHeight;

    /// <summary>Frames per second the loop aims for, held to the display's refresh; 0 runs as fast as it can (to measure).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>End after this many frames; null runs until the window closes.</summary>
    public int? FrameLimit { get; init; }

    /// <summary>Screenshots to save: after drawing the frame, save what the window shows to the file.</summary>
    public IReadOnlyList<(int Frame, string File)> Screenshots { get; init; } = [];

    /// <summary>Scripted taps laid over the pointer the window reads (automation); null for none.</summary>
    public PointerClicks? Clicks { get; init; }

    /// <summary>Scripted file drops laid over what the window reads (automation); null for none.</summary>
    public FileDrops? Drops { get; init; }

    /// <summary>Scripted input laid over what the window reads (automation); null for none.</summary>
    public IInputOverlay? Script { get; init; }

    /// <summary>Asked after each frame: true closes the window (automation); null never.</summary>
    public Func<bool>? StopWhen { get; init; }

    /// <summary>Draw the frame rate in a corner.</summary>
    public bool ShowFps { get; set; }

    /// <summary>
    /// The file that keeps the window's monitor, position and size between runs; null opens it
    /// centred and keeps nothing.
    /// </summary>
    public string? PlacementFile { get; init; }

    /// <summary>Frames held on purpose now and then (measuring what a stall does); null for none.</summary>
    public FrameStall? Stall { get; init; }

    /// <summary>The sound settings; the window host opens the device with them.</summary>
    public AudioOptions Audio { get; init; } = new();
}
