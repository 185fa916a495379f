using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Services;
using Beatweight.Tests.Support;
using Beatweight.UI;

namespace Beatweight.Tests.Run;

/// <summary>A full-screen ad takes the keys and pad from the screens below it, and closes by them once it may.</summary>
public sealed class AdKeysTests : EngineTest
{
    // Three salads and a wall: dead of thinness at 4.5 s.
    private const string DeathAtWall = "1.2 d1 0.5; 1.8 d2 0.5; 2 c2 0; 2.5 c2 0; 3 c2 0; 4.5 c4 0; 8 c3 0";

    private static UiButton CloseButton =>
        Scene.Find("Game/UIRoot/" + AdOverlay.ObjectName + "/Fullscreen/CloseBtn")!.GetComponent<UiButton>()!;

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Escape)]
    [InlineData(Key.PadA)]
    [InlineData(Key.PadB)]
    public void A_revive_video_closes_by_key_only_once_it_has_paid_and_the_key_reaches_nothing_below(Key key)
    {
        using var rig = new RunRig(DataDir, (1001, 9f, DeathAtWall, 0));
        rig.Start();
        rig.RunUntil(() => RunRig.State == GameState.GameDie, 900);
        rig.Tap(PanelType.DiedPanel, "Anchor/RecoverBtn");
        AdManager ads = AdManager.Instance!;
        Assert.True(ads.IsShowingFullscreen);

        // Before it pays the key neither closes it (the reward would be lost) nor presses the revive screen under it.
        rig.TapKey(key);
        Assert.True(ads.IsShowingFullscreen);
        Assert.NotSame(CloseButton, UiFocus.Current);
        Assert.Equal(GameState.GameDie, RunRig.State);

        // Paid: the run is revived under the video, whose close now holds the focus and its ring.
        rig.RunUntil(() => ads.Network.IsRewardEarned && RunRig.State == GameState.GameRevive, 300);
        rig.Step();
        Assert.Same(CloseButton, UiFocus.Current);
        Assert.True(UiFocus.Ring!.ActiveInHierarchy);
        Assert.Same(CloseButton.Transform, UiFocus.Ring.Transform.Parent);

        // One press closes the video and nothing more: the home screen's start area under it stays unpressed.
        rig.TapKey(key);
        Assert.False(ads.IsShowingFullscreen);
        Assert.Equal(GameState.GameRevive, RunRig.State);
        Assert.True(RunRig.StartAreaShows);
        rig.Step();
        Assert.NotSame(CloseButton, UiFocus.Current);

        // The screen is clear; the next Enter starts the revived run from the start area's focus.
        rig.TapKey(Key.Enter);
        Assert.Equal(GameState.GameRunning, RunRig.State);
        Assert.False(RunRig.Run.IsDied);
    }

    [Fact]
    public void Keys_under_a_video_that_has_not_paid_neither_start_pause_nor_steer_the_run()
    {
        using var rig = new RunRig(DataDir, (1001, 9f, DeathAtWall, 0));
        rig.Start();
        rig.RunUntil(() => RunRig.State == GameState.GameDie, 900);
        rig.Tap(PanelType.DiedPanel, "Anchor/RecoverBtn");
        foreach (Key key in new[] { Key.Space, Key.Enter, Key.P, Key.Up, Key.Down })
            rig.TapKey(key);
        Assert.True(AdManager.Instance!.IsShowingFullscreen);
        Assert.Equal(GameState.GameDie, RunRig.State);
        Assert.False(RunRig.Shows(PanelType.PausePanel));
        // The revive screen under the video kept its own focus and was never pressed.
        Assert.True(RunRig.Shows(PanelType.DiedPanel));
    }

    [Fact]
    public void An_interstitial_closes_by_Enter_at_once()
    {
        using var rig = new RunRig(DataDir, new Dictionary<string, string?> { ["Debug:ShowAd"] = "interstitial" }, (1001, 9f, DeathAtWall, 0));
        AdManager ads = AdManager.Instance!;
        rig.RunUntil(() => ads.IsShowingFullscreen, 600);
        rig.Step();
        Assert.Same(CloseButton, UiFocus.Current);

        rig.TapKey(Key.Enter);
        Assert.False(ads.IsShowingFullscreen);
        // The Enter that closed it did not start the run below.
        Assert.NotEqual(GameState.GameRunning, RunRig.State);
    }
}
