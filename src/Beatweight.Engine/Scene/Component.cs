namespace Beatweight.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The loop calls <see cref="Awake"/> when the
/// component first becomes active, <see cref="Start"/> before its first frame tick, then the frame,
/// late and fixed ticks while it is enabled and its object is active.
/// </summary>
public abstract class Component
{
    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    /// <summary>The transform of the object this component is attached to.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>Disabled components get no ticks.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Whether the component was destroyed (directly or with its object).</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool Awoken;
    internal bool Started;
    internal ComponentTicks Hooks;

    /// <summary>Whether the component currently receives ticks.</summary>
    public bool IsActiveAndEnabled => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Called once, when the component first becomes active.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Called once, before the component's first frame tick (the first-frame hook).</summary>
    protected internal virtual void Start() { }

    /// <summary>The frame tick.</summary>
    protected internal virtual void Update() { }

    /// <summary>The fixed-rate physics tick.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>The late tick, after every component's frame tick.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Called when the component or its object is destroyed.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>The first component of type T on the same object.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
}
