using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.UI;

namespace Beatweight.App;

/// <summary>What the command line asked for.</summary>
public sealed class LaunchOptions
{
    /// <summary>The command the first word named (playing in the window when none).</summary>
    public LaunchCommand Command { get; set; }

    /// <summary>Whether the game runs on the headless host.</summary>
    public bool Simulate => Command == LaunchCommand.Simulate;

    /// <summary>The clock-probe command, when the command line asks for it.</summary>
    public ClockProbeCommand? ClockProbe { get; set; }

    /// <summary>The song files of beats, chart and import.</summary>
    public List<string> Files { get; } = [];

    /// <summary>Where beats and chart write their files (--out); null: beats prints, chart writes beside the file.</summary>
    public string? OutDir { get; set; }

    /// <summary>How chart and import chart a song (--difficulty): easy, normal or hard; null: the setting's.</summary>
    public string? Difficulty { get; set; }

    public int? Frames { get; set; }

    public float Step { get; set; } = 1f / 60f;

    public string? TracePath { get; set; }

    public string? DataDir { get; set; }

    /// <summary>The folder of the player's settings file (--config-dir); unset: the data folder's when --data-dir is given, else the user's.</summary>
    public string? ConfigDir { get; set; }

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

    /// <summary>A kept run to play again (--replay FILE).</summary>
    public string? Replay { get; set; }

    /// <summary>Practise the section holding these seconds of the --song (--practice-from SECONDS).</summary>
    public float? PracticeFrom { get; set; }

    /// <summary>Practise this section of the --song, from 1 (--practice-from section:N).</summary>
    public int? PracticeSection { get; set; }

    /// <summary>The practice music's speed (--practice-speed): 1, 0.75 or 0.5.</summary>
    public float PracticeSpeed { get; set; } = 1f;

    /// <summary>Whether the --song is practised.</summary>
    public bool Practise => PracticeFrom is not null || PracticeSection is not null || PracticeSpeed != 1f;

    /// <summary>Report the window's frame rate and frame intervals at exit.</summary>
    public bool FrameStats { get; set; }

    /// <summary>
    /// The player's settings file: settings.json in --config-dir, else in --data-dir (so a trial run
    /// on a folder of its own keeps the player's settings as they are), else the user's.
    /// </summary>
    public string SettingsFile => ConfigDir is string config
        ? Path.Combine(config, UserSettingsFile.FileName)
        : DataDir is string data ? Path.Combine(data, UserSettingsFile.FileName) : UserSettingsFile.DefaultPath();

    /// <summary>Settings given as --Section:Key=value, in the configuration library's own form.</summary>
    public List<string> SettingArgs { get; } = [];
}
