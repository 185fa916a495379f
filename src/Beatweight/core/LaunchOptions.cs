namespace Beatweight.Core;

/// <summary>What the command line asked for.</summary>
public sealed class LaunchOptions
{
    public bool Simulate { get; set; }

    public int? Frames { get; set; }

    public float Step { get; set; } = 1f / 60f;

    public string? TracePath { get; set; }

    public string? DataDir { get; set; }

    public string? ContentDir { get; set; }

    public List<(int Frame, string File)> Screenshots { get; } = [];

    public bool ShowFps { get; set; }

    public bool Help { get; set; }

    /// <summary>Settings given as --Section:Key=value, in the configuration library's own form.</summary>
    public List<string> SettingArgs { get; } = [];
}
