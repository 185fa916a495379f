/*
 * Tests the ad overlay through simulated taps and stepped frames, comparing what the ad network
 * reports with the objects the overlay shows. The base class resets the engine before the
 * constructor builds the rig with ads on and subscribes to the network's events. A test then opens
 * a screen or asks for an ad, steps the rig, and reads overlay parts by their scene path. Waiting
 * for an ad to be ready comes before showing it.
 */
using System.Numerics;
using Beatweight.Engine;
using Beatweight.Platform;
using Beatweight.Services;
using Beatweight.Tests.Support;
using Beatweight.UI;

namespace Beatweight.Tests.UI;

public sealed class AdOverlayTests : EngineTest
{
    private readonly UiRig rig;
    /// <summary>
    /// Filled in the order events arrive. Tests compare the whole list, so an extra event fails as
    /// surely as a missing one.
    /// </summary>
    private readonly List<string> adEvents = [];

    public AdOverlayTests()
    {
        rig = new UiRig(ads: true);
        AdNetwork network = Ads.Network;
        network.InterstitialClicked += (_, _) => adEvents.Add("interstitial clicked");
        network.InterstitialHidden += (_, _) => adEvents.Add("interstitial closed");
        network.BannerClicked += (_, _) => adEvents.Add("banner clicked");
        network.RewardedReceivedReward += (_, _, _) => adEvents.Add("reward");
    }

    private AdManager Ads => rig.Ads!;

    /// <summary>
    /// Path is relative to the overlay; an empty one gives the overlay's own object.
    /// </summary>
    private static GameObject Part(string path) =>
        Scene.Find("Game/UIRoot/" + AdOverlay.ObjectName + (path.Length > 0 ? "/" + path : ""))!;

    private void OpenSettings()
    {
        UIPanelManager.Instance.OpenPanel(PanelType.SettingPanel);
        rig.Step();
    }

    private Vector2 SwitchPoint()
    {
        UiEventSystem.Raycast(Vector2.Zero);
        return UiRig.Element(PanelType.SettingPanel, "Anchor/ItemBG/Button").CanvasRect.Center;
    }

    [Fact]
    public void The_settings_show_the_banner_and_the_overlay_draws_it_where_the_network_puts_it()
    {
        OpenSettings();
        rig.RunUntil(() => Ads.Network.IsBannerVisible);
        rig.Step();

        Assert.True(Ads.IsShowing);
        Assert.True(Part("Banner").ActiveSelf);
        UiRect drawn = Part("Banner").GetComponent<RectTransform>()!.CanvasRect;
        Assert.Equal(Ads.Network.BannerRect, drawn);
        Assert.False(Part("Fullscreen").ActiveSelf);
    }

    [Fact]
    public void A_tap_on_the_banner_goes_to_the_banner_and_not_to_the_screen_below()
    {
        OpenSettings();
        rig.RunUntil(() => Ads.Network.IsBannerVisible);
        rig.Step();

        rig.Tap(Ads.Network.BannerRect.Center);

        // One entry shows that the tap reached the banner once; the panel below must still be
        // open.
        Assert.Equal(["banner clicked"], adEvents);
        Assert.True(UiRig.Element(PanelType.SettingPanel, "").GameObject.ActiveSelf);
    }

    [Fact]
    public void While_an_interstitial_shows_the_game_gets_no_taps_and_its_cross_closes_it()
    {
        OpenSettings();
        rig.RunUntil(() => Ads.Network.IsInterstitialReady(Ads.interID));
        Ads.ShowInterstitial(PlacementType.settlement);
        rig.Step();
        Assert.True(Part("Fullscreen").ActiveSelf && Part("Fullscreen/Interstitial").ActiveSelf);
        Assert.False(Part("Banner").ActiveSelf);
        // Found once and tapped twice, with the ad open and after it closes, so both taps hit the
        // same spot.
        Vector2 switchPoint = SwitchPoint();

        rig.Tap(switchPoint);
        // Still on: the tap counted as a click on the ad and did not reach the switch.
        Assert.True(SettingLogic.VibrationState);
        Assert.Equal(["interstitial clicked"], adEvents);

        rig.Tap(AdNetwork.CloseButton.Center);
        // Closing the interstitial brings back the banner, as the settings are still open.
        Assert.Equal(AdOverlayKind.Banner, Ads.Network.Showing);
        Assert.False(Part("Fullscreen").ActiveSelf);

        // The same point now flips the switch, which proves that the earlier tap was blocked and
        // did not simply miss.
        rig.Tap(switchPoint);
        Assert.False(SettingLogic.VibrationState);
    }

    [Fact]
    public void A_rewarded_video_counts_down_pays_at_its_end_and_closes_on_its_cross()
    {
        rig.RunUntil(() => Ads.Network.IsRewardedAdReady(Ads.rewardID));
        Ads.ShowReward();
        rig.Step();
        UiText countdown = Part("Fullscreen/Rewarded/Countdown/Text").GetComponent<UiText>()!;
        UiImage progress = Part("Fullscreen/Rewarded/Progress").GetComponent<UiImage>()!;
        Assert.Equal("Reward in 2", countdown.Text);

        rig.Seconds(1.2f);
        Assert.Equal("Reward in 1", countdown.Text);
        // The bounds surround 1.2 / 2 = 0.6, the share played of a two-second countdown.
        Assert.InRange(progress.FillAmount, 0.5f, 0.7f);

        rig.Seconds(1f);
        Assert.Equal("Reward earned!", countdown.Text);
        // The reward has come after 2.2 s in all, before the cross is tapped, so it does not
        // depend on closing the ad.
        Assert.Equal(["reward"], adEvents);

        rig.Tap(AdNetwork.CloseButton.Center);
        Assert.Equal(AdOverlayKind.None, Ads.Network.Showing);
        Assert.False(Part("Fullscreen").ActiveSelf);
    }

    [Fact]
    public void The_overlay_draws_above_every_layer_of_screens()
    {
        Canvas overlay = Part("").GetComponent<Canvas>()!;
        // The order must be strictly greater for each of the three layers; a tie fails.
        foreach (Transform layer in new[] { Beatweight.Core.GameCommons.FirstLayer, Beatweight.Core.GameCommons.SecondLayer, Beatweight.Core.GameCommons.ThirdLayer })
            Assert.True(overlay.SortOrder > layer.GameObject.GetComponent<Canvas>()!.SortOrder);
    }
}
