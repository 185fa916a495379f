using Beatweight.Engine;
using Beatweight.UI;

namespace Beatweight.App;

/// <summary>What the command line asked for.</summary>
public sealed class LaunchOptions
{
    public bool Simulate { get; set; }

    /// <summary>The clock-probe command, when the command line asks for it.</summary>
    public ClockProbeCommand? ClockProbe { get; set; }

    public int? Frames { get; set; }

    public float Step { get; set; } = 1f / 60f;

    public string? TracePath { get; set; }

    public string? DataDir { get; set; }

    public string? ContentDir { get; set; }

    public List<(int Frame, string File)> Screenshots { get; } = [];

    public bool ShowFps { get; set; }

    public bool Help { get; set; }

    /// <summary>Print the version and end.</summary>
    public bool Version { get; set; }

    /// <summary>A screen to open after the first frame, for looking at it.</summary>
    public PanelType? OpenPanel { get; set; }

    /// <summary>Scripted taps (automation).</summary>
    public PointerClicks Clicks { get; } = new();

    /// <summary>Scripted file drops on the window (automation).</summary>
    public FileDrops Drops { get; } = new();

    /// <summary>A song whose course to show from the run camera (no run).</summary>
    public int? ViewCourse { get; set; }

    /// <summary>Seconds into that song where the camera stands.</summary>
    public float ViewAt { get; set; }

    /// <summary>A song to choose after the first frame and play (--song).</summary>
    public int? Song { get; set; }

    /// <summary>Who plays it (--input): "auto", "none" or a script file.</summary>
    public string? Input { get; set; }

    /// <summary>Report the window's frame rate and frame intervals at exit.</summary>
    public bool FrameStats { get; set; }

    /// <summary>Settings given as --Section:Key=value, in the configuration library's own form.</summary>
    public List<string> SettingArgs { get; } = [];
}
