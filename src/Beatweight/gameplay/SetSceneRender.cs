using Beatweight.Engine;

namespace Beatweight.Gameplay;

/// <summary>
/// Applies the scene's sky and fog when the scene starts. The sky is the colour the cameras clear to
/// (none leaves the cameras as they are); the fog ends the view, so it is set to the sky's colour.
/// </summary>
public sealed class SetSceneRender : Component
{
    public Rgba? skyMaterial;
    public bool isFog;
    public Rgba fogColor = new(200, 220, 255);
    public SceneFogMode sceneFogMode = SceneFogMode.Linear;
    public float linearSrart = 20f;
    public float linearEnd = 100f;
    public float exponential_Density = 0.02f;
    public float exponentialSquared_Density = 0.02f;

    protected override void Start() => Apply();

    /// <summary>Puts the settings into the renderer now.</summary>
    public void Apply()
    {
        if (skyMaterial is Rgba sky)
        {
            foreach (Camera camera in RenderRegistry.AllCameras)
            {
                if (camera.Clear == CameraClear.SolidColor)
                    camera.Background = sky;
            }
        }
        if (!isFog)
        {
            RenderSettings.Fog = false;
            return;
        }
        RenderSettings.Fog = true;
        RenderSettings.FogColor = fogColor;
        switch (sceneFogMode)
        {
            case SceneFogMode.Exponential:
                RenderSettings.FogMode = FogMode.Exponential;
                RenderSettings.FogDensity = exponential_Density;
                break;
            case SceneFogMode.ExponentialSquared:
                RenderSettings.FogMode = FogMode.ExponentialSquared;
                RenderSettings.FogDensity = exponentialSquared_Density;
                break;
            default:
                RenderSettings.FogMode = FogMode.Linear;
                RenderSettings.FogStartDistance = linearSrart;
                RenderSettings.FogEndDistance = linearEnd;
                break;
        }
    }
}
