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

    private readonly Shader shader;
    private readonly Mesh[] meshes = new Mesh[4];
    private readonly Matrix4x4[] meshOffsets = new Matrix4x4[4];
    private Material material;
    private readonly int lightDirLoc, lightColorLoc, ambientLoc, viewPosLoc, litLoc, fogModeLoc, fogColorLoc, fogParamsLoc;
    private readonly List<Camera> cameras = [];
    private readonly List<Canvas> canvases = [];
    private readonly List<MeshRenderer> transparent = [];
    private Vector3 viewPosition;

    public SceneRenderer()
    {
        shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        lightDirLoc = Raylib.GetShaderLocation(shader, "lightDir");
        lightColorLoc = Raylib.GetShaderLocation(shader, "lightColor");
        ambientLoc = Raylib.GetShaderLocation(shader, "ambient");
        viewPosLoc = Raylib.GetShaderLocation(shader, "viewPos");
        litLoc = Raylib.GetShaderLocation(shader, "lit");
        fogModeLoc = Raylib.GetShaderLocation(shader, "fogMode");
        fogColorLoc = Raylib.GetShaderLocation(shader, "fogColor");
        fogParamsLoc = Raylib.GetShaderLocation(shader, "fogParams");
        meshes[(int)MeshKind.Box] = Raylib.GenMeshCube(1f, 1f, 1f);
        meshes[(int)MeshKind.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        meshes[(int)MeshKind.Sphere] = Raylib.GenMeshSphere(0.5f, 16, 24);
        meshes[(int)MeshKind.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 24);
        for (int i = 0; i < meshOffsets.Length; i++)
            meshOffsets[i] = Matrix4x4.Identity;
        // Raylib's cylinder stands on its base; ours is centred.
        meshOffsets[(int)MeshKind.Cylinder] = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
    }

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

    private void Draw3D(Camera camera, int width, int height)
    {
        Transform t = camera.Transform;
        viewPosition = t.Position;
        Vector3 eye = RaylibSpace.Convert(viewPosition);
        var view = new Camera3D(eye, RaylibSpace.Convert(viewPosition + t.Forward), RaylibSpace.Convert(t.Up), camera.FieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        SetSceneUniforms(eye);
        Raylib.BeginMode3D(view);
        transparent.Clear();
        int mask = camera.CullingMask;
        foreach (MeshRenderer renderer in RenderRegistry.Meshes)
        {
            if ((mask & (1 << renderer.GameObject.Layer)) == 0 || !renderer.IsActiveAndEnabled)
                continue;
            if (renderer.Color.A < 255)
            {
                transparent.Add(renderer);
                continue;
            }
            DrawMesh(renderer);
        }
        if (transparent.Count > 0)
        {
            // See-through parts go last, far to near, so what lies behind them shows.
            transparent.Sort(CompareFarToNear);
            Rlgl.DisableDepthMask();
            foreach (MeshRenderer renderer in transparent)
                DrawMesh(renderer);
            Rlgl.EnableDepthMask();
        }
        Raylib.EndMode3D();
        _ = width;
        _ = height;
    }

    private int CompareFarToNear(MeshRenderer a, MeshRenderer b) =>
        Vector3.DistanceSquared(b.Transform.Position, viewPosition).CompareTo(Vector3.DistanceSquared(a.Transform.Position, viewPosition));

    private void DrawMesh(MeshRenderer renderer)
    {
        int kind = (int)renderer.Mesh;
        Matrix4x4 world = meshOffsets[kind] * renderer.Transform.LocalToWorldMatrix;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(renderer.Color);
        int lit = renderer.Lit ? 1 : 0;
        Raylib.SetShaderValue(shader, litLoc, lit, ShaderUniformDataType.Int);
        Raylib.DrawMesh(meshes[kind], material, RaylibSpace.Model(world));
    }

    private void SetSceneUniforms(Vector3 eye)
    {
        Vector3 direction = new(0f, -1f, 0f);
        Vector3 color = Vector3.One;
        foreach (Light light in RenderRegistry.Lights)
        {
            if (!light.IsActiveAndEnabled)
                continue;
            direction = Vector3.Normalize(RaylibSpace.Convert(light.Transform.Forward));
            color = ToVector(light.Color) * light.Intensity;
            break;
        }
        Raylib.SetShaderValue(shader, lightDirLoc, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, lightColorLoc, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, ambientLoc, ToVector(RenderSettings.AmbientLight), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, viewPosLoc, eye, ShaderUniformDataType.Vec3);
        int fogMode = RenderSettings.Fog ? (int)RenderSettings.FogMode + 1 : 0;
        Raylib.SetShaderValue(shader, fogModeLoc, fogMode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, fogColorLoc, ToVector(RenderSettings.FogColor), ShaderUniformDataType.Vec3);
        var fogParams = new Vector3(RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, RenderSettings.FogDensity);
        Raylib.SetShaderValue(shader, fogParamsLoc, fogParams, ShaderUniformDataType.Vec3);
    }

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

    private static Vector3 ToVector(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public void Dispose()
    {
        foreach (Mesh mesh in meshes)
            Raylib.UnloadMesh(mesh);
        Raylib.UnloadShader(shader);
    }
}
