using System.Numerics;

namespace Beatweight.Engine;

/// <summary>
/// The live mesh renderers kept by where they stand along the course, so that the mesh pass visits
/// only those near the camera's view. Meshes join and leave with their renderers.
/// </summary>
internal static class MeshIndex
{
    // Each world keeps its own index of its own meshes.
    private static readonly WorldLocal<ZBuckets> bucketsOfWorld = new(static () => new ZBuckets());

    private static ZBuckets buckets => bucketsOfWorld.Value;

    /// <summary>Number of meshes kept.</summary>
    public static int Count => buckets.Count;

    public static void Add(MeshRenderer mesh)
    {
        mesh.IndexNode ??= new Node(mesh);
        buckets.Add(mesh.IndexNode);
    }

    public static void Remove(MeshRenderer mesh)
    {
        if (mesh.IndexNode is not null)
            buckets.Remove(mesh.IndexNode);
    }

    /// <summary>Asks for a mesh to be placed again (its shape changed).</summary>
    public static void Changed(MeshRenderer mesh)
    {
        if (mesh.IndexNode?.Owner is not null)
            buckets.Queue(mesh.IndexNode);
    }

    /// <summary>Adds the renderers that may reach into [minZ, maxZ] (and a few near it).</summary>
    public static void Query(float minZ, float maxZ, List<ZNode> into) => buckets.Query(minZ, maxZ, into);

    internal sealed class Node(MeshRenderer mesh) : ZNode(mesh.Transform)
    {
        public MeshRenderer Mesh { get; } = mesh;

        public override bool Extent(out float minZ, out float maxZ)
        {
            Matrix4x4 world = MeshShapes.World(Mesh.Mesh, Mesh.Transform.LocalToWorldMatrix);
            float radius = MeshShapes.Radius(Mesh.Mesh, world);
            // A hair of slack: the pass tests the same sphere, computed the same way, every frame.
            float z = world.M43;
            minZ = z - radius - 0.01f;
            maxZ = z + radius + 0.01f;
            return true;
        }
    }
}
