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

    internal static void Reset()
    {
        Cameras.Clear();
        Lights.Clear();
        Meshes.Clear();
        Canvases.Clear();
    }
}
