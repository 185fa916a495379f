/*
 * Checks how FrameUpdateManager keeps and runs its per-frame callbacks. Each test registers
 * callbacks that append a name to the shared calls list, advances simulated frames through
 * Frames.Step, and compares the list with the exact order expected. The later tests turn to the
 * component behind the static calls: where it lives, how an existing one is picked up, and what
 * happens to its lists when it is destroyed.
 */
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Core;

public sealed class FrameUpdateManagerTests : EngineTest
{
    /// <summary>
    /// A frame of 1/60 s is shorter than the 0.02 s fixed step, which lets a test tell fixed ticks
    /// from frame ticks.
    /// </summary>
    private readonly Frames frames = new(step: 1f / 60f);
    private readonly List<string> calls = [];

    [Fact]
    public void Callbacks_run_every_frame_in_registration_order_and_a_repeated_one_runs_once_per_registration()
    {
        void A() => calls.Add("a");
        FrameUpdateManager.RegisterUpdate(A);
        FrameUpdateManager.RegisterUpdate(() => calls.Add("b"));
        FrameUpdateManager.RegisterUpdate(A);
        frames.Step(2);
        Assert.Equal(["a", "b", "a", "a", "b", "a"], calls);
    }

    [Fact]
    public void Slots_run_in_their_declared_order_whoever_registered_first_and_removal_finds_the_slot()
    {
        void Timer() => calls.Add("timers");
        // Registered first and without a slot, yet expected last: callbacks without a slot run
        // after the named ones.
        FrameUpdateManager.RegisterUpdate(() => calls.Add("other"));
        FrameUpdateManager.RegisterUpdate(FrameCallbackOrder.WebRequests, () => calls.Add("web"));
        FrameUpdateManager.RegisterUpdate(FrameCallbackOrder.Timers, Timer);
        FrameUpdateManager.RegisterUpdate(FrameCallbackOrder.GameState, () => calls.Add("state"));
        FrameUpdateManager.RegisterUpdate(FrameCallbackOrder.Music, () => calls.Add("music"));
        FrameUpdateManager.RegisterUpdate(FrameCallbackOrder.Music, () => calls.Add("music 2"));
        frames.Step();
        Assert.Equal(["music", "music 2", "state", "timers", "web", "other"], calls);

        calls.Clear();
        // No slot is passed here, so the manager has to look for the callback through its slots.
        // The match works because delegates made from the same method and target compare equal.
        FrameUpdateManager.RemoveUpdate(Timer);
        frames.Step();
        Assert.Equal(["music", "music 2", "state", "web", "other"], calls);
    }

    [Fact]
    public void Removing_takes_out_the_last_registration_only()
    {
        void A() => calls.Add("a");
        FrameUpdateManager.RegisterUpdate(A);
        FrameUpdateManager.RegisterUpdate(() => calls.Add("b"));
        FrameUpdateManager.RegisterUpdate(A);
        FrameUpdateManager.RemoveUpdate(A);
        frames.Step();
        // Had the first registration been removed instead, the order would be b, a.
        Assert.Equal(["a", "b"], calls);
    }

    [Fact]
    public void Late_and_fixed_callbacks_run_on_their_own_ticks()
    {
        FrameUpdateManager.RegisterUpdate(() => calls.Add("update"));
        FrameUpdateManager.RegisterLateUpdate(() => calls.Add("late"));
        FrameUpdateManager.RegisterFixedUpdate(() => calls.Add("fixed"));
        frames.Step(2); // the second frame is 1/60 s, less than one fixed step of 0.02 s
        frames.Step();
        // Two steps of 1/60 s make about 0.033 s, room for one fixed step but not two. The single
        // fixed entry therefore fits a first frame that adds no time.
        Assert.Equal(["update", "late", "update", "late", "update", "late", "fixed"], calls);
    }

    [Fact]
    public void An_error_in_one_callback_ends_that_frame_for_the_callbacks_after_it_only()
    {
        FrameUpdateManager.RegisterUpdate(() => calls.Add("first"));
        FrameUpdateManager.RegisterUpdate(() =>
        {
            // Throws in the first frame only, so the second shows that the failing callback and
            // those after it are still registered.
            if (frames.Frame == 1)
                throw new InvalidOperationException("boom");
        });
        FrameUpdateManager.RegisterUpdate(() => calls.Add("third"));
        frames.Step(2);
        Assert.Equal(["first", "first", "third"], calls);
        Assert.Contains(Errors, e => e.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void The_component_lives_on_its_own_object_that_survives_scene_loads()
    {
        FrameUpdateManager.RegisterUpdate(() => { });
        GameObject? holder = Scene.Find("FrameUpdateManager");
        Assert.NotNull(holder);
        Assert.Same(FrameUpdateManager.Instance, holder.GetComponent<FrameUpdateManager>());
        Scene.Unload();
        Assert.False(holder.IsDestroyed);
    }

    [Fact]
    public void An_existing_component_in_the_scene_is_found_rather_than_made_again()
    {
        var own = new GameObject("Authored");
        FrameUpdateManager authored = own.AddComponent<FrameUpdateManager>();
        Assert.Same(authored, FrameUpdateManager.Instance);
        // The authored object has another name, so finding nothing under the default name proves
        // that no second holder was made.
        Assert.Null(Scene.Find("FrameUpdateManager"));
    }

    [Fact]
    public void Destroying_the_component_empties_every_list_and_a_new_one_takes_over()
    {
        FrameUpdateManager.RegisterUpdate(() => calls.Add("old"));
        frames.Step();
        FrameUpdateManager first = FrameUpdateManager.Instance!;
        // Destroyed at once rather than at the end of a frame, so the next registration already
        // needs a new component.
        Scene.DestroyImmediate(first.GameObject);
        FrameUpdateManager.RegisterUpdate(() => calls.Add("new"));
        frames.Step(2);
        Assert.NotSame(first, FrameUpdateManager.Instance);
        Assert.Equal(["old", "new", "new"], calls);
    }
}
