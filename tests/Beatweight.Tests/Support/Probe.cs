using Beatweight.Engine;

namespace Beatweight.Tests.Support;

/// <summary>A component that runs a test's code on its frame tick.</summary>
public sealed class Probe : Component
{
    public Action? OnUpdate { get; set; }

    public Action? OnStart { get; set; }

    protected internal override void Start() => OnStart?.Invoke();

    protected internal override void Update() => OnUpdate?.Invoke();

    /// <summary>A probe on a new root object; it ticks from the next frame on.</summary>
    public static Probe Create(string name = "Probe", Action? onUpdate = null) =>
        new GameObject(name).AddComponent(new Probe { OnUpdate = onUpdate });
}
