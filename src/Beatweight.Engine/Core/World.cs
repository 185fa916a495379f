using System.Runtime.CompilerServices;
using System.Threading;

namespace Beatweight.Engine;

/// <summary>
/// Everything the engine holds for one run of the game: the scene, the clock, input, the
/// main-thread queue, the registries (renderers, colliders, bodies, canvases) and the systems that
/// tick them, plus the game's own per-world state (<see cref="WorldLocal{T}"/>). The statics game
/// code uses (<see cref="Scene"/>, <see cref="Time"/>, <see cref="Input"/>, ...) are doors to
/// <see cref="Current"/>; starting afresh is making a new world. The frame is <see cref="RunFrame"/>:
/// its stages are listed there, in a fixed order that does not depend on what was used first
/// (FRAME.md beside this engine says why each sits where it does).
/// </summary>
public sealed class World
{
    private const int MaxFixedStepsPerFrame = 8;
    // What a frame after a dropped backlog still hands the fixed steps: two frames of a 60 Hz display.
    private const float MaxTimeAfterDroppedBacklog = 1f / 30f;
    // Handed out with Interlocked: which slot a WorldLocal has, and which number a new world gets.
    private static int slotCount;
    private static int worldCount;

    private readonly List<IFrameSystem> afterUpdate = [];
    private readonly List<IFrameSystem> afterLateUpdate = [];
    private readonly List<IFrameSystem> fixedStep = [];
    private readonly Lock slotLock = new();
    private object?[] slots = new object?[32];
    private float fixedAccumulator;
    private int dropBacklogAfterFrame = -1;
    private bool ended;

    internal readonly SceneGraph Scene = new();
    internal readonly FrameClock Clock = new();
    internal readonly InputFrame Input = new();
    internal readonly MainThreadQueue MainThread = new();
    internal readonly TweenRunner Tweens = new();
    internal readonly TaskScheduler Tasks = new();
    internal readonly AnimatorSystem Animators = new();
    internal readonly UiEventSystem.State Ui = new();
    internal readonly PhysicsWorld.State Physics = new();
    internal readonly RenderRegistry.State Render = new();

    /// <summary>Makes an empty world; it runs only once it is <see cref="Current"/> (see <see cref="Reset"/>).</summary>
    public World() => Id = Interlocked.Increment(ref worldCount);

    /// <summary>
    /// The world the frame runs and the static doors reach. Each flow of control has its own: a
    /// world made current with <see cref="Reset"/> is current for the code that made it and for
    /// the tasks and threads it starts, so tests run side by side, each on its own world. Code that
    /// never made one (the game itself, a thread the runtime started) shares the first world.
    /// </summary>
    public static World Current => current.Value ?? first;

    // The door: with the two counters above, the only statics of the game that change.
    private static readonly AsyncLocal<World?> current = new();
    private static readonly World first = new();

    /// <summary>A number no other world of this process has.</summary>
    public int Id { get; }

    /// <summary>Ends the current world (destroying its scene, closing its trace, aborting its requests) and makes a fresh one current.</summary>
    public static World Reset()
    {
        World? old = current.Value;
        try
        {
            // The shared first world may be running another flow's code: only a flow's own world ends here.
            old?.End();
        }
        finally
        {
            // A failing destroy hook must not keep the old world running.
            current.Value = new World();
        }
        return current.Value;
    }

    /// <summary>
    /// Adds one of the game's systems to a stage of the frame; systems of one stage tick in the
    /// order they were added, and adding one twice keeps one. Meant for start-up: the stages'
    /// order is the world's, not the order systems were added in.
    /// </summary>
    public void AddSystem(FrameStage stage, IFrameSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        List<IFrameSystem> list = stage switch
        {
            FrameStage.AfterUpdate => afterUpdate,
            FrameStage.AfterLateUpdate => afterLateUpdate,
            FrameStage.FixedStep => fixedStep,
            _ => throw new ArgumentOutOfRangeException(nameof(stage)),
        };
        if (!list.Contains(system))
            list.Add(system);
    }

    /// <summary>
    /// One frame of logic, the same under every host. Drawing is the host's and follows it
    /// (3D, then UI, then present). The order here is the frame; change it only with FRAME.md.
    /// </summary>
    public void RunFrame(float unscaledDelta, float realTime, in InputState input)
    {
        if (this != Current)
            throw new InvalidOperationException("only the current world runs frames");
        Clock.Advance(unscaledDelta, realTime);
        AudioBackend.Current.Update();
        MainThread.Drain();
        Input.BeginFrame(input);
        Scene.RunStarts();
        Scene.RunUpdates();
        UiEventSystem.RunPass();
        Tasks.RunFrameWalk();
        Tweens.Tick();
        Animators.Tick();
        Tick(afterUpdate);
        Scene.RunLateUpdates();
        Tasks.RunEndOfFrameWalk();
        Tick(afterLateUpdate);
        float fixedTime = Clock.DeltaTime;
        if (dropBacklogAfterFrame >= 0 && Clock.FrameCount > dropBacklogAfterFrame)
        {
            fixedTime = MathF.Min(fixedTime, MaxTimeAfterDroppedBacklog);
            dropBacklogAfterFrame = -1;
        }
        fixedAccumulator += fixedTime;
        int steps = 0;
        while (fixedAccumulator >= Clock.FixedDeltaTime && steps < MaxFixedStepsPerFrame)
        {
            Scene.RunFixedUpdates();
            Physics.Stepper.Tick();
            Tick(fixedStep);
            fixedAccumulator -= Clock.FixedDeltaTime;
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame)
            fixedAccumulator = 0f;
        Scene.EndOfFrame();
    }

    /// <summary>
    /// The next frame's interval holds work done on this one (a course readied) rather than time
    /// played: its fixed steps take at most two 60 Hz frames of it instead of catching up the rest.
    /// A frame no longer than that is stepped as ever.
    /// </summary>
    public void DropFixedBacklog() => dropBacklogAfterFrame = Clock.FrameCount;

    internal static int NewSlot() => Interlocked.Increment(ref slotCount) - 1;

    // Read from the frame thread mostly, but the log and the queue are reached from others too, so
    // a slot is made under a lock; once made, reading it takes none.
    internal WorldSlot<T> Slot<T>(int index, Func<T> factory)
    {
        object?[] seen = slots;
        if ((uint)index < (uint)seen.Length && seen[index] is WorldSlot<T> made)
            return made;
        return MakeSlot(index, factory);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private WorldSlot<T> MakeSlot<T>(int index, Func<T> factory)
    {
        lock (slotLock)
        {
            T value = factory();
            if (index >= slots.Length)
                Array.Resize(ref slots, Math.Max(index + 1, slots.Length * 2));
            if (slots[index] is WorldSlot<T> raced)
                return raced;
            var slot = new WorldSlot<T>(value);
            slots[index] = slot;
            return slot;
        }
    }

    private static void Tick(List<IFrameSystem> systems)
    {
        for (int i = 0; i < systems.Count; i++)
            systems[i].Tick();
    }

    // Runs while this world is still current, so what the scene's OnDestroy hooks touch is this world's.
    private void End()
    {
        if (ended)
            return;
        ended = true;
        Scene.DestroyAll();
        Tweens.End();
        Render.Clear();
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] is IDisposable disposable)
                disposable.Dispose();
        }
    }
}
