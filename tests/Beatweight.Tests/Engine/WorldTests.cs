/*
 * Fills one world with values, components, a task and a tween, calls World.Reset, and checks what
 * the next world sees of them. In the second test the task, the tween and the Goodbye component
 * all write to one list, so the order of its entries shows what ran and when.
 */
using System.Collections;
using Beatweight.Engine;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Engine;

/// <summary>A new world starts with nothing of the last one: its per-world values, objects, tweens and tasks.</summary>
public sealed class WorldTests : EngineTest
{
    private static readonly WorldLocal<List<string>> notes = new(static () => []);
    private static readonly WorldLocal<Handle?> handle = new(static () => null);

    private readonly List<string> calls = [];

    [Fact]
    public void A_per_world_value_starts_fresh_in_a_new_world_and_a_disposable_one_ends_with_its_world()
    {
        notes.Value.Add("first world");
        // Kept outside the per-world value so that its Disposed flag can still be read once the
        // world is gone.
        var held = new Handle();
        handle.Value = held;
        World before = World.Current;

        World after = World.Reset();

        Assert.NotSame(before, after);
        Assert.NotEqual(before.Id, after.Id);
        Assert.Empty(notes.Value);
        Assert.Null(handle.Value);
        Assert.True(held.Disposed);
    }

    [Fact]
    public void Ending_a_world_destroys_its_objects_and_its_tweens_and_tasks_never_run_in_the_next()
    {
        var frames = new Frames(step: 0.1f);
        var obj = new GameObject("old");
        obj.AddComponent(new Goodbye(calls));
        obj.AddComponent<TaskRunner>().StartTask(Ticking());
        Tween.Value(0f, 1f, 10f, _ => calls.Add("tween"));
        frames.Step(2);
        // Both must have run before the reset, or the empty list at the end would prove nothing.
        Assert.Contains("task", calls);
        Assert.Contains("tween", calls);

        World.Reset();
        // The last entry, so OnDestroy has run by the time Reset returns and no task or tween
        // wrote after it.
        Assert.Equal("destroyed", calls[^1]);
        calls.Clear();
        new Frames(step: 0.1f).Step(3);

        Assert.True(obj.IsDestroyed);
        Assert.Empty(calls);
        Assert.Empty(Scene.Roots);
        Assert.Equal(0, Tween.ActiveCount);
    }

    private IEnumerator Ticking()
    {
        // Never finishes by itself, so only the end of the world can stop it.
        while (true)
        {
            calls.Add("task");
            yield return null;
        }
    }

    private sealed class Goodbye(List<string> calls) : Component
    {
        protected internal override void OnDestroy() => calls.Add("destroyed");
    }

    private sealed class Handle : IDisposable
    {
        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }
}
