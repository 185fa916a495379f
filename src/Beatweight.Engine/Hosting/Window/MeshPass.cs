using System.Numerics;
using Raylib_cs;

namespace Beatweight.Engine;

/// <summary>
/// The 3D part of a camera's view: what <see cref="MeshSubmission"/> found in view, drawn with one
/// instanced call per opaque batch, then the see-through meshes far to near.
/// Nothing is allocated once the batches have grown to the view's size.
/// </summary>
internal sealed unsafe class MeshPass : IDisposable
{
    private readonly Mesh[] meshes = new Mesh[4];
    private readonly LitShader single;
    private readonly LitShader instanced;
    private Material singleMaterial;
    private Material instancedMaterial;
    private readonly MeshSubmission submission = new();

    public MeshPass()
    {
        meshes[(int)MeshKind.Box] = Raylib.GenMeshCube(1f, 1f, 1f);
        meshes[(int)MeshKind.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        meshes[(int)MeshKind.Sphere] = Raylib.GenMeshSphere(0.5f, 10, 16);
        meshes[(int)MeshKind.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 14);

        single = new LitShader(Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment));
        instanced = new LitShader(Raylib.LoadShaderFromMemory(Shaders.InstancedVertex, Shaders.LitFragment));
        // Raylib feeds the per-instance matrices through the model-matrix slot.
        instanced.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instanced.Shader, "instanceTransform");
        singleMaterial = Raylib.LoadMaterialDefault();
        singleMaterial.Shader = single.Shader;
        instancedMaterial = Raylib.LoadMaterialDefault();
        instancedMaterial.Shader = instanced.Shader;
    }

    /// <summary>Meshes drawn in the last frame (after culling), for the frame-rate overlay and benchmarks.</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>Draw calls issued in the last frame.</summary>
    public int CallsLastFrame { get; private set; }

    private int drawn;
    private int calls;

    /// <summary>Starts a new frame's counters.</summary>
    public void BeginFrame()
    {
        DrawnLastFrame = drawn;
        CallsLastFrame = calls;
        drawn = 0;
        calls = 0;
    }

    /// <summary>Draws the meshes one camera sees, inside its 3D mode.</summary>
    public void Draw(Camera camera, float aspect)
    {
        Transform t = camera.Transform;
        Vector3 position = t.Position;
        Vector3 eye = RaylibSpace.Convert(position);
        var view = new Camera3D(eye, RaylibSpace.Convert(position + t.Forward), RaylibSpace.Convert(t.Up), camera.FieldOfView, CameraProjection.Perspective);
        submission.Prepare(camera, aspect);
        drawn += submission.Drawn;

        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        single.SetScene(eye);
        instanced.SetScene(eye);
        Raylib.BeginMode3D(view);
        foreach (MeshSubmission.Batch batch in submission.Batches)
        {
            if (batch.Count == 0)
                continue;
            instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(batch.Key.Color);
            instanced.SetLit(batch.Key.Lit);
            fixed (Matrix4x4* transforms = batch.Transforms)
                Raylib.DrawMeshInstanced(meshes[(int)batch.Key.Mesh], instancedMaterial, transforms, batch.Count);
            calls++;
        }
        List<MeshRenderer> transparent = submission.Transparent;
        if (transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            foreach (MeshRenderer renderer in transparent)
            {
                Matrix4x4 world = MeshShapes.World(renderer.Mesh, renderer.Transform.LocalToWorldMatrix);
                singleMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(renderer.Color);
                single.SetLit(renderer.Lit);
                Raylib.DrawMesh(meshes[(int)renderer.Mesh], singleMaterial, RaylibSpace.Model(world));
                calls++;
            }
            Rlgl.EnableDepthMask();
        }
        Raylib.EndMode3D();
    }

    private static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        foreach (Mesh mesh in meshes)
            Raylib.UnloadMesh(mesh);
        Raylib.UnloadShader(single.Shader);
        Raylib.UnloadShader(instanced.Shader);
    }
}
