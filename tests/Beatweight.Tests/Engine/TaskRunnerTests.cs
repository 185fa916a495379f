/*
 * Drives a TaskRunner through a headless host in quarter-second frames and checks when its
 * iterator tasks resume, wait, stop and fail. Test iterators and a FrameRecorder write to one
 * shared log, as "text@frame", so the order of its lines shows where a task resumes between the
 * Update and LateUpdate ticks. The constructor uses up frame 1, so a task started by a test takes
 * its first step at frame 1 and the next host step is frame 2. Stopping is checked through the
 * task's flags, the runner's count and the finally blocks of the iterators.
 */
using System.Collections;
using Beatweight.Engine;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Engine;

public sealed class TaskRunnerTests : EngineTest
{
    // Quarter-second frames add up exactly in floats.
    private const float Step = 0.25f;

    private readonly HeadlessHost host = new(new EngineLoop(), new FixedStepScript(Step));
    private readonly List<string> log = [];
    private readonly GameObject game;
    private readonly TaskRunner runner;

    /// <summary>
    /// Frame 1 runs here and its log lines are cleared, so a test's log begins with its own tasks
    /// and the recorder's next line is "update@2".
    /// </summary>
    public TaskRunnerTests()
    {
        game = new GameObject("Game");
        runner = game.AddComponent<TaskRunner>();
        game.AddComponent(new FrameRecorder(log));
        host.Step();
        log.Clear();
    }

    /// <summary>
    /// StartTask runs the iterator up to its first yield before it returns, hence "a@1" with no
    /// frame run. A yielded null then resumes between Update and LateUpdate of the following frame.
    /// </summary>
    [Fact]
    public void The_first_step_runs_at_once_and_the_next_one_after_the_frame_ticks_of_the_next_frame()
    {
        runner.StartTask(Steps("a", null, "b", null, "c"));
        Assert.Equal(["a@1"], log);
        host.Run(2);

        Assert.Equal(["a@1", "update@2", "b@2", "late@2", "update@3", "c@3", "late@3"], log);
    }

    [Fact]
    public void A_task_started_in_a_frame_tick_waits_for_the_next_frame_and_counts_its_seconds_from_there()
    {
        var starter = new TaskStarter(runner, Steps("next", null, "next done"), Steps("timed", new WaitForSeconds(0.5f), "timed done"));
        // The starter ticks in frame 2, before that frame's tasks are resumed. The fresh tasks
        // must be passed over there: "next done" comes at 3, and the 0.5 s wait counts frames 3
        // and 4 only.
        game.AddComponent(starter);
        host.Run(4);

        Assert.Equal(["update@2", "next@2", "timed@2", "late@2", "update@3", "next done@3", "late@3", "update@4", "timed done@4", "late@4", "update@5", "late@5"], log);
    }

    [Fact]
    public void End_of_frame_resumes_after_the_late_ticks_of_the_same_frame_and_then_of_the_next()
    {
        runner.StartTask(Steps("a", WaitForEndOfFrame.Instance, "b", WaitForEndOfFrame.Instance, "c"));
        host.Run(2);

        Assert.Equal(["a@1", "update@2", "late@2", "b@2", "update@3", "late@3", "c@3"], log);
    }

    /// <summary>
    /// A wait of 1 s takes 1 / (0.25 * scale) frames: 4 at full speed and 8 at half speed. At scale
    /// 0 game time stands still, so the limit of 20 frames runs out and gives -1.
    /// </summary>
    [Theory]
    [InlineData(1f, 4)]
    [InlineData(0.5f, 8)]
    [InlineData(0f, -1)]
    public void A_wait_in_seconds_follows_game_time_and_its_scale(float timeScale, int frames)
    {
        Time.TimeScale = timeScale;
        RunningTask task = runner.StartTask(Steps("a", new WaitForSeconds(1f), "b"));
        int ran = RunUntilDone(task, 20);
        Assert.Equal(frames, ran);
    }

    [Fact]
    public void A_wait_in_real_seconds_runs_out_while_the_game_is_paused()
    {
        // Game time is stopped, but each frame still adds 0.25 s of real time, so the wait ends on
        // the fourth.
        Time.TimeScale = 0f;
        RunningTask task = runner.StartTask(Steps("a", new WaitForSecondsRealtime(1f), "b"));
        Assert.Equal(4, RunUntilDone(task, 20));
    }

    [Fact]
    public void A_waitable_resumes_the_task_on_the_first_frame_it_reads_done()
    {
        var flag = new Flag();
        runner.StartTask(Steps("a", flag, "b"));
        host.Run(3);
        flag.IsDone = true;
        // Setting the flag resumes nothing by itself; the task goes on when the next frame, number
        // 5, reads it.
        Assert.DoesNotContain("b@4", log);
        host.Step();

        Assert.Contains("b@5", log);
    }

    /// <summary>
    /// The inner iterator takes no frame of its own: its first step runs inside StartTask, and when
    /// it ends in frame 2 the outer one goes on to "b" in that same frame.
    /// </summary>
    [Fact]
    public void A_yielded_iterator_runs_to_its_end_before_the_task_goes_on()
    {
        runner.StartTask(Steps("a", Steps("inner 1", null, "inner 2"), "b", null, "c"));
        host.Run(2);

        Assert.Equal(["a@1", "inner 1@1", "update@2", "inner 2@2", "b@2", "late@2", "update@3", "c@3", "late@3"], log);
    }

    [Fact]
    public void A_task_can_wait_for_another_task()
    {
        RunningTask first = runner.StartTask(Steps("first", new WaitForSeconds(0.5f), "first done"));
        runner.StartTask(Steps("second", first, "second done"));
        host.Run(3);

        // The waiting task comes later in the walk, so it goes on in the very frame the first one ends.
        Assert.Equal(["first@1", "second@1", "update@2", "late@2", "update@3", "first done@3", "second done@3", "late@3", "update@4", "late@4"], log);
    }

    [Fact]
    public void A_stopped_task_never_resumes_and_its_finally_blocks_run()
    {
        bool cleaned = false;
        RunningTask task = runner.StartTask(Guarded(() => cleaned = true));
        host.Step();
        // The iterator is parked at its yield inside the try, so stopping has to dispose it for
        // the finally block to run. From frame 3 on, only the recorder writes.
        runner.StopTask(task);
        host.Run(4);

        Assert.True(task.IsStopped);
        Assert.True(cleaned);
        Assert.Equal(["guarded@1", "update@2", "guarded@2", "late@2", "update@3", "late@3", "update@4", "late@4", "update@5", "late@5", "update@6", "late@6"], log);
    }

    /// <summary>
    /// The stop arrives while the iterator is executing, when its finally block cannot be run from
    /// outside. The step goes on to its next yield, and there the task is ended and cleaned up.
    /// </summary>
    [Fact]
    public void A_task_that_stops_its_host_from_inside_a_step_ends_there()
    {
        bool cleaned = false;
        RunningTask task = runner.StartTask(StopsItself(() => cleaned = true));
        host.Run(3);

        Assert.True(task.IsStopped);
        Assert.True(cleaned);
        Assert.Equal(0, runner.RunningTaskCount);
    }

    public static TheoryData<string> HostEnds => ["deactivated", "destroyed", "disabled", "stop all"];

    [Theory]
    [MemberData(nameof(HostEnds))]
    public void Tasks_stop_for_good_when_their_host_goes_away(string how)
    {
        RunningTask task = runner.StartTask(Steps("a", null, "b", null, "c"));
        switch (how)
        {
            case "deactivated":
                game.SetActive(false);
                break;
            case "destroyed":
                Scene.DestroyImmediate(game);
                break;
            case "disabled":
                runner.Enabled = false;
                break;
            // Takes "stop all", where the host itself stays active and enabled.
            default:
                runner.StopAllTasks();
                break;
        }
        host.Step();
        // Bringing the host back must not revive the task. In the destroyed case these calls reach
        // a destroyed object and must not throw.
        game.SetActive(true);
        runner.Enabled = true;
        host.Run(3);

        Assert.True(task.IsStopped);
        Assert.DoesNotContain(log, line => line.StartsWith("b@", StringComparison.Ordinal));
    }

    [Fact]
    public void Tasks_of_one_host_leave_another_hosts_tasks_alone()
    {
        TaskRunner other = new GameObject("Other").AddComponent<TaskRunner>();
        RunningTask mine = runner.StartTask(Steps("mine", null, "mine done"));
        RunningTask theirs = other.StartTask(Steps("theirs", null, "theirs done"));
        runner.StopTask(theirs);
        other.StopAllTasks();
        // One frame is enough for the untouched task to finish, although the other host has
        // stopped all of its own.
        host.Step();

        Assert.True(mine.IsFinished);
        Assert.True(theirs.IsStopped);
    }

    [Fact]
    public void An_error_in_a_later_step_is_logged_and_ends_only_that_task()
    {
        // The first step passes, so the error comes in frame 2, inside the runner, with no caller
        // to catch it. It goes to the error log and the task counts as stopped, while the other
        // one finishes in frame 3.
        RunningTask broken = runner.StartTask(Throws(afterFrames: 1));
        RunningTask fine = runner.StartTask(Steps("fine", null, null, "fine done"));
        host.Run(2);

        Assert.True(broken.IsStopped);
        Assert.True(fine.IsFinished);
        Assert.Contains(Errors, e => e.Contains("the beat map is gone", StringComparison.Ordinal));
    }

    [Fact]
    public void An_error_in_the_first_step_reaches_the_caller()
    {
        // The first step runs inside StartTask, so its exception goes straight to the caller, and
        // the failed task must not stay in the running count.
        var e = Assert.Throws<InvalidDataException>(() => runner.StartTask(Throws(afterFrames: 0)));
        Assert.Equal("the beat map is gone", e.Message);
        Assert.Equal(0, runner.RunningTaskCount);
    }

    [Fact]
    public void A_task_cannot_start_on_an_inactive_host()
    {
        game.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => runner.StartTask(Steps("a")));
    }

    [Fact]
    public void A_delayed_call_runs_once_its_game_time_has_passed_and_can_be_cancelled()
    {
        int called = 0;
        int cancelled = 0;
        runner.Invoke(() => called++, 0.5f);
        RunningTask toCancel = runner.Invoke(() => cancelled++, 0.5f);
        // Half a second is two frames: after this one neither call is due, and the second task can
        // still be cancelled.
        host.Step();
        runner.StopTask(toCancel);
        Assert.Equal(0, called);
        host.Step();
        Assert.Equal(1, called);
        host.Run(4);

        Assert.Equal(1, called);
        Assert.Equal(0, cancelled);
    }

    [Fact]
    public void Tasks_run_again_after_a_reset()
    {
        // The host and runner made for this test belong to the world before the reset, so new ones
        // are built.
        World.Reset();
        var again = new HeadlessHost(new EngineLoop(), new FixedStepScript(Step));
        TaskRunner fresh = new GameObject("Game").AddComponent<TaskRunner>();
        again.Step();
        RunningTask task = fresh.StartTask(Steps("a", null, "b"));
        again.Step();

        Assert.True(task.IsFinished);
    }

    /// <summary>Logs each string as "text@frame" and yields everything else.</summary>
    private IEnumerator Steps(params object?[] script)
    {
        // Strings do not yield, so several in a row are logged in one step. A null is not a string
        // and is yielded, which means waiting for the next frame.
        foreach (object? item in script)
        {
            if (item is string text)
                log.Add(text + "@" + Time.FrameCount);
            else
                yield return item;
        }
    }

    private IEnumerator Guarded(Action cleanup)
    {
        try
        {
            while (true)
            {
                log.Add("guarded@" + Time.FrameCount);
                yield return null;
            }
        }
        finally
        {
            cleanup();
        }
    }

    /// <summary>
    /// Frame 2 resumes it after the first yield; it stops all tasks, itself included, and gets no
    /// further than the second yield.
    /// </summary>
    private IEnumerator StopsItself(Action cleanup)
    {
        try
        {
            yield return null;
            runner.StopAllTasks();
            yield return null;
            log.Add("still running");
        }
        finally
        {
            cleanup();
        }
    }

    private static IEnumerator Throws(int afterFrames)
    {
        // With 0 the loop is skipped and the very first step throws; with 1 the throw comes one
        // frame later.
        for (int i = 0; i < afterFrames; i++)
            yield return null;
        throw new InvalidDataException("the beat map is gone");
    }

    /// <summary>Frames run until the task is done (-1 when it is not within the limit).</summary>
    private int RunUntilDone(RunningTask task, int maxFrames)
    {
        // Counts from 1 and checks after each step, so the result is the number of frames the wait
        // took, not counting the first step made by StartTask.
        for (int i = 1; i <= maxFrames; i++)
        {
            host.Step();
            if (task.IsDone)
                return i;
        }
        return -1;
    }

    private sealed class TaskStarter(TaskRunner runner, params IEnumerator[] tasks) : Component
    {
        private bool started;

        protected internal override void Update()
        {
            if (started)
                return;
            // Set before the loop, so an error thrown from a task's first step cannot make the
            // next tick start them all again.
            started = true;
            foreach (IEnumerator task in tasks)
                runner.StartTask(task);
        }
    }

    private sealed class Flag : IWaitable
    {
        public bool IsDone { get; set; }
    }

    /// <summary>
    /// Its two lines a frame mark the borders between which the task lines are expected.
    /// </summary>
    private sealed class FrameRecorder(List<string> log) : Component
    {
        protected internal override void Update() => log.Add("update@" + Time.FrameCount);

        protected internal override void LateUpdate() => log.Add("late@" + Time.FrameCount);
    }
}
