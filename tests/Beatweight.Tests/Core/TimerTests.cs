/*
 * Steps half-second frames by hand and checks when Timer callbacks run and when TimerManager lets
 * a timer go. Elapsed time counts from the moment of registration, and the first frame of a run
 * falls at 0 s, so a 1 s timer registered beforehand completes on the third frame. Within a tick
 * the progress callback runs before the completion, and finished or cancelled timers leave the
 * manager's count.
 */
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Core;

public sealed class TimerTests : EngineTest
{
    private readonly Frames frames = new(step: 0.5f);

    [Fact]
    public void A_five_second_timer_reports_elapsed_time_each_tick_and_completes_once_in_the_tick_that_reaches_five()
    {
        var elapsed = new List<float>();
        var log = new List<string>();
        Timer? timer = null;
        // The probe sits before the frame-update component, so a timer it registers is stepped in the same frame.
        Probe probe = Probe.Create();
        FrameUpdateManager.RegisterUpdate(() => { });
        frames.Step(2);
        probe.OnUpdate = () =>
        {
            // Unhooking first keeps the probe from registering another timer on each later frame.
            probe.OnUpdate = null;
            // Reading the last progress value inside the completion shows that the final tick
            // reported 5 before completing. Eleven ticks cover 0 to 5 s in half-second steps.
            timer = Timer.Register(5f, () => log.Add("complete at " + elapsed[^1]), e => elapsed.Add(e));
        };
        frames.Step(11);

        Assert.Equal([0f, 0.5f, 1f, 1.5f, 2f, 2.5f, 3f, 3.5f, 4f, 4.5f, 5f], elapsed);
        Assert.Equal(["complete at 5"], log);
        Assert.True(timer!.isCompleted);
        Assert.Equal(0, TimerManager.Instance.Count);
    }

    [Fact]
    public void A_paused_timer_fires_later_by_the_paused_span()
    {
        int completedAtFrame = 0;
        Timer timer = Timer.Register(2f, () => completedAtFrame = frames.Frame);
        frames.Step(3); // ticks at 0, 0.5 and 1 s
        timer.Pause();
        frames.Step(4); // paused for 2 s of ticks
        Assert.Equal(1f, timer.GetTimeElapsed());
        timer.Resume();
        // These are frames 8 to 10. Elapsed time resumes from 1 s, reads 1.5 in frame 8 and
        // reaches 2 in frame 9, so the pause has delayed completion by its four frames.
        frames.Step(3);
        Assert.True(timer.isCompleted);
        Assert.Equal(9, completedAtFrame);
    }

    [Fact]
    public void Cancelling_in_the_progress_callback_keeps_the_completion_from_running()
    {
        bool completed = false;
        Timer? timer = null;
        timer = Timer.Register(1f, () => completed = true, e =>
        {
            // The third tick reports 1 s, which would also complete the timer; cancelling here
            // must win. The captured variable is already assigned, because callbacks first run in
            // Step.
            if (e >= 1f)
                timer!.Cancel();
        });
        frames.Step(5);
        Assert.False(completed);
        Assert.True(timer.isCanceled);
        Assert.Equal(0, TimerManager.Instance.Count);
    }

    [Fact]
    public void Cancelling_twice_or_after_completion_changes_nothing()
    {
        Timer done = Timer.Register(0.5f, null);
        Timer cancelled = Timer.Register(10f, null);
        frames.Step(3);
        cancelled.Cancel();
        // Three ticks have brought this timer to 1 s; the two further ticks below must not move
        // it.
        float frozen = cancelled.GetTimeElapsed();
        frames.Step(2);
        cancelled.Cancel();
        done.Cancel();
        Timer.Cancel(null);

        Assert.Equal(frozen, cancelled.GetTimeElapsed());
        Assert.True(done.isCompleted);
        Assert.False(done.isCanceled);
        Assert.Equal(0.5f, done.GetTimeElapsed());
    }

    [Fact]
    public void A_looped_timer_fires_once_per_cycle_and_is_never_done()
    {
        int fired = 0;
        Timer timer = Timer.Register(1f, () => fired++, null, isLooped: true);
        // The first frame is at 0 s, so nine frames end at 4 s and the timer fires at 1, 2, 3 and
        // 4 s.
        frames.Step(1 + 8); // 4 s of ticks
        Assert.Equal(4, fired);
        Assert.False(timer.isDone);
        Assert.Equal(1, TimerManager.Instance.Count);
    }

    [Fact]
    public void A_timer_handed_to_the_manager_twice_reports_progress_twice_a_tick_and_completes_once()
    {
        var elapsed = new List<float>();
        int completed = 0;
        Timer timer = Timer.Register(1f, () => completed++, e => elapsed.Add(e));
        TimerManager.Instance.RegisterTimer(timer);
        frames.Step(3);

        // In the completing tick the second update finds the timer done and reports nothing.
        Assert.Equal([0f, 0f, 0.5f, 0.5f, 1f], elapsed);
        Assert.Equal(1, completed);
        Assert.Equal(0, TimerManager.Instance.Count);
    }

    [Fact]
    public void Cancelling_all_timers_from_a_callback_ends_the_walk()
    {
        var stepped = new List<string>();
        Timer.Register(5f, null, _ =>
        {
            stepped.Add("first");
            // The second timer is registered already but not yet reached in this tick, so the walk
            // has to notice the cancellation midway.
            TimerManager.Instance.CancelAllTimers();
        });
        Timer.Register(5f, null, _ => stepped.Add("second"));
        frames.Step(4);
        Assert.Equal(["first"], stepped);
        Assert.Equal(0, TimerManager.Instance.Count);
    }

    [Fact]
    public void A_real_time_timer_runs_while_game_time_stands_still()
    {
        Timer game = Timer.Register(1f, null);
        Timer real = Timer.Register(1f, null, useRealTime: true);
        // Set before the first step, so the game-time timer gains nothing at all while the
        // real-time one completes.
        Time.TimeScale = 0f;
        frames.Step(4);
        Assert.False(game.isDone);
        Assert.Equal(0f, game.GetTimeElapsed());
        Assert.True(real.isCompleted);
    }

    [Fact]
    public void A_timer_registered_from_a_timer_callback_waits_for_the_next_tick()
    {
        var elapsed = new List<float>();
        Timer.Register(0.5f, () => Timer.Register(5f, null, e => elapsed.Add(e)));
        frames.Step(3);
        // Registered during frame 2's tick at 0.5 s; first stepped in frame 3, half a second later.
        Assert.Equal([0.5f], elapsed);
    }

    [Fact]
    public void Ratios_and_remaining_time_follow_elapsed_time()
    {
        Timer timer = Timer.Register(4f, null);
        // The frames fall at 0, 0.5 and 1 s, so one of the four seconds has passed.
        frames.Step(3);
        Assert.Equal(1f, timer.GetTimeElapsed());
        Assert.Equal(3f, timer.GetTimeRemaining());
        Assert.Equal(0.25f, timer.GetRatioComplete());
        Assert.Equal(0.75f, timer.GetRatioRemaining());
    }
}
