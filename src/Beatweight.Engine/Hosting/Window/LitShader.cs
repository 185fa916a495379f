/*
 * Feeds per-view and per-draw values to one shader through uniform locations looked up once, in
 * the constructor. MeshPass keeps two of these and calls SetScene on both for each camera, then
 * SetLit ahead of each draw. SetLit remembers the last flag it sent, and SetScene clears that
 * memory, so SetScene must come first.
 */
using System.Numerics;
using Raylib_cs;

namespace Beatweight.Engine;

/// <summary>A loaded lit shader with the locations of its scene uniforms: light, ambient, fog.</summary>
internal sealed class LitShader
{
    private readonly int lightDirLoc, lightColorLoc, ambientLoc, viewPosLoc, litLoc, fogModeLoc, fogColorLoc, fogParamsLoc;
    /// <summary>
    /// Last flag uploaded, 0 or 1; -1 matches neither, so the next SetLit is certain to upload.
    /// </summary>
    private int lit = -1;

    public LitShader(Shader shader)
    {
        Shader = shader;
        lightDirLoc = Raylib.GetShaderLocation(shader, "lightDir");
        lightColorLoc = Raylib.GetShaderLocation(shader, "lightColor");
        ambientLoc = Raylib.GetShaderLocation(shader, "ambient");
        viewPosLoc = Raylib.GetShaderLocation(shader, "viewPos");
        litLoc = Raylib.GetShaderLocation(shader, "lit");
        fogModeLoc = Raylib.GetShaderLocation(shader, "fogMode");
        fogColorLoc = Raylib.GetShaderLocation(shader, "fogColor");
        fogParamsLoc = Raylib.GetShaderLocation(shader, "fogParams");
    }

    public Shader Shader { get; }

    /// <summary>Whether the light shades what is drawn next.</summary>
    public void SetLit(bool value)
    {
        int wanted = value ? 1 : 0;
        if (wanted == lit)
            return;
        lit = wanted;
        Raylib.SetShaderValue(Shader, litLoc, wanted, ShaderUniformDataType.Int);
    }

    /// <summary>The scene's light, ambient light and fog, seen from the eye (Raylib space).</summary>
    public void SetScene(Vector3 eye)
    {
        // With no active light the scene is lit straight down in full white.
        Vector3 direction = new(0f, -1f, 0f);
        Vector3 color = Vector3.One;
        foreach (Light light in RenderRegistry.Lights)
        {
            if (!light.IsActiveAndEnabled)
                continue;
            direction = Vector3.Normalize(RaylibSpace.Convert(light.Transform.Forward));
            color = ToVector(light.Color) * light.Intensity;
            // Only the first active light in registry order counts; later ones are ignored.
            break;
        }
        Raylib.SetShaderValue(Shader, lightDirLoc, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColorLoc, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientLoc, ToVector(RenderSettings.AmbientLight), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, viewPosLoc, eye, ShaderUniformDataType.Vec3);
        // 0 is kept for no fog, so the enum value is shifted up by one: a mode of value 0 is sent
        // as 1.
        int fogMode = RenderSettings.Fog ? (int)RenderSettings.FogMode + 1 : 0;
        Raylib.SetShaderValue(Shader, fogModeLoc, fogMode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, fogColorLoc, ToVector(RenderSettings.FogColor), ShaderUniformDataType.Vec3);
        var fogParams = new Vector3(RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, RenderSettings.FogDensity);
        Raylib.SetShaderValue(Shader, fogParamsLoc, fogParams, ShaderUniformDataType.Vec3);
        // Makes the first SetLit after this upload even when its value is unchanged.
        lit = -1;
    }

    /// <summary>
    /// Scales bytes to 0..1 and drops alpha: 51 becomes 0.2.
    /// </summary>
    private static Vector3 ToVector(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
}
