using System.Numerics;
using Raylib_cs;

namespace Beatweight.Engine;

/// <summary>
/// The 3D part of a camera's view. Only what the camera can see is drawn: a sphere test against the
/// view frustum, cut off where fog or the far plane ends the view. Opaque meshes of one kind and
/// colour are drawn together in one instanced call; see-through ones go last, far to near.
/// Nothing is allocated once the batches have grown to the scene's size.
/// </summary>
internal sealed unsafe class MeshPass : IDisposable
{
    private readonly Mesh[] meshes = new Mesh[4];
    private readonly Matrix4x4[] meshOffsets = new Matrix4x4[4];
    private readonly float[] meshRadius = new float[4];
    private readonly LitShader single;
    private readonly LitShader instanced;
    private Material singleMaterial;
    private Material instancedMaterial;
    private readonly Dictionary<BatchKey, Batch> batchByKey = [];
    private readonly List<Batch> batches = [];
    private readonly List<MeshRenderer> transparent = [];
    private readonly Vector4[] planes = new Vector4[6];
    private Vector3 viewPosition;

    public MeshPass()
    {
        meshes[(int)MeshKind.Box] = Raylib.GenMeshCube(1f, 1f, 1f);
        meshes[(int)MeshKind.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        meshes[(int)MeshKind.Sphere] = Raylib.GenMeshSphere(0.5f, 10, 16);
        meshes[(int)MeshKind.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 14);
        for (int i = 0; i < meshOffsets.Length; i++)
            meshOffsets[i] = Matrix4x4.Identity;
        // Raylib's cylinder stands on its base; ours is centred.
        meshOffsets[(int)MeshKind.Cylinder] = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        // Radius of the unit mesh's bounding sphere: half the diagonal of its unit box.
        meshRadius[(int)MeshKind.Box] = 0.8661f;
        meshRadius[(int)MeshKind.Plane] = 0.7072f;
        meshRadius[(int)MeshKind.Sphere] = 0.5f;
        meshRadius[(int)MeshKind.Cylinder] = 0.7072f;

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
        viewPosition = t.Position;
        Vector3 forward = t.Forward;
        Vector3 up = t.Up;
        Vector3 eye = RaylibSpace.Convert(viewPosition);
        var view = new Camera3D(eye, RaylibSpace.Convert(viewPosition + forward), RaylibSpace.Convert(up), camera.FieldOfView, CameraProjection.Perspective);
        float far = camera.FarClip;
        if (RenderSettings.Fog && RenderSettings.FogMode == FogMode.Linear)
            far = MathF.Min(far, RenderSettings.FogEndDistance);
        BuildFrustum(viewPosition, forward, up, camera.FieldOfView, aspect, camera.NearClip, far);

        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        single.SetScene(eye);
        instanced.SetScene(eye);
        Raylib.BeginMode3D(view);
        foreach (Batch batch in batches)
            batch.Count = 0;
        transparent.Clear();
        int mask = camera.CullingMask;
        foreach (MeshRenderer renderer in RenderRegistry.Meshes)
        {
            if ((mask & (1 << renderer.GameObject.Layer)) == 0 || !renderer.IsActiveAndEnabled)
                continue;
            int kind = (int)renderer.Mesh;
            Matrix4x4 world = meshOffsets[kind] * renderer.Transform.LocalToWorldMatrix;
            if (!Visible(world, meshRadius[kind]))
                continue;
            drawn++;
            if (renderer.Color.A < 255)
            {
                transparent.Add(renderer);
                continue;
            }
            BatchFor(renderer).Add(RaylibSpace.Model(world));
        }
        foreach (Batch batch in batches)
        {
            if (batch.Count == 0)
                continue;
            instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(batch.Key.Color);
            instanced.SetLit(batch.Key.Lit);
            fixed (Matrix4x4* transforms = batch.Transforms)
                Raylib.DrawMeshInstanced(meshes[(int)batch.Key.Mesh], instancedMaterial, transforms, batch.Count);
            calls++;
        }
        if (transparent.Count > 0)
        {
            transparent.Sort(CompareFarToNear);
            Rlgl.DisableDepthMask();
            foreach (MeshRenderer renderer in transparent)
            {
                int kind = (int)renderer.Mesh;
                Matrix4x4 world = meshOffsets[kind] * renderer.Transform.LocalToWorldMatrix;
                singleMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(renderer.Color);
                single.SetLit(renderer.Lit);
                Raylib.DrawMesh(meshes[kind], singleMaterial, RaylibSpace.Model(world));
                calls++;
            }
            Rlgl.EnableDepthMask();
        }
        Raylib.EndMode3D();
    }

    private Batch BatchFor(MeshRenderer renderer)
    {
        var key = new BatchKey(renderer.Mesh, renderer.Color, renderer.Lit);
        if (!batchByKey.TryGetValue(key, out Batch? batch))
        {
            batch = new Batch(key);
            batchByKey.Add(key, batch);
            batches.Add(batch);
        }
        return batch;
    }

    // The six planes of the view volume in game space, each pointing inwards (normal, distance).
    private void BuildFrustum(Vector3 eye, Vector3 forward, Vector3 up, float fovDegrees, float aspect, float near, float far)
    {
        Matrix4x4 view = Matrix4x4.CreateLookAtLeftHanded(eye, eye + forward, up);
        Matrix4x4 projection = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fovDegrees * MathF.PI / 180f, aspect, near, far);
        Matrix4x4 m = view * projection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c3;
        planes[5] = c4 - c3;
        for (int i = 0; i < planes.Length; i++)
        {
            float length = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            planes[i] /= length;
        }
    }

    private bool Visible(in Matrix4x4 world, float unitRadius)
    {
        var center = world.Translation;
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        float radius = unitRadius * MathF.Max(sx, MathF.Max(sy, sz));
        for (int i = 0; i < planes.Length; i++)
        {
            Vector4 p = planes[i];
            if ((p.X * center.X) + (p.Y * center.Y) + (p.Z * center.Z) + p.W < -radius)
                return false;
        }
        return true;
    }

    private int CompareFarToNear(MeshRenderer a, MeshRenderer b) =>
        Vector3.DistanceSquared(b.Transform.Position, viewPosition).CompareTo(Vector3.DistanceSquared(a.Transform.Position, viewPosition));

    private static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        foreach (Mesh mesh in meshes)
            Raylib.UnloadMesh(mesh);
        Raylib.UnloadShader(single.Shader);
        Raylib.UnloadShader(instanced.Shader);
    }

    private readonly record struct BatchKey(MeshKind Mesh, Rgba Color, bool Lit);

    private sealed class Batch(BatchKey key)
    {
        public BatchKey Key { get; } = key;

        public Matrix4x4[] Transforms { get; private set; } = new Matrix4x4[64];

        public int Count { get; set; }

        public void Add(in Matrix4x4 transform)
        {
            if (Count == Transforms.Length)
            {
                var bigger = new Matrix4x4[Transforms.Length * 2];
                Array.Copy(Transforms, bigger, Count);
                Transforms = bigger;
            }
            Transforms[Count++] = transform;
        }
    }
}
