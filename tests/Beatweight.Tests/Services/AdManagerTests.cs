/*
 * Drives AdManager through the headless rig and checks its timing, its events and its rewards.
 * Most tests take a rig from ReadyRig, run frames until the network reports an ad as ready, then
 * show and close it the way the game would. Results are read back from four places: the events in
 * the analytics file, the trace with its game times, the error log, and the state of the manager
 * and its network. Game time moves only when a test runs frames, in steps of 0.25 s, so delays can
 * be compared with exact expected values.
 */
using System.Numerics;
using System.Text.Json;
using Beatweight.Engine;
using Beatweight.Platform;
using Beatweight.Services;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Services;

public sealed class AdManagerTests : EngineTest
{
    /// <summary>Analytics ready first, then the ads, so every ad event goes out the moment it is reported.</summary>
    private static ServicesRig ReadyRig(params (string Key, string Value)[] settings)
    {
        // Settings passed here overwrite the rig's defaults of fill rate 1, load latency 0 and
        // 5-second videos.
        var rig = new ServicesRig(settings);
        // This must come before AddAds: events reported earlier would wait in the queue and leave
        // one per frame, which would shift the times the tests measure.
        rig.ReadyAnalytics();
        rig.AddAds();
        return rig;
    }

    /// <summary>The error lines of the ads, without the analytics start-up lines.</summary>
    private IEnumerable<string> AdErrors => Errors.Where(e => !e.StartsWith("analytics:", StringComparison.Ordinal));

    /// <summary>
    /// Polls once per frame and fails the test after 4000 frames, which is 1000 s of game time.
    /// </summary>
    private static void RunUntilRewardedReady(ServicesRig rig) =>
        rig.RunUntil(() => rig.Network.IsRewardedAdReady(rig.Ads.rewardID));

    private static void RunUntilInterstitialReady(ServicesRig rig) =>
        rig.RunUntil(() => rig.Network.IsInterstitialReady(rig.Ads.interID));

    [Fact]
    public void Start_up_brings_up_the_banner_then_videos_then_interstitials_wait_time_apart()
    {
        var rig = ReadyRig();
        RunUntilInterstitialReady(rig);
        // RunUntil stops as soon as the interstitial is ready; one more second of frames brings
        // out whatever follows, and the exact list below then rejects any extra event.
        rig.StepFrames(4);

        Assert.Equal(
            ["ad_mediation_init_success", "ad_reward_request", "ad_reward_request_1st", "ad_reward_request_success",
             "ad_inter_request", "ad_inter_request_1st", "ad_inter_request_success"],
            rig.SentNames());
        List<SentEvent> sent = rig.Sent();
        // The parameter types matter as well as the names: the start-up value travels as text,
        // while the retry and first-request counts are numbers.
        Assert.Equal("1", sent[0].Params.GetProperty("ad_mediation_init_success").GetString());
        Assert.Equal(1, sent[2].Params.GetProperty("retry").GetInt32());
        Assert.Equal(1, sent[5].Params.GetProperty("ad_inter_request_1st").GetInt32());
        Assert.Equal(string.Empty, sent[6].Params.GetProperty("ad_inter_request_success").GetString());

        // Times come from the trace in game seconds. Videos are requested 3 s after the network's
        // start and interstitials 3 s after that, compared to three decimals.
        double init = rig.TimesSent("ad_mediation_init_success")[0];
        Assert.Equal(init + 3, rig.TimesSent("ad_reward_request")[0], 3);
        Assert.Equal(init + 6, rig.TimesSent("ad_inter_request")[0], 3);
        Assert.Equal(1, rig.CountAd("load", "banner"));
        Assert.Contains(LogLines, l => l.Text == "attribution started (production)");
    }

    [Fact]
    public void The_account_values_never_reach_the_log_or_the_trace()
    {
        // The values are distinctive, so finding one in the collected text can only mean that a
        // setting leaked into it.
        var rig = ReadyRig(("Ads:SdkKey", "SECRETKEY123"), ("Ads:InterstitialUnit", "feedfacefeedface"), ("Attribution:AppToken", "tokentoken99"));
        RunUntilInterstitialReady(rig);
        // Showing and closing an ad adds the events of a whole ad life to the text that is
        // searched.
        rig.Ads.ShowInterstitial(PlacementType.settlement);
        rig.Ads.PressClose();
        rig.StepFrames(4);

        // Joins the outputs a value could slip into: the log lines, the ad and analytics trace,
        // and the analytics file on disk.
        string everything = string.Join("\n", LogLines.Select(l => l.Text)) + string.Join("\n", rig.TraceOf("ad").Concat(rig.TraceOf("analytics")))
            + File.ReadAllText(Path.Combine(DataDir, AnalyticsSink.FileName));
        Assert.DoesNotContain("SECRETKEY123", everything, StringComparison.Ordinal);
        Assert.DoesNotContain("feedfacefeedface", everything, StringComparison.Ordinal);
        Assert.DoesNotContain("tokentoken99", everything, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("ad_inter_request", "ad_inter_request_fail", "ad_inter_request_1st_fail")]
    [InlineData("ad_reward_request", "ad_reward_request_fail", "ad_reward_request_1st_fail")]
    public void Failed_loads_are_tried_again_after_2_4_8_16_32_then_64_seconds(string request, string fail, string firstFail)
    {
        // With a fill rate of 0 each load fails, so the retry series is never cut short by a
        // success.
        var rig = ReadyRig(("Ads:FillRate", "0"));
        // Eight failures are needed because each of the seven waits runs from one failure to the
        // request after it. The waits add up to 190 s, well inside the frame limit.
        rig.RunUntil(() => rig.TimesSent(fail).Count >= 8);

        List<double> requests = rig.TimesSent(request);
        List<double> fails = rig.TimesSent(fail);
        // Pairs failure i with request i + 1: the first wait is requests[1] - fails[0], which is 2
        // s.
        double[] waits = [.. Enumerable.Range(0, 7).Select(i => Math.Round(requests[i + 1] - fails[i], 3))];
        Assert.Equal([2, 4, 8, 16, 32, 64, 64], waits);
        // The first-failure event belongs to the series, not to the attempt, so eight failures
        // still give one.
        Assert.Single(rig.TimesSent(firstFail));
        Assert.Equal("No fill", rig.Sent().First(e => e.Name == fail).Params.GetProperty("error_message").GetString());
        // Only the video's failures are written to the error log, twice each.
        Assert.Equal(2 * rig.TimesSent("ad_reward_request_fail").Count, AdErrors.Count(e => e == "No fill"));
        Assert.All(AdErrors, e => Assert.Equal("No fill", e));
    }

    [Fact]
    public void A_successful_load_resets_the_back_off_and_starts_a_new_series()
    {
        var rig = ReadyRig(("Ads:FillRate", "0"));
        // Stops after the second failure while the third attempt is still waiting, so the new fill
        // rate applies to that attempt.
        rig.RunUntil(() => rig.Ads.retryInter == 2);
        rig.Network.FillRate = 1;
        RunUntilInterstitialReady(rig);
        Assert.Equal(0, rig.Ads.retryInter);

        // The next ad after a close fails again: the delay starts over at 2 s and a new first failure is reported.
        rig.Network.FillRate = 0;
        rig.Ads.ShowInterstitial(PlacementType.settlement);
        rig.Ads.PressClose();
        // Closing the ad starts the next load, which now fails; a count of 1 rather than 3 shows
        // that the earlier failures were forgotten.
        rig.RunUntil(() => rig.Ads.retryInter == 1);
        double failedAt = rig.TimesSent("ad_inter_request_fail")[^1];
        // Waits for the first request made after that failure, so the last entry in the list is
        // the retry to be measured.
        rig.RunUntil(() => rig.TimesSent("ad_inter_request").Count(t => t > failedAt) == 1);
        Assert.Equal(failedAt + 2, rig.TimesSent("ad_inter_request")[^1], 3);
        // One first failure for each series: the one before the successful load and the one after
        // it.
        Assert.Equal(2, rig.TimesSent("ad_inter_request_1st_fail").Count);
    }

    [Fact]
    public void The_reward_is_paid_before_ad_reward_given_and_the_callback_stays_registered()
    {
        var rig = ReadyRig();
        RunUntilRewardedReady(rig);
        // Each payment stores the event names sent up to that moment, which lets the test prove
        // the order of payment and event.
        List<List<string>> seenAtPayment = [];
        // Registering also starts the video when one is ready; no separate show call is made.
        rig.Ads.RegisterRewardCallBack(PlacementType.gamepage, UnlockType.revive, () => seenAtPayment.Add(rig.SentNames()));

        Assert.Equal(AdOverlayKind.RewardedVideo, rig.Network.Showing);
        Assert.True(rig.Ads.IsShowingFullscreen);
        Assert.Equal(5, rig.Network.RewardSecondsLeftShown);
        Assert.Equal(["ad_reward_click", "ad_reward_show"], rig.SentNames()[^2..]);
        // 4.75 s is 19 frames of a 5 s video. The 0.25 s left is shown rounded up as 1, and the
        // single frame below completes the countdown and pays.
        rig.RunSeconds(4.75f);
        Assert.Empty(seenAtPayment);
        Assert.Equal(1, rig.Network.RewardSecondsLeftShown);
        rig.StepFrames();

        List<string> atPayment = Assert.Single(seenAtPayment);
        Assert.DoesNotContain("ad_reward_given", atPayment);
        SentEvent given = rig.Sent()[^1];
        Assert.Equal("ad_reward_given", given.Name);
        Assert.Equal("revive", given.Params.GetProperty("reward_type").GetString());
        Assert.Equal("gamepage", given.Params.GetProperty("placement").GetString());
        Assert.True(rig.Network.IsRewardEarned);

        // Closing loads the next video; a request without a callback pays the one registered before.
        rig.Ads.PressClose();
        // The first request came from start-up, the second from closing the video.
        Assert.Equal(2, rig.Ads.requestTimes);
        RunUntilRewardedReady(rig);
        // The null leaves the earlier callback in place, but the placement and reward type are
        // replaced, as the second event shows.
        rig.Ads.RegisterRewardCallBack(PlacementType.songpage, UnlockType.unlocksong, null);
        // 21 frames, one more than the countdown needs.
        rig.RunSeconds(5.25f);
        Assert.Equal(2, seenAtPayment.Count);
        SentEvent second = rig.Sent()[^1];
        Assert.Equal("unlocksong", second.Params.GetProperty("reward_type").GetString());
        Assert.Equal("songpage", second.Params.GetProperty("placement").GetString());
    }

    [Fact]
    public void A_video_closed_before_its_countdown_ends_grants_nothing()
    {
        var rig = ReadyRig();
        RunUntilRewardedReady(rig);
        int paid = 0;
        rig.Ads.RegisterRewardCallBack(PlacementType.gamepage, UnlockType.revive, () => paid++);
        rig.RunSeconds(2);
        // Goes through HandleClick at the centre of the close button, the path of a real press,
        // instead of calling PressClose.
        Assert.True(rig.Ads.HandleClick(rig.Ads.CloseButtonRect.Center));
        // Runs far past the 3 s that were left, so a countdown still going after the close would
        // pay and be noticed.
        rig.RunSeconds(10);

        Assert.Equal(0, paid);
        Assert.DoesNotContain("ad_reward_given", rig.SentNames());
        Assert.False(rig.Ads.IsShowingFullscreen);
        // Closing early still requests the next video, although nothing was earned.
        Assert.Equal(2, rig.Ads.requestTimes);
        JsonElement closed = rig.TraceOf("ad").Single(e => e.GetProperty("what").GetString() == "closed");
        Assert.False(closed.GetProperty("rewarded").GetBoolean());
    }

    [Fact]
    public void A_video_asked_for_before_the_network_is_ready_logs_the_reward_is_not_ready_and_keeps_the_request()
    {
        // Analytics is not made ready and no frame is run, so the network has had no chance to
        // start.
        var rig = new ServicesRig();
        rig.AddAds();
        OnHandleRewardCallBack callBack = () => { };
        rig.Ads.RegisterRewardCallBack(PlacementType.songpage, UnlockType.unlocksong, callBack);

        // The full error list can be compared here, without AdErrors, because analytics logs its
        // start only once a frame runs.
        Assert.Equal(["the reward is not ready"], Errors);
        // The request is remembered even though no video could be shown: the same callback object,
        // placement and reward type stay in the manager.
        Assert.Same(callBack, rig.Ads.rewardCallBack);
        Assert.Equal(PlacementType.songpage, rig.Ads.rewardPlaceType);
        Assert.Equal(UnlockType.unlocksong, rig.Ads.lockType);
        Assert.Equal(AdOverlayKind.None, rig.Network.Showing);
        Assert.Equal(0, rig.Ads.requestTimes);
    }

    [Fact]
    public void Clicking_a_video_logs_123_and_the_video_goes_on()
    {
        var rig = ReadyRig();
        RunUntilRewardedReady(rig);
        rig.Ads.RegisterRewardCallBack(PlacementType.gamepage, UnlockType.revive, null);
        // A press away from the close button is taken by the ad, logged, and leaves the video
        // running.
        Assert.True(rig.Ads.HandleClick(new Vector2(360, 780)));
        Assert.Equal(["123"], AdErrors);
        Assert.Equal(AdOverlayKind.RewardedVideo, rig.Network.Showing);
    }

    [Fact]
    public void An_interstitial_shows_only_when_ready_reports_its_placement_and_holds_every_click()
    {
        var rig = ReadyRig();
        // One frame is far short of the 6 s after which interstitials are first requested, so the
        // call below finds none ready.
        rig.StepFrames();
        rig.Ads.ShowInterstitial(PlacementType.gamepage);
        Assert.Equal(AdOverlayKind.None, rig.Network.Showing);
        // The attempt is reported with its placement even though nothing was shown.
        Assert.Equal("gamepage", rig.Sent()[^1].Params.GetProperty("placement").GetString());

        RunUntilInterstitialReady(rig);
        rig.Ads.ShowInterstitial(PlacementType.settlement);
        Assert.True(rig.Ads.IsShowingFullscreen);
        Assert.Equal(["ad_inter_shouldshow", "ad_inter_show_success"], rig.SentNames()[^2..]);
        Assert.Equal("settlement", rig.Sent()[^1].Params.GetProperty("placement").GetString());

        // While it covers the game, a press anywhere is the ad's; the close button ends it.
        Assert.True(rig.Ads.HandleClick(new Vector2(100, 300)));
        Assert.True(rig.Ads.IsShowingFullscreen);
        // Read before the close, because closing requests the next interstitial and raises this
        // count by one.
        int requestsBefore = rig.Ads.interRequestTimes;
        Assert.True(rig.Ads.HandleClick(rig.Ads.CloseButtonRect.Center));
        Assert.False(rig.Ads.IsShowingFullscreen);
        Assert.Equal(requestsBefore + 1, rig.Ads.interRequestTimes);
        // The same point as before, now with no ad on screen: HandleClick returns false and leaves
        // the press to the game.
        Assert.False(rig.Ads.HandleClick(new Vector2(100, 300)));
        Assert.Empty(AdErrors);
    }

    [Fact]
    public void Repeated_banner_requests_reach_the_network_once_and_an_early_banner_appears_when_loaded()
    {
        var rig = ReadyRig();
        rig.Ads.ShowBanner();
        rig.Ads.ShowBanner();
        // IsShowing holds what the game asked for, IsBannerVisible what the network displays; they
        // differ until the banner has loaded.
        Assert.True(rig.Ads.IsShowing);
        Assert.False(rig.Network.IsBannerVisible);

        rig.RunUntil(() => rig.Network.IsBannerVisible);
        Assert.Equal(AdOverlayKind.Banner, rig.Network.Showing);
        UiRect banner = rig.Network.BannerRect;
        Assert.Equal(0f, banner.Y);
        Assert.Equal(360f, banner.Center.X);
        Assert.Equal(Rgba.Clear, rig.Network.BannerBackground);

        // This third show repeats the current state and is not passed on, and neither is the
        // second hide. Only the show after the hide reaches the network, giving two shows and one
        // hide in the trace.
        rig.Ads.ShowBanner();
        rig.Ads.HideBanner();
        rig.Ads.HideBanner();
        Assert.False(rig.Network.IsBannerVisible);
        rig.Ads.ShowBanner();
        Assert.Equal(2, rig.CountAd("banner_show", "banner"));
        Assert.Equal(1, rig.CountAd("banner_hide", "banner"));
        Assert.True(rig.Network.IsBannerVisible);
    }
}
