using System.Collections;
using System.Numerics;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Platform;

namespace Beatweight.Services;

/// <summary>
/// The game's one route to ads: the bottom banner, interstitials and rewarded videos. Once the ad
/// network reports that it started, the three formats come up one after the other,
/// <see cref="waitTime"/> seconds apart; each then keeps one ad loading or loaded, and a failed
/// load is tried again after 2, 4, 8, 16, 32 and then 64 seconds until one succeeds. Every step is
/// reported to analytics.
/// </summary>
public sealed class AdManager : TaskRunner
{
    // Stand-in account values for the built-in network; a real deployment sets its own.
    private const string DefaultSdkKey = "bwlocaladnetwork0000000000000000000000000000000000000000000000000000000000000000000001";
    private const string DefaultBannerUnit = "ba00000000000001";
    private const string DefaultRewardedUnit = "4e00000000000001";
    private const string DefaultInterstitialUnit = "1e00000000000001";
    private const string DefaultAttributionToken = "bwlocal00001";

    private static readonly WorldLocal<AdManager?> instanceOfWorld = new(static () => null);

    public static AdManager? Instance
    {
        get => instanceOfWorld.Value;
        private set => instanceOfWorld.Value = value;
    }

    /// <summary>The ad network; whoever draws the ads reads what it shows.</summary>
    public AdNetwork Network { get; private set; } = null!;

    public string sdkKey { get; private set; } = string.Empty;

    public string bannerID { get; private set; } = string.Empty;

    public string rewardID { get; private set; } = string.Empty;

    public string interID { get; private set; } = string.Empty;

    /// <summary>Seconds between bringing up the banner, the videos and the interstitials.</summary>
    public float waitTime { get; set; } = 3f;

    public OnHandleRewardCallBack? rewardCallBack { get; private set; }

    /// <summary>The banner is meant to be on screen.</summary>
    public bool IsShowing { get; private set; }

    public int retryInter { get; private set; }

    public int interRequestTimes { get; private set; }

    public PlacementType interPlacementType { get; private set; } = PlacementType.settlement;

    public int retryReward { get; private set; }

    public int requestTimes { get; private set; }

    public PlacementType rewardPlaceType { get; private set; } = PlacementType.settlement;

    public UnlockType lockType { get; private set; } = UnlockType.revive;

    /// <summary>An interstitial or a video covers the game: clicks must not reach the game.</summary>
    public bool IsShowingFullscreen => Network.IsShowingFullscreen;

    /// <summary>A full-screen ad shows or was closed this frame: the game takes none of this frame's input.</summary>
    public bool TakesInput => Network.TakesInput;

    /// <summary>The full-screen ad's close button, in canvas units (720 × 1560, y up).</summary>
    public UiRect CloseButtonRect => Network.CloseButtonRect;

    /// <summary>The close button of the full-screen ad was pressed.</summary>
    public void PressClose() => Network.PressClose();

    /// <summary>Routes a press at a canvas point to the ads; false when it belongs to the game.</summary>
    public bool HandleClick(Vector2 canvasPoint) => Network.HandleClick(canvasPoint);

    public void ShowBanner()
    {
        if (IsShowing)
            return;
        IsShowing = true;
        Network.ShowBanner(bannerID);
    }

    public void HideBanner()
    {
        if (!IsShowing)
            return;
        IsShowing = false;
        Network.HideBanner(bannerID);
    }

    /// <summary>Shows an interstitial when one is ready; when none is, nothing happens.</summary>
    public void ShowInterstitial(PlacementType placementType)
    {
        interPlacementType = placementType;
        Analytics?.LoginEvent("ad_inter_shouldshow", "placement", placementType.ToString());
        if (Network.IsInterstitialReady(interID))
            Network.ShowInterstitial(interID);
    }

    /// <summary>
    /// Shows a rewarded video for a purpose; <paramref name="callBack"/> is paid when it grants its
    /// reward (a missing one keeps the one registered before). With no video ready the caller hears
    /// nothing back.
    /// </summary>
    public void RegisterRewardCallBack(PlacementType placementType, UnlockType unlockType, OnHandleRewardCallBack? callBack)
    {
        if (callBack is not null)
            rewardCallBack = callBack;
        rewardPlaceType = placementType;
        lockType = unlockType;
        Analytics?.LoginEvent("ad_reward_click", RewardParams());
        if (Network.IsRewardedAdReady(rewardID))
            Network.ShowRewardedAd(rewardID);
        else
            Log.Error("the reward is not ready");
    }

    /// <summary>Shows a rewarded video if one is ready, without reporting it.</summary>
    public void ShowReward()
    {
        if (Network.IsRewardedAdReady(rewardID))
            Network.ShowRewardedAd(rewardID);
    }

    protected override void Awake()
    {
        Instance = this;
        sdkKey = GameSettings.Get("Ads:SdkKey", DefaultSdkKey);
        bannerID = GameSettings.Get("Ads:BannerUnit", DefaultBannerUnit);
        rewardID = GameSettings.Get("Ads:RewardedUnit", DefaultRewardedUnit);
        interID = GameSettings.Get("Ads:InterstitialUnit", DefaultInterstitialUnit);
        Network = AdNetwork.FromSettings();
    }

    protected override void Start() => InitMediation();

    protected override void Update() => Network.Tick();

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    private static AnalyticsManager? Analytics => AnalyticsManager.Instance;

    private void InitMediation()
    {
        Network.SdkInitialized += OnSdkInitialized;
        Network.SetSdkKey(sdkKey);
        Network.InitializeSdk();
    }

    private void OnSdkInitialized()
    {
        Analytics?.LoginEvent("ad_mediation_init_success", "ad_mediation_init_success", "1");
        StartTask(StartInitializeAD());
        InitAttribution();
    }

    private IEnumerator StartInitializeAD()
    {
        InitializeBannerAds();
        yield return new WaitForSeconds(waitTime);
        InitializeRewardedAds();
        yield return new WaitForSeconds(waitTime);
        InitializeInterstitialAds();
    }

    private void InitAttribution() =>
        Attribution.Start(GameSettings.Get("Attribution:AppToken", DefaultAttributionToken), Attribution.Production);

    private void InitializeBannerAds()
    {
        Network.CreateBanner(bannerID, BannerPosition.BottomCenter);
        Network.SetBannerBackgroundColor(bannerID, Rgba.Clear);
        Network.BannerLoaded += OnBannerAdLoadedEvent;
        Network.BannerLoadFailed += OnBannerAdLoadFailedEvent;
        Network.BannerClicked += OnBannerAdClickedEvent;
        Network.BannerRevenuePaid += OnBannerAdRevenuePaidEvent;
        Network.BannerExpanded += OnBannerAdExpandedEvent;
        Network.BannerCollapsed += OnBannerAdCollapsedEvent;
    }

    private void InitializeRewardedAds()
    {
        Network.RewardedLoaded += OnRewardedAdLoadedEvent;
        Network.RewardedLoadFailed += OnRewardedAdLoadFailedEvent;
        Network.RewardedDisplayed += OnRewardedAdDisplayedEvent;
        Network.RewardedDisplayFailed += OnRewardedAdFailedToDisplayEvent;
        Network.RewardedClicked += OnRewardedAdClickedEvent;
        Network.RewardedHidden += OnRewardedAdHiddenEvent;
        Network.RewardedReceivedReward += OnRewardedAdReceivedRewardEvent;
        Network.RewardedRevenuePaid += OnRewardedAdRevenuePaidEvent;
        LoadRewardedAd();
        Analytics?.LoginEvent("ad_reward_request_1st", "retry", 1);
    }

    private void InitializeInterstitialAds()
    {
        Network.InterstitialLoaded += OnInterstitialLoadedEvent;
        Network.InterstitialLoadFailed += OnInterstitialLoadFailedEvent;
        Network.InterstitialDisplayed += OnInterstitialDisplayedEvent;
        Network.InterstitialDisplayFailed += OnInterstitialAdFailedToDisplayEvent;
        Network.InterstitialClicked += OnInterstitialClickedEvent;
        Network.InterstitialHidden += OnInterstitialHiddenEvent;
        LoadInterstitial();
        Analytics?.LoginEvent("ad_inter_request_1st", "ad_inter_request_1st", 1);
    }

    private void LoadInterstitial()
    {
        interRequestTimes++;
        Analytics?.LoginEvent("ad_inter_request", "ad_inter_request", interRequestTimes);
        Network.LoadInterstitial(interID);
    }

    private void LoadRewardedAd()
    {
        requestTimes++;
        Analytics?.LoginEvent("ad_reward_request", "ad_reward_request", requestTimes);
        Network.LoadRewardedAd(rewardID);
    }

    /// <summary>Seconds before the next try after this many failures in a row: 2, 4, 8, 16, 32, then 64.</summary>
    internal static float RetryDelay(int failures) => MathF.Pow(2f, Math.Min(6, failures));

    private List<AnalyticsParam> RewardParams() =>
    [
        new AnalyticsParam("reward_type", lockType.ToString(), 0),
        new AnalyticsParam("placement", rewardPlaceType.ToString(), 0),
    ];

    // The banner's events need no answer.
    private void OnBannerAdLoadedEvent(string adUnitId, AdInfo adInfo) { }

    private void OnBannerAdLoadFailedEvent(string adUnitId, AdError error) { }

    private void OnBannerAdClickedEvent(string adUnitId, AdInfo adInfo) { }

    private void OnBannerAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) { }

    private void OnBannerAdExpandedEvent(string adUnitId, AdInfo adInfo) { }

    private void OnBannerAdCollapsedEvent(string adUnitId, AdInfo adInfo) { }

    private void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Analytics?.LoginEvent("ad_inter_request_success", "ad_inter_request_success", string.Empty);
        retryInter = 0;
    }

    private void OnInterstitialLoadFailedEvent(string adUnitId, AdError error)
    {
        bool first = retryInter == 0;
        retryInter++;
        if (first)
            Analytics?.LoginEvent("ad_inter_request_1st_fail", "error_message", error.Message);
        Analytics?.LoginEvent("ad_inter_request_fail", "error_message", error.Message);
        Invoke(LoadInterstitial, RetryDelay(retryInter));
    }

    private void OnInterstitialDisplayedEvent(string adUnitId, AdInfo adInfo) =>
        Analytics?.LoginEvent("ad_inter_show_success", "placement", interPlacementType.ToString());

    private void OnInterstitialAdFailedToDisplayEvent(string adUnitId, AdError error, AdInfo adInfo) => LoadInterstitial();

    private void OnInterstitialClickedEvent(string adUnitId, AdInfo adInfo) { }

    private void OnInterstitialHiddenEvent(string adUnitId, AdInfo adInfo) => LoadInterstitial();

    private void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Analytics?.LoginEvent("ad_reward_request_success", "ad_reward_request_success", string.Empty);
        retryReward = 0;
    }

    private void OnRewardedAdLoadFailedEvent(string adUnitId, AdError error)
    {
        Log.Error(error.Message);
        bool first = retryReward == 0;
        retryReward++;
        if (first)
            Analytics?.LoginEvent("ad_reward_request_1st_fail", "error_message", error.Message);
        Analytics?.LoginEvent("ad_reward_request_fail", "error_message", error.Message);
        Log.Error(error.Message);
        Invoke(LoadRewardedAd, RetryDelay(retryReward));
    }

    private void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo) =>
        Analytics?.LoginEvent("ad_reward_show", RewardParams());

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdError error, AdInfo adInfo) => LoadRewardedAd();

    private void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo) => Log.Error("123");

    private void OnRewardedAdHiddenEvent(string adUnitId, AdInfo adInfo) => LoadRewardedAd();

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        rewardCallBack?.Invoke();
        Analytics?.LoginEvent("ad_reward_given", RewardParams());
    }

    private void OnRewardedAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) { }
}
