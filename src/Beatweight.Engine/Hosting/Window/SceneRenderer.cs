using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Beatweight.Engine;

/// <summary>
/// Draws what the scene holds with Raylib: every camera in depth order with its culling mask,
/// the meshes lit by the directional light and fogged, then the canvases of the UI camera.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly Comparison<Camera> byDepth = static (a, b) => a.Depth.CompareTo(b.Depth);
    private static readonly Comparison<Canvas> bySortOrder = static (a, b) => a.SortOrder.CompareTo(b.SortOrder);

    private readonly MeshPass meshPass = new();
    private readonly List<Camera> cameras = [];
    private readonly List<Canvas> canvases = [];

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
                DrawCanvases(width, height);
        }
    }

    private void Draw3D(Camera camera, int width, int height) => meshPass.Draw(camera, (float)width / height);

    private void DrawCanvases(int width, int height)
    {
        canvases.Clear();
        foreach (Canvas canvas in RenderRegistry.Canvases)
        {
            if (canvas.IsActiveAndEnabled)
                canvases.Add(canvas);
        }
        canvases.Sort(bySortOrder);
        float scale = height / Canvas.ReferenceHeight;
        foreach (Canvas canvas in canvases)
            DrawUiTree(canvas.GameObject, scale, height);
        _ = width;
    }

    private void DrawUiTree(GameObject obj, float scale, int height)
    {
        if (!obj.ActiveInHierarchy)
            return;
        RectTransform? rect = obj.GetComponent<RectTransform>();
        if (rect is not null)
        {
            UiRect r = rect.ScreenRect;
            var screen = new Rectangle(r.X * scale, height - ((r.Y + r.Height) * scale), r.Width * scale, r.Height * scale);
            UiImage? image = obj.GetComponent<UiImage>();
            if (image is not null && image.Enabled && image.Color.A > 0)
                Raylib.DrawRectangleRec(screen, ToColor(image.Color));
            UiText? text = obj.GetComponent<UiText>();
            if (text is not null && text.Enabled && text.Text.Length > 0)
                DrawText(text, screen, scale);
        }
        for (int i = 0; i < obj.Transform.ChildCount; i++)
            DrawUiTree(obj.Transform.GetChild(i).GameObject, scale, height);
    }

    private void DrawText(UiText text, Rectangle area, float scale)
    {
        // Raylib wants UTF-8 bytes; build them only when the text changes.
        if (text.Utf8 is null || !ReferenceEquals(text.Utf8Source, text.Text))
        {
            text.Utf8Source = text.Text;
            text.Utf8 = Encoding.UTF8.GetBytes(text.Text + "\0");
        }
        byte[] bytes = text.Utf8;
        Font font = Raylib.GetFontDefault();
        float size = text.FontSize * scale;
        float spacing = size / 10f;
        fixed (byte* p = bytes)
        {
            Vector2 measured = Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing);
            var position = new Vector2(area.X + ((area.Width - measured.X) / 2f), area.Y + ((area.Height - measured.Y) / 2f));
            Raylib.DrawTextEx(font, (sbyte*)p, position, size, spacing, ToColor(text.Color));
        }
    }

    private static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    public void Dispose() => meshPass.Dispose();
}
