using System.Globalization;
using Beatweight.Engine;

namespace Beatweight.UI;

/// <summary>The download tip's view: "Loading..." with the percentage, and a bar that fills from 0 to 1.</summary>
public sealed class TipPanel : BasePanel
{
    public const string LoadingText = "Loading...";

    private UiText? tipText;
    private UiImage? foreImage;
    private float shownProgress = float.NaN;

    public override void OnOpenPanel()
    {
        base.OnOpenPanel();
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
        if (tipText is not null && pro != shownProgress)
        {
            shownProgress = pro;
            tipText.Text = LoadingText + (pro * 100f).ToString("f1", CultureInfo.CurrentCulture);
        }
    }

    protected override void OnAwaken()
    {
        tipText = FindElement<UiText>("Anchor/BGImage/Text");
        foreImage = FindElement<UiImage>("Anchor/BGImage/SliderImage");
    }
}
