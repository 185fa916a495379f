/*
 * Runs tweens through a headless host in quarter-second frames and checks values, callbacks and
 * lifetimes against hand-worked numbers. The constructor uses up frame 1, so a tween made by a
 * test takes its first step in frame 2, with a full 0.25 s. Tests then step the host and read the
 * object, or collect what OnUpdate and the value callbacks report. Handles are used to end tweens
 * early, and destroyed targets, loops, delays, unscaled time and a world reset are covered too.
 */
using System.Numerics;
using Beatweight.Engine;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Engine;

public sealed class TweenTests : EngineTest
{
    // Quarter-second frames add up exactly in floats, so a 1 s tween ends on the fourth frame.
    private const float Step = 0.25f;

    private readonly HeadlessHost host = new(new EngineLoop(), new FixedStepScript(Step));
    private readonly GameObject player;

    /// <summary>
    /// The step here puts the player through its first frame before a test adds any tween.
    /// </summary>
    public TweenTests()
    {
        player = new GameObject("Player");
        host.Step();
    }

    public static TheoryData<string> Kinds => ["Move", "MoveLocal", "MoveX", "MoveLocalZ", "Scale", "Rotate", "AnchorPos", "AnchorPosX", "Value", "IntValue"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_of_tween_stands_exactly_on_its_target_when_its_time_is_up(string kind)
    {
        var parent = new GameObject("Road");
        parent.Transform.Position = new Vector3(0.3f, 0.1f, 5f);
        var hand = new GameObject("Hand", parent.Transform);
        // Under the parent at (0.3, 0.1, 5) this puts the hand at (1.3, 2.1, 8) in the world,
        // which is why the MoveX case expects y 2.1 and z 8 unchanged.
        hand.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        RectTransform rect = hand.AddComponent<RectTransform>();
        float value = 0f;
        int count = 0;
        Transform t = hand.Transform;
        Vector3 target = new(0.1f, 0.7f, 13.3f);
        Vector3 rotation = new(20.417f, 297.978f, 0f);

        // A new kind needs a line in Kinds, an arm here and a case in the checks below; a name
        // without an arm runs as the int tween.
        TweenHandle tween = kind switch
        {
            "Move" => Tween.Move(t, target, 1f),
            "MoveLocal" => Tween.MoveLocal(t, target, 1f),
            "MoveX" => Tween.MoveX(t, 0.7f, 1f),
            "MoveLocalZ" => Tween.MoveLocalZ(t, 13.3f, 1f),
            "Scale" => Tween.Scale(t, 0.9f, 1f),
            "Rotate" => Tween.Rotate(t, rotation, 1f),
            "AnchorPos" => Tween.AnchorPos(rect, new Vector2(180f, -20.3f), 1f),
            "AnchorPosX" => Tween.AnchorPosX(rect, 20.3f, 1f),
            "Value" => Tween.Value(0.1f, 0.7f, 1f, v => value = v),
            _ => Tween.Value(0, 100, 1f, v => count = v),
        };
        tween.SetEase(Ease.OutCubic);
        // Three frames make 0.75 s, so the tween must still be running; the fourth brings it to 1
        // s and ends it.
        host.Run(3);
        Assert.True(tween.IsActive);
        host.Step();

        Assert.False(tween.IsActive);
        // In floats, start + (end - start) need not equal end, so the checks without a comparer
        // demand that the last step lands on the target itself.
        switch (kind)
        {
            case "Move":
                // World targets go through the parent's matrix, so only the local ones are bit-exact.
                Assert.Equal(target, t.Position, new Vector3Comparer(1e-5f));
                break;
            case "MoveLocal":
                Assert.Equal(target, t.LocalPosition);
                break;
            case "MoveX":
                Assert.Equal(new Vector3(0.7f, 2.1f, 8f), t.Position, new Vector3Comparer(1e-5f));
                break;
            case "MoveLocalZ":
                Assert.Equal(new Vector3(1f, 2f, 13.3f), t.LocalPosition);
                break;
            case "Scale":
                Assert.Equal(new Vector3(0.9f), t.LocalScale);
                break;
            case "Rotate":
                // A quaternion and its negative are the same rotation, so the absolute dot product
                // is compared with 1.
                Assert.Equal(1f, MathF.Abs(Quaternion.Dot(Transform.FromEuler(rotation), t.Rotation)), 5);
                break;
            case "AnchorPos":
                Assert.Equal(new Vector2(180f, -20.3f), rect.AnchoredPosition);
                break;
            case "AnchorPosX":
                Assert.Equal(20.3f, rect.AnchoredPosition.X);
                break;
            case "Value":
                Assert.Equal(0.7f, value);
                break;
            default:
                Assert.Equal(100, count);
                break;
        }
    }

    [Fact]
    public void An_out_cubic_tween_is_seven_eighths_of_the_way_at_half_time()
    {
        float value = -1f;
        Tween.Value(0f, 8f, 1f, v => value = v).SetEase(Ease.OutCubic);
        host.Run(2);
        // Out-cubic is 1 - (1 - t)^3: at t = 0.5 that is 0.875, and 0.875 of 8 is 7.
        Assert.Equal(7f, value, 5);
    }

    [Fact]
    public void A_linear_tween_with_a_delay_waits_then_starts_from_where_the_object_stands_then()
    {
        var log = new List<float>();
        // The delay ends exactly on the second frame, which reports progress 0. The third and
        // fourth frames are at half and full, so a move from -1 to 1 logs -1, 0, 1.
        Tween.MoveZ(player.Transform, 1f, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear)
            .OnUpdate(() => log.Add(player.Transform.Position.Z));
        host.Step();
        Assert.Empty(log);
        // Moved during the delay: the first logged value is -1, so the start is read when the
        // delay ends, not when the tween is made.
        player.Transform.Position = new Vector3(0f, 0f, -1f);
        host.Run(3);

        Assert.Equal([-1f, 0f, 1f], log);
    }

    [Fact]
    public void An_endless_yoyo_goes_there_and_back_for_ever_and_never_completes()
    {
        bool completed = false;
        var xs = new List<float>();
        // One way takes two frames, 90 then 180, and the way back 90 then 0. A loop count of -1
        // means no end.
        Tween.MoveLocalX(player.Transform, 180f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo)
            .OnUpdate(() => xs.Add(player.Transform.LocalPosition.X)).OnComplete(() => completed = true);
        host.Run(9);

        Assert.Equal([90f, 180f, 90f, 0f, 90f, 180f, 90f, 0f, 90f], xs);
        host.Run(400);
        Assert.False(completed);
    }

    /// <summary>
    /// Each way of a yoyo counts as one loop: two loops end back at 0, three at the far end, 8. A
    /// restart loop ends its last cycle at the target.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 8f)]
    [InlineData(LoopType.Restart, 3, 8f)]
    public void A_counted_loop_completes_once_at_the_end_of_its_last_cycle(LoopType type, int loops, float end)
    {
        float value = -1f;
        int completions = 0;
        Tween.Value(0f, 8f, 1f, v => value = v).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completions++);
        // A loop is four frames long, so this stops one frame short of the end.
        host.Run(4 * loops - 1);
        Assert.Equal(0, completions);
        host.Step();

        Assert.Equal(1, completions);
        Assert.Equal(end, value);
        host.Run(8);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_restart_loop_jumps_back_to_the_start_after_each_cycle()
    {
        var values = new List<float>();
        // A cycle is two frames. The frame that falls on its end already shows the start of the
        // next one, so 0 is seen and 8 is not.
        Tween.Value(0f, 8f, 0.5f, values.Add).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        host.Run(5);
        // A tween made between frames takes the whole next frame as its first step.
        Assert.Equal([4f, 0f, 4f, 0f, 4f], values);
    }

    [Fact]
    public void Killing_a_tween_leaves_it_where_it_stands_and_calls_nothing()
    {
        bool completed = false;
        TweenHandle tween = Tween.MoveZ(player.Transform, 8f, 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        // Two frames of four take it halfway, to 4, where it has to stay.
        host.Run(2);
        tween.Kill();
        host.Run(8);

        Assert.Equal(4f, player.Transform.Position.Z);
        Assert.False(completed);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Killing_with_completion_jumps_to_the_end_and_calls_the_completion()
    {
        bool completed = false;
        TweenHandle tween = Tween.Scale(player.Transform, 1.5f, 1f).OnComplete(() => completed = true);
        host.Step();
        // The jump and the callback happen inside this call; no further frame is run before the
        // checks.
        tween.Kill(complete: true);

        Assert.Equal(new Vector3(1.5f), player.Transform.LocalScale);
        Assert.True(completed);
    }

    [Fact]
    public void Killing_the_tweens_of_a_pop_up_stops_every_tween_on_it_and_no_other()
    {
        var popup = new GameObject("TipImage");
        RectTransform rect = popup.AddComponent<RectTransform>();
        int completions = 0;
        Tween.Scale(popup.Transform, 1f, 0.1f).OnComplete(() => completions++);
        Tween.AnchorPosY(rect, 40f, 0.5f).OnComplete(() => completions++);
        // A value tween has no object of its own; SetTarget ties it to the pop-up's RectTransform,
        // so killing by game object finds it too.
        Tween.Value(0f, 1f, 0.5f, _ => { }).SetTarget(rect).OnComplete(() => completions++);
        Tween.MoveZ(player.Transform, 1f, 0.5f).OnComplete(() => completions++);

        // The game object stands for its transform and components alike, and the result is the
        // number of tweens killed. Only the player's tween is left to complete.
        Assert.Equal(3, Tween.Kill(popup));
        Assert.False(Tween.IsTweening(popup));
        Assert.True(Tween.IsTweening(player.Transform));
        host.Run(4);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_rotation_takes_the_short_way_round()
    {
        player.Transform.EulerAngles = new Vector3(0f, 350f, 0f);
        // From 350 to 10 degrees is 20 degrees through zero, or 5 a frame. The long way round
        // would be 340.
        Tween.Rotate(player.Transform, new Vector3(0f, 10f, 0f), 1f).SetEase(Ease.Linear);
        var yaws = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            host.Step();
            float yaw = player.Transform.EulerAngles.Y;
            // Angles above 180 are read as negative, so 355 becomes -5 and the list rises evenly
            // through zero.
            yaws.Add(yaw > 180f ? yaw - 360f : yaw);
        }

        Assert.Equal([-5f, 0f, 5f, 10f], yaws, new FloatComparer(1e-3f));
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_stops_quietly()
    {
        int updates = 0;
        bool completed = false;
        Tween.Move(player.Transform, Vector3.One, 1f).OnUpdate(() => updates++).OnComplete(() => completed = true);
        host.Step();
        // One update has run by now. The tween must then drop out with no further update,
        // completion or logged error.
        Scene.DestroyImmediate(player);
        host.Run(8);

        Assert.Equal(1, updates);
        Assert.False(completed);
        Assert.Equal(0, Tween.ActiveCount);
        Assert.Empty(Errors);
        // Asking for a tween on a destroyed object gives an inactive handle instead of an
        // exception.
        Assert.False(Tween.Move(player.Transform, Vector3.One, 1f).IsActive);
    }

    [Fact]
    public void A_value_tween_tied_to_a_destroyed_sound_source_stops_quietly()
    {
        AudioSource source = player.AddComponent<AudioSource>();
        bool completed = false;
        // The setter only captures the source, which tells the tween nothing about its lifetime.
        // SetTarget makes that link, so destroying the component alone ends the tween while the
        // player lives on.
        Tween.Value(1f, 0f, 1f, v => source.Volume = v).SetTarget(source).OnComplete(() => completed = true);
        host.Step();
        Scene.Destroy(source);
        host.Run(4);

        Assert.False(completed);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void A_tween_started_in_a_completion_takes_its_first_step_on_the_next_frame()
    {
        var steps = new List<(int Frame, float Z)>();
        // The first tween ends in frame 2 at z = 1. The second starts from there but must not move
        // in that frame: it is halfway, at 2, in frame 3 and at 3 in frame 4.
        Tween.MoveZ(player.Transform, 1f, 0.25f).SetEase(Ease.Linear).OnComplete(() =>
            Tween.MoveZ(player.Transform, 3f, 0.5f).SetEase(Ease.Linear)
                .OnUpdate(() => steps.Add((Time.FrameCount, player.Transform.Position.Z))));
        host.Run(4);

        Assert.Equal([(3, 2f), (4, 3f)], steps);
    }

    [Fact]
    public void A_tween_killed_from_its_own_update_stops_there()
    {
        int updates = 0;
        bool completed = false;
        // The lambda captures this variable, so it needs a value before the tween exists. By the
        // first update, a frame later, it holds the real handle.
        TweenHandle tween = default;
        tween = Tween.MoveZ(player.Transform, 8f, 1f).SetEase(Ease.Linear).OnUpdate(() =>
        {
            // The second update comes at half time, z = 4. Neither the rest of that step nor later
            // frames may move it or complete it.
            if (++updates == 2)
                tween.Kill();
        }).OnComplete(() => completed = true);
        host.Run(6);

        Assert.Equal(2, updates);
        Assert.Equal(4f, player.Transform.Position.Z);
        Assert.False(completed);
    }

    [Fact]
    public void A_tween_completed_from_its_own_update_completes_once()
    {
        int completions = 0;
        TweenHandle tween = default;
        tween = Tween.MoveZ(player.Transform, 8f, 1f).SetEase(Ease.Linear)
            .OnUpdate(() => tween.Kill(complete: true))
            .OnComplete(() => completions++);
        host.Run(3);

        Assert.Equal(1, completions);
        Assert.Equal(8f, player.Transform.Position.Z);
    }

    [Fact]
    public void A_handle_kept_after_its_tween_ended_cannot_touch_the_next_tween()
    {
        TweenHandle old = Tween.MoveZ(player.Transform, 1f, 0.25f);
        host.Step();
        Assert.False(old.IsActive);

        TweenHandle next = Tween.MoveX(player.Transform, 2f, 1f);
        // The old handle's tween is over, so both calls must do nothing. If they reached the new
        // tween, it would be killed or loop without end instead of standing at 2 after four
        // frames.
        old.Kill();
        old.SetLoops(-1);
        host.Run(4);

        Assert.False(next.IsActive);
        Assert.Equal(2f, player.Transform.Position.X);
    }

    [Fact]
    public void A_tween_on_real_time_runs_while_the_game_is_paused()
    {
        Time.TimeScale = 0f;
        Tween.MoveX(player.Transform, 1f, 1f).SetEase(Ease.Linear);
        // Only this tween ignores the time scale: two frames of real time take it to 0.5 while the
        // other has not moved.
        Tween.MoveY(player.Transform, 1f, 1f).SetEase(Ease.Linear).SetIgnoreTimeScale();
        host.Run(2);

        Assert.Equal(0f, player.Transform.Position.X);
        Assert.Equal(0.5f, player.Transform.Position.Y);
    }

    [Fact]
    public void A_tween_made_in_a_frame_tick_counts_its_time_from_that_frame()
    {
        // The component makes its tween in Update of frame 2. That frame adds no time to it, so 1
        // s is up four frames later, in frame 6, after five ticks of the component.
        var starter = player.AddComponent<StartsTweenOnFirstTick>();
        host.Step();
        int made = Time.FrameCount;
        host.Run(3);
        Assert.NotEqual(1f, player.Transform.Position.Z);
        host.Step();

        Assert.Equal(made + 4, Time.FrameCount);
        Assert.Equal(1f, player.Transform.Position.Z);
        Assert.Equal(5, starter.Ticks);
    }

    [Fact]
    public void The_int_counter_reads_60_at_three_fifths_of_its_time()
    {
        var seen = new List<int>();
        Tween.Value(0, 100, 5f, seen.Add).SetEase(Ease.Linear);
        // One frame more than the twenty that 5 s needs, so the last value seen is the final one.
        host.Run(21);

        // seen[k] is the count at (k + 1) quarter seconds; 3 s of 5 s is 60.
        Assert.Equal(60, seen[11]);
        Assert.Equal(100, seen[^1]);
    }

    [Fact]
    public void Tweens_still_run_after_a_reset()
    {
        // Still unfinished when the world is reset; the new world has its own host and object, and
        // its tween must run as usual.
        Tween.MoveZ(player.Transform, 1f, 0.25f);
        World.Reset();
        var again = new HeadlessHost(new EngineLoop(), new FixedStepScript(Step));
        var runner = new GameObject("Player");
        again.Step();
        Tween.MoveZ(runner.Transform, 1f, 0.25f);
        again.Step();

        Assert.Equal(1f, runner.Transform.Position.Z);
    }

    private sealed class StartsTweenOnFirstTick : Component
    {
        public int Ticks { get; private set; }

        protected internal override void Update()
        {
            // The count goes up on every tick, but only the first one makes a tween.
            if (Ticks++ == 0)
                Tween.MoveZ(Transform, 1f, 1f).SetEase(Ease.Linear);
        }
    }

    private sealed class FloatComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash; one constant for
        /// all keeps that rule.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Measures the straight distance between the points, so the tolerance covers the three
        /// axes together, not each one alone.
        /// </summary>
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        public int GetHashCode(Vector3 obj) => 0;
    }
}
