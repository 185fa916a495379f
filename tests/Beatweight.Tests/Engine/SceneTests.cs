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
        Assert.Equal(["a start", "b", "a", "b", "a"], calls);
    }

    [Fact]
    public void A_component_added_during_a_tick_joins_on_the_next_frame()
    {
        Probe.Create("maker", () =>
        {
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
        int frameThread = Environment.CurrentManagedThreadId;
        frames.Step();
        Assert.Equal(frameThread, ranOn);
    }
}
