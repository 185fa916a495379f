/*
 * Checks the command-line options for opening a panel, tapping and showing an ad, and how
 * PointerClicks turns a stored tap into pointer input frame by frame.
 */
using System.Numerics;
using Beatweight.App;
using Beatweight.Engine;
using Beatweight.Tests.Support;
using Beatweight.UI;

namespace Beatweight.Tests.UI;

public sealed class ScreenOptionTests : EngineTest
{
    [Fact]
    public void The_screen_taps_and_ad_options_are_read_from_the_command_line()
    {
        // Panel and ad names match in any case here, and the ad name is passed on in lower case. A
        // click reads frame:x,y and may have decimals.
        LaunchOptions options = CommandLine.Parse(["--open-panel", "settingpanel", "--click", "30:516,885.5", "--click", "40:10,20", "--show-ad", "Rewarded"]);

        Assert.Equal(PanelType.SettingPanel, options.OpenPanel);
        Assert.Equal(2, options.Clicks.Count);
        Assert.Contains("--Debug:ShowAd=rewarded", options.SettingArgs);
    }

    /// <summary>
    /// "None" and "4" are refused although enum parsing alone would accept a number, and frame 0 is
    /// refused too.
    /// </summary>
    [Theory]
    [InlineData("--open-panel", "None")]
    [InlineData("--open-panel", "4")]
    [InlineData("--open-panel", "Shop")]
    [InlineData("--click", "30:516")]
    [InlineData("--click", "0:1,2")]
    [InlineData("--click", "x:1,2")]
    [InlineData("--click", "5:1,y")]
    [InlineData("--show-ad", "popup")]
    public void A_bad_value_is_refused_with_a_message(string option, string value) =>
        Assert.Throws<FormatException>(() => CommandLine.Parse([option, value]));

    [Fact]
    public void A_tap_holds_the_pointer_on_its_frame_and_lets_go_on_the_next_at_the_same_point()
    {
        var clicks = new PointerClicks();
        // On a canvas 1560 high, y 1560 is the top edge, so a missing flip of y would show.
        clicks.Add(10, new Vector2(360f, 1560f));

        InputState before = clicks.For(9), down = clicks.For(10), up = clicks.For(11), later = clicks.For(12);

        Assert.False(before.PointerHeld);
        Assert.True(down.PointerHeld);
        Assert.False(up.PointerHeld);
        // Canvas units, y up, become view pixels from the top left.
        Assert.Equal(Canvas.CanvasToView(new Vector2(360f, 1560f)), down.PointerPosition);
        Assert.Equal(down.PointerPosition, up.PointerPosition);
        // Two frames after the tap, the position is cleared as well.
        Assert.Equal(default, later);
    }
}
