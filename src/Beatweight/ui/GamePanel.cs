using System.Globalization;
using System.Numerics;
using Beatweight.Core;
using Beatweight.Data;
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.Rules;
using Beatweight.Services;

namespace Beatweight.UI;

/// <summary>
/// The home and in-game view: one template with two groups. "Ready" is the song's home screen (name,
/// song list and settings buttons, the ready dialog and the start area with its guide hand); "Game"
/// is the run's display (score, weight in kilograms, progress bar with stars, praise pop-up, and the
/// success dialog or failure picture at the end). The gold shows in both.
/// </summary>
public sealed class GamePanel : BasePanel
{
    public const float HandTravelX = 180f;
    public const float PulseScale = 1.5f;
    public const float PulseSeconds = 0.1f;
    public const float TipSeconds = 0.1f;
    public const float EndSeconds = 1f;
    public const float FailScale = 0.9f;

    private const string Atlas = "Game";

    // The weight text and the band's mark: green while a finish there would win, yellow outside.
    private static readonly Rgba WinColor = new(124, 242, 154);
    private static readonly Rgba OutColor = new(255, 213, 74);

    private readonly List<UiImage> starArr = [];
    private readonly Action resetScore;
    private readonly Action resetMoney;
    private readonly Action resetWeight;
    private readonly Action resetTip;

    private Transform? readyTrans;
    private Transform? gameTrans;
    private UiButton? songBtn;
    private UiButton? settingBtn;
    private UiButton? startBtn;
    private UiImage? handleImage;
    private UiText? songName;
    private Transform? readyDialogTrans;
    private UiText? moneyText;
    private UiText? scoreText;
    private UiText? weightText;
    private UiImage? sliderImage;
    private Transform? tipTrans;
    private UiImage? goodImage;
    private Transform? dialogTrans;
    private Transform? failTrans;
    private UiText? failWhyText;
    private RectTransform? bandWin;
    private RectTransform? bandLow;
    private RectTransform? bandHigh;
    private RectTransform? bandMark;
    private UiImage? bandMarkImage;

    // The numbers shown, so a text is only rebuilt when its number moves.
    private int shownScore = int.MinValue;
    private int shownMoney = int.MinValue;
    private int shownWeight = int.MinValue;
    private int shownStars = -1;
    private int shownBandWeight = int.MinValue;

    public GamePanel()
    {
        resetScore = () => ResetScale(scoreText);
        resetMoney = () => ResetScale(moneyText);
        resetWeight = () => ResetScale(weightText);
        resetTip = () =>
        {
            if (tipTrans is not null)
                tipTrans.LocalScale = Vector3.One;
        };
    }

    /// <summary>The progress stars, in child order.</summary>
    public IReadOnlyList<UiImage> StarArr => starArr;

    public override void OnOpenPanel()
    {
        base.OnOpenPanel();
        SetScale(failTrans, 0f);
        SetScale(dialogTrans, 0f);
        if (sliderImage is not null)
            sliderImage.FillAmount = 0f;
        RefreshStarCount(0);
        AdManager.Instance?.ShowBanner();
        SetReadyDialogState(true);
        SetMoneyText(UserDataCtrl.Instance.AllGold);
    }

    /// <summary>Shows the ready group (true) or the game group (false), with the score back at 0.</summary>
    public void SetStartState(bool state)
    {
        readyTrans?.GameObject.SetActive(state);
        gameTrans?.GameObject.SetActive(!state);
        SetScoreText(0);
    }

    /// <summary>Shows or hides the ready dialog and, with it, the song list button.</summary>
    public void SetReadyDialogState(bool state)
    {
        SetScale(readyDialogTrans, state ? 1f : 0f);
        songBtn?.GameObject.SetActive(state);
    }

    public void RefreshSongName(string curSongName)
    {
        if (songName is not null)
            songName.Text = curSongName;
        SetScale(tipTrans, 0f);
        SetMoneyText(UserDataCtrl.Instance.AllGold);
    }

    /// <summary>The played fraction of the song on the bar; the praise goes away near the end; the stars follow the run's count.</summary>
    public void RefreshSlider(float progress)
    {
        if (sliderImage is not null)
            sliderImage.FillAmount = progress;
        if (progress >= 0.98f)
            SetScale(tipTrans, 0f);
        // Every frame of a run brings a progress; the stars are only looked up when their count moves.
        int stars = PlayerManager.Instance.StarCount;
        if (stars != shownStars)
            RefreshStarCount(stars);
    }

    /// <summary>Lights the first <paramref name="count"/> stars and greys the rest.</summary>
    public void RefreshStarCount(int count)
    {
        shownStars = count;
        for (int i = 0; i < starArr.Count; i++)
            GameTools.SetSprite(starArr[i], AtlasManager.Instance.LoadSprite(Atlas, i < count ? "cj_st" : "cj_st_hui"));
    }

    public void RefreshSocre(int score)
    {
        SetScoreText(score);
        Pulse(scoreText, resetScore);
    }

    public void RefreshMoeny()
    {
        SetMoneyText(UserDataCtrl.Instance.AllGold);
        Pulse(moneyText, resetMoney);
    }

    /// <summary>Shows the weight as kilograms ("48KG") and pulses it.</summary>
    public void RefreshWeight(int weight)
    {
        if (weightText is not null && weight != shownWeight)
        {
            shownWeight = weight;
            weightText.Text = weight.ToString(CultureInfo.InvariantCulture) + "KG";
        }
        Pulse(weightText, resetWeight);
    }

    /// <summary>
    /// Where a weight stands on the band's scale, from 0 at the thinnest living weight to 1 at the
    /// heaviest, measured in the kilograms shown (without their rounding, so the band's edges are exact).
    /// </summary>
    public static float BandFraction(int weight)
    {
        float low = ExactKilograms(RunLimits.LightestWeight);
        float high = ExactKilograms(RunLimits.HeaviestWeight);
        return Math.Clamp((ExactKilograms(weight) - low) / (high - low), 0f, 1f);
    }

    /// <summary>The kilograms of a weight before the display truncates them: 50 + w / 2 from 0 up, 50 + w / 4 below.</summary>
    public static float ExactKilograms(int weight) => weight >= 0 ? 50f + (weight / 2f) : 50f + (weight / 4f);

    /// <summary>Why a finish at this weight was lost (two lines), or nothing when it was won.</summary>
    public static string LostLine(int weight)
    {
        if (RunLimits.IsWonWeight(weight))
            return string.Empty;
        string low = RunLimits.Kilograms(RunLimits.WonLightest).ToString(CultureInfo.InvariantCulture);
        string high = RunLimits.Kilograms(RunLimits.WonHeaviest).ToString(CultureInfo.InvariantCulture);
        string kg = ExactKilograms(weight).ToString("0.#", CultureInfo.InvariantCulture);
        string what = weight > RunLimits.WonHeaviest ? "Too heavy to win: " : "Too light to win: ";
        return what + kg + " KG\nFinish between " + low + " and " + high + " KG";
    }

    /// <summary>Moves the band's mark to the weight and colours it and the weight text by whether a finish there wins.</summary>
    public void RefreshBand(int weight)
    {
        if (weight == shownBandWeight)
            return;
        shownBandWeight = weight;
        Rgba color = RunLimits.IsWonWeight(weight) ? WinColor : OutColor;
        if (weightText is not null)
            weightText.Color = color;
        if (bandMarkImage is not null)
            bandMarkImage.Color = color;
        if (bandMark is not null)
        {
            float at = BandFraction(weight);
            bandMark.AnchorMin = new Vector2(at, 0.5f);
            bandMark.AnchorMax = new Vector2(at, 0.5f);
        }
    }

    /// <summary>Pops the praise up from nothing: 3 "cj_ex", 2 "cj_perfect", anything else "cj_good".</summary>
    public void RefreshTipImage(int spriteIndex)
    {
        if (tipTrans is null)
            return;
        tipTrans.LocalScale = Vector3.Zero;
        Tween.Kill(tipTrans);
        string name = spriteIndex switch
        {
            3 => "cj_ex",
            2 => "cj_perfect",
            _ => "cj_good",
        };
        GameTools.SetSprite(goodImage, AtlasManager.Instance.LoadSprite(Atlas, name));
        goodImage?.SetNativeSize();
        Tween.Scale(tipTrans, 1f, TipSeconds).OnComplete(resetTip);
    }

    /// <summary>The end of the run: the success dialog grows in, or the failure picture (to 0.9) with why the finish was lost.</summary>
    public void OnHandleEnd(bool state)
    {
        if (state && dialogTrans is not null)
        {
            Tween.Scale(dialogTrans, 1f, EndSeconds);
        }
        else if (!state && failTrans is not null)
        {
            if (failWhyText is not null)
                failWhyText.Text = LostLine(PlayerManager.Instance.playerWeight);
            Tween.Scale(failTrans, FailScale, EndSeconds);
        }
    }

    /// <summary>Collects the children of "StarTrans", in order, all unlit.</summary>
    public void InitStarArr()
    {
        CollectChildImages(gameTrans?.Find("StarTrans"), starArr);
        RefreshStarCount(0);
    }

    /// <summary>The guide hand slides to x 180 and back, for as long as the game runs.</summary>
    public void PlayHandleAnimation()
    {
        if (handleImage is null)
            return;
        Tween.MoveLocalX(handleImage.Transform, HandTravelX, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnAwaken()
    {
        readyTrans = FindElement<RectTransform>("Anchor/Ready")?.Transform;
        gameTrans = FindElement<RectTransform>("Anchor/Game")?.Transform;
        songBtn = FindElement<UiButton>("Anchor/Ready/SongBtn");
        settingBtn = FindElement<UiButton>("Anchor/Ready/SettingBtn");
        UiButton? quitBtn = FindElement<UiButton>("Anchor/Ready/QuitBtn");
        if (quitBtn is not null)
            quitBtn.OnClick += OnHandleQuitBtn;
        startBtn = FindElement<UiButton>("Anchor/Ready/GuideBG");
        DefaultFocus = startBtn;
        handleImage = FindElement<UiImage>("Anchor/Ready/GuideBG/Handle");
        songName = FindElement<UiText>("Anchor/Ready/SongName/Text");
        readyDialogTrans = FindElement<RectTransform>("Anchor/Ready/Dialog")?.Transform;
        moneyText = FindElement<UiText>("Anchor/Money/Text");
        scoreText = FindElement<UiText>("Anchor/Game/Score");
        weightText = FindElement<UiText>("Anchor/Game/WeightBG/Text");
        sliderImage = FindElement<UiImage>("Anchor/Game/Slider/Image");
        tipTrans = FindElement<RectTransform>("Anchor/Game/TipImage")?.Transform;
        goodImage = FindElement<UiImage>("Anchor/Game/TipImage/good");
        dialogTrans = FindElement<RectTransform>("Anchor/Game/Dialog")?.Transform;
        failTrans = FindElement<RectTransform>("Anchor/Game/Fail")?.Transform;
        failWhyText = FindElement<UiText>("Anchor/Game/Fail/Why/Text");
        bandWin = FindElement<RectTransform>("Anchor/Game/WeightBG/Band/Win");
        bandLow = FindElement<RectTransform>("Anchor/Game/WeightBG/Band/Low");
        bandHigh = FindElement<RectTransform>("Anchor/Game/WeightBG/Band/High");
        bandMark = FindElement<RectTransform>("Anchor/Game/WeightBG/Band/Mark");
        bandMarkImage = FindElement<UiImage>("Anchor/Game/WeightBG/Band/Mark");
        PlaceBand();
        InitStarArr();
        if (startBtn is not null)
            startBtn.OnClick += OnHandleStartBtn;
        if (settingBtn is not null)
            settingBtn.OnClick += OnHandleSettingBtn;
        if (songBtn is not null)
            songBtn.OnClick += OnHandleSongBtn;
        PlayHandleAnimation();
        MessageManager.AddListener<bool>(MessageNames.End, OnHandleEnd);
    }

    // The winning band and its two labels, from the run's limits.
    private void PlaceBand()
    {
        float low = BandFraction(RunLimits.WonLightest);
        float high = BandFraction(RunLimits.WonHeaviest);
        if (bandWin is not null)
        {
            bandWin.AnchorMin = new Vector2(low, 0f);
            bandWin.AnchorMax = new Vector2(high, 1f);
        }
        SetBandLabel(bandLow, low, RunLimits.WonLightest);
        SetBandLabel(bandHigh, high, RunLimits.WonHeaviest);
        RefreshBand(RunLimits.StartWeight);
    }

    private static void SetBandLabel(RectTransform? label, float at, int weight)
    {
        if (label is null)
            return;
        label.AnchorMin = new Vector2(at, 0f);
        label.AnchorMax = new Vector2(at, 0f);
        if (label.GameObject.GetComponent<UiText>() is UiText text)
            text.Text = RunLimits.Kilograms(weight).ToString(CultureInfo.InvariantCulture);
    }

    private static void SetScale(Transform? trans, float scale)
    {
        if (trans is not null)
            trans.LocalScale = new Vector3(scale);
    }

    private static void ResetScale(UiText? text)
    {
        if (text is not null)
            text.Transform.LocalScale = Vector3.One;
    }

    // A new pulse runs beside one still going; whichever ends sets the scale back to one.
    private static void Pulse(UiText? text, Action reset)
    {
        if (text is not null)
            Tween.Scale(text.Transform, PulseScale, PulseSeconds).OnComplete(reset);
    }

    private void SetScoreText(int score)
    {
        if (scoreText is null || score == shownScore)
            return;
        shownScore = score;
        scoreText.Text = score.ToString(CultureInfo.InvariantCulture);
    }

    private void SetMoneyText(int gold)
    {
        if (moneyText is null || gold == shownMoney)
            return;
        shownMoney = gold;
        moneyText.Text = gold.ToString(CultureInfo.InvariantCulture);
    }

    private void OnHandleSongBtn() => SendBtnClickMessage(PanelBtnType.GamePanel_SongBtn);

    private void OnHandleSettingBtn() => SendBtnClickMessage(PanelBtnType.GamePanel_SettingBtn);

    private void OnHandleQuitBtn() => SendBtnClickMessage(PanelBtnType.GamePanel_QuitBtn);

    private void OnHandleStartBtn()
    {
        AdManager.Instance?.HideBanner();
        SendBtnClickMessage(PanelBtnType.GamePanel_StartBtn);
        SetStartState(false);
    }
}
