namespace Beatweight.Engine;

/// <summary>
/// A world's scene: its root objects, every component in creation order, and the lists the frame
/// walks: components waiting for their first-frame hook, and those with a frame, late or fixed
/// tick. A component joins the tick lists its type overrides when it is added (looked up once per
/// type), and the start list when it wakes; components with no hooks cost the frame nothing. The
/// walks go by index up to the count the list had when they began, so components added during a
/// tick join on the next frame; destroyed ones are skipped and swept out at the end of a frame.
/// </summary>
internal sealed class SceneGraph
{
    private const int StartTick = 0, UpdateTick = 1, LateTick = 2, FixedTick = 3;

    private readonly List<GameObject> roots = [];
    private readonly ComponentList all = new();
    private readonly ComponentList updates = new();
    private readonly ComponentList lateUpdates = new();
    private readonly ComponentList fixedUpdates = new();
    private readonly List<Component> pendingStarts = [];
    private readonly List<GameObject> destroyAtEndOfFrame = [];
    private readonly List<Component> componentsAtEndOfFrame = [];
    private int walking;

    public bool CrashOnError;

    public List<GameObject> Roots => roots;

    public List<Component> Components => all.Items;

    public GameObject? Find(string path)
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

    public T? FindObjectOfType<T>() where T : class
    {
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is T match && !all[i].IsDestroyed)
                return match;
        }
        return null;
    }

    public void Destroy(GameObject obj)
    {
        if (!obj.IsDestroyed && !destroyAtEndOfFrame.Contains(obj))
            destroyAtEndOfFrame.Add(obj);
    }

    public void Destroy(Component component)
    {
        if (!component.IsDestroyed && !componentsAtEndOfFrame.Contains(component))
            componentsAtEndOfFrame.Add(component);
    }

    public void DestroyImmediate(GameObject obj)
    {
        if (obj.IsDestroyed)
            return;
        obj.MarkDestroyed();
        obj.Transform.DetachFromParent();
    }

    public void Unload()
    {
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            if (!roots[i].SurvivesSceneLoad)
                DestroyImmediate(roots[i]);
        }
        Sweep(all: true);
    }

    public void AddRoot(GameObject obj) => roots.Add(obj);

    public void RemoveRoot(GameObject obj) => roots.Remove(obj);

    public void Register(Component component)
    {
        ComponentTicks ticks = ComponentTickTable.Of(component.GetType());
        component.Hooks = ticks;
        all.Add(component);
        if ((ticks & ComponentTicks.Update) != 0)
            updates.Add(component);
        if ((ticks & ComponentTicks.LateUpdate) != 0)
            lateUpdates.Add(component);
        if ((ticks & ComponentTicks.FixedUpdate) != 0)
            fixedUpdates.Add(component);
    }

    // Called as the component wakes: from then on it waits for its first-frame hook.
    public void Woke(Component component)
    {
        if (component.Hooks != ComponentTicks.None)
            pendingStarts.Add(component);
    }

    public void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed)
            return;
        component.IsDestroyed = true;
        ComponentTicks ticks = component.Hooks;
        all.NoteDestroyed();
        if ((ticks & ComponentTicks.Update) != 0)
            updates.NoteDestroyed();
        if ((ticks & ComponentTicks.LateUpdate) != 0)
            lateUpdates.NoteDestroyed();
        if ((ticks & ComponentTicks.FixedUpdate) != 0)
            fixedUpdates.NoteDestroyed();
        if (component.Awoken)
            component.OnDestroy();
    }

    public void RunStarts()
    {
        // Started and destroyed entries leave the list in the same pass; those still inactive or
        // disabled stay, in order, for a later frame.
        walking++;
        int count = pendingStarts.Count;
        int write = 0;
        for (int i = 0; i < count; i++)
        {
            Component c = pendingStarts[i];
            if (c.Started || c.IsDestroyed)
                continue;
            if (!c.IsActiveAndEnabled)
            {
                pendingStarts[write++] = c;
                continue;
            }
            c.Started = true;
            Guard(c, StartTick);
        }
        int total = pendingStarts.Count;
        for (int i = count; i < total; i++)
            pendingStarts[write++] = pendingStarts[i];
        pendingStarts.RemoveRange(write, total - write);
        walking--;
    }

    public void RunUpdates() => RunTicks(updates, UpdateTick);

    public void RunLateUpdates() => RunTicks(lateUpdates, LateTick);

    public void RunFixedUpdates() => RunTicks(fixedUpdates, FixedTick);

    public void EndOfFrame()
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
        Sweep(all: false);
    }

    // The world ends: every object goes, its components told as they would be on any destroy.
    public void DestroyAll()
    {
        for (int i = roots.Count - 1; i >= 0; i--)
            roots[i].MarkDestroyed();
        roots.Clear();
        all.Clear();
        updates.Clear();
        lateUpdates.Clear();
        fixedUpdates.Clear();
        pendingStarts.Clear();
        destroyAtEndOfFrame.Clear();
        componentsAtEndOfFrame.Clear();
    }

    private void RunTicks(ComponentList list, int tick)
    {
        walking++;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = list[i];
            if (c.Started && c.IsActiveAndEnabled)
                Guard(c, tick);
        }
        walking--;
    }

    // A failing component is reported and skipped; the others still get their tick.
    private void Guard(Component c, int tick)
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

    // Never while a walk is under way (a scene unloaded from a tick): the walk's indices must hold.
    private void Sweep(bool all)
    {
        if (walking > 0)
            return;
        if (all)
        {
            this.all.Sweep();
            updates.Sweep();
            lateUpdates.Sweep();
            fixedUpdates.Sweep();
            return;
        }
        this.all.SweepIfWorthIt();
        updates.SweepIfWorthIt();
        lateUpdates.SweepIfWorthIt();
        fixedUpdates.SweepIfWorthIt();
    }
}
