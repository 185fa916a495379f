/*
 * Runs the frame-rate overlay in a headless host with a scripted frame length and checks its
 * label, how often its figure is renewed and when its text is rebuilt. These tests create the
 * host, add the component and then step frames, so the figures depend on the scripted step and not
 * on the machine's speed. The last test instead turns command-line arguments into settings, loads
 * the scene and looks for the component.
 */
using Beatweight.App;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Gameplay;

public sealed class FpsOverlayTests : EngineTest
{
    [Theory]
    [InlineData(60, "FPS: 60")]
    [InlineData(30, "FPS: 30")]
    [InlineData(144, "FPS: 144")]
    public void At_a_steady_frame_rate_the_overlay_reads_that_rate(int rate, string expected)
    {
        var host = new HeadlessHost(new EngineLoop(), new FixedStepScript(1f / rate));
        FpsOverlay overlay = new GameObject("Overlay").AddComponent<FpsOverlay>();

        // As many frames as the rate make one second of scripted time, for example 144 frames of
        // 1/144 s.
        host.Run(rate);

        Assert.Equal(1, UiLabel.Count);
        Assert.Equal(expected, UiLabel.TextAt(0));
        Assert.Equal(expected, overlay.Text);
    }

    [Fact]
    public void The_figure_is_renewed_about_every_tenth_of_a_second_of_real_time()
    {
        var loop = new EngineLoop();
        var host = new HeadlessHost(loop, new FixedStepScript(1f / 60f));
        FpsOverlay overlay = new GameObject("Overlay").AddComponent<FpsOverlay>();
        var renewals = new List<float>();
        // NaN is unequal to every number, so the first frame is recorded whatever the start time
        // is.
        float last = float.NaN;
        loop.FrameDone += _ =>
        {
            if (overlay.m_LastUpdateShowTime != last)
                renewals.Add(last = overlay.m_LastUpdateShowTime);
        };

        host.Run(121);

        // The first entry is the start; then one renewal per 0.1 s, at the first frame past it.
        Assert.InRange(renewals.Count, 17, 19);
        // Starts at 2 to leave out the gap between the start entry and the first renewal. At 60
        // frames per second a renewal falls 6 or 7 frames after the last, and 7 frames are 0.1167
        // s, just under the upper bound.
        for (int i = 2; i < renewals.Count; i++)
            Assert.InRange(renewals[i] - renewals[i - 1], 0.099f, 0.118f);
        Assert.Equal(60f, overlay.m_FPS, 0.5f);
    }

    [Fact]
    public void The_readout_is_green_at_the_top_from_the_middle_of_the_screen()
    {
        var host = new HeadlessHost(new EngineLoop(), new FixedStepScript(1f / 60f));
        _ = new GameObject("Overlay").AddComponent<FpsOverlay>();
        Input.ViewSize = new System.Numerics.Vector2(721, 1560);

        host.Run(10);

        UiLabel.Entry label = UiLabel.Current[0];
        // The odd width shows the rounding: half of 721 is 360.5, and the label starts at 360.
        Assert.Equal((360f, 0f, 300f, 300f), (label.X, label.Y, label.Width, label.Height));
        Assert.Equal((40, new Rgba(0, 255, 0)), (label.FontSize, label.Color));
    }

    [Fact]
    public void The_text_is_built_again_only_when_the_figure_changes()
    {
        var host = new HeadlessHost(new EngineLoop(), new FixedStepScript(1f / 60f));
        FpsOverlay overlay = new GameObject("Overlay").AddComponent<FpsOverlay>();
        host.Run(30);
        string shown = overlay.Text;

        host.Run(60);

        // Compares references, so an equal string built anew would fail.
        Assert.Same(shown, overlay.Text);
    }

    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--fps" }, true)]
    [InlineData(new[] { "--Game:ShowFps=true" }, true)]
    [InlineData(new[] { "--Game:ShowFps=false" }, false)]
    public void The_scene_carries_the_overlay_when_the_settings_ask_for_it(string[] args, bool shown)
    {
        // The settings must be in force before the scene loads, because the load decides whether
        // the overlay is there.
        GameSettings.Use(GameApp.BuildSettings(CommandLine.Parse(args)));

        GameScene.Load(leaveOut: ["Game/Services"]);

        Assert.Equal(shown, Scene.FindObjectOfType<FpsOverlay>() is not null);
    }
}
