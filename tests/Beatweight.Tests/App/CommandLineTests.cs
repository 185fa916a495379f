using Beatweight.App;
using Beatweight.UI;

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
    [InlineData("--step", "0")]
    [InlineData("--step", "NaN")]
    [InlineData("--step", "-NaN")]
    [InlineData("--step", "Infinity")]
    [InlineData("--step", "1e7")]
    [InlineData("--step", "1.0001")]
    [InlineData("--step", "1e-50")]
    [InlineData("--open-panel", "SettingPanel,TipPanel")]
    [InlineData("--open-panel", "+4")]
    [InlineData("--open-panel", "4")]
    [InlineData("--open-panel", " TipPanel")]
    [InlineData("--open-panel", "None")]
    [InlineData("--open-panel", "")]
    [InlineData("--bogus")]
    [InlineData("play")]
    public void Mistakes_are_refused_with_a_message_naming_the_option(params string[] args)
    {
        FormatException e = Assert.Throws<FormatException>(() => CommandLine.Parse(args));
        Assert.Contains(args[0], e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("1", 1f)]
    [InlineData("0.5", 0.5f)]
    [InlineData("1e-3", 0.001f)]
    public void A_step_above_0_and_at_most_a_second_is_taken(string text, float step) =>
        Assert.Equal(step, CommandLine.Parse(["simulate", "--step", text]).Step);

    [Theory]
    [InlineData("SettingPanel", PanelType.SettingPanel)]
    [InlineData("tippanel", PanelType.TipPanel)]
    [InlineData("GAMEPANEL", PanelType.GamePanel)]
    public void A_screen_is_named_in_any_case(string text, PanelType panel) =>
        Assert.Equal(panel, CommandLine.Parse(["--open-panel", text]).OpenPanel);
}
