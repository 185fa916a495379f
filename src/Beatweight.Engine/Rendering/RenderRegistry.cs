namespace Beatweight.Engine;

/// <summary>What a renderer draws: the live cameras, lights, mesh renderers and canvases.</summary>
public static class RenderRegistry
{
    internal static readonly List<Camera> Cameras = [];
    internal static readonly List<Light> Lights = [];
    internal static readonly List<MeshRenderer> Meshes = [];
    internal static readonly List<Canvas> Canvases = [];

    /// <summary>Number of mesh renderers alive.</summary>
    public static int MeshCount => Meshes.Count;

    /// <summary>The cameras alive, in creation order.</summary>
    public static IReadOnlyList<Camera> AllCameras => Cameras;

    static RenderRegistry() => EngineReset.Register(Reset);

    internal static void AddMesh(MeshRenderer mesh)
    {
        if (mesh.RegistryIndex >= 0)
            return;
        mesh.RegistryIndex = Meshes.Count;
        Meshes.Add(mesh);
    }

    internal static void RemoveMesh(MeshRenderer mesh)
    {
        int index = mesh.RegistryIndex;
        if (index < 0 || index >= Meshes.Count || Meshes[index] != mesh)
            return;
        MeshRenderer last = Meshes[^1];
        Meshes[index] = last;
        last.RegistryIndex = index;
        Meshes.RemoveAt(Meshes.Count - 1);
        mesh.RegistryIndex = -1;
    }

    internal static void Reset()
    {
        Cameras.Clear();
        Lights.Clear();
        foreach (MeshRenderer mesh in Meshes)
            mesh.RegistryIndex = -1;
        Meshes.Clear();
        Canvases.Clear();
    }
}
