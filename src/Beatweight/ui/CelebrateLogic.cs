using Beatweight.Core;
using Beatweight.Data;
using Beatweight.Gameplay;
using Beatweight.Services;

namespace Beatweight.UI;

/// <summary>
/// The results screen at the end of every finished run. Opening it records the run in the save
/// (the results count, the song's best stars and score, the next song after three stars) and shows
/// it; its buttons replay the song or play the next one, and its rows unlock songs by video.
/// </summary>
public sealed class CelebrateLogic : BaseLogic
{
    private CelebratePanel? celebratePanel;

    /// <summary>The song just played, from this opening.</summary>
    public SongList? curSong { get; private set; }

    public override void OpenPanel()
    {
        base.OpenPanel();
        UserDataCtrl save = UserDataCtrl.Instance;
        SongListManager songs = SongListManager.Instance;
        PlayerManager player = PlayerManager.Instance;
        // A replay watched is no run of the player's: the save is left as it is.
        bool watched = player.Watching is not null;
        if (!watched)
            save.UpdateCelebrateNum();
        celebratePanel?.InitSongList(songs.GetCelebrateData(), OnHandlePlay);
        int songID = player.ToPalyMp3ID;
        int starCount = player.StarCount;
        int score = player.PlayerScore;
        int money = player.PlayerMoney;
        curSong = songs.GetSongByID(songID);
        int previous = save.GetSongScore(songID);
        if (!watched)
        {
            save.UpdateSongData(songID, starCount, score);
            if (starCount == 3 && curSong is not null && songs.GetNextSongByID(curSong.id) is { } next)
                save.AddSongData(next.id);
        }
        celebratePanel?.RefreshSongData(curSong?.name ?? string.Empty, starCount, score, money, !watched && score > previous);
        celebratePanel?.ShowWatch(ReplayKeeper.Instance.Best(songID) is not null);
        AdManager.Instance?.ShowBanner();
        AnalyticsManager.Instance?.LoginEvent("overpage_enter", "songname", player.PlayingSongName);
    }

    protected override void SetLogicBtnType() => btnType = PanelBtnType.CelebratePanel;

    protected override void RegisterPanel() => celebratePanel = uiPanel as CelebratePanel;

    protected override void OnHandleCallBack(PanelBtnType panelBtnType)
    {
        switch (panelBtnType)
        {
            case PanelBtnType.CelebratePanle_NextBtn:
                OnHandleNextBtn();
                break;
            case PanelBtnType.CelebratePanel_RestartBtn:
                OnHandleRestartBtn();
                break;
            case PanelBtnType.CelebratePanel_WatchBtn:
                Watch(curSong?.id ?? PlayerManager.Instance.ToPalyMp3ID);
                break;
        }
    }

    private static void Watch(int id)
    {
        if (PlayerManager.Instance.WatchBest(id) is null)
            UIPanelManager.Instance.ClosePanel(PanelType.CelebratePanel);
    }

    private void OnHandlePlay(int id, int btnType)
    {
        if (btnType == SongItem.ActionWatch)
        {
            Watch(id);
            return;
        }
        if (btnType is not (SongItem.ActionPlay or SongItem.ActionBought or SongItem.ActionVideo))
            return;
        UIPanelManager.Instance.ClosePanel(PanelType.CelebratePanel);
        PlayerManager.Instance.GameReady(id);
    }

    private static void OnHandleRestartBtn()
    {
        AnalyticsManager.Instance?.LoginEvent("overpage_replay", "songname", PlayerManager.Instance.PlayingSongName);
        MessageManager.BroadMessage(MessageNames.Replay);
        UIPanelManager.Instance.ClosePanel(PanelType.CelebratePanel);
        PlayerManager.Instance.GameRestart();
    }

    // Reported after the next song is readied, so the report names the song now playing.
    private void OnHandleNextBtn()
    {
        UIPanelManager.Instance.ClosePanel(PanelType.CelebratePanel);
        int id = curSong is not null ? SongListManager.Instance.GetNextSongByID(curSong.id)?.id ?? curSong.id : PlayerManager.Instance.ToPalyMp3ID;
        PlayerManager.Instance.GameReady(id);
        AnalyticsManager.Instance?.LoginEvent("overpage_next", "songname", PlayerManager.Instance.PlayingSongName);
    }
}
