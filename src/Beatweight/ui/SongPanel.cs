using Beatweight.Analysis;
using Beatweight.Core;
using Beatweight.Data;
using Beatweight.Engine;

namespace Beatweight.UI;

/// <summary>
/// The song list's view: a close button and a scrolling list. At its top "Add your music" with the
/// import's bar (and, when pressed, the song files of the player's music folders); then "Your music",
/// the player's own songs, when there are any; then one row per catalogue song.
/// </summary>
public sealed class SongPanel : BasePanel
{
    public const string AddMusicPath = "Prefabs/UIItem/AddMusicItem";
    public const string SectionPath = "Prefabs/UIItem/SongSection";
    public const string LibraryFilePath = "Prefabs/UIItem/LibraryFileItem";

    public readonly string templatePath = SongItem.TemplatePath;

    private readonly List<SongItem> itemArr = [];
    private readonly List<SongItem> userItems = [];
    private readonly List<GameObject> extraRows = [];
    private UiButton? closeBtn;
    private Transform? contentTrans;
    private SongList[] catalogue = [];
    private Action<int, int>? rowCallBack;
    private List<string>? libraryFiles;

    /// <summary>The catalogue's rows, in catalogue order.</summary>
    public IReadOnlyList<SongItem> ItemArr => itemArr;

    /// <summary>The rows of the player's own songs, under "Your music".</summary>
    public IReadOnlyList<SongItem> UserItems => userItems;

    /// <summary>The import bar at the top of the list, once built.</summary>
    public ImportBar? ImportBar { get; private set; }

    /// <summary>The song files listed by "Add your music", or null while the list is folded.</summary>
    public IReadOnlyList<string>? LibraryFiles => libraryFiles;

    /// <summary>Builds the list's rows under its content.</summary>
    public void InitSongList(SongList[] songLists, Action<int, int> callBack)
    {
        ArgumentNullException.ThrowIfNull(songLists);
        catalogue = songLists;
        rowCallBack = callBack;
        Build();
    }

    /// <summary>Builds every row again: after a song joined "Your music", or the folder list opened or closed.</summary>
    public void Rebuild()
    {
        foreach (SongItem item in itemArr)
            item.Dispose();
        foreach (SongItem item in userItems)
            item.Dispose();
        foreach (GameObject row in extraRows)
            Scene.Destroy(row);
        itemArr.Clear();
        userItems.Clear();
        extraRows.Clear();
        ImportBar = null;
        Build();
        RefreshSongStar();
    }

    /// <summary>Shows each row's best stars, and unlocks the rows the save now holds.</summary>
    public void RefreshSongStar()
    {
        Refresh(userItems);
        Refresh(itemArr);
    }

    /// <summary>"Add your music": lists the song files of the music folders, or folds the list away.</summary>
    public void ToggleLibrary()
    {
        libraryFiles = libraryFiles is null ? MusicFolders.SongFiles(MusicFolders.Folders()) : null;
        Rebuild();
    }

    protected override void OnAwaken()
    {
        closeBtn = FindElement<UiButton>("Anchor/CloseBtn");
        if (closeBtn is not null)
            closeBtn.OnClick += OnCloseBtn;
        BackButton = closeBtn;
        contentTrans = FindElement<RectTransform>("Anchor/Scroll View/Viewport/Content")?.Transform;
    }

    private static string DifficultyName(ChartDifficulty difficulty) => difficulty switch
    {
        ChartDifficulty.Easy => "easy",
        ChartDifficulty.Hard => "hard",
        _ => "normal",
    };

    private static void Refresh(List<SongItem> items)
    {
        foreach (SongItem item in items)
        {
            int starCount = UserDataCtrl.Instance.GetSongStar(item.SongID);
            bool owned = UserDataCtrl.Instance.HasSong(item.SongID);
            item.RefreshSongStar(starCount);
            if (owned)
                item.RefreshSongLockState(0);
        }
    }

    private void Build()
    {
        if (contentTrans is null)
            return;
        BuildAddMusic(contentTrans);
        IReadOnlyList<SongList> mine = SongListManager.Instance.UserSongs;
        if (mine.Count > 0)
        {
            Section(contentTrans, "Your music");
            foreach (SongList song in mine)
            {
                GameObject? obj = GameTools.ResourceLoadRect(templatePath, contentTrans);
                if (obj is not null)
                    userItems.Add(new SongItem(obj, song, rowCallBack, SongItem.SongListContext));
            }
            Section(contentTrans, "Songs");
        }
        foreach (SongList song in catalogue)
        {
            GameObject? obj = GameTools.ResourceLoadRect(templatePath, contentTrans);
            if (obj is not null)
                itemArr.Add(new SongItem(obj, song, rowCallBack, SongItem.SongListContext));
        }
    }

    private void BuildAddMusic(Transform content)
    {
        GameObject? head = GameTools.ResourceLoadRect(AddMusicPath, content);
        if (head is null)
            return;
        extraRows.Add(head);
        if (head.Transform.Find("AddBtn")?.GameObject.GetComponent<UiButton>() is UiButton add)
            add.OnClick += ToggleLibrary;
        if (head.Transform.Find("DifficultyBtn")?.GameObject.GetComponent<UiButton>() is UiButton level
            && head.Transform.Find("DifficultyBtn/Text")?.GameObject.GetComponent<UiText>() is UiText levelText)
        {
            levelText.Text = DifficultyName(UserSongLibrary.Difficulty).ToUpperInvariant();
            level.OnClick += () =>
            {
                // Easy, normal, hard, round again: the songs the player adds from now on.
                string next = DifficultyName(UserSongLibrary.Difficulty) switch
                {
                    "easy" => "normal",
                    "normal" => "hard",
                    _ => "easy",
                };
                PlayerSettings.SetLibraryDifficulty(next);
                levelText.Text = next.ToUpperInvariant();
            };
        }
        if (head.Transform.Find("Bar/Fill")?.GameObject.GetComponent<UiImage>() is UiImage fill
            && head.Transform.Find("Bar") is Transform bar
            && head.Transform.Find("Status")?.GameObject.GetComponent<UiText>() is UiText status)
            ImportBar = head.AddComponent(new ImportBar { Fill = fill, Bar = bar, Status = status });
        if (libraryFiles is null)
            return;
        if (libraryFiles.Count == 0)
            Section(content, "No song files in " + string.Join(", ", MusicFolders.Folders()));
        foreach (string file in libraryFiles)
        {
            GameObject? row = GameTools.ResourceLoadRect(LibraryFilePath, content);
            if (row is null)
                continue;
            extraRows.Add(row);
            if (row.Transform.Find("Text")?.GameObject.GetComponent<UiText>() is UiText text)
                text.Text = Path.GetFileName(file);
            if (row.GetComponent<UiButton>() is UiButton pick)
                pick.OnClick += () => UserSongLibrary.Instance.Enqueue([file]);
        }
    }

    private void Section(Transform content, string title)
    {
        GameObject? row = GameTools.ResourceLoadRect(SectionPath, content);
        if (row is null)
            return;
        extraRows.Add(row);
        if (row.Transform.Find("Text")?.GameObject.GetComponent<UiText>() is UiText text)
            text.Text = title;
    }

    private void OnCloseBtn() => SendBtnClickMessage(PanelBtnType.SongPanel_CloseBtn);
}
