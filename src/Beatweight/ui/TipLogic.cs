using Beatweight.Audio;
using Beatweight.Core;
using Beatweight.Gameplay;

namespace Beatweight.UI;

/// <summary>
/// The download tip: shown while a song's music is made ready, following the download's progress.
/// A failed download leaves it open with the reason: RETRY readies the song again, BACK readies
/// the last song that played and opens the song list over it.
/// </summary>
public sealed class TipLogic : BaseLogic
{
    public const string ProgressMessage = DownloadTip.ProgressMessage;

    /// <summary>A download of the song being readied failed; the argument is why.</summary>
    public const string FailMessage = DownloadTip.FailMessage;

    /// <summary>The song BACK readies when no song has played yet.</summary>
    public const int HomeSong = 1001;

    private TipPanel? tipPanel;

    protected override void SetLogicBtnType() => btnType = PanelBtnType.TipPanel;

    // Subscribed once, for the life of the game: progress that comes while the tip is hidden still lands.
    protected override void OnAwaken()
    {
        MessageManager.AddListener<float>(ProgressMessage, OnHandleProgress);
        MessageManager.AddListener<string>(FailMessage, OnHandleFail);
    }

    protected override void RegisterPanel() => tipPanel = uiPanel as TipPanel;

    protected override void OnHandleCallBack(PanelBtnType panelBtnType)
    {
        switch (panelBtnType)
        {
            case PanelBtnType.TipPanel_RetryBtn:
                UIPanelManager.Instance.ClosePanel(PanelType.TipPanel);
                PlayerManager.Instance.GameReady(PlayerManager.Instance.ToPalyMp3ID);
                break;
            case PanelBtnType.TipPanel_BackBtn:
                UIPanelManager.Instance.ClosePanel(PanelType.TipPanel);
                int played = NativeAudioMgr.Instance.LastReadySong;
                PlayerManager.Instance.GameReady(played != 0 ? played : HomeSong);
                UIPanelManager.Instance.OpenPanel(PanelType.SongPanel);
                break;
        }
    }

    private void OnHandleProgress(float pro) => tipPanel?.RefreshDownProgress(pro);

    private void OnHandleFail(string reason)
    {
        UIPanelManager.Instance.OpenPanel(PanelType.TipPanel);
        tipPanel?.ShowFailure(reason);
    }
}
