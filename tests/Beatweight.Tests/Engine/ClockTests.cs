/*
 * Feeds unusable frame times to the engine loop and checks that they count as zero.
 */
using Beatweight.Engine;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Engine;

public sealed class ClockTests : EngineTest
{
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(-0.5f)]
    public void A_delta_that_is_no_time_makes_a_frame_of_none_and_is_reported_once(float delta)
    {
        var host = new HeadlessHost(new EngineLoop(), new FixedStepScript(delta));
        host.Run(5);
        // The frames still run and are counted; only their time is dropped, with one report for
        // all five.
        Assert.Equal(5, Time.FrameCount);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(0f, Time.GameTime);
        Assert.Single(Errors, e => e.StartsWith("clock:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_good_delta_after_a_bad_one_counts()
    {
        var loop = new EngineLoop();
        loop.RunFrame(0f, 0f, default);
        loop.RunFrame(float.NaN, 0f, default);
        loop.RunFrame(0.25f, 0.25f, default);
        // A NaN added to the total would stay there for good, so reaching exactly 0.25 shows it
        // was never added.
        Assert.Equal(0.25f, Time.GameTime);
        Assert.Equal(0.25f, Time.DeltaTime);
    }
}
