using Beatweight.Data;
using Beatweight.Gameplay;
using Beatweight.Services;

namespace Beatweight.UI;

/// <summary>
/// The song list over the home screen: every catalogue song, played, bought or unlocked by video
/// from its row. Choosing a song closes the list and readies that song.
/// </summary>
public sealed class SongLogic : BaseLogic
{
    private SongPanel? songPanel;

    /// <summary>The catalogue, in its order.</summary>
    public static SongList[] SongLists => SongListManager.Instance.ReadData;

    public override void OpenPanel()
    {
        base.OpenPanel();
        songPanel?.RefreshSongStar();
        AdManager.Instance?.ShowBanner();
    }

    protected override void SetLogicBtnType() => btnType = PanelBtnType.SongPanel;

    // The rows are built once; later openings only refresh them.
    protected override void RegisterPanel()
    {
        songPanel = uiPanel as SongPanel;
        songPanel?.InitSongList(SongLists, OnHandleSongId);
        // A song that finished its analysis joins "Your music" at once, whether the list is open or not.
        UserSongLibrary.Instance.SongAdded += OnHandleUserSong;
    }

    private void OnHandleUserSong(UserSongRecord record) => songPanel?.Rebuild();

    protected override void OnHandleCallBack(PanelBtnType panelBtnType)
    {
        if (panelBtnType == PanelBtnType.SongPanel_CloseBtn)
            OnHandleCloseBtn();
    }

    private void OnHandleSongId(int songId, int btnType)
    {
        if (btnType == SongItem.ActionWatch)
        {
            // A replay that does not play leaves the list open; the notice says why.
            if (PlayerManager.Instance.WatchBest(songId) is null)
                UIPanelManager.Instance.ClosePanel(PanelType.SongPanel);
            return;
        }
        if (btnType == SongItem.ActionPractice)
        {
            UIPanelManager.Instance.OpenPanel(PanelType.PracticePanel);
            (UIPanelManager.Instance.LogicOf(PanelType.PracticePanel) as PracticeLogic)?.Choose(songId);
            return;
        }
        if (btnType is not (SongItem.ActionPlay or SongItem.ActionBought or SongItem.ActionVideo))
            return;
        UIPanelManager.Instance.ClosePanel(PanelType.SongPanel);
        PlayerManager.Instance.Practice = null;
        PlayerManager.Instance.GameReady(songId);
    }

    private static void OnHandleCloseBtn() => UIPanelManager.Instance.ClosePanel(PanelType.SongPanel);
}
