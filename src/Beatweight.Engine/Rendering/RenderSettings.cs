namespace Beatweight.Engine;

/// <summary>Scene-wide look: fog and ambient light (each world starts with the defaults).</summary>
public static class RenderSettings
{
    private static readonly WorldLocal<Look> look = new(static () => new Look());

    /// <summary>Whether fog is drawn.</summary>
    public static bool Fog
    {
        get => look.Value.Fog;
        set => look.Value.Fog = value;
    }

    /// <summary>The fog's colour.</summary>
    public static Rgba FogColor
    {
        get => look.Value.FogColor;
        set => look.Value.FogColor = value;
    }

    /// <summary>How fog thickens.</summary>
    public static FogMode FogMode
    {
        get => look.Value.FogMode;
        set => look.Value.FogMode = value;
    }

    /// <summary>Density for the exponential modes.</summary>
    public static float FogDensity
    {
        get => look.Value.FogDensity;
        set => look.Value.FogDensity = value;
    }

    /// <summary>Start distance for linear fog.</summary>
    public static float FogStartDistance
    {
        get => look.Value.FogStartDistance;
        set => look.Value.FogStartDistance = value;
    }

    /// <summary>End distance for linear fog; nothing beyond it can be seen.</summary>
    public static float FogEndDistance
    {
        get => look.Value.FogEndDistance;
        set => look.Value.FogEndDistance = value;
    }

    /// <summary>The ambient light that shades the side away from the light.</summary>
    public static Rgba AmbientLight
    {
        get => look.Value.AmbientLight;
        set => look.Value.AmbientLight = value;
    }

    private sealed class Look
    {
        public bool Fog;
        public Rgba FogColor = new(200, 220, 255);
        public FogMode FogMode = FogMode.Linear;
        public float FogDensity = 0.01f;
        public float FogStartDistance;
        public float FogEndDistance = 300f;
        public Rgba AmbientLight = new(105, 110, 125);
    }
}
