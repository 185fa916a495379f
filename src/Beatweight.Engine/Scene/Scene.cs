namespace Beatweight.Engine;

/// <summary>
/// The loaded scene: its root objects and every live component in creation order. The frame loop
/// walks the component list by index up to the count it had when the walk began, so components
/// added during a tick join on the next frame, and destroyed ones are swept out at the end of it.
/// </summary>
public static class Scene
{
    private static readonly List<GameObject> roots = [];
    private static readonly List<Component> components = [];
    private static readonly List<GameObject> destroyAtEndOfFrame = [];
    private static readonly List<Component> componentsAtEndOfFrame = [];
    private static bool sweepNeeded;

    /// <summary>The objects at the root of the scene.</summary>
    public static IReadOnlyList<GameObject> Roots => roots;

    /// <summary>Every live component, in creation order.</summary>
    public static IReadOnlyList<Component> Components => components;

    /// <summary>Finds an object by its full path from the scene root ("Game/Player"), or null.</summary>
    public static GameObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        ReadOnlySpan<char> rootName = slash < 0 ? path : path.AsSpan(0, slash);
        for (int i = 0; i < roots.Count; i++)
        {
            GameObject root = roots[i];
            if (root.IsDestroyed || !rootName.SequenceEqual(root.Name))
                continue;
            if (slash < 0)
                return root;
            Transform? found = root.Transform.Find(path[(slash + 1)..]);
            if (found is not null)
                return found.GameObject;
        }
        return null;
    }

    /// <summary>The first live component of type T in the scene, or null.</summary>
    public static T? FindObjectOfType<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].IsDestroyed)
                return match;
        }
        return null;
    }

    /// <summary>Destroys an object with its children and components at the end of this frame.</summary>
    public static void Destroy(GameObject obj)
    {
        if (!obj.IsDestroyed && !destroyAtEndOfFrame.Contains(obj))
            destroyAtEndOfFrame.Add(obj);
    }

    /// <summary>Destroys one component at the end of this frame.</summary>
    public static void Destroy(Component component)
    {
        if (!component.IsDestroyed && !componentsAtEndOfFrame.Contains(component))
            componentsAtEndOfFrame.Add(component);
    }

    /// <summary>Destroys an object with its children and components now.</summary>
    public static void DestroyImmediate(GameObject obj)
    {
        if (obj.IsDestroyed)
            return;
        obj.MarkDestroyed();
        obj.Transform.DetachFromParent();
        sweepNeeded = true;
    }

    /// <summary>Unloads the scene: destroys every root object not marked to survive scene loads.</summary>
    public static void Unload()
    {
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            if (!roots[i].SurvivesSceneLoad)
                DestroyImmediate(roots[i]);
        }
        Sweep();
    }

    internal static void AddRoot(GameObject obj) => roots.Add(obj);

    internal static void RemoveRoot(GameObject obj) => roots.Remove(obj);

    internal static void RegisterComponent(Component component) => components.Add(component);

    internal static void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed)
            return;
        component.IsDestroyed = true;
        sweepNeeded = true;
        if (component.Awoken)
            component.OnDestroy();
    }

    internal static void RunStarts()
    {
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = components[i];
            if (!c.Started && c.Awoken && c.IsActiveAndEnabled)
            {
                c.Started = true;
                Guard(c, StartTick);
            }
        }
    }

    internal static void RunUpdates() => RunTicks(UpdateTick);

    internal static void RunLateUpdates() => RunTicks(LateTick);

    internal static void RunFixedUpdates() => RunTicks(FixedTick);

    private const int StartTick = 0, UpdateTick = 1, LateTick = 2, FixedTick = 3;

    private static void RunTicks(int tick)
    {
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = components[i];
            if (c.Started && c.IsActiveAndEnabled)
                Guard(c, tick);
        }
    }

    // A failing component is reported and skipped; the others still get their tick.
    private static void Guard(Component c, int tick)
    {
        try
        {
            switch (tick)
            {
                case StartTick: c.Start(); break;
                case UpdateTick: c.Update(); break;
                case LateTick: c.LateUpdate(); break;
                default: c.FixedUpdate(); break;
            }
        }
        catch (Exception e) when (!CrashOnError)
        {
            Log.Error(c.GetType().Name + " on " + c.GameObject.Path + ": " + e);
        }
    }

    /// <summary>When true, an error in a component propagates out of the frame instead of being logged (tests of the loop itself).</summary>
    public static bool CrashOnError { get; set; }

    /// <summary>Carries out the destroys asked for during the frame, then sweeps the dead out.</summary>
    internal static void EndOfFrame()
    {
        for (int i = 0; i < componentsAtEndOfFrame.Count; i++)
        {
            Component c = componentsAtEndOfFrame[i];
            DestroyComponentNow(c);
            c.GameObject.RemoveComponentEntry(c);
        }
        componentsAtEndOfFrame.Clear();
        for (int i = 0; i < destroyAtEndOfFrame.Count; i++)
            DestroyImmediate(destroyAtEndOfFrame[i]);
        destroyAtEndOfFrame.Clear();
        Sweep();
    }

    private static void Sweep()
    {
        if (!sweepNeeded)
            return;
        sweepNeeded = false;
        components.RemoveAll(static c => c.IsDestroyed);
    }

    internal static void Reset()
    {
        for (int i = roots.Count - 1; i >= 0; i--)
            roots[i].MarkDestroyed();
        roots.Clear();
        components.Clear();
        destroyAtEndOfFrame.Clear();
        componentsAtEndOfFrame.Clear();
        sweepNeeded = false;
        CrashOnError = false;
    }
}
