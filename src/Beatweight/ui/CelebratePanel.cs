using System.Globalization;
using System.Numerics;
using Beatweight.Data;
using Beatweight.Engine;

namespace Beatweight.UI;

/// <summary>
/// The results view: the song's name, the run's stars, score and money, the total gold, the
/// best-score mark, a list of songs to unlock by video, and the restart and next buttons.
/// </summary>
public sealed class CelebratePanel : BasePanel
{
    public readonly string templatePath = SongItem.TemplatePath;

    private readonly List<UiImage> starArr = [];
    private List<SongItem>? songItemArr;
    private UiButton? restartBtn;
    private UiButton? nextBtn;
    private UiButton? watchBtn;
    private UiText? songName;
    private UiText? moneyText;
    private UiText? scoreText;
    private Transform? bestTipTrans;
    private UiText? allMoneyText;
    private Transform? contentTrans;

    /// <summary>The rows of this opening.</summary>
    public IReadOnlyList<SongItem> SongItemArr => songItemArr ?? [];

    /// <summary>The run's stars, in child order.</summary>
    public IReadOnlyList<UiImage> StarArr => starArr;

    /// <summary>Builds this opening's rows (the rows of the last one go at the end of the frame).</summary>
    public void InitSongList(SongList[] songLists, Action<int, int> callBack)
    {
        ArgumentNullException.ThrowIfNull(songLists);
        if (contentTrans is null)
            return;
        for (int i = contentTrans.ChildCount - 1; i >= songLists.Length; i--)
            Scene.Destroy(contentTrans.GetChild(i).GameObject);
        if (songItemArr is not null)
        {
            foreach (SongItem item in songItemArr)
                item.Dispose();
            songItemArr = null;
        }
        songItemArr = new List<SongItem>(songLists.Length);
        foreach (SongList song in songLists)
        {
            GameObject? obj = GameTools.ResourceLoadRect(templatePath, contentTrans);
            if (obj is not null)
                songItemArr.Add(new SongItem(obj, song, callBack, SongItem.ResultsContext));
        }
    }

    public void RefreshSongData(string song, int star, int score, int money, bool isBest)
    {
        if (songName is not null)
            songName.Text = song;
        SetStarCount(star);
        if (scoreText is not null)
            scoreText.Text = score.ToString(CultureInfo.InvariantCulture);
        if (moneyText is not null)
            moneyText.Text = "+" + money.ToString(CultureInfo.InvariantCulture);
        RefreshSongStar();
        if (allMoneyText is not null)
            allMoneyText.Text = UserDataCtrl.Instance.AllGold.ToString(CultureInfo.InvariantCulture);
        SetBestState(isBest);
    }

    /// <summary>Collects the children of "Anchor/StarTrans", leaving their pictures as the template has them.</summary>
    public void InitStarArr()
    {
        CollectChildImages(panelTrans?.Find("Anchor/StarTrans"), starArr);
    }

    /// <summary>Lights the run's first <paramref name="length"/> stars.</summary>
    public void SetStarCount(int length)
    {
        for (int i = 0; i < starArr.Count; i++)
            GameTools.SetSprite(starArr[i], AtlasManager.Instance.LoadSprite("Died", i < length ? "js_st" : "js_st_hui"));
    }

    /// <summary>Each row shows the best stars its song has now.</summary>
    public void RefreshSongStar()
    {
        if (songItemArr is null)
            return;
        foreach (SongItem item in songItemArr)
            item.RefreshSongStar(UserDataCtrl.Instance.GetSongStar(item.SongID));
    }

    /// <summary>Shows the Watch button while the song has a kept run.</summary>
    public void ShowWatch(bool shown)
    {
        if (watchBtn is not null)
            watchBtn.Transform.LocalScale = shown ? Vector3.One : Vector3.Zero;
    }

    public void SetBestState(bool state)
    {
        if (bestTipTrans is not null)
            bestTipTrans.LocalScale = state ? Vector3.One : Vector3.Zero;
    }

    protected override void OnAwaken()
    {
        restartBtn = FindElement<UiButton>("Anchor/RestartBtn");
        nextBtn = FindElement<UiButton>("Anchor/NextBtn");
        watchBtn = FindElement<UiButton>("Anchor/WatchBtn");
        DefaultFocus = nextBtn;
        songName = FindElement<UiText>("Anchor/SongName");
        moneyText = FindElement<UiText>("Anchor/GetMoney/Text");
        scoreText = FindElement<UiText>("Anchor/Score");
        bestTipTrans = FindElement<RectTransform>("Anchor/Score/Best")?.Transform;
        allMoneyText = FindElement<UiText>("Anchor/Money/Text");
        contentTrans = FindElement<RectTransform>("Anchor/Scroll View/Viewport/Content")?.Transform;
        InitStarArr();
        if (restartBtn is not null)
            restartBtn.OnClick += OnHandleRestartBtn;
        if (nextBtn is not null)
            nextBtn.OnClick += OnHandleNextBtn;
        if (watchBtn is not null)
            watchBtn.OnClick += OnHandleWatchBtn;
    }

    private void OnHandleWatchBtn() => SendBtnClickMessage(PanelBtnType.CelebratePanel_WatchBtn);

    private void OnHandleRestartBtn() => SendBtnClickMessage(PanelBtnType.CelebratePanel_RestartBtn);

    private void OnHandleNextBtn() => SendBtnClickMessage(PanelBtnType.CelebratePanle_NextBtn);
}
