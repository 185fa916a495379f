using Beatweight.App;

namespace Beatweight.Tests.App;

public sealed class CommandLineTests
{
    [Fact]
    public void Simulate_takes_frames_step_trace_and_settings()
    {
        LaunchOptions o = CommandLine.Parse(["simulate", "--frames", "3", "--step", "0.1", "--trace", "t.jsonl", "--Ads:FillRate=0.5", "--Game:ShowLog", "false"]);
        Assert.True(o.Simulate);
        Assert.Equal(3, o.Frames);
        Assert.Equal(0.1f, o.Step);
        Assert.Equal("t.jsonl", o.TracePath);
        Assert.Equal(["--Ads:FillRate=0.5", "--Game:ShowLog", "false"], o.SettingArgs);
    }

    [Fact]
    public void The_window_takes_data_and_content_folders_and_repeated_screenshots()
    {
        LaunchOptions o = CommandLine.Parse(["--data-dir", "d", "--content-dir", "c", "--screenshot", "10:a.png", "--screenshot", "20:shots/b:c.png", "--frames", "30"]);
        Assert.False(o.Simulate);
        Assert.Equal("d", o.DataDir);
        Assert.Equal("c", o.ContentDir);
        Assert.Equal([(10, "a.png"), (20, "shots/b:c.png")], o.Screenshots);
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--step", "-1")]
    [InlineData("--screenshot", "a.png")]
    [InlineData("--screenshot", "0:a.png")]
    [InlineData("--bogus")]
    [InlineData("play")]
    public void Mistakes_are_refused_with_a_message(params string[] args) =>
        Assert.Throws<FormatException>(() => CommandLine.Parse(args));
}
