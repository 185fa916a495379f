/*
 * Checks how analytics events are queued, sent or dropped as the service moves from starting to
 * ready, switched off or failed. Each test builds a ServicesRig, reports events through its
 * analytics component, steps frames by hand and reads back the sink's file, the trace or the log.
 * The rig holds back the dependency check until ReadyAnalytics answers it, so a test decides which
 * events come before readiness. Frames matter as much as calls, because the backlog empties over
 * the frames that follow.
 */
using System.Text.Json;
using Beatweight.Engine;
using Beatweight.Platform;
using Beatweight.Services;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Services;

public sealed class AnalyticsManagerTests : EngineTest
{
    [Fact]
    public void Events_reported_before_readiness_leave_one_per_frame_in_order_with_their_types()
    {
        var rig = new ServicesRig();
        rig.Analytics.LoginEvent("start_enter", "songname", "Song A");
        rig.Analytics.LoginEvent("ad_inter_request", "ad_inter_request", 7);
        // This count does not fit in 32 bits, so it shows that a long survives both the queue and
        // the JSON.
        rig.Analytics.LoginEvent("big", "count", 1234567890123L);
        Assert.Equal(3, rig.Analytics.QueuedCount);

        // Runs the first frame if none has run, then answers the check, but steps no frame
        // afterwards; that is why nothing has been sent yet.
        rig.ReadyAnalytics();
        Assert.Empty(rig.Sent());
        int[] sentAfterEachFrame = new int[3];
        // One frame at a time, recording the running total: a backlog flushed at once would give
        // 3, 3, 3 instead of 1, 2, 3.
        for (int i = 0; i < 3; i++)
        {
            rig.StepFrames();
            sentAfterEachFrame[i] = rig.Sent().Count;
        }

        Assert.Equal([1, 2, 3], sentAfterEachFrame);
        List<SentEvent> sent = rig.Sent();
        Assert.Equal(["start_enter", "ad_inter_request", "big"], sent.Select(e => e.Name));
        Assert.Equal("Song A", sent[0].Params.GetProperty("songname").GetString());
        JsonElement count = sent[1].Params.GetProperty("ad_inter_request");
        Assert.Equal(JsonValueKind.Number, count.ValueKind);
        Assert.Equal(7, count.GetInt32());
        Assert.Equal(1234567890123L, sent[2].Params.GetProperty("count").GetInt64());
        Assert.Equal(0, rig.Analytics.QueuedCount);

        // The trace carries the same event with its integer intact.
        JsonElement traced = rig.TraceOf("analytics").Single(e => e.GetProperty("name").GetString() == "ad_inter_request");
        Assert.Equal(7, traced.GetProperty("params").GetProperty("ad_inter_request").GetInt32());
    }

    [Fact]
    public void An_event_reported_while_the_backlog_drains_goes_out_ahead_of_older_ones()
    {
        var rig = new ServicesRig();
        rig.Analytics.LoginEvent("first", "p", "1");
        rig.Analytics.LoginEvent("second", "p", "2");
        rig.ReadyAnalytics();
        // This frame sends only "first", leaving "second" queued when "late" is reported.
        rig.StepFrames();
        rig.Analytics.LoginEvent("late", "p", "3");
        rig.StepFrames(2);
        Assert.Equal(["first", "late", "second"], rig.SentNames());
    }

    [Fact]
    public void List_events_before_readiness_are_lost_and_after_it_keep_their_order_and_types()
    {
        var rig = new ServicesRig();
        rig.Analytics.LoginEvent("start_tap", [new AnalyticsParam("songname", "Song A", 0), new AnalyticsParam("is_replay", "false", 0)]);
        rig.Analytics.LoginEvent("ad_reward_click", [new AnalyticsParam("reward_type", "revive", 0)]);
        // Unlike the single-parameter events, the list form is not queued before readiness, so the
        // three frames run below have nothing to send.
        Assert.Equal(0, rig.Analytics.QueuedCount);

        rig.ReadyAnalytics();
        rig.StepFrames(3);
        Assert.Empty(rig.Sent());

        // The last argument picks the JSON type of the text value: 0 gives a string, 1 an integer
        // and 2 a floating-point number. The names b, a, c are unsorted, so a sink that sorted
        // them would fail.
        rig.Analytics.LoginEvent("mixed", [new AnalyticsParam("b", "x", 0), new AnalyticsParam("a", "42", 1), new AnalyticsParam("c", "2.5", 2)]);
        // No frame is stepped first: once ready, the event is in the file when the call returns.
        SentEvent mixed = Assert.Single(rig.Sent());
        Assert.Equal(["b", "a", "c"], mixed.Params.EnumerateObject().Select(p => p.Name));
        Assert.Equal("x", mixed.Params.GetProperty("b").GetString());
        Assert.Equal(42L, mixed.Params.GetProperty("a").GetInt64());
        Assert.Equal(2.5, mixed.Params.GetProperty("c").GetDouble());
    }

    /// <summary>
    /// The prefix keeps out info lines from other parts of the engine.
    /// </summary>
    private string[] AnalyticsInfo() =>
        [.. LogLines.Where(static l => l.Level == LogLevel.Info && l.Text.StartsWith("analytics: ", StringComparison.Ordinal)).Select(static l => l.Text)];

    [Fact]
    public void Start_up_reports_its_start_and_its_readiness_as_info_lines()
    {
        // Overrides the rig's long delay, so here the sink's own check answers.
        var rig = new ServicesRig(("Analytics:ReadyDelayMs", "0"));
        rig.StepFrames();
        Assert.Equal(["analytics: starting"], AnalyticsInfo());
        // InitSuccess can turn true between frames, but the ready line is expected only after one
        // more frame, so the wait must come before that step.
        rig.WaitForOwnCheck();
        rig.StepFrames();
        Assert.Equal(["analytics: starting", "analytics: ready"], AnalyticsInfo());
        Assert.Empty(Errors);
    }

    [Fact]
    public void With_analytics_switched_off_events_are_dropped_instead_of_piling_up()
    {
        var rig = new ServicesRig(("Analytics:Enabled", "false"));
        for (int i = 0; i < 100; i++)
        {
            rig.Analytics.LoginEvent("start_enter", "songname", "Song A");
            rig.Analytics.LoginEvent("ad_inter_request", "ad_inter_request", i);
        }
        rig.StepFrames(20);

        Assert.True(rig.Analytics.IsOff);
        Assert.False(rig.Analytics.InitSuccess);
        Assert.Equal(0, rig.Analytics.QueuedCount);
        // Nothing may reach the disk either: the sink's file must not even exist.
        Assert.False(File.Exists(Path.Combine(DataDir, AnalyticsSink.FileName)));
        Assert.Empty(Errors);
        Assert.Contains(LogLines, l => l.Text == "analytics is switched off");
    }

    [Fact]
    public void A_failed_check_drops_the_backlog_and_every_later_event()
    {
        var rig = new ServicesRig();
        rig.Analytics.LoginEvent("start_enter", "songname", "Song A");
        rig.StepFrames();
        // The answer comes after a frame has run with an event waiting, and the next frame is
        // stepped before the error and the empty queue are checked.
        rig.Analytics.OnDependencyCheck(DependencyStatus.Unavailable);
        rig.StepFrames();

        Assert.Contains("analytics: not available, status Unavailable", Errors);
        Assert.True(rig.Analytics.IsOff);
        Assert.Equal(0, rig.Analytics.QueuedCount);
        rig.Analytics.LoginEvent("revival_enter", "songname", "Song A");
        Assert.Equal(0, rig.Analytics.QueuedCount);
    }
}
