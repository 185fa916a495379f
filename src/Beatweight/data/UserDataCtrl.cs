using Beatweight.Core;
using Beatweight.Engine;

namespace Beatweight.Data;

/// <summary>
/// The player's save: loaded once, on first use, and written back whole after every change (each
/// money pickup included).
/// </summary>
public sealed class UserDataCtrl : Singleton<UserDataCtrl>
{
    /// <summary>The save file: the persistent data folder and "/json/userData.json".</summary>
    public string filePath = string.Empty;

    internal UserData _data = new();

    /// <summary>The gold balance.</summary>
    public int AllGold => _data.goldCost;

    public int RetryCount => _data.retryCount;

    public int CelebrateCount => _data.celebarateCount;

    protected override void Init()
    {
        base.Init();
        filePath = Storage.PersistentDataPath + "/json/userData.json";
        _data = JsonDataTool.ReadJson<UserData>(filePath);
        // A hand-edited save may hold null where the song list belongs.
        _data.songList ??= [];
        _data.songList.RemoveAll(static song => song is null);
    }

    /// <summary>Unlocks the song: gives it a record with no stars and no score, unless it has one.</summary>
    public void AddSongData(int songID)
    {
        _data.AddUserSong(songID);
        WriteData();
    }

    /// <summary>Keeps the better stars and, separately, the better score of the song.</summary>
    public void UpdateSongData(int songID, int starCount, int socreNum)
    {
        _data.UpdateSongData(songID, starCount, socreNum);
        WriteData();
    }

    public bool HasSong(int songID) => _data.IsExistSong(songID);

    /// <summary>The song's best stars, or -1 when the save has no record of it.</summary>
    public int GetSongStar(int songID) => _data.GetSongStar(songID);

    /// <summary>The song's best score, or -1 when the save has no record of it.</summary>
    public int GetSongScore(int songID) => _data.GetSongScore(songID);

    /// <summary>Adds to the balance (negative to pay); there is no lower bound here, payers check first.</summary>
    public void UpdateGold(int gold)
    {
        _data.UpdateGoldCost(gold);
        WriteData();
    }

    public void UpdateCelebrateNum()
    {
        _data.UpdateCelebrateNum();
        WriteData();
    }

    public void UpdateRetryNum()
    {
        _data.UpdateRetryNum();
        WriteData();
    }

    /// <summary>
    /// A trial: a song the player has not unlocked, played from the command line. Its changes stay
    /// in memory and nothing reaches the save, so a trial can never buy or unlock anything.
    /// </summary>
    public bool Trial { get; set; }

    public void WriteData()
    {
        if (!Trial)
            JsonDataTool.WriteJson(filePath, _data);
    }

    public override void Dispose()
    {
    }
}
