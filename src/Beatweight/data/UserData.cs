namespace Beatweight.Data;

/// <summary>
/// The player's save record. Fields are the save file's keys, in this order; keys missing from a
/// file keep these defaults. A song is owned exactly when <see cref="songList"/> holds a record for it.
/// </summary>
public sealed class UserData : IData
{
    /// <summary>Carried in the file; nothing changes it.</summary>
    public int levelID;

    /// <summary>The gold balance: what the player owns, not what was spent.</summary>
    public int goldCost;

    public List<UserSongData> songList = [];

    /// <summary>How often the results screen has been opened.</summary>
    public int celebarateCount;

    /// <summary>How often the player chose retry after a death.</summary>
    public int retryCount;

    /// <summary>The song's record, or null.</summary>
    public UserSongData? GetSongByID(int songID)
    {
        foreach (UserSongData song in songList)
        {
            if (song.songID == songID)
                return song;
        }
        return null;
    }

    public bool IsExistSong(int songID) => GetSongByID(songID) is not null;

    /// <summary>Gives the song a record with no stars and no score, unless it has one.</summary>
    public void AddUserSong(int songID)
    {
        if (!IsExistSong(songID))
            songList.Add(new UserSongData(songID, 0, 0));
    }

    /// <summary>Keeps the better stars and, separately, the better score; a song without a record gets one with these values.</summary>
    public void UpdateSongData(int songID, int starCount, int scoreNum)
    {
        UserSongData? song = GetSongByID(songID);
        if (song is null)
        {
            songList.Add(new UserSongData(songID, starCount, scoreNum));
            return;
        }
        if (starCount > song.starCount)
            song.starCount = starCount;
        if (scoreNum > song.scoreNum)
            song.scoreNum = scoreNum;
    }

    /// <summary>The song's best stars, or -1 when it has no record.</summary>
    public int GetSongStar(int songID) => GetSongByID(songID)?.starCount ?? -1;

    /// <summary>The song's best score, or -1 when it has no record.</summary>
    public int GetSongScore(int songID) => GetSongByID(songID)?.scoreNum ?? -1;

    /// <summary>
    /// Adds to the balance (negative to pay). Payers check the balance first. The balance stops at
    /// int.MaxValue (and int.MinValue) instead of wrapping round to the other end.
    /// </summary>
    public void UpdateGoldCost(int gold) => goldCost = (int)Math.Clamp((long)goldCost + gold, int.MinValue, int.MaxValue);

    public void UpdateCelebrateNum() => celebarateCount++;

    public void UpdateRetryNum() => retryCount++;
}
