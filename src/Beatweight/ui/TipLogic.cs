using Beatweight.Core;

namespace Beatweight.UI;

/// <summary>The download tip: shown while a song's music is made ready, following the download's progress.</summary>
public sealed class TipLogic : BaseLogic
{
    public const string ProgressMessage = DownloadTip.ProgressMessage;

    private TipPanel? tipPanel;

    protected override void SetLogicBtnType() => btnType = PanelBtnType.TipPanel;

    // Subscribed once, for the life of the game: progress that comes while the tip is hidden still lands.
    protected override void OnAwaken() => MessageManager.AddListener<float>(ProgressMessage, OnHandleProgress);

    protected override void RegisterPanel() => tipPanel = uiPanel as TipPanel;

    protected override void OnHandleCallBack(PanelBtnType panelBtnType)
    {
    }

    private void OnHandleProgress(float pro) => tipPanel?.RefreshDownProgress(pro);
}
