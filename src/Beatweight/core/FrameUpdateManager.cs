using Beatweight.Engine;

namespace Beatweight.Core;

/// <summary>
/// Fans the engine's ticks out to objects that have no scene presence, in the order
/// <see cref="FrameCallbackOrder"/> declares (callbacks of one slot in registration order). The
/// lists belong to the engine world, not to the component, so they outlive any one component until
/// it is destroyed, which empties them. An error in a callback ends that tick for the callbacks
/// after it.
/// </summary>
public sealed class FrameUpdateManager : ComponentSingleton<FrameUpdateManager>
{
    private const int FrameTick = 0;
    private const int FixedTick = 1;
    private const int LateTick = 2;
    private const int SlotCount = (int)FrameCallbackOrder.Other + 1;

    // Each engine world has its own callbacks: frame, fixed and late ticks, a slot each.
    private static readonly WorldLocal<Action?[]> callbacksOfWorld = new(static () => new Action?[3 * SlotCount]);

    public static void RegisterUpdate(Action callback) => Register(FrameTick, FrameCallbackOrder.Other, callback);

    public static void RegisterUpdate(FrameCallbackOrder order, Action callback) => Register(FrameTick, order, callback);

    public static void RegisterFixedUpdate(Action callback) => Register(FixedTick, FrameCallbackOrder.Other, callback);

    public static void RegisterLateUpdate(Action callback) => Register(LateTick, FrameCallbackOrder.Other, callback);

    // Removing takes out the last registration of the callback, as delegate removal does.
    public static void RemoveUpdate(Action callback) => Remove(FrameTick, callback);

    public static void RemoveFixedUpdate(Action callback) => Remove(FixedTick, callback);

    public static void RemoveLateUpdate(Action callback) => Remove(LateTick, callback);

    protected override void Update() => Run(FrameTick);

    protected override void FixedUpdate() => Run(FixedTick);

    protected override void LateUpdate() => Run(LateTick);

    protected override void OnDestroy() => Array.Clear(callbacksOfWorld.Value);

    private static void Register(int tick, FrameCallbackOrder order, Action callback)
    {
        if ((uint)order >= SlotCount)
            throw new ArgumentOutOfRangeException(nameof(order));
        if (IsReady())
            callbacksOfWorld.Value[(tick * SlotCount) + (int)order] += callback;
    }

    private static void Remove(int tick, Action callback)
    {
        Action?[] all = callbacksOfWorld.Value;
        for (int slot = SlotCount - 1; slot >= 0; slot--)
        {
            ref Action? entry = ref all[(tick * SlotCount) + slot];
            Action? left = entry - callback;
            if (!ReferenceEquals(left, entry))
            {
                entry = left;
                return;
            }
        }
    }

    private static void Run(int tick)
    {
        Action?[] all = callbacksOfWorld.Value;
        for (int slot = 0; slot < SlotCount; slot++)
            all[(tick * SlotCount) + slot]?.Invoke();
    }

    private static bool IsReady()
    {
        if (Instance is null)
        {
            Log.Error("the instance is null");
            return false;
        }
        return true;
    }
}
