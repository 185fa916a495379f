namespace Beatweight.Engine;

/// <summary>When in the frame an engine system ticks.</summary>
public enum FrameStage
{
    /// <summary>After the components' frame ticks, before the late ticks (tweens, tasks).</summary>
    AfterUpdate,

    /// <summary>After the late ticks, before the fixed steps.</summary>
    AfterLateUpdate,

    /// <summary>Once per fixed step, right after the components' fixed ticks (the rigid-body step).</summary>
    FixedStep,
}

/// <summary>A piece of the engine that ticks once a frame outside the components (tweens, tasks).</summary>
public interface IFrameSystem
{
    /// <summary>One tick.</summary>
    void Tick();
}

/// <summary>The engine systems the loop ticks, by stage, in the order they were added.</summary>
public static class EngineSystems
{
    private static readonly List<IFrameSystem> afterUpdate = [];
    private static readonly List<IFrameSystem> afterLateUpdate = [];
    private static readonly List<IFrameSystem> fixedStep = [];

    /// <summary>Adds a system to a stage; adding the same system twice keeps one.</summary>
    public static void Add(FrameStage stage, IFrameSystem system)
    {
        List<IFrameSystem> list = ListFor(stage);
        if (!list.Contains(system))
            list.Add(system);
    }

    internal static void Tick(FrameStage stage)
    {
        List<IFrameSystem> list = ListFor(stage);
        for (int i = 0; i < list.Count; i++)
            list[i].Tick();
    }

    internal static void Reset()
    {
        afterUpdate.Clear();
        afterLateUpdate.Clear();
        fixedStep.Clear();
    }

    private static List<IFrameSystem> ListFor(FrameStage stage) => stage switch
    {
        FrameStage.AfterUpdate => afterUpdate,
        FrameStage.FixedStep => fixedStep,
        _ => afterLateUpdate,
    };
}
