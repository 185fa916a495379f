using Beatweight.Engine;

namespace Beatweight.Tests.Engine;

/// <summary>Frames held on purpose: once a period, from one period in, in every host.</summary>
public sealed class FrameStallTests
{
    [Theory]
    // frame times (s) → which of them stall, every 2 s
    [InlineData(new[] { 0.5, 1.9, 2.0, 2.1, 3.9, 4.05 }, new[] { false, false, true, false, false, true })]
    // a host far behind stalls once for all the periods it missed
    [InlineData(new[] { 1.0, 9.0, 9.5, 10.0 }, new[] { false, true, false, true })]
    public void A_stall_comes_once_a_period(double[] times, bool[] due)
    {
        var stall = new FrameStall(150, everySeconds: 2);
        bool[] seen = [.. times.Select(stall.Due)];
        Assert.Equal(due, seen);
        Assert.Equal(due.Count(d => d), stall.Count);
    }

    [Fact]
    public void A_stalled_headless_frame_is_longer_by_the_stall()
    {
        var script = new StallingScript(new FixedStepScript(0.1f), new FrameStall(150, everySeconds: 1));
        float[] steps = [.. Enumerable.Range(1, 25).Select(script.DeltaFor)];
        Assert.Equal([10, 20], Enumerable.Range(1, 25).Where(f => steps[f - 1] > 0.2f));
        Assert.Equal(0.25f, steps[9], 4);
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(150, 0)]
    [InlineData(double.NaN, 2)]
    public void A_stall_needs_a_length_and_a_period(double ms, double every) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new FrameStall(ms, every));
}
