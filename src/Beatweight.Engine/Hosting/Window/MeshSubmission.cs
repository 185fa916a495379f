using System.Numerics;

namespace Beatweight.Engine;

/// <summary>
/// What one camera's mesh pass hands the GPU, worked out without it: the meshes near the view are
/// taken from the index along the course, tested with a sphere against the view frustum (cut off
/// where fog or the far plane ends the view), and opaque ones of one kind and colour are gathered
/// into one batch of instance matrices; see-through ones are listed far to near. The meshes are
/// taken in the registry's order, so batches come out as they would from a walk of every mesh.
/// Nothing is allocated once the lists have grown to the view's size.
/// </summary>
internal sealed class MeshSubmission
{
    private readonly Dictionary<BatchKey, Batch> batchByKey = [];
    private readonly List<Batch> batches = [];
    private readonly List<MeshRenderer> transparent = [];
    private readonly List<ZNode> near = [];
    private readonly Vector4[] planes = new Vector4[6];
    private readonly Comparison<MeshRenderer> farToNear;
    private MeshRenderer[] candidates = new MeshRenderer[256];
    private int[] order = new int[256];
    private Vector3 viewPosition;

    public MeshSubmission() => farToNear = CompareFarToNear;

    /// <summary>The opaque batches of the last <see cref="Prepare"/>, those with no instances included.</summary>
    public List<Batch> Batches => batches;

    /// <summary>The see-through meshes in view, far to near.</summary>
    public List<MeshRenderer> Transparent => transparent;

    /// <summary>Meshes in view in the last <see cref="Prepare"/>.</summary>
    public int Drawn { get; private set; }

    /// <summary>Meshes the index offered in the last <see cref="Prepare"/> (what was tested).</summary>
    public int Tested { get; private set; }

    /// <summary>Takes every live mesh instead of asking the index (the reference the index must match).</summary>
    internal bool WalkEveryMesh { get; set; }

    /// <summary>Works out what a camera sees, for a view of the given aspect (width / height).</summary>
    public void Prepare(Camera camera, float aspect)
    {
        Transform t = camera.Transform;
        viewPosition = t.Position;
        Vector3 forward = t.Forward;
        Vector3 up = t.Up;
        float far = camera.FarClip;
        if (RenderSettings.Fog && RenderSettings.FogMode == FogMode.Linear)
            far = MathF.Min(far, RenderSettings.FogEndDistance);
        BuildFrustum(viewPosition, forward, up, camera.FieldOfView, aspect, camera.NearClip, far);
        ViewRangeZ(viewPosition, forward, up, camera.FieldOfView, aspect, camera.NearClip, far, out float minZ, out float maxZ);

        foreach (Batch batch in batches)
            batch.Count = 0;
        transparent.Clear();
        Drawn = 0;
        int mask = camera.CullingMask;
        near.Clear();
        if (mask != 0 && !WalkEveryMesh)
            MeshIndex.Query(minZ, maxZ, near);
        int count = WalkEveryMesh ? GatherAll() : Gather();
        Tested = count;
        for (int i = 0; i < count; i++)
        {
            MeshRenderer renderer = candidates[i];
            candidates[i] = null!;
            if ((mask & (1 << renderer.GameObject.Layer)) == 0 || !renderer.IsActiveAndEnabled)
                continue;
            Matrix4x4 world = MeshShapes.World(renderer.Mesh, renderer.Transform.LocalToWorldMatrix);
            if (!Visible(world, renderer.Mesh, minZ, maxZ))
                continue;
            Drawn++;
            if (renderer.Color.A < 255)
            {
                transparent.Add(renderer);
                continue;
            }
            BatchFor(renderer).Add(RaylibSpace.Model(world));
        }
        if (transparent.Count > 1)
            transparent.Sort(farToNear);
    }

    // The index's finds in the registry's order (a walk of every mesh would meet them so).
    private int Gather()
    {
        int count = near.Count;
        if (candidates.Length < count)
        {
            candidates = new MeshRenderer[Math.Max(count, candidates.Length * 2)];
            order = new int[candidates.Length];
        }
        for (int i = 0; i < count; i++)
        {
            MeshRenderer mesh = ((MeshIndex.Node)near[i]).Mesh;
            candidates[i] = mesh;
            order[i] = mesh.RegistryIndex;
        }
        near.Clear();
        Array.Sort(order, candidates, 0, count);
        return count;
    }

    private int GatherAll()
    {
        List<MeshRenderer> all = RenderRegistry.Meshes;
        if (candidates.Length < all.Count)
            candidates = new MeshRenderer[all.Count];
        all.CopyTo(candidates);
        return all.Count;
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

    // How far along z the view volume reaches: its eight corners' least and greatest z.
    private static void ViewRangeZ(Vector3 eye, Vector3 forward, Vector3 up, float fovDegrees, float aspect, float near, float far, out float minZ, out float maxZ)
    {
        Vector3 side = Vector3.Normalize(Vector3.Cross(up, forward));
        float tan = MathF.Tan(fovDegrees * MathF.PI / 360f);
        minZ = float.MaxValue;
        maxZ = float.MinValue;
        for (int end = 0; end < 2; end++)
        {
            float d = end == 0 ? near : far;
            Vector3 center = eye + (forward * d);
            float halfHeight = d * tan;
            float halfWidth = halfHeight * aspect;
            float reachZ = (MathF.Abs(up.Z) * halfHeight) + (MathF.Abs(side.Z) * halfWidth);
            minZ = MathF.Min(minZ, center.Z - reachZ);
            maxZ = MathF.Max(maxZ, center.Z + reachZ);
        }
    }

    // The sphere against the six planes, and against the view's stretch of z: near a corner of the
    // volume a sphere can pass every plane and still lie wholly outside (it would draw nothing).
    private bool Visible(in Matrix4x4 world, MeshKind kind, float minZ, float maxZ)
    {
        var center = world.Translation;
        float radius = MeshShapes.Radius(kind, world);
        if (center.Z + radius < minZ || center.Z - radius > maxZ)
            return false;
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

    internal readonly record struct BatchKey(MeshKind Mesh, Rgba Color, bool Lit);

    internal sealed class Batch(BatchKey key)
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
