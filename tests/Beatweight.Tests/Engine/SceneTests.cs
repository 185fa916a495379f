/*
 * Pins down the life cycle of scene objects: lookup by path, when components start and tick, what
 * destruction and scene loads take away, and how activity passes down the tree. The tests hang
 * Probe components with callbacks on GameObjects, advance time through the shared frames stepper
 * and compare what landed in calls. Probes tick in the order they were created, so that order is
 * part of what a test sets up.
 */
using Beatweight.Engine;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Engine;

public sealed class SceneTests : EngineTest
{
    private readonly Frames frames = new(step: 1f / 60f);
    private readonly List<string> calls = [];

    [Fact]
    public void Objects_are_found_by_full_path()
    {
        var game = new GameObject("Game");
        var ui = new GameObject("UIRoot", game.Transform);
        var layer = new GameObject("FirstLayer", ui.Transform);
        _ = new GameObject("Directional Light", game.Transform);
        Assert.Same(layer, Scene.Find("Game/UIRoot/FirstLayer"));
        Assert.NotNull(Scene.Find("Game/Directional Light"));
        Assert.Null(Scene.Find("Game/UIRoot/Missing"));
        // A path starts at a root object, so the name of a nested object alone finds nothing.
        Assert.Null(Scene.Find("UIRoot"));
        Assert.Equal("Game/UIRoot/FirstLayer", layer.Path);
    }

    [Fact]
    public void Components_wake_at_once_start_before_their_first_tick_and_tick_in_creation_order()
    {
        Probe b = Probe.Create("b", () => calls.Add("b"));
        Probe a = Probe.Create("a", () => calls.Add("a"));
        a.OnStart = () => calls.Add("a start");
        frames.Step(2);
        // Frame 1 gives a's start before b's tick, although b is older: starts come before the
        // ticks. Frame 2 has just the ticks, b then a, by creation and not by name.
        Assert.Equal(["a start", "b", "a", "b", "a"], calls);
    }

    [Fact]
    public void A_component_added_during_a_tick_joins_on_the_next_frame()
    {
        Probe.Create("maker", () =>
        {
            // Made in frame 1, the late probe misses that frame and ticks in frames 2 and 3.
            if (frames.Frame == 1)
                Probe.Create("late", () => calls.Add("late " + frames.Frame));
        });
        frames.Step(3);
        Assert.Equal(["late 2", "late 3"], calls);
    }

    [Fact]
    public void An_inactive_object_wakes_its_components_when_switched_on()
    {
        var obj = new GameObject("o");
        // Switched off before the probe is added, so the next two frames must not tick it; the
        // single tick comes from the third.
        obj.SetActive(false);
        var probe = obj.AddComponent(new Probe { OnUpdate = () => calls.Add("tick") });
        frames.Step(2);
        Assert.Empty(calls);
        obj.SetActive(true);
        frames.Step();
        Assert.Equal(["tick"], calls);
        Assert.True(probe.IsActiveAndEnabled);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_destroy_now_does_not()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        child.AddComponent(new Probe { OnUpdate = () => calls.Add("child") });
        // The killer stands outside parent and is created after the child's probe, so in frame 2
        // the child ticks before Destroy is called. That gives two child entries for three frames.
        Probe.Create("killer", () =>
        {
            if (frames.Frame == 2)
            {
                Scene.Destroy(parent);
                calls.Add("still there: " + (Scene.Find("parent/child") is not null));
            }
        });
        frames.Step(3);
        Assert.Equal(["child", "child", "still there: True"], calls);
        Assert.True(child.IsDestroyed);
        Assert.Null(Scene.Find("parent"));

        var now = new GameObject("now");
        Scene.DestroyImmediate(now);
        Assert.True(now.IsDestroyed);
        Assert.Null(Scene.Find("now"));
    }

    [Fact]
    public void A_scene_load_keeps_only_what_is_marked_to_survive()
    {
        var keep = new GameObject("keep");
        var keepChild = new GameObject("child", keep.Transform);
        // The mark is on the child, yet its parent must survive too, or the child would lose the
        // tree it hangs in.
        keepChild.MarkSurviveSceneLoad();
        var drop = new GameObject("drop");
        Scene.Unload();
        Assert.False(keep.IsDestroyed);
        Assert.False(keepChild.IsDestroyed);
        Assert.True(drop.IsDestroyed);
    }

    [Fact]
    public async Task Work_posted_from_another_thread_runs_on_the_frame_thread_at_the_next_frame()
    {
        int ranOn = 0;
        await Task.Run(() => MainThread.Post(() => ranOn = Environment.CurrentManagedThreadId)).ConfigureAwait(true);
        Assert.Equal(0, ranOn);
        // Read after the await, so it is the thread that goes on to call Step, whichever one the
        // test resumed on.
        int frameThread = Environment.CurrentManagedThreadId;
        frames.Step();
        Assert.Equal(frameThread, ranOn);
    }

    /// <summary>
    /// Each row is a list of moves split at ", " and played in order, then one frame is run. For
    /// example, "child off, grandparent off, grandparent on" ends false, because the child's own
    /// switch stays off when the grandparent returns; "grandparent off, child to the scene root"
    /// ends true, because the child no longer has an inactive parent.
    /// </summary>
    [Theory]
    [InlineData("parent off", false)]
    [InlineData("grandparent off", false)]
    [InlineData("grandparent off, grandparent on", true)]
    [InlineData("child off, grandparent off, grandparent on", false)]
    [InlineData("child under the inactive root", false)]
    [InlineData("child under the inactive root, that root on", true)]
    [InlineData("grandparent off, child to the scene root", true)]
    [InlineData("parent off, child under the grandparent", true)]
    [InlineData("parent destroyed now", false)]
    public void A_child_ticks_exactly_while_it_and_every_parent_are_active(string moves, bool ticks)
    {
        var grandparent = new GameObject("grandparent");
        var parent = new GameObject("parent", grandparent.Transform);
        var child = new GameObject("child", parent.Transform);
        var inactiveRoot = new GameObject("inactive");
        inactiveRoot.SetActive(false);
        child.AddComponent(new Probe { OnUpdate = () => calls.Add("tick") });
        // One frame with everything above the child active gets the probe ticking before the
        // moves; that tick is cleared so that the log holds the last frame alone.
        frames.Step();
        calls.Clear();
        foreach (string move in moves.Split(", "))
        {
            switch (move)
            {
                case "parent off": parent.SetActive(false); break;
                case "grandparent off": grandparent.SetActive(false); break;
                case "grandparent on": grandparent.SetActive(true); break;
                case "child off": child.SetActive(false); break;
                case "child under the inactive root": child.Transform.SetParent(inactiveRoot.Transform); break;
                case "that root on": inactiveRoot.SetActive(true); break;
                case "child to the scene root": child.Transform.SetParent(null); break;
                case "child under the grandparent": child.Transform.SetParent(grandparent.Transform); break;
                case "parent destroyed now": Scene.DestroyImmediate(parent); break;
                default: throw new ArgumentException(move);
            }
        }
        frames.Step();
        Assert.Equal(ticks, child.ActiveInHierarchy);
        Assert.Equal(ticks ? ["tick"] : [], calls);
    }

    [Fact]
    public void Components_destroyed_in_a_tick_get_no_more_ticks_and_the_rest_keep_their_order()
    {
        var probes = new List<Probe>();
        for (int i = 0; i < 12; i++)
        {
            // Declared inside the loop so that each callback holds its own name; capturing i would
            // make them all log p12.
            string name = "p" + i;
            probes.Add(Probe.Create(name, () => calls.Add(name)));
        }
        // The first probe destroys most of the others mid-frame: those after it must not tick.
        probes[0].OnUpdate = () =>
        {
            // This callback replaces the one given to Create, so it has to log p0 itself.
            calls.Add("p0");
            if (frames.Frame == 2)
            {
                for (int i = 1; i < 12; i++)
                {
                    // Keeps indexes 4 and 8, and p0 is outside the loop, so three of the twelve
                    // probes are left.
                    if (i % 4 != 0)
                        Scene.DestroyImmediate(probes[i].GameObject);
                }
            }
        };
        frames.Step(2);
        calls.Clear();
        frames.Step(2);
        Assert.Equal(["p0", "p4", "p8", "p0", "p4", "p8"], calls);
    }

    [Fact]
    public void A_component_gets_the_late_tick_it_inherits_from_its_base_type()
    {
        new GameObject("o").AddComponent(new InheritsTick(calls));
        frames.Step(2);
        Assert.Equal(["late", "late"], calls);
    }

    private class LateTicker(List<string> calls) : Component
    {
        protected internal override void LateUpdate() => calls.Add("late");
    }

    /// <summary>
    /// Declares no tick of its own, so the late entries show that an override from a base type is
    /// found on a derived one.
    /// </summary>
    private sealed class InheritsTick(List<string> calls) : LateTicker(calls);
}
