using Beatweight.Core;
using Beatweight.Data;
using Beatweight.Gameplay;
using Beatweight.Services;

namespace Beatweight.UI;

/// <summary>
/// The revive screen: five seconds to watch a video and carry on, or the song starts again. Every
/// second retry, counted in the save so it survives a restart, asks for an interstitial.
/// </summary>
public sealed class DiedLogic : BaseLogic
{
    public const float CountSeconds = 5f;

    /// <summary>The scale of the countdown arithmetic.</summary>
    public readonly int TEN = 10;

    private DiedPanel? diedPanel;
    private Timer? countTimer;

    /// <summary>The digit shown after that many seconds of the countdown: 5 in the first second, 0 at the end.</summary>
    public int DigitAt(float curTime) => (int)CountSeconds - ((int)(curTime * TEN) / TEN);

    public override void OpenPanel()
    {
        base.OpenPanel();
        AnalyticsManager.Instance?.LoginEvent("revival_enter", "songname", PlayerManager.Instance.PlayingSongName);
        countTimer = Timer.Register(CountSeconds, OnTimeDone, OnHandleTime, false, false);
        // Entered a second time on purpose: the countdown ticks twice a frame (the circle turns 2° a
        // frame), and its end still runs once, as the first end cancels it.
        TimerManager.Instance.RegisterTimer(countTimer);
        diedPanel?.RefreshTipImage();
        AdManager.Instance?.ShowBanner();
        // A replay whose run was revived here is revived again, without the video.
        if (PlayerManager.Instance.Watching is not null)
            Timer.Register(WatchReviveDelay, OnWatchRevive);
    }

    /// <summary>Seconds a replay's death shows before it is revived as it was.</summary>
    public const float WatchReviveDelay = 1f;

    private void OnWatchRevive()
    {
        if (!PlayerManager.Instance.WatchRevivesNext)
            return;
        Timer.Cancel(countTimer);
        UIPanelManager.Instance.ClosePanel(PanelType.DiedPanel);
        GameCtrl.Instance.curState = GameState.GameRevive;
        PlayerManager.Instance.GameRevive();
    }

    protected override void SetLogicBtnType() => btnType = PanelBtnType.DiedPanel;

    protected override void RegisterPanel() => diedPanel = uiPanel as DiedPanel;

    protected override void OnHandleCallBack(PanelBtnType panelBtnType)
    {
        switch (panelBtnType)
        {
            case PanelBtnType.DiePanel_RetryBtn:
                OnHandleRetryBtn();
                break;
            case PanelBtnType.DiePanel_ReviveBtn:
                OnHandleReviveBtn();
                break;
        }
    }

    private void OnHandleTime(float curTime) => diedPanel?.RefreshNum(DigitAt(curTime));

    // The countdown ran out: as a retry, but without its report.
    private void OnTimeDone()
    {
        Timer.Cancel(countTimer);
        UIPanelManager.Instance.ClosePanel(PanelType.DiedPanel);
        PlayerManager.Instance.GameReady(PlayerManager.Instance.ToPalyMp3ID);
        WriteRetry();
    }

    private void OnHandleRetryBtn()
    {
        AnalyticsManager.Instance?.LoginEvent("revival_retry", "songname", PlayerManager.Instance.PlayingSongName);
        Timer.Cancel(countTimer);
        UIPanelManager.Instance.ClosePanel(PanelType.DiedPanel);
        PlayerManager.Instance.GameReady(PlayerManager.Instance.ToPalyMp3ID);
        WriteRetry();
    }

    private static void WriteRetry()
    {
        UserDataCtrl.Instance.UpdateRetryNum();
        if (UserDataCtrl.Instance.RetryCount % 2 == 0)
            AdManager.Instance?.ShowInterstitial(PlacementType.gamepage);
    }

    // The digit and the circle stay where they stopped while the video is asked for; with no video
    // ready the screen waits, and retry still works.
    private void OnHandleReviveBtn()
    {
        AnalyticsManager.Instance?.LoginEvent("revival_tap", "songname", PlayerManager.Instance.PlayingSongName);
        Timer.Cancel(countTimer);
        AdManager.Instance?.RegisterRewardCallBack(PlacementType.gamepage, UnlockType.revive, OnHandleRewardCallBack);
    }

    private void OnHandleRewardCallBack()
    {
        AnalyticsManager.Instance?.LoginEvent("revival_success", "songname", PlayerManager.Instance.PlayingSongName);
        UIPanelManager.Instance.ClosePanel(PanelType.DiedPanel);
        GameCtrl.Instance.curState = GameState.GameRevive;
        PlayerManager.Instance.GameRevive();
    }
}
