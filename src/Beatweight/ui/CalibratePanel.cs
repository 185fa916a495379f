using System.Globalization;
using Beatweight.Engine;

namespace Beatweight.UI;

/// <summary>
/// The calibration view: the instructions, a ring that flashes on each click with the count-in and
/// then the beat's number in it, the taps so far, the result, AGAIN, SEE + HEAR and the close
/// button; in the see-and-hear step the ring with &lt; and &gt; beside it, the video offset and SAVE.
/// </summary>
public sealed class CalibratePanel : BasePanel
{
    private static readonly string[] counts = BuildCounts();

    private UiText? beatText;
    private UiImage? pulseImage;
    private UiText? tapsText;
    private UiText? resultText;
    private UiButton? againBtn;
    private UiButton? seeBtn;
    private UiButton? saveBtn;
    private UiButton? earlierBtn;
    private UiButton? laterBtn;
    private UiText? infoText;
    private string tapInfo = string.Empty;
    private PanelTick? tick;
    private int shownCount = int.MinValue;
    private int shownTaps = -1;

    /// <summary>The logic's frame tick; runs while the screen is shown.</summary>
    public Action? Tick
    {
        set
        {
            if (tick is not null)
                tick.Tick = value;
        }
    }

    /// <summary>Ready for a try: no count, no taps, no result, no AGAIN.</summary>
    public void ShowStart()
    {
        shownCount = int.MinValue;
        ShowCount(-1);
        ShowTaps(0);
        SetText(resultText, string.Empty);
        SetText(infoText, tapInfo);
        againBtn?.GameObject.SetActive(false);
        ShowSeeButtons(seeing: false, chosen: false);
        TakesSides = false;
        Flash(0f);
    }

    /// <summary>The see-and-hear step: the ring with &lt; and &gt;, the offset tried, SAVE; left and right are the screen's own.</summary>
    public void ShowSeeing()
    {
        shownCount = int.MinValue;
        ShowCount(-1);
        shownTaps = -1;
        SetText(infoText, SeeInfo);
        SetText(resultText, string.Empty);
        againBtn?.GameObject.SetActive(false);
        ShowSeeButtons(seeing: true, chosen: false);
        TakesSides = true;
        DefaultFocus = saveBtn;
        UiFocus.Set(saveBtn);
        Flash(0f);
    }

    /// <summary>The video offset being tried, as the screen writes it.</summary>
    public void ShowVideoOffset(string text) => SetText(tapsText, text);

    // The see-and-hear step's instructions.
    private const string SeeInfo = "Press < or > (or left, right)\nuntil flash and click are one";

    private void ShowSeeButtons(bool seeing, bool chosen)
    {
        seeBtn?.GameObject.SetActive(chosen);
        saveBtn?.GameObject.SetActive(seeing);
        earlierBtn?.GameObject.SetActive(seeing);
        laterBtn?.GameObject.SetActive(seeing);
    }

    /// <summary>
    /// Shows where the track is: <paramref name="click"/> counts the clicks from 0 (the count-in first);
    /// before the first, nothing; the count-in counts down, then the beats go "1 / 16" and on.
    /// </summary>
    public void ShowCount(int click)
    {
        if (click == shownCount)
            return;
        shownCount = click;
        SetText(beatText, click < 0 || click >= counts.Length ? string.Empty : counts[click]);
    }

    /// <summary>The ring's flash, 1 on the click and fading to 0.</summary>
    public void Flash(float amount)
    {
        if (pulseImage is null)
            return;
        float a = Math.Clamp(amount, 0f, 1f);
        var color = new Rgba((byte)(127 + 128 * a), (byte)(200 + 55 * a), 255, (byte)(150 + 105 * a));
        if (pulseImage.Color != color)
            pulseImage.Color = color;
    }

    public void ShowTaps(int taps)
    {
        if (taps == shownTaps)
            return;
        shownTaps = taps;
        SetText(tapsText, taps == 0 ? string.Empty : "Taps: " + taps.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The result's lines, and AGAIN.</summary>
    public void ShowResult(string text, bool good)
    {
        SetText(resultText, text);
        if (resultText is not null)
            resultText.Color = good ? new Rgba(43, 120, 60) : new Rgba(190, 60, 60);
        SetText(infoText, tapInfo);
        againBtn?.GameObject.SetActive(true);
        ShowSeeButtons(seeing: false, chosen: true);
        TakesSides = false;
        DefaultFocus = againBtn;
    }

    /// <summary>Whether a press at this canvas point is a tap: anywhere but on one of the screen's buttons.</summary>
    public bool IsTapAt(System.Numerics.Vector2 canvasPoint)
    {
        UiGraphic? hit = UiEventSystem.Raycast(canvasPoint);
        if (hit is null || panelTrans is null)
            return false;
        for (Transform? t = hit.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<UiButton>() is not null)
                return false;
            if (t == panelTrans)
                return true;
        }
        return false;
    }

    protected override void OnAwaken()
    {
        beatText = FindElement<UiText>("Anchor/Pulse/Beat");
        pulseImage = FindElement<UiImage>("Anchor/Pulse");
        tapsText = FindElement<UiText>("Anchor/Taps");
        resultText = FindElement<UiText>("Anchor/Result");
        againBtn = FindElement<UiButton>("Anchor/AgainBtn");
        seeBtn = FindElement<UiButton>("Anchor/SeeBtn");
        saveBtn = FindElement<UiButton>("Anchor/SaveBtn");
        earlierBtn = FindElement<UiButton>("Anchor/EarlierBtn");
        laterBtn = FindElement<UiButton>("Anchor/LaterBtn");
        infoText = FindElement<UiText>("Anchor/Info");
        tapInfo = infoText?.Text ?? string.Empty;
        DefaultFocus = againBtn;
        BackButton = FindElement<UiButton>("Anchor/CloseBtn");
        tick = panelObj?.AddComponent<PanelTick>();
        if (BackButton is not null)
            BackButton.OnClick += () => SendBtnClickMessage(PanelBtnType.CalibratePanel_CloseBtn);
        if (againBtn is not null)
            againBtn.OnClick += () => SendBtnClickMessage(PanelBtnType.CalibratePanel_AgainBtn);
        if (seeBtn is not null)
            seeBtn.OnClick += () => SendBtnClickMessage(PanelBtnType.CalibratePanel_SeeBtn);
        if (saveBtn is not null)
            saveBtn.OnClick += () => SendBtnClickMessage(PanelBtnType.CalibratePanel_SaveBtn);
        if (earlierBtn is not null)
            earlierBtn.OnClick += () => SendBtnClickMessage(PanelBtnType.CalibratePanel_EarlierBtn);
        if (laterBtn is not null)
            laterBtn.OnClick += () => SendBtnClickMessage(PanelBtnType.CalibratePanel_LaterBtn);
    }

    private static void SetText(UiText? text, string value)
    {
        if (text is not null && text.Text != value)
            text.Text = value;
    }

    // Made once: the count changes a few times a second and its text need not be built each time.
    private static string[] BuildCounts()
    {
        int countIn = Core.CalibrationTrack.CountIn;
        int beats = Core.CalibrationTrack.Beats;
        var texts = new string[countIn + beats];
        for (int i = 0; i < countIn; i++)
            texts[i] = (countIn - i).ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < beats; i++)
            texts[countIn + i] = (i + 1).ToString(CultureInfo.InvariantCulture) + " / " + beats.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
