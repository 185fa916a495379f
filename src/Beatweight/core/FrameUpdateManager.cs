using Beatweight.Engine;

namespace Beatweight.Core;

/// <summary>
/// Fans the engine's ticks out to objects that have no scene presence. The lists belong to the
/// engine world, not to the component, so they outlive any one component until it is destroyed,
/// which empties them.
/// </summary>
public sealed class FrameUpdateManager : ComponentSingleton<FrameUpdateManager>
{
    private static readonly WorldLocal<Action?[]> callbacksOfWorld = new(static () => new Action?[3]);

    // Each engine world has its own callbacks: frame, fixed and late.
    private static ref Action? updateAction => ref callbacksOfWorld.Value[0];

    private static ref Action? fixedUpdateAction => ref callbacksOfWorld.Value[1];

    private static ref Action? lateUpdateAction => ref callbacksOfWorld.Value[2];

    public static void RegisterUpdate(Action callback)
    {
        if (IsReady())
            updateAction += callback;
    }

    public static void RegisterFixedUpdate(Action callback)
    {
        if (IsReady())
            fixedUpdateAction += callback;
    }

    public static void RegisterLateUpdate(Action callback)
    {
        if (IsReady())
            lateUpdateAction += callback;
    }

    // Removing takes out the last occurrence of the callback, as delegate removal does.
    public static void RemoveUpdate(Action callback) => updateAction -= callback;

    public static void RemoveFixedUpdate(Action callback) => fixedUpdateAction -= callback;

    public static void RemoveLateUpdate(Action callback) => lateUpdateAction -= callback;

    protected override void Update() => updateAction?.Invoke();

    protected override void FixedUpdate() => fixedUpdateAction?.Invoke();

    protected override void LateUpdate() => lateUpdateAction?.Invoke();

    protected override void OnDestroy() => ClearAll();

    private static bool IsReady()
    {
        if (Instance is null)
        {
            Log.Error("the instance is null");
            return false;
        }
        return true;
    }

    private static void ClearAll()
    {
        updateAction = null;
        fixedUpdateAction = null;
        lateUpdateAction = null;
    }
}
