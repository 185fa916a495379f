namespace Beatweight.Engine;

/// <summary>What a renderer draws: the current world's live cameras, lights, mesh renderers and canvases.</summary>
public static class RenderRegistry
{
    internal static List<Camera> Cameras => World.Current.Render.Cameras;

    internal static List<Light> Lights => World.Current.Render.Lights;

    internal static List<MeshRenderer> Meshes => World.Current.Render.Meshes;

    internal static List<Canvas> Canvases => World.Current.Render.Canvases;

    /// <summary>Number of mesh renderers alive.</summary>
    public static int MeshCount => Meshes.Count;

    /// <summary>The cameras alive, in creation order.</summary>
    public static IReadOnlyList<Camera> AllCameras => Cameras;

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

    /// <summary>One world's registries.</summary>
    internal sealed class State
    {
        public readonly List<Camera> Cameras = [];
        public readonly List<Light> Lights = [];
        public readonly List<MeshRenderer> Meshes = [];
        public readonly List<Canvas> Canvases = [];

        // The world ends: its renderers no longer stand in any list.
        public void Clear()
        {
            Cameras.Clear();
            Lights.Clear();
            foreach (MeshRenderer mesh in Meshes)
                mesh.RegistryIndex = -1;
            Meshes.Clear();
            Canvases.Clear();
        }
    }
}
