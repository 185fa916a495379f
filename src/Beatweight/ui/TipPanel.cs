using System.Globalization;
using System.Text;
using Beatweight.Engine;

namespace Beatweight.UI;

/// <summary>
/// The download tip's view: "Loading..." with the percentage, and a bar that fills from 0 to 1;
/// after a failed download, "Download failed", why, and RETRY and BACK in place of the bar. Esc and
/// the pad's B press BACK while the failure shows; before that the tip cannot be closed.
/// </summary>
public sealed class TipPanel : BasePanel
{
    public const string LoadingText = "Loading...";
    public const string FailedText = "Download failed";

    // The reason's lines, at its size, fit the dialog at about this many letters.
    private const int ReasonLine = 34;
    private const int ReasonLines = 3;

    private UiText? tipText;
    private UiImage? foreImage;
    private GameObject? sliderBg;
    private GameObject? failureObj;
    private UiText? reasonText;
    private UiButton? retryBtn;
    private UiButton? backBtn;
    private float shownProgress = float.NaN;

    /// <summary>Whether the failure, with its buttons, is what the tip shows.</summary>
    public bool ShowsFailure => failureObj is { ActiveSelf: true };

    public override void OnOpenPanel()
    {
        base.OnOpenPanel();
        ShowLoading();
        if (foreImage is not null)
            foreImage.FillAmount = 0f;
        if (tipText is not null)
            tipText.Text = LoadingText;
        shownProgress = float.NaN;
    }

    /// <summary>Shows a progress of 0 to 1: the bar's fill, and the percentage with one decimal after "Loading...".</summary>
    public void RefreshDownProgress(float pro)
    {
        if (foreImage is not null)
            foreImage.FillAmount = pro;
        // A download reports every frame; the text is only rebuilt when the number moves.
        if (tipText is not null && pro != shownProgress && !ShowsFailure)
        {
            shownProgress = pro;
            tipText.Text = LoadingText + (pro * 100f).ToString("f1", CultureInfo.CurrentCulture);
        }
    }

    /// <summary>"Download failed", the reason, and RETRY (focused) and BACK in place of the bar.</summary>
    public void ShowFailure(string reason)
    {
        if (tipText is not null)
            tipText.Text = FailedText;
        if (reasonText is not null)
            reasonText.Text = Wrap(reason);
        foreImage?.GameObject.SetActive(false);
        sliderBg?.SetActive(false);
        failureObj?.SetActive(true);
        BackButton = backBtn;
        DefaultFocus = retryBtn;
        UiFocus.Set(retryBtn);
    }

    protected override void OnAwaken()
    {
        tipText = FindElement<UiText>("Anchor/BGImage/Text");
        foreImage = FindElement<UiImage>("Anchor/BGImage/SliderImage");
        sliderBg = FindElement<UiImage>("Anchor/BGImage/SliderBG")?.GameObject;
        failureObj = FindElement<RectTransform>("Anchor/Failure")?.GameObject;
        reasonText = FindElement<UiText>("Anchor/Failure/Reason");
        retryBtn = FindElement<UiButton>("Anchor/Failure/RetryBtn");
        backBtn = FindElement<UiButton>("Anchor/Failure/BackBtn");
        if (retryBtn is not null)
            retryBtn.OnClick += OnHandleRetryBtn;
        if (backBtn is not null)
            backBtn.OnClick += OnHandleBackBtn;
    }

    private void ShowLoading()
    {
        failureObj?.SetActive(false);
        foreImage?.GameObject.SetActive(true);
        sliderBg?.SetActive(true);
        BackButton = null;
        DefaultFocus = null;
    }

    private void OnHandleRetryBtn() => SendBtnClickMessage(PanelBtnType.TipPanel_RetryBtn);

    private void OnHandleBackBtn() => SendBtnClickMessage(PanelBtnType.TipPanel_BackBtn);

    // The reason as a sentence, broken between words into lines that fit the dialog.
    internal static string Wrap(string reason)
    {
        string text = reason.Trim();
        if (text.Length > 0)
            text = char.ToUpperInvariant(text[0]) + text[1..];
        var lines = new StringBuilder();
        int lineStart = 0;
        int count = 1;
        foreach (string word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int lineLength = lines.Length - lineStart;
            if (lineLength > 0 && lineLength + 1 + word.Length > ReasonLine)
            {
                if (count == ReasonLines)
                {
                    lines.Append('…');
                    break;
                }
                lines.Append('\n');
                lineStart = lines.Length;
                count++;
            }
            else if (lineLength > 0)
            {
                lines.Append(' ');
            }
            lines.Append(word);
        }
        return lines.ToString();
    }
}
