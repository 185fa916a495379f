namespace Beatweight.Engine;

/// <summary>
/// The current world's scene: its root objects and components, lookup by path, destroys now and
/// at the end of the frame, and scene unloads. The frame's walks over it are the world's.
/// </summary>
public static class Scene
{
    private static SceneGraph Graph => World.Current.Scene;

    /// <summary>The objects at the root of the scene.</summary>
    public static IReadOnlyList<GameObject> Roots => Graph.Roots;

    /// <summary>Every component in creation order; destroyed ones may linger until the end of a frame sweeps them (check <see cref="Component.IsDestroyed"/>).</summary>
    public static IReadOnlyList<Component> Components => Graph.Components;

    /// <summary>When true, an error in a component propagates out of the frame instead of being logged (tests of the loop itself).</summary>
    public static bool CrashOnError
    {
        get => Graph.CrashOnError;
        set => Graph.CrashOnError = value;
    }

    /// <summary>Finds an object by its full path from the scene root ("Game/Player"), or null.</summary>
    public static GameObject? Find(string path) => Graph.Find(path);

    /// <summary>The first live component of type T in the scene, or null.</summary>
    public static T? FindObjectOfType<T>() where T : class => Graph.FindObjectOfType<T>();

    /// <summary>Destroys an object with its children and components at the end of this frame.</summary>
    public static void Destroy(GameObject obj) => Graph.Destroy(obj);

    /// <summary>Destroys one component at the end of this frame.</summary>
    public static void Destroy(Component component) => Graph.Destroy(component);

    /// <summary>Destroys an object with its children and components now.</summary>
    public static void DestroyImmediate(GameObject obj) => Graph.DestroyImmediate(obj);

    /// <summary>Unloads the scene: destroys every root object not marked to survive scene loads.</summary>
    public static void Unload() => Graph.Unload();

    internal static void AddRoot(GameObject obj) => Graph.AddRoot(obj);

    internal static void RemoveRoot(GameObject obj) => Graph.RemoveRoot(obj);

    internal static void RegisterComponent(Component component) => Graph.Register(component);

    internal static void DestroyComponentNow(Component component) => Graph.DestroyComponentNow(component);
}
