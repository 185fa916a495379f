using System.Globalization;
using System.Numerics;
using Beatweight.Core;
using Beatweight.Data;
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.Services;

namespace Beatweight.UI;

/// <summary>
/// One song row, in the song list (row context 1) and on the results screen (row context 2): icon,
/// name, author and difficulty badge, then either the best stars and a play button or the way to
/// unlock it (price or video), and on the song list a practice button on an unlocked row. Its
/// callback hears the song id and what happened: 0 play, 1 bought with gold, 2 unlocked by video,
/// 4 practice (3 is watch).
/// </summary>
public sealed class SongItem
{
    public const string TemplatePath = "Prefabs/UIItem/SongItem";
    public const int ActionPlay = 0;
    public const int ActionBought = 1;
    public const int ActionVideo = 2;

    /// <summary>The row's Watch button: play the song's kept best run again.</summary>
    public const int ActionWatch = 3;

    /// <summary>The row's Practice button: choose a section to practise.</summary>
    public const int ActionPractice = 4;
    public const int SongListContext = 1;
    public const int ResultsContext = 2;

    /// <summary>The line beside the price when the gold does not reach it, and how long it stays.</summary>
    public const string NoGoldText = "Not enough gold";

    public const float NoGoldSeconds = 2f;

    private const string NoGoldPath = "NoGold";

    private readonly List<UiImage> starArr = [];
    private GameObject? itemObj;
    private Transform? itemTrans;
    private UiButton? playBtn;
    private UiButton? practiceBtn;
    private UiButton? videoBtn;
    private UiButton? moneyBtn;
    private UiButton? watchBtn;
    private UiText? moneyNum;
    private Transform? starTrans;
    private Action<int, int>? clickCallBack;
    private readonly int goldCost;
    private readonly int panelType;
    private Timer? noGoldTimer;

    public SongItem(GameObject obj, SongList songList, Action<int, int>? callBack, int curPanel)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(songList);
        panelType = curPanel;
        itemObj = obj;
        itemTrans = obj.Transform;
        SongID = songList.id;
        playBtn = Find<UiButton>("PlayBtn");
        if (playBtn is not null)
            playBtn.OnClick += OnHandleClick;
        practiceBtn = Find<UiButton>("PracticeBtn");
        if (practiceBtn is not null)
            practiceBtn.OnClick += OnHandlePracticeBtn;
        SetText("SongName", songList.name);
        SetText("Info", songList.author);
        GameTools.SetSprite(Find<UiImage>("Icon"), UserSongId.IsUserSong(songList.id)
            ? UserSongLibrary.Instance.Cover(songList.id)
            : AtlasManager.Instance.LoadSprite("Song", songList.icon));
        SetText("Level/Text", songList.level);
        GameTools.SetSprite(Find<UiImage>("Level"), AtlasManager.Instance.LoadSprite("Died", songList.level));
        videoBtn = Find<UiButton>("PlayVideoBtn");
        if (videoBtn is not null)
            videoBtn.OnClick += OnHandleVideoBtn;
        moneyBtn = Find<UiButton>("PlayMoneyBtn");
        if (moneyBtn is not null)
            moneyBtn.OnClick += OnHandleMoneyBtn;
        watchBtn = Find<UiButton>("WatchBtn");
        if (watchBtn is not null)
            watchBtn.OnClick += OnHandleWatchBtn;
        UiButton? auditionBtn = Find<UiButton>("AuditionBtn");
        if (auditionBtn is not null)
            auditionBtn.OnClick += OnHandleAuditionBtn;
        UiButton? auditionPauseBtn = Find<UiButton>("AuditionPauseBtn");
        if (auditionPauseBtn is not null)
            auditionPauseBtn.OnClick += OnHandlePauseBtn;
        if (songList.lockState == 1 && moneyBtn is not null)
        {
            moneyNum = moneyBtn.GameObject.GetComponentInChildren<UiText>(includeInactive: false);
            goldCost = songList.goldNum;
            if (moneyNum is not null)
                moneyNum.Text = goldCost.ToString(CultureInfo.InvariantCulture);
        }
        starTrans = Find<RectTransform>("Star")?.Transform;
        if (starTrans is not null)
        {
            // Every active image of the group counts as a star, the group's own image too.
            var images = new List<UiImage>();
            starTrans.GameObject.GetComponentsInChildren(images);
            foreach (UiImage image in images)
            {
                if (image.GameObject.ActiveInHierarchy)
                    starArr.Add(image);
            }
        }
        RefreshSongLockState(songList.lockState);
        clickCallBack = callBack;
    }

    /// <summary>The song's id.</summary>
    public int SongID { get; }

    /// <summary>The row's scene object, until it is disposed.</summary>
    public GameObject? ItemObj => itemObj;

    /// <summary>The price in gold; 0 for a song that is not sold for gold.</summary>
    public int GoldCost => goldCost;

    /// <summary>The stars of the row, in hierarchy order.</summary>
    public IReadOnlyList<UiImage> StarArr => starArr;

    /// <summary>0 unlocked (play and stars), 1 priced, 2 video; the matching parts show, the others shrink to nothing.</summary>
    public void RefreshSongLockState(int state)
    {
        SetScale(playBtn?.Transform, state == 0);
        // Practice is for the songs the player has; the results screen's row offers none.
        SetScale(practiceBtn?.Transform, state == 0 && panelType == SongListContext);
        SetScale(videoBtn?.Transform, state == 2);
        SetScale(moneyBtn?.Transform, state == 1);
        SetScale(starTrans, state == 0);
        // An unlocked song with a kept run can be watched again.
        SetScale(watchBtn?.Transform, state == 0 && ReplayKeeper.Instance.Best(SongID) is not null);
    }

    /// <summary>Lights the first stars; -1 (no record) leaves them as they are.</summary>
    public void RefreshSongStar(int starCount)
    {
        if (starCount == -1)
            return;
        for (int i = 0; i < starArr.Count; i++)
            GameTools.SetSprite(starArr[i], AtlasManager.Instance.LoadSprite("Died", i < starCount ? "js_s_x" : "js_s_x_hui"));
    }

    /// <summary>Forgets the callback and removes the row at the end of the frame.</summary>
    public void Dispose()
    {
        clickCallBack = null;
        if (itemObj is not null)
            Scene.Destroy(itemObj);
        itemObj = null;
        itemTrans = null;
        playBtn = null;
        practiceBtn = null;
        videoBtn = null;
        moneyBtn = null;
        watchBtn = null;
        moneyNum = null;
        starTrans = null;
        starArr.Clear();
    }

    private static void SetScale(Transform? trans, bool shown)
    {
        if (trans is not null)
            trans.LocalScale = shown ? Vector3.One : Vector3.Zero;
    }

    private T? Find<T>(string path) where T : Component => itemTrans?.Find(path)?.GameObject.GetComponent<T>();

    private void SetText(string path, string text)
    {
        UiText? element = Find<UiText>(path);
        if (element is not null)
            element.Text = text;
    }

    private void OnHandleClick() => clickCallBack?.Invoke(SongID, ActionPlay);

    private void OnHandleWatchBtn() => clickCallBack?.Invoke(SongID, ActionWatch);

    private void OnHandlePracticeBtn() => clickCallBack?.Invoke(SongID, ActionPractice);

    private void OnHandleMoneyBtn()
    {
        if (UserDataCtrl.Instance.AllGold < goldCost)
        {
            Engine.Log.Error("money lack");
            ShowNoGold();
            return;
        }
        UserDataCtrl.Instance.UpdateGold(-goldCost);
        UserDataCtrl.Instance.AddSongData(SongID);
        clickCallBack?.Invoke(SongID, ActionBought);
    }

    // The player hears why nothing happened: a line beside the price for a moment.
    private void ShowNoGold()
    {
        if (itemTrans?.Find(NoGoldPath)?.GameObject is not GameObject line)
            return;
        line.SetActive(true);
        if (Trace.Enabled)
            Trace.Write("notice", ("text", NoGoldText), ("song", SongID));
        Timer.Cancel(noGoldTimer);
        noGoldTimer = Timer.Register(NoGoldSeconds, () =>
        {
            if (!line.IsDestroyed)
                line.SetActive(false);
        }, useRealTime: true);
    }

    private void OnHandleVideoBtn()
    {
        PlacementType? placement = panelType switch
        {
            SongListContext => PlacementType.songpage,
            ResultsContext => PlacementType.settlement,
            _ => null,
        };
        if (placement is { } where)
            AdManager.Instance?.RegisterRewardCallBack(where, UnlockType.unlocksong, OnHandleCallBack);
    }

    // Listening to a song before buying is not offered; the buttons stay quiet.
    private void OnHandleAuditionBtn()
    {
    }

    private void OnHandlePauseBtn()
    {
    }

    private void OnHandleCallBack()
    {
        UserDataCtrl.Instance.AddSongData(SongID);
        clickCallBack?.Invoke(SongID, ActionVideo);
    }
}
