using System.Globalization;
using Beatweight.Engine;

namespace Beatweight.UI;

/// <summary>
/// The calibration view: the instructions, a ring that flashes on each click with the count-in and
/// then the beat's number in it, the taps so far, the result, AGAIN and the close button.
/// </summary>
public sealed class CalibratePanel : BasePanel
{
    private static readonly string[] counts = BuildCounts();

    private UiText? beatText;
    private UiImage? pulseImage;
    private UiText? tapsText;
    private UiText? resultText;
    private UiButton? againBtn;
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
        againBtn?.GameObject.SetActive(false);
        Flash(0f);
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
        againBtn?.GameObject.SetActive(true);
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
        DefaultFocus = againBtn;
        BackButton = FindElement<UiButton>("Anchor/CloseBtn");
        tick = panelObj?.AddComponent<PanelTick>();
        if (BackButton is not null)
            BackButton.OnClick += () => SendBtnClickMessage(PanelBtnType.CalibratePanel_CloseBtn);
        if (againBtn is not null)
            againBtn.OnClick += () => SendBtnClickMessage(PanelBtnType.CalibratePanel_AgainBtn);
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
