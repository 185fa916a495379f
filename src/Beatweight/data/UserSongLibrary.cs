using System.Threading;
using Beatweight.Analysis;
using Beatweight.Core;
using Beatweight.Engine;

namespace Beatweight.Data;

/// <summary>
/// The player's own songs, kept in the data folder's "user-songs": read when the game starts, added to
/// by imports that run one at a time on a worker, so the window never waits on an analysis. The
/// result comes back on the frame thread, where the song joins the catalogue and the song list.
/// </summary>
public sealed class UserSongLibrary : Singleton<UserSongLibrary>
{
    /// <summary>The catalogue's download flag of a player's song: the music is the player's own file.</summary>
    public const int UserFileFlag = 2;

    private readonly List<UserSongRecord> records = [];
    private readonly Queue<string> pending = [];
    private readonly Dictionary<int, Sprite?> covers = [];
    private float progress;
    private bool busy;
    private int queued;
    private int done;

    /// <summary>The folder of the player's songs.</summary>
    public static string Folder => Path.Combine(Storage.PersistentDataPath, "user-songs");

    /// <summary>The songs, in the order they were imported (by file time when read from the folder).</summary>
    public IReadOnlyList<UserSongRecord> Records => records;

    /// <summary>Whether an import runs or waits.</summary>
    public bool Busy => busy;

    /// <summary>How far the running import is, 0 to 1 (any thread may have written it).</summary>
    public float Progress => Volatile.Read(ref progress);

    /// <summary>What the import says to the player: what it works on, what it added, or why it could not.</summary>
    public string Status { get; private set; } = string.Empty;

    /// <summary>Grows by one whenever <see cref="Status"/> changes, so a view redraws its text only then.</summary>
    public int StatusVersion { get; private set; }

    /// <summary>Raised on the frame thread when a song was added.</summary>
    public event Action<UserSongRecord>? SongAdded;

    /// <summary>The difficulty new songs are charted at (setting Library:Difficulty: easy, normal or hard).</summary>
    public static ChartDifficulty Difficulty =>
        ChartCommand.TryParse(GameSettings.GetChoice("Library:Difficulty", "normal", "easy", "normal", "hard"), out ChartDifficulty d) ? d : ChartDifficulty.Normal;

    /// <summary>The record of a player's song, or null.</summary>
    public UserSongRecord? Find(int id)
    {
        foreach (UserSongRecord record in records)
        {
            if (record.Id == id)
                return record;
        }
        return null;
    }

    /// <summary>The file to play a player's song from, or null for any other id.</summary>
    /// <summary>Where a player's song's sections start, seconds; null for a song of ours or a record without them.</summary>
    public IReadOnlyList<float>? SectionStarts(int id) => Find(id) is { Sections.Length: > 0 } r ? r.Sections : null;

    public string? AudioPath(int id) => Find(id) is UserSongRecord r ? Path.Combine(Folder, r.File) : null;

    /// <summary>The beat map file of a player's song.</summary>
    public static string MapPath(int id) => UserSongImporter.MapPath(Folder, id);

    /// <summary>The cover file of a player's song.</summary>
    public static string CoverPath(int id) => UserSongImporter.CoverPath(Folder, id);

    /// <summary>The cover of a player's song, loaded once.</summary>
    public Sprite? Cover(int id)
    {
        if (!covers.TryGetValue(id, out Sprite? sprite))
        {
            sprite = Find(id) is null ? null : Sprite.FromFile(CoverPath(id));
            covers[id] = sprite;
        }
        return sprite;
    }

    /// <summary>Queues files for import; they are analysed one after another off the frame thread.</summary>
    public void Enqueue(IEnumerable<string> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        foreach (string file in files)
        {
            pending.Enqueue(file);
            queued++;
        }
        StartNext();
    }

    public override void Dispose()
    {
    }

    protected override void Init()
    {
        base.Init();
        string folder = Folder;
        if (!Directory.Exists(folder))
            return;
        var found = new List<(DateTime, UserSongRecord)>();
        foreach (string path in Directory.EnumerateFiles(folder, "*.json"))
        {
            UserSongRecord? record = UserSongRecord.Read(path);
            if (record is null || !UserSongId.IsUserSong(record.Id) || !File.Exists(Path.Combine(folder, record.File)) || !File.Exists(MapPath(record.Id)))
            {
                Log.Error("user song " + Path.GetFileName(path) + " is damaged or incomplete; it is left out");
                continue;
            }
            found.Add((File.GetLastWriteTimeUtc(path), record));
        }
        found.Sort(static (a, b) => a.Item1 != b.Item1 ? a.Item1.CompareTo(b.Item1) : a.Item2.Id.CompareTo(b.Item2.Id));
        foreach ((_, UserSongRecord record) in found)
            records.Add(record);
    }

    private void StartNext()
    {
        if (busy || pending.Count == 0)
            return;
        busy = true;
        string file = pending.Dequeue();
        int number = done + 1;
        SetStatus(queued > 1 ? $"Analysing {Path.GetFileName(file)} ({number} of {queued})" : $"Analysing {Path.GetFileName(file)}");
        Volatile.Write(ref progress, 0f);
        string folder = Folder;
        ChartDifficulty difficulty = Difficulty;
        // The import's thread carries the world that started it: its result lands in that world's
        // queue, and a world that ended meanwhile never drains it, so no other world's song list hears of it.
        Task.Run(() =>
        {
            UserSongRecord? record = null;
            bool reused = false;
            string? error = null;
            try
            {
                record = UserSongImporter.Import(file, folder, difficulty, p => Volatile.Write(ref progress, p), out reused);
            }
            catch (UserSongImportException e)
            {
                error = e.Message;
            }
            MainThread.Post(() => Finish(file, record, reused, error));
        });
    }

    private void Finish(string file, UserSongRecord? record, bool reused, string? error)
    {
        busy = false;
        done++;
        if (record is null)
        {
            Log.Error("import: " + error);
            SetStatus(error ?? "the song could not be imported");
            Trace.Write("import", ("file", file), ("error", error));
        }
        else
        {
            bool known = Find(record.Id) is not null;
            if (!known)
                records.Add(record);
            SongListManager.Instance.AddUserSong(record.ToSongList());
            SetStatus(known || reused ? record.Title + " is already in your music" : "Added " + record.Title);
            Log.Info("import: " + file + " is song " + record.Id + (known || reused ? " (already imported)" : string.Empty));
            Trace.Write("import", ("file", file), ("id", record.Id), ("title", record.Title), ("reused", known || reused));
            if (!known)
                SongAdded?.Invoke(record);
        }
        if (pending.Count == 0)
        {
            queued = 0;
            done = 0;
        }
        StartNext();
    }

    private void SetStatus(string text)
    {
        Status = text;
        StatusVersion++;
    }
}
