namespace Beatweight.Engine;

/// <summary>A node of the scene: a name, a layer, an active flag, a transform and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private bool activeInHierarchy = true;

    /// <summary>Creates an object at the root of the scene, or under a parent.</summary>
    public GameObject(string name, Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        if (parent is null)
            Scene.AddRoot(this);
        else
        {
            Layer = parent.GameObject.Layer;
            Transform.SetParent(parent, worldPositionStays: false);
        }
    }

    /// <summary>The object's name; paths are made of names.</summary>
    public string Name { get; set; }

    /// <summary>The layer, 0 to 31; cameras draw and physics queries test by layer masks.</summary>
    public int Layer { get; set; }

    /// <summary>The object's transform.</summary>
    public Transform Transform { get; }

    /// <summary>Whether the object survives a scene load.</summary>
    public bool SurvivesSceneLoad { get; private set; }

    /// <summary>Whether the object was destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every parent active, and not destroyed (kept up to date on change, so reading it is cheap).</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>The full path from the scene root, e.g. "Game/Player".</summary>
    public string Path
    {
        get
        {
            string path = Name;
            for (Transform? t = Transform.Parent; t is not null; t = t.Parent)
                path = t.GameObject.Name + "/" + path;
            return path;
        }
    }

    /// <summary>Switches the object on or off; switching on wakes components that never woke.</summary>
    public void SetActive(bool active)
    {
        if (activeSelf == active)
            return;
        activeSelf = active;
        RefreshActivity();
        if (active && activeInHierarchy)
            WakeTree(this);
    }

    /// <summary>Marks the object (with its children) to survive scene loads.</summary>
    public void MarkSurviveSceneLoad()
    {
        Transform root = Transform;
        while (root.Parent is not null)
            root = root.Parent;
        root.GameObject.SurvivesSceneLoad = true;
    }

    /// <summary>Adds a component; it wakes at once when the object is active.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component made elsewhere (a component with constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed)
            throw new InvalidOperationException("cannot add a component to destroyed object " + Name);
        component.GameObject = this;
        components.Add(component);
        Scene.RegisterComponent(component);
        if (ActiveInHierarchy)
            Wake(component);
        return component;
    }

    /// <summary>The first component of type T, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].IsDestroyed)
                return match;
        }
        return null;
    }

    /// <summary>The first component of type T on this object or any descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        T? own = GetComponent<T>();
        if (own is not null)
            return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            T? found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Every component of type T on this object and its descendants.</summary>
    public void GetComponentsInChildren<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].IsDestroyed)
                results.Add(match);
        }
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.GetComponentsInChildren(results);
    }

    internal void MarkDestroyed()
    {
        if (IsDestroyed)
            return;
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
            Transform.GetChild(i).GameObject.MarkDestroyed();
        for (int i = 0; i < components.Count; i++)
            Scene.DestroyComponentNow(components[i]);
        IsDestroyed = true;
        activeInHierarchy = false;
    }

    // Works out the cached activity again after a change here or above; the walk goes down only
    // while the answer changes, since a child's answer depends on its own flag and its parent's.
    internal void RefreshActivity()
    {
        Transform? parent = Transform.Parent;
        bool now = activeSelf && !IsDestroyed && (parent is null || parent.GameObject.activeInHierarchy);
        if (now == activeInHierarchy)
            return;
        activeInHierarchy = now;
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.RefreshActivity();
    }

    internal void RemoveComponentEntry(Component component) => components.Remove(component);

    private static void WakeTree(GameObject obj)
    {
        if (!obj.activeSelf)
            return;
        for (int i = 0; i < obj.components.Count; i++)
            Wake(obj.components[i]);
        for (int i = 0; i < obj.Transform.ChildCount; i++)
            WakeTree(obj.Transform.GetChild(i).GameObject);
    }

    private static void Wake(Component component)
    {
        if (component.Awoken || component.IsDestroyed)
            return;
        component.Awoken = true;
        World.Current.Scene.Woke(component);
        component.Awake();
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
