namespace Beatweight.Data;

/// <summary>A song the player owns or has finished, with its best stars and score. Fields are the save file's keys, in order.</summary>
public sealed class UserSongData
{
    public int songID;

    /// <summary>Best stars, 0 to 3.</summary>
    public int starCount;

    /// <summary>Best score.</summary>
    public int scoreNum;

    public UserSongData()
    {
    }

    public UserSongData(int _songID, int _stars, int _scoreNum)
    {
        songID = _songID;
        starCount = _stars;
        scoreNum = _scoreNum;
    }
}
