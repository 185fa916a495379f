using Raylib_cs;

namespace Beatweight.Engine;

/// <summary>
/// Draws what the scene holds with Raylib: every camera in depth order with its culling mask,
/// the meshes lit by the directional light and fogged, then the canvases of the UI camera.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly Comparison<Camera> byDepth = static (a, b) => a.Depth.CompareTo(b.Depth);

    private readonly MeshPass meshPass = new();
    private readonly List<Camera> cameras = [];
    private readonly UiRenderer ui = new();

    /// <summary>Meshes drawn and draw calls issued in the last frame.</summary>
    public (int Meshes, int Calls) LastFrame => (meshPass.DrawnLastFrame, meshPass.CallsLastFrame);

    /// <summary>Draws the scene into the current render target of the given size in pixels.</summary>
    public void Render(int width, int height)
    {
        cameras.Clear();
        foreach (Camera camera in RenderRegistry.Cameras)
        {
            if (camera.IsActiveAndEnabled)
                cameras.Add(camera);
        }
        cameras.Sort(byDepth);
        meshPass.BeginFrame();
        Raylib.ClearBackground(Color.Black);
        foreach (Camera camera in cameras)
        {
            if (camera.Clear == CameraClear.SolidColor)
                Raylib.ClearBackground(ToColor(camera.Background));
            Draw3D(camera, width, height);
            if (camera.DrawsUi)
                ui.DrawCanvases(width, height);
        }
        ui.DrawLabels(width, height);
    }

    private void Draw3D(Camera camera, int width, int height)
    {
        meshPass.Draw(camera, (float)width / height);
        ParticleDrawing.Draw(camera);
    }

    private static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        ui.Dispose();
        meshPass.Dispose();
    }
}
