using System.Numerics;
using Beatweight.Core;
using Beatweight.Engine;

namespace Beatweight.Platform;

/// <summary>
/// The desktop build's own ad network, in place of a phone's ad mediation SDK: a banner strip,
/// full-screen interstitials with a close button and rewarded videos with a countdown that pays
/// at its end. Loads take <see cref="LoadLatencySeconds"/> and succeed at <see cref="FillRate"/>,
/// so failures and the game's back-off can be seen. Everything runs on the frame thread: the owner
/// calls <see cref="Tick"/> once a frame and every event is raised from there or from the call
/// that caused it. Time is the engine's real time, so the headless host drives it exactly.
/// What is on screen is exposed for whoever draws it; all rectangles are in canvas units
/// (720 × 1560, origin bottom left, y up).
/// </summary>
public sealed class AdNetwork
{
    /// <summary>How long a banner that found no ad waits before it tries again.</summary>
    public const float BannerRetrySeconds = 10f;

    public const float BannerWidth = 640f;
    public const float BannerHeight = 100f;

    /// <summary>The close button of a full-screen ad: top right, clear of the corner.</summary>
    public static readonly UiRect CloseButton = new(AppConstant.ResolutionWidth - 108f, AppConstant.ResolutionHeight - 108f, 88f, 88f);

    private const string NetworkName = "beatweight-local";

    // Longer than this is no test of patience but a network that never answers.
    private const float MaxSettingSeconds = 3600f;

    private readonly List<Unit> units = [];
    private readonly Random random;
    private string sdkKey = string.Empty;
    private bool initialising;
    private float initDueAt;
    private Unit? banner;
    private Unit? fullscreen;
    private int closedOnFrame = -1;
    private float videoEndsAt;
    private bool rewardGranted;
    private float fillRate = 1f;

    /// <param name="fillRate">Share of loads that find an ad, 0 to 1.</param>
    /// <param name="loadLatencySeconds">Seconds from a load (or the start-up) to its result.</param>
    /// <param name="videoSeconds">Length of a rewarded video.</param>
    /// <param name="seed">Seed of the fill draws; none for a fresh one each run.</param>
    public AdNetwork(float fillRate, float loadLatencySeconds, float videoSeconds, int? seed)
    {
        FillRate = fillRate;
        LoadLatencySeconds = float.IsFinite(loadLatencySeconds) ? Math.Max(0f, loadLatencySeconds) : 1f;
        VideoSeconds = float.IsFinite(videoSeconds) && videoSeconds > 0f ? videoSeconds : 5f;
        random = seed is int value ? new Random(value) : new Random();
    }

    /// <summary>The start-up has completed.</summary>
    public event Action? SdkInitialized;

    public event Action<string, AdInfo>? BannerLoaded;
    public event Action<string, AdError>? BannerLoadFailed;
    public event Action<string, AdInfo>? BannerClicked;
    public event Action<string, AdInfo>? BannerRevenuePaid;
    public event Action<string, AdInfo>? BannerExpanded;
    public event Action<string, AdInfo>? BannerCollapsed;

    public event Action<string, AdInfo>? InterstitialLoaded;
    public event Action<string, AdError>? InterstitialLoadFailed;
    public event Action<string, AdInfo>? InterstitialDisplayed;
    public event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;
    public event Action<string, AdInfo>? InterstitialClicked;
    public event Action<string, AdInfo>? InterstitialHidden;

    public event Action<string, AdInfo>? RewardedLoaded;
    public event Action<string, AdError>? RewardedLoadFailed;
    public event Action<string, AdInfo>? RewardedDisplayed;
    public event Action<string, AdError, AdInfo>? RewardedDisplayFailed;
    public event Action<string, AdInfo>? RewardedClicked;
    public event Action<string, AdInfo>? RewardedHidden;
    public event Action<string, AdReward, AdInfo>? RewardedReceivedReward;
    public event Action<string, AdInfo>? RewardedRevenuePaid;

    /// <summary>Share of loads that find an ad, 0 to 1; may be changed while the game runs.</summary>
    public float FillRate
    {
        get => fillRate;
        set => fillRate = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public float LoadLatencySeconds { get; }

    public float VideoSeconds { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>What is on screen now.</summary>
    public AdOverlayKind Showing =>
        fullscreen is not null ? (fullscreen.Format == AdFormat.Rewarded ? AdOverlayKind.RewardedVideo : AdOverlayKind.Interstitial)
        : IsBannerVisible ? AdOverlayKind.Banner
        : AdOverlayKind.None;

    /// <summary>An interstitial or a video covers the game: the game below must get no clicks.</summary>
    public bool IsShowingFullscreen => fullscreen is not null;

    /// <summary>
    /// A full-screen ad shows, or was closed on this frame: the game below takes none of this
    /// frame's input, so the key or click that closed the ad does nothing more.
    /// </summary>
    public bool TakesInput => fullscreen is not null || closedOnFrame == Time.FrameCount;

    /// <summary>
    /// The keys and pad may close the full-screen ad: an interstitial at once, a video once it has
    /// paid (a stray key must not throw a reward away; the cross still closes it early).
    /// </summary>
    public bool KeysMayClose => fullscreen is not null && (fullscreen.Format != AdFormat.Rewarded || rewardGranted);

    /// <summary>The banner was created, asked to show, and has an ad.</summary>
    public bool IsBannerVisible => banner is { ShowWanted: true, State: UnitState.Ready };

    /// <summary>Where the banner stands.</summary>
    public UiRect BannerRect => banner?.Position == BannerPosition.TopCenter
        ? new UiRect((AppConstant.ResolutionWidth - BannerWidth) / 2f, AppConstant.ResolutionHeight - BannerHeight, BannerWidth, BannerHeight)
        : new UiRect((AppConstant.ResolutionWidth - BannerWidth) / 2f, 0f, BannerWidth, BannerHeight);

    /// <summary>The colour behind the banner's ad.</summary>
    public Rgba BannerBackground => banner?.Background ?? Rgba.Clear;

    /// <summary>The full-screen ad's close button, while one shows.</summary>
    public UiRect CloseButtonRect => CloseButton;

    /// <summary>Seconds left before the video pays (0 when no video shows or it has paid).</summary>
    public float RewardSecondsLeft => fullscreen?.Format == AdFormat.Rewarded && !rewardGranted
        ? Math.Max(0f, videoEndsAt - Now)
        : 0f;

    /// <summary>The countdown as the whole seconds a player reads; redraw its text only when this changes.</summary>
    public int RewardSecondsLeftShown => (int)MathF.Ceiling(RewardSecondsLeft);

    /// <summary>The video on screen has paid; closing it now loses nothing.</summary>
    public bool IsRewardEarned => fullscreen?.Format == AdFormat.Rewarded && rewardGranted;

    private static float Now => Time.RealTimeSinceStartup;

    public static AdNetwork FromSettings()
    {
        // Its own seed when given, else the run's, so one Game:Seed repeats a whole run.
        return new AdNetwork(
            GameSettings.GetFloat("Ads:FillRate", 1f, min: 0f, max: 1f),
            GameSettings.GetFloat("Ads:LoadLatencySeconds", 1f, min: 0f, max: MaxSettingSeconds),
            GameSettings.GetFloat("Ads:VideoSeconds", 5f, min: 0.1f, max: MaxSettingSeconds),
            GameSettings.GetOptionalInt("Ads:Seed", used: "the game's seed") ?? GameSettings.Seed);
    }

    public void SetSdkKey(string key) => sdkKey = key ?? string.Empty;

    /// <summary>Starts the network; <see cref="SdkInitialized"/> follows after the load latency.</summary>
    public void InitializeSdk()
    {
        if (IsInitialized || initialising)
            return;
        if (sdkKey.Length == 0)
        {
            Log.Error("the ad network has no SDK key and stays off");
            return;
        }
        initialising = true;
        initDueAt = Now + LoadLatencySeconds;
    }

    /// <summary>One step: start-up, finished loads, the video's countdown.</summary>
    public void Tick()
    {
        float now = Now;
        if (initialising && now >= initDueAt)
        {
            initialising = false;
            IsInitialized = true;
            Log.Info("ad network initialised");
            TraceAd("initialised", null, null);
            SdkInitialized?.Invoke();
        }
        // Handlers may load or create units; a unit added now is looked at next frame.
        int count = units.Count;
        for (int i = 0; i < count; i++)
        {
            Unit unit = units[i];
            if (unit.State == UnitState.Loading && now >= unit.DueAt)
                Resolve(unit, now);
        }
        if (fullscreen is { Format: AdFormat.Rewarded } video && !rewardGranted && now >= videoEndsAt)
        {
            rewardGranted = true;
            TraceAd("reward", AdFormat.Rewarded, null);
            RewardedReceivedReward?.Invoke(video.Id, AdReward.Default, video.Info);
        }
    }

    public void CreateBanner(string adUnit, BannerPosition position)
    {
        Unit unit = GetUnit(adUnit, AdFormat.Banner);
        banner = unit;
        if (unit.Created)
            return;
        unit.Created = true;
        unit.Position = position;
        StartLoad(unit);
    }

    public void SetBannerBackgroundColor(string adUnit, Rgba color) => GetUnit(adUnit, AdFormat.Banner).Background = color;

    /// <summary>Shows the banner; one shown before it was created or loaded appears once it has an ad.</summary>
    public void ShowBanner(string adUnit)
    {
        Unit unit = GetUnit(adUnit, AdFormat.Banner);
        unit.ShowWanted = true;
        TraceAd("banner_show", AdFormat.Banner, null);
        ReportBannerRevenue(unit);
    }

    public void HideBanner(string adUnit)
    {
        GetUnit(adUnit, AdFormat.Banner).ShowWanted = false;
        TraceAd("banner_hide", AdFormat.Banner, null);
    }

    public void LoadInterstitial(string adUnit) => StartLoad(GetUnit(adUnit, AdFormat.Interstitial));

    public bool IsInterstitialReady(string adUnit) => IsReady(adUnit, AdFormat.Interstitial);

    /// <summary>Shows the loaded interstitial; <paramref name="placement"/> and <paramref name="customData"/> are only reported back.</summary>
    public void ShowInterstitial(string adUnit, string? placement = null, string? customData = null) =>
        Show(GetUnit(adUnit, AdFormat.Interstitial));

    public void LoadRewardedAd(string adUnit) => StartLoad(GetUnit(adUnit, AdFormat.Rewarded));

    public bool IsRewardedAdReady(string adUnit) => IsReady(adUnit, AdFormat.Rewarded);

    public void ShowRewardedAd(string adUnit, string? placement = null, string? customData = null) =>
        Show(GetUnit(adUnit, AdFormat.Rewarded));

    /// <summary>The close button of the full-screen ad was pressed. A video closed before its countdown ends pays nothing.</summary>
    public void PressClose()
    {
        Unit? shown = fullscreen;
        if (shown is null)
            return;
        fullscreen = null;
        closedOnFrame = Time.FrameCount;
        shown.State = UnitState.Empty;
        if (Trace.Enabled)
            Trace.Write("ad", ("what", "closed"), ("format", FormatName(shown.Format)), ("rewarded", shown.Format == AdFormat.Rewarded && rewardGranted));
        if (shown.Format == AdFormat.Rewarded)
            RewardedHidden?.Invoke(shown.Id, shown.Info);
        else
            InterstitialHidden?.Invoke(shown.Id, shown.Info);
    }

    /// <summary>The full-screen ad itself (not its close button) was pressed.</summary>
    public void PressAd()
    {
        Unit? shown = fullscreen;
        if (shown is null)
            return;
        TraceAd("clicked", shown.Format, null);
        if (shown.Format == AdFormat.Rewarded)
            RewardedClicked?.Invoke(shown.Id, shown.Info);
        else
            InterstitialClicked?.Invoke(shown.Id, shown.Info);
    }

    /// <summary>The banner was pressed: it opens its page and closes it again at once on the desktop.</summary>
    public void PressBanner()
    {
        Unit? shown = banner;
        if (shown is null || !IsBannerVisible)
            return;
        TraceAd("clicked", AdFormat.Banner, null);
        BannerClicked?.Invoke(shown.Id, shown.Info);
        BannerExpanded?.Invoke(shown.Id, shown.Info);
        BannerCollapsed?.Invoke(shown.Id, shown.Info);
    }

    /// <summary>
    /// Routes a press at a canvas point: a full-screen ad takes every press (its close button or
    /// the ad), the banner takes presses on itself. False when the press belongs to the game.
    /// </summary>
    public bool HandleClick(Vector2 canvasPoint)
    {
        if (fullscreen is not null)
        {
            if (CloseButton.Contains(canvasPoint))
                PressClose();
            else
                PressAd();
            return true;
        }
        if (IsBannerVisible && BannerRect.Contains(canvasPoint))
        {
            PressBanner();
            return true;
        }
        return false;
    }

    private bool IsReady(string adUnit, AdFormat format)
    {
        if (!IsInitialized)
            return false;
        for (int i = 0; i < units.Count; i++)
        {
            if (units[i].Format == format && units[i].Id == adUnit)
                return units[i].State == UnitState.Ready;
        }
        return false;
    }

    private Unit GetUnit(string adUnit, AdFormat format)
    {
        for (int i = 0; i < units.Count; i++)
        {
            if (units[i].Format == format && units[i].Id == adUnit)
                return units[i];
        }
        var unit = new Unit(adUnit ?? string.Empty, format, new AdInfo(adUnit ?? string.Empty, format, NetworkName, 0.001));
        units.Add(unit);
        return unit;
    }

    // One ad per unit at a time: a unit already loading, loaded or on screen keeps what it has.
    private void StartLoad(Unit unit)
    {
        if (unit.State != UnitState.Empty)
            return;
        unit.State = UnitState.Loading;
        unit.DueAt = Now + LoadLatencySeconds;
        TraceAd("load", unit.Format, null);
    }

    private void Resolve(Unit unit, float now)
    {
        AdError? error = !IsInitialized ? AdError.NotInitialised
            : random.NextDouble() < FillRate ? null
            : AdError.NoFill;
        if (error is null)
        {
            unit.State = UnitState.Ready;
            TraceAd("loaded", unit.Format, null);
            switch (unit.Format)
            {
                case AdFormat.Banner:
                    BannerLoaded?.Invoke(unit.Id, unit.Info);
                    ReportBannerRevenue(unit);
                    break;
                case AdFormat.Interstitial:
                    InterstitialLoaded?.Invoke(unit.Id, unit.Info);
                    break;
                default:
                    RewardedLoaded?.Invoke(unit.Id, unit.Info);
                    break;
            }
            return;
        }
        unit.State = UnitState.Empty;
        TraceAd("failed", unit.Format, error.Message);
        switch (unit.Format)
        {
            case AdFormat.Banner:
                // A banner keeps trying by itself, as banners do.
                unit.State = UnitState.Loading;
                unit.DueAt = now + BannerRetrySeconds + LoadLatencySeconds;
                BannerLoadFailed?.Invoke(unit.Id, error);
                break;
            case AdFormat.Interstitial:
                InterstitialLoadFailed?.Invoke(unit.Id, error);
                break;
            default:
                RewardedLoadFailed?.Invoke(unit.Id, error);
                break;
        }
    }

    private void Show(Unit unit)
    {
        AdError? error = !IsInitialized || unit.State != UnitState.Ready ? AdError.NotReady
            : fullscreen is not null ? AdError.AlreadyShowing
            : null;
        if (error is not null)
        {
            TraceAd("display_failed", unit.Format, error.Message);
            if (unit.Format == AdFormat.Rewarded)
                RewardedDisplayFailed?.Invoke(unit.Id, error, unit.Info);
            else
                InterstitialDisplayFailed?.Invoke(unit.Id, error, unit.Info);
            return;
        }
        unit.State = UnitState.Showing;
        fullscreen = unit;
        TraceAd("shown", unit.Format, null);
        if (unit.Format == AdFormat.Rewarded)
        {
            rewardGranted = false;
            videoEndsAt = Now + VideoSeconds;
            RewardedDisplayed?.Invoke(unit.Id, unit.Info);
            RewardedRevenuePaid?.Invoke(unit.Id, unit.Info);
        }
        else
        {
            InterstitialDisplayed?.Invoke(unit.Id, unit.Info);
        }
    }

    // A banner earns once per ad it shows.
    private void ReportBannerRevenue(Unit unit)
    {
        if (unit != banner || !IsBannerVisible || unit.RevenueReported)
            return;
        unit.RevenueReported = true;
        TraceAd("banner_shown", AdFormat.Banner, null);
        BannerRevenuePaid?.Invoke(unit.Id, unit.Info);
    }

    private static string FormatName(AdFormat format) => format switch
    {
        AdFormat.Banner => "banner",
        AdFormat.Interstitial => "interstitial",
        _ => "rewarded",
    };

    private static void TraceAd(string what, AdFormat? format, string? error)
    {
        if (!Trace.Enabled)
            return;
        if (format is null)
            Trace.Write("ad", ("what", what));
        else if (error is null)
            Trace.Write("ad", ("what", what), ("format", FormatName(format.Value)));
        else
            Trace.Write("ad", ("what", what), ("format", FormatName(format.Value)), ("error", error));
    }

    private enum UnitState
    {
        Empty,
        Loading,
        Ready,
        Showing,
    }

    private sealed class Unit(string id, AdFormat format, AdInfo info)
    {
        public string Id { get; } = id;

        public AdFormat Format { get; } = format;

        public AdInfo Info { get; } = info;

        public UnitState State { get; set; }

        public float DueAt { get; set; }

        public bool Created { get; set; }

        public bool ShowWanted { get; set; }

        public bool RevenueReported { get; set; }

        public BannerPosition Position { get; set; }

        public Rgba Background { get; set; } = Rgba.Clear;
    }
}
