using System.Globalization;
using System.Numerics;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Platform;
using Beatweight.Services;
using static Beatweight.UI.AdOverlayParts;

namespace Beatweight.UI;

/// <summary>
/// Draws what the ad network shows, over every screen, on a canvas of its own above the three UI
/// layers: the banner strip, a full-screen interstitial with its close button, and a rewarded
/// video with its countdown and progress. While a full-screen ad is up it covers the whole canvas
/// and catches every press, so the game below gets none; every press on an ad (the banner, the
/// ad itself, the close button) goes to <see cref="AdManager.HandleClick"/>, which decides what it
/// was. With the setting Debug:ShowAd (banner, interstitial or rewarded) the overlay shows that ad
/// once it has loaded, for looking at it.
/// </summary>
public sealed class AdOverlay : Component
{
    public const string ObjectName = "AdLayer";

    /// <summary>Above the three layers of screens.</summary>
    public const int SortOrder = 100;

    /// <summary>
    /// An odd count leaves one bar exactly in the middle of the screen panel. BuildRewarded reads
    /// one colour per bar, so its colour list must grow with this number.
    /// </summary>
    private const int BarCount = 9;

    private static readonly Rgba Navy = Rgba.FromHex("#2B2F55");
    private static readonly Rgba White = Rgba.White;
    private static readonly Rgba Pale = Rgba.FromHex("#C9CCF0");

    private readonly RectTransform[] bars = new RectTransform[BarCount];
    private RectTransform banner = null!;
    private GameObject fullscreen = null!;
    private UiButton closeButton = null!;
    private GameObject interstitial = null!;
    private GameObject rewarded = null!;
    private Transform rays = null!;
    private UiText countdown = null!;
    private UiText caption = null!;
    private UiImage progress = null!;
    /// <summary>
    /// The count and earned state last written to the labels. -1 differs from any count of zero or
    /// more, so the first video refresh writes both texts.
    /// </summary>
    private int shownSeconds = -1;
    private bool shownEarned;
    /// <summary>
    /// The debug ad still waiting to be shown, or null when there is none. It is used up by the
    /// first showing.
    /// </summary>
    private string? pendingAd;

    /// <summary>The full-screen ad's part of the overlay, while one shows; the keys' focus stays in it.</summary>
    public Transform? FullscreenRoot => fullscreen is { ActiveSelf: true } ? fullscreen.Transform : null;

    /// <summary>The full-screen ad's close button.</summary>
    public UiButton? CloseButton => closeButton;

    /// <summary>The overlay's object with its canvas, under the UI root.</summary>
    public static AdOverlay Create(Transform uiRoot)
    {
        var obj = new GameObject(ObjectName, uiRoot) { Layer = Camera.UiLayer };
        obj.AddComponent<RectTransform>().Stretch();
        obj.AddComponent<Canvas>().SortOrder = SortOrder;
        return obj.AddComponent<AdOverlay>();
    }

    // Built on the first frame rather than at scene load: nothing of the game is made before it starts.
    protected override void Start()
    {
        string kind = GameSettings.GetChoice("Debug:ShowAd", string.Empty, "banner", "interstitial", "rewarded");
        // With the setting absent the choice is the empty string, kept as null so that
        // ShowPendingAd leaves at its first test.
        pendingAd = kind.Length > 0 ? kind : null;
        BuildBanner();
        BuildFullscreen();
        // Only the two top objects are hidden here. The interstitial and rewarded bodies keep
        // their own active flags until LateUpdate picks between them.
        banner.GameObject.SetActive(false);
        fullscreen.SetActive(false);
    }

    // After the ads' own frame tick and the pointer's pass, so the frame drawn shows the ad as it stands now.
    protected override void LateUpdate()
    {
        AdManager? ads = AdManager.Instance;
        AdNetwork? network = ads?.Network;
        // The manager's Instance is null before its Awake and again after it is destroyed, so
        // anything still drawn is taken down. A pending debug ad survives this return and waits
        // for a manager.
        if (ads is null || network is null)
        {
            SetActive(banner.GameObject, false);
            SetActive(fullscreen, false);
            return;
        }
        // Runs before Showing is read, so a debug ad that the network puts up at once is drawn in
        // this same frame.
        ShowPendingAd(ads, network);
        AdOverlayKind showing = network.Showing;
        bool isFullscreen = showing is AdOverlayKind.Interstitial or AdOverlayKind.RewardedVideo;
        SetActive(fullscreen, isFullscreen);
        SetActive(interstitial, showing == AdOverlayKind.Interstitial);
        SetActive(rewarded, showing == AdOverlayKind.RewardedVideo);
        // A full-screen ad hides the strip without touching the network's banner state, so the
        // strip returns by itself once that ad closes if the network still calls it visible.
        bool bannerShown = !isFullscreen && network.IsBannerVisible;
        SetActive(banner.GameObject, bannerShown);
        if (bannerShown)
        {
            UiRect r = network.BannerRect;
            // The strip is anchored at the zero corner, so the rectangle's Min serves directly as
            // its position.
            banner.AnchoredPosition = r.Min;
            banner.SizeDelta = r.Size;
        }
        float t = Time.RealTimeSinceStartup;
        // At 12 degrees a second the rays take 30 seconds for a full turn.
        if (showing == AdOverlayKind.Interstitial)
            rays.LocalEulerAngles = new Vector3(0f, 0f, t * 12f);
        else if (showing == AdOverlayKind.RewardedVideo)
            RefreshVideo(network, t);
    }

    private void RefreshVideo(AdNetwork network, float t)
    {
        int seconds = network.RewardSecondsLeftShown;
        bool earned = network.IsRewardEarned;
        if (seconds != shownSeconds || earned != shownEarned)
        {
            shownSeconds = seconds;
            shownEarned = earned;
            countdown.Text = earned ? "Reward earned!" : "Reward in " + seconds.ToString(CultureInfo.InvariantCulture);
            caption.Text = earned ? "Your reward is in!\nPress Enter to go back to the game" : "Watch to the end to earn your reward\nClosing early forfeits it";
        }
        float length = network.VideoSeconds;
        progress.FillAmount = earned ? 1f : 1f - (network.RewardSecondsLeft / length);
        // The equaliser dances while the video plays and rests once it has paid.
        for (int i = 0; i < BarCount; i++)
        {
            float wave = earned ? 0.3f : 0.55f + (0.45f * MathF.Sin((t * (3.1f + (0.37f * i))) + (i * 1.7f)));
            Vector2 size = bars[i].SizeDelta;
            bars[i].SizeDelta = new Vector2(size.X, 40f + (200f * wave));
        }
    }

    private static void ShowPendingAdNow(AdManager ads, string kind)
    {
        switch (kind)
        {
            case "banner":
                ads.ShowBanner();
                break;
            case "interstitial":
                // Goes through the normal route, so this debug ad is also reported to analytics,
                // under the settlement placement.
                ads.ShowInterstitial(PlacementType.settlement);
                break;
            // Only "rewarded" gets here, since ShowPendingAd treats an unknown kind as not ready.
            // ShowReward registers no callback, so the video pays whichever one was registered
            // earlier, if any.
            default:
                ads.ShowReward();
                break;
        }
    }

    private void ShowPendingAd(AdManager ads, AdNetwork network)
    {
        if (pendingAd is null)
            return;
        // The banner is not waited for, while the other two are asked about each frame until
        // loaded. With the default waitTime the first video request goes out about 3 seconds after
        // the network starts, and the first interstitial request about 6.
        bool ready = pendingAd switch
        {
            "banner" => true,
            "interstitial" => network.IsInterstitialReady(ads.interID),
            "rewarded" => network.IsRewardedAdReady(ads.rewardID),
            _ => false,
        };
        if (!ready)
            return;
        string kind = pendingAd;
        // Cleared so the ad is shown once. AdManager loads a new ad whenever one is hidden, so a
        // kind left here would bring up another after each close.
        pendingAd = null;
        ShowPendingAdNow(ads, kind);
    }

    private static void SetActive(GameObject obj, bool active)
    {
        if (obj.ActiveSelf != active)
            obj.SetActive(active);
    }

    // Every press on an ad goes to the network, which tells the close button from the ad.
    private static void OnPress() => AdManager.Instance?.HandleClick(Canvas.ViewToCanvas(Input.PointerPosition));

    private static void OnClose() => AdManager.Instance?.PressClose();

    private void BuildBanner()
    {
        banner = Box(Transform, "Banner", Vector2.Zero, new Vector2(AdNetwork.BannerWidth, AdNetwork.BannerHeight), Vector2.Zero, Vector2.Zero);
        Image(banner, "panel_dark", White, catchesPointer: true);
        banner.GameObject.AddComponent<UiButton>().OnClick += OnPress;
        Transform b = banner.Transform;
        RectTransform badge = Box(b, "Badge", new Vector2(0f, 1f), new Vector2(50f, 30f), new Vector2(16f, -14f), new Vector2(0f, 1f));
        Image(badge, null, Rgba.FromHex("#FFC93C"));
        Text(Box(badge.Transform, "Text", Centre, new Vector2(50f, 30f), Vector2.Zero), "AD", 20f, Navy);
        Image(Box(b, "Icon", new Vector2(0f, 0.5f), new Vector2(64f, 64f), new Vector2(110f, -4f)), "icon_music", White);
        Text(Box(b, "Title", new Vector2(0f, 0.5f), new Vector2(330f, 40f), new Vector2(156f, 16f), new Vector2(0f, 0.5f)),
            "Beatweight Plus", 30f, White, TextAlign.MiddleLeft);
        Text(Box(b, "Line", new Vector2(0f, 0.5f), new Vector2(330f, 30f), new Vector2(156f, -20f), new Vector2(0f, 0.5f)),
            "Every song, no waiting", 24f, Pale, TextAlign.MiddleLeft);
        RectTransform get = Box(b, "Get", new Vector2(1f, 0.5f), new Vector2(124f, 68f), new Vector2(-78f, 0f));
        Image(get, "btn_green", White);
        Text(Box(get.Transform, "Text", Centre, new Vector2(124f, 68f), new Vector2(0f, 3f)), "GET", 30f, White);
    }

    private void BuildFullscreen()
    {
        RectTransform root = Fill(Transform, "Fullscreen");
        fullscreen = root.GameObject;
        // The whole canvas takes the pointer: nothing below can be pressed while the ad is up.
        Image(root, null, Rgba.FromHex("#0B0E1E"), catchesPointer: true);
        root.GameObject.AddComponent<UiButton>().OnClick += OnPress;
        BuildInterstitial(root.Transform);
        BuildRewarded(root.Transform);
        UiRect close = AdNetwork.CloseButton;
        RectTransform closeBtn = Box(root.Transform, "CloseBtn", Vector2.Zero, close.Size, close.Min, Vector2.Zero);
        Image(closeBtn, "btn_close", White, catchesPointer: true);
        // The close button closes however it is pressed: by the pointer, or by the keys through the focus.
        closeButton = closeBtn.GameObject.AddComponent<UiButton>();
        closeButton.OnClick += OnClose;
    }

    private void BuildInterstitial(Transform parent)
    {
        RectTransform root = Fill(parent, "Interstitial");
        interstitial = root.GameObject;
        Image(root, null, Rgba.FromHex("#3B2A8C"));
        Transform t = root.Transform;
        RectTransform raysRect = Box(t, "Rays", Centre, new Vector2(1100f, 1100f), new Vector2(0f, 160f));
        Image(raysRect, "rays", Rgba.FromHex("#FFFFFF38"));
        rays = raysRect.Transform;
        Text(Box(t, "Sponsored", new Vector2(0f, 1f), new Vector2(400f, 40f), new Vector2(36f, -64f), new Vector2(0f, 0.5f)),
            "SPONSORED", 26f, Rgba.FromHex("#FFFFFFB0"), TextAlign.MiddleLeft);
        RectTransform card = Box(t, "Card", Centre, new Vector2(600f, 780f), new Vector2(0f, 20f));
        Image(card, "dialog", White);
        Transform c = card.Transform;
        Image(Box(c, "Trophy", Centre, new Vector2(192f, 208f), new Vector2(0f, 200f)), "trophy", White);
        Text(Box(c, "Title", Centre, new Vector2(540f, 80f), new Vector2(0f, 30f)), "TUNE TOWER", 66f, Navy);
        Text(Box(c, "Tagline", Centre, new Vector2(540f, 110f), new Vector2(0f, -70f)), "Stack the beats.\nClimb the charts.", 34f, Rgba.FromHex("#6A7094"));
        RectTransform play = Box(c, "Play", Centre, new Vector2(420f, 124f), new Vector2(0f, -250f));
        Image(play, "btn_green", White);
        Text(Box(play.Transform, "Text", Centre, new Vector2(420f, 124f), new Vector2(0f, 5f)), "PLAY FREE", 46f, White);
        Text(Box(t, "Hint", new Vector2(0.5f, 0f), new Vector2(640f, 40f), new Vector2(0f, 150f)),
            "Press Enter or the cross to go back", 26f, Rgba.FromHex("#FFFFFFB0"));
    }

    private void BuildRewarded(Transform parent)
    {
        RectTransform root = Fill(parent, "Rewarded");
        rewarded = root.GameObject;
        Image(root, null, Rgba.FromHex("#171B3D"));
        Transform t = root.Transform;
        RectTransform pill = Box(t, "Countdown", new Vector2(0f, 1f), new Vector2(300f, 76f), new Vector2(30f, -26f), new Vector2(0f, 1f));
        Image(pill, "panel_dark", White);
        // RefreshVideo replaces this text in the same LateUpdate that first shows the video.
        countdown = Text(Box(pill.Transform, "Text", Centre, new Vector2(300f, 76f), Vector2.Zero), "Reward in", 32f, White);
        Text(Box(t, "Title", Centre, new Vector2(660f, 60f), new Vector2(0f, 420f)), "BEATWEIGHT BEATS", 44f, White);
        RectTransform screen = Box(t, "Screen", Centre, new Vector2(680f, 440f), new Vector2(0f, 110f));
        Image(screen, "panel", Rgba.FromHex("#5B47C8"));
        // Mirrored around the white middle bar. Fewer entries than BarCount would make the loop
        // below fail on its index.
        Rgba[] colours =
        [
            Rgba.FromHex("#FF6FA8"), Rgba.FromHex("#FFC93C"), Rgba.FromHex("#47D18C"), Rgba.FromHex("#5FB8FF"), Rgba.FromHex("#FFFFFF"),
            Rgba.FromHex("#5FB8FF"), Rgba.FromHex("#47D18C"), Rgba.FromHex("#FFC93C"), Rgba.FromHex("#FF6FA8"),
        ];
        for (int i = 0; i < BarCount; i++)
        {
            // Centres the row: bars 0, 4 and 8 land at -248, 0 and 248. A 62 step with 44 wide
            // bars leaves gaps of 18.
            float x = (i - ((BarCount - 1) / 2f)) * 62f;
            // Anchored by the bottom edge, so height changes in RefreshVideo grow the bar upwards
            // from a fixed base line.
            bars[i] = Box(screen.Transform, "Bar" + i.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 0f), new Vector2(44f, 120f), new Vector2(x, 56f), new Vector2(0.5f, 0f));
            Image(bars[i], "panel", colours[i]);
        }
        Image(Box(t, "Track", Centre, new Vector2(500f, 40f), new Vector2(0f, -170f)), "bar_track_full", White);
        // Shares the track's centre and is smaller by 10 units at each end and 6 above and below,
        // so the track shows as a rim.
        progress = Image(Box(t, "Progress", Centre, new Vector2(480f, 28f), new Vector2(0f, -170f)), "bar_fill_full", White);
        progress.FillMethod = FillMethod.Horizontal;
        progress.FillAmount = 0f;
        caption = Text(Box(t, "Caption", Centre, new Vector2(660f, 90f), new Vector2(0f, -270f)), string.Empty, 30f, Pale);
        caption.LineSpacing = 1.35f;
    }
}
