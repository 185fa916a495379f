using Beatweight.Data;
using Beatweight.Engine;

namespace Beatweight.UI;

/// <summary>The song list's view: a close button and a scrolling list with one row per catalogue song.</summary>
public sealed class SongPanel : BasePanel
{
    public readonly string templatePath = SongItem.TemplatePath;

    private readonly List<SongItem> itemArr = [];
    private UiButton? closeBtn;
    private Transform? contentTrans;

    /// <summary>The rows, in catalogue order.</summary>
    public IReadOnlyList<SongItem> ItemArr => itemArr;

    /// <summary>Builds one row per song under the list's content.</summary>
    public void InitSongList(SongList[] songLists, Action<int, int> callBack)
    {
        ArgumentNullException.ThrowIfNull(songLists);
        if (contentTrans is null)
            return;
        foreach (SongList song in songLists)
        {
            GameObject? obj = GameTools.ResourceLoadRect(templatePath, contentTrans);
            if (obj is not null)
                itemArr.Add(new SongItem(obj, song, callBack, SongItem.SongListContext));
        }
    }

    /// <summary>Shows each row's best stars, and unlocks the rows the save now holds.</summary>
    public void RefreshSongStar()
    {
        foreach (SongItem item in itemArr)
        {
            int starCount = UserDataCtrl.Instance.GetSongStar(item.SongID);
            bool owned = UserDataCtrl.Instance.HasSong(item.SongID);
            item.RefreshSongStar(starCount);
            if (owned)
                item.RefreshSongLockState(0);
        }
    }

    protected override void OnAwaken()
    {
        closeBtn = FindElement<UiButton>("Anchor/CloseBtn");
        if (closeBtn is not null)
            closeBtn.OnClick += OnCloseBtn;
        BackButton = closeBtn;
        contentTrans = FindElement<RectTransform>("Anchor/Scroll View/Viewport/Content")?.Transform;
    }

    private void OnCloseBtn() => SendBtnClickMessage(PanelBtnType.SongPanel_CloseBtn);
}
