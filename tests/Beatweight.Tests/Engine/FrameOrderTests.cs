/*
 * Drives a headless host for five frames and compares what ran in the fifth with a fixed list.
 * Make creates one participant for each name in a making order, and the Probe component covers the
 * ticks and the one-off stages. All of them append to the same list, which is cleared just before
 * the observed frame. Some stages only run if something was prepared earlier, so the pointer
 * press, the queued work and the new component are timed backwards from that frame.
 */
using System.Collections;
using Beatweight.Engine;
using Beatweight.Tests.Support;
using static Beatweight.Tests.Engine.UiTestKit;

namespace Beatweight.Tests.Engine;

/// <summary>
/// The frame runs its stages in the one documented order (FRAME.md beside the engine), whatever
/// was made first: every stage writes its name when it runs, and one frame's names are compared
/// with the documented list.
/// </summary>
public sealed class FrameOrderTests : EngineTest
{
    private const float Step = 1f / 60f;
    /// <summary>
    /// Late enough to leave room for the pointer press in frame 3 and the preparations in frame 4.
    /// </summary>
    private const int ObservedFrame = 5;

    // The documented frame, as seen from what each stage runs.
    private static readonly string[] Documented =
    [
        "main-thread queue", "start", "frame tick", "UI click", "task", "tween", "animator", "game after update",
        "late tick", "end-of-frame task", "game after late", "fixed tick", "game fixed step", "end-of-frame destroy",
    ];

    private readonly List<string> seen = [];
    private readonly UiPointerScript pointer = new();

    /// <summary>
    /// Each part has a different place from row to row, so an order that merely followed creation
    /// would fail in at least one of them.
    /// </summary>
    public static TheoryData<string[]> MakingOrders => new()
    {
        { ["tween", "canvas", "task", "animator", "systems"] },
        { ["canvas", "tween", "animator", "task", "systems"] },
        { ["systems", "animator", "task", "canvas", "tween"] },
        { ["task", "systems", "canvas", "animator", "tween"] },
    };

    [Theory]
    [MemberData(nameof(MakingOrders))]
    public void The_stages_run_in_the_documented_order_whatever_was_made_first(string[] makingOrder)
    {
        // Equal to the frame's step, so that the observed frame holds exactly one fixed tick, as
        // the list expects.
        Time.FixedDeltaTime = Step;
        var host = new HeadlessHost(new EngineLoop(), new FixedStepScript(Step, pointer.For));
        // A click needs a press and a release on the button: down in frame 3, up in frame 5, so
        // OnClick falls into the observed frame.
        pointer.Down(ObservedFrame - 2, 150, 150).Up(ObservedFrame, 150, 150);
        new GameObject("Probe").AddComponent(new Probe(seen));
        foreach (string part in makingOrder)
            Make(part);

        host.Run(ObservedFrame - 1);
        // Drops the names from the first four frames; the fifth alone is compared.
        seen.Clear();
        host.Step();

        Assert.Equal(Documented, seen);
    }

    private void Make(string part)
    {
        switch (part)
        {
            case "tween":
                // The long duration keeps the tween running well past the observed frame.
                Tween.Value(0f, 1f, 100f, _ => Record("tween"));
                break;
            case "canvas":
                UiButton button = Button(Canvas("Layer"), "Button", 100, 100, 200, 100);
                button.OnClick += () => Record("UI click");
                break;
            case "task":
                TaskRunner runner = new GameObject("Tasks").AddComponent<TaskRunner>();
                // A null wait resumes in the task stage of each frame, while WaitForEndOfFrame
                // resumes after the late tick, so one runner shows up at two places in the list.
                runner.StartTask(EveryFrame("task", null));
                runner.StartTask(EveryFrame("end-of-frame task", new WaitForEndOfFrame()));
                break;
            case "animator":
                new GameObject("Figure").AddComponent<Animator>().Controller = new RecordingController(this);
                break;
            // Takes "systems". The three stages are registered in the reverse of the order they
            // run in, so registration order cannot produce the expected result.
            default:
                World.Current.AddSystem(FrameStage.FixedStep, new RecordingSystem(this, "game fixed step"));
                World.Current.AddSystem(FrameStage.AfterLateUpdate, new RecordingSystem(this, "game after late"));
                World.Current.AddSystem(FrameStage.AfterUpdate, new RecordingSystem(this, "game after update"));
                break;
        }
    }

    private IEnumerator EveryFrame(string name, object? wait)
    {
        while (true)
        {
            // Waits before recording, so a name is written only when the task is resumed from its
            // wait.
            yield return wait;
            Record(name);
        }
    }

    private void Record(string name)
    {
        // Tasks resume once as they start, before any frame; only whole frames count.
        if (Time.FrameCount > 0)
            seen.Add(name);
    }

    // Frame, late and fixed ticks; before the observed frame it queues work and adds a component
    // (whose first-frame hook runs at the start of the next frame), and in it asks for a destroy.
    private sealed class Probe(List<string> seen) : Component
    {
        /// <summary>
        /// Made in the frame before the observed one and destroyed in it; null until then.
        /// </summary>
        private GameObject? doomed;

        protected internal override void Update()
        {
            seen.Add("frame tick");
            // Both the queued action and the Start of the new component take effect in the next
            // frame, so they must be set up exactly one frame ahead.
            if (Time.FrameCount == ObservedFrame - 1)
            {
                GameObject.AddComponent(new Starter(seen));
                doomed = new GameObject("Doomed");
                doomed.AddComponent(new Doomed(seen));
                MainThread.Post(() => seen.Add("main-thread queue"));
            }
            // Destroy only marks the object here. Its OnDestroy runs when the frame ends, which is
            // why that name comes last although it was asked for during the frame tick.
            if (Time.FrameCount == ObservedFrame)
                Scene.Destroy(doomed!);
        }

        protected internal override void LateUpdate() => seen.Add("late tick");

        protected internal override void FixedUpdate() => seen.Add("fixed tick");
    }

    private sealed class Starter(List<string> seen) : Component
    {
        protected internal override void Start() => seen.Add("start");
    }

    private sealed class Doomed(List<string> seen) : Component
    {
        protected internal override void OnDestroy() => seen.Add("end-of-frame destroy");
    }

    private sealed class RecordingSystem(FrameOrderTests test, string name) : IFrameSystem
    {
        public void Tick() => test.Record(name);
    }

    /// <summary>
    /// Only Evaluate records, because it is the call made in each frame; the controller never rests
    /// its animator, so it is still called in frame 5.
    /// </summary>
    private sealed class RecordingController(FrameOrderTests test) : IAnimatorController
    {
        public void Bind(Animator animator)
        {
        }

        public void OnStateChanged(Animator animator, string parameter, int previous, int current)
        {
        }

        public void OnPlay(Animator animator, string stateName)
        {
        }

        public void Evaluate(Animator animator, float timeInState, float deltaTime) => test.Record("animator");
    }
}
