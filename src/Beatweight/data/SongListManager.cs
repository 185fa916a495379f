using Beatweight.Core;
using Beatweight.Engine;

namespace Beatweight.Data;

/// <summary>
/// The song catalogue, read once when the manager is created. Its file order is the order of the
/// song list and of the next-song rule.
/// </summary>
public sealed class SongListManager : Singleton<SongListManager>
{
    public readonly string songListPath = "CSV/song_list";

    /// <summary>The catalogue under the song ids, in file order.</summary>
    public OrderedDictionary<int, SongList> dic = [];

    /// <summary>Every catalogue row in file order; what the song list shows.</summary>
    public SongList[] ReadData = [];

    private readonly List<SongList> userSongs = [];

    /// <summary>The player's own songs, in the order they were imported: the song list's "Your music".</summary>
    public IReadOnlyList<SongList> UserSongs => userSongs;

    protected override void Init()
    {
        base.Init();
        dic = CsvDataTools.ReadCsvData<SongList>(songListPath);
        ReadData = [.. dic.Values];
        foreach (SongList song in ReadData)
        {
            if (UserSongId.IsUserSong(song.id))
                Log.Error("catalogue song " + song.id + " stands in the range of the player's own songs");
        }
        foreach (UserSongRecord record in UserSongLibrary.Instance.Records)
            AddUserSong(record.ToSongList());
        if (Trace.Enabled)
            TraceCatalogue();
    }

    /// <summary>The catalogue row of the song, or null (with an error line) when there is none.</summary>
    public SongList? GetSongByID(int id)
    {
        if (dic.TryGetValue(id, out SongList? song))
            return song;
        Log.Error("the id not in the dic");
        return null;
    }

    /// <summary>
    /// Adds a player's song to the catalogue (after the packaged ones, outside their order), or
    /// replaces the row of one already there.
    /// </summary>
    public void AddUserSong(SongList song)
    {
        ArgumentNullException.ThrowIfNull(song);
        dic[song.id] = song;
        int at = userSongs.FindIndex(s => s.id == song.id);
        if (at >= 0)
            userSongs[at] = song;
        else
            userSongs.Add(song);
    }

    /// <summary>The song's forward speed; 0 for a song not in the catalogue.</summary>
    public float GetSongSpeed(int id) => GetSongByID(id)?.speed ?? 0f;

    /// <summary>
    /// The speed a course of the song is laid at: its catalogue speed, or (with an error line)
    /// <see cref="BeatMapCheck.FallbackSpeed"/> when that is 0, negative or not finite, or the song is unknown.
    /// </summary>
    public float GetCourseSpeed(int id) =>
        GetSongByID(id) is SongList song ? BeatMapCheck.CourseSpeed(songListPath, id, song.speed) : BeatMapCheck.FallbackSpeed;

    /// <summary>The song's tempo; 0 for a song not in the catalogue.</summary>
    public int GetSongBPM(int id) => GetSongByID(id)?.bpm ?? 0;

    /// <summary>True when the song's music is packaged with the game; false when it is downloaded (or the song is unknown).</summary>
    public bool GetDownLoadState(int id) => GetSongByID(id) is { isDownload: 0 };

    /// <summary>The 1-based place of the song in the catalogue, 0 when it is not there.</summary>
    public int GetSongIndex(int songID) => dic.IndexOf(songID) + 1;

    /// <summary>
    /// The song after this one in catalogue order, the first after the last; null for a song not in the
    /// catalogue. After a player's song comes their next one, the first after their last.
    /// </summary>
    public SongList? GetNextSongByID(int id)
    {
        if (GetSongByID(id) is null)
            return null;
        if (UserSongId.IsUserSong(id))
        {
            int mine = userSongs.FindIndex(s => s.id == id) + 1;
            return userSongs[mine < userSongs.Count ? mine : 0];
        }
        int next = dic.IndexOf(id) + 1;
        return ReadData[next < ReadData.Length ? next : 0];
    }

    /// <summary>A new array, in catalogue order, of the video-locked songs the player has not unlocked yet.</summary>
    public SongList[] GetCelebrateData()
    {
        UserDataCtrl user = UserDataCtrl.Instance;
        var rows = new List<SongList>();
        foreach (SongList song in ReadData)
        {
            if (song.lockState == 2 && !user.HasSong(song.id))
                rows.Add(song);
        }
        return [.. rows];
    }

    public override void Dispose()
    {
    }

    private void TraceCatalogue()
    {
        var songs = new List<Dictionary<string, object?>>(ReadData.Length);
        foreach (SongList song in ReadData)
        {
            songs.Add(new Dictionary<string, object?>
            {
                ["id"] = song.id,
                ["name"] = song.name,
                ["lockState"] = song.lockState,
                ["isDownload"] = song.isDownload,
            });
        }
        Trace.Write("catalogue", ("count", ReadData.Length), ("songs", songs));
    }
}
