using System.Numerics;
using Raylib_cs;

namespace Beatweight.Engine;

/// <summary>
/// Draws the live particles one camera sees as small squares turned to face it, unlit, in
/// Raylib's batched immediate mode, after the meshes and without writing depth so that
/// overlapping particles blend.
/// </summary>
internal static class ParticleDrawing
{
    // Squares per batch check: four vertices each.
    private const int BatchVertices = 4;

    /// <summary>Draws the particles of every active system on the camera's layers.</summary>
    public static void Draw(Camera camera)
    {
        List<ParticleSystem> systems = ParticleSystem.Live;
        int mask = camera.CullingMask;
        bool any = false;
        for (int i = 0; i < systems.Count; i++)
        {
            ParticleSystem s = systems[i];
            if (s.ParticleCount > 0 && (mask & (1 << s.GameObject.Layer)) != 0 && s.IsActiveAndEnabled)
            {
                any = true;
                break;
            }
        }
        if (!any)
            return;

        Transform view = camera.Transform;
        Vector3 eye = view.Position;
        Vector3 forward = view.Forward;
        Vector3 up = view.Up;
        Vector3 right = view.Right;
        var camera3D = new Camera3D(RaylibSpace.Convert(eye), RaylibSpace.Convert(eye + forward), RaylibSpace.Convert(up), camera.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera3D);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Quads);
        for (int i = 0; i < systems.Count; i++)
        {
            ParticleSystem s = systems[i];
            if (s.ParticleCount == 0 || (mask & (1 << s.GameObject.Layer)) == 0 || !s.IsActiveAndEnabled)
                continue;
            DrawSystem(s, right, up);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    private static void DrawSystem(ParticleSystem system, Vector3 right, Vector3 up)
    {
        ReadOnlySpan<Particle> particles = system.Particles;
        bool local = !system.WorldSpace;
        Matrix4x4 world = local ? system.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        float endScale = system.EndSizeScale;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly Particle p = ref particles[i];
            float life = p.Age / p.Lifetime;
            Rgba color = system.ColorAt(life);
            if (color.A == 0)
                continue;
            float half = p.Size * (1f + ((endScale - 1f) * life)) * 0.5f;
            Vector3 center = local ? Vector3.Transform(p.Position, world) : p.Position;
            Vector3 r = right * half;
            Vector3 u = up * half;
            // Raylib's batch flushes itself when full; the check keeps a square from being split.
            Rlgl.CheckRenderBatchLimit(BatchVertices);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Vertex(center - r - u);
            Vertex(center + r - u);
            Vertex(center + r + u);
            Vertex(center - r + u);
        }
    }

    private static void Vertex(Vector3 gamePoint)
    {
        Vector3 p = RaylibSpace.Convert(gamePoint);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
