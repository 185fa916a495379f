namespace Beatweight.Engine;

/// <summary>Scene-wide look: fog and ambient light.</summary>
public static class RenderSettings
{
    /// <summary>Whether fog is drawn.</summary>
    public static bool Fog { get; set; }

    /// <summary>The fog's colour.</summary>
    public static Rgba FogColor { get; set; } = new(200, 220, 255);

    /// <summary>How fog thickens.</summary>
    public static FogMode FogMode { get; set; } = FogMode.Linear;

    /// <summary>Density for the exponential modes.</summary>
    public static float FogDensity { get; set; } = 0.01f;

    /// <summary>Start distance for linear fog.</summary>
    public static float FogStartDistance { get; set; }

    /// <summary>End distance for linear fog; nothing beyond it can be seen.</summary>
    public static float FogEndDistance { get; set; } = 300f;

    /// <summary>The ambient light that shades the side away from the light.</summary>
    public static Rgba AmbientLight { get; set; } = new(105, 110, 125);

    internal static void Reset()
    {
        Fog = false;
        FogColor = new Rgba(200, 220, 255);
        FogMode = FogMode.Linear;
        FogDensity = 0.01f;
        FogStartDistance = 0f;
        FogEndDistance = 300f;
        AmbientLight = new Rgba(105, 110, 125);
    }
}
