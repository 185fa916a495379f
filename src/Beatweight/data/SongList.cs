namespace Beatweight.Data;

/// <summary>One row of the song catalogue; columns are the fields in declaration order.</summary>
public sealed class SongList
{
    public int id;
    public string name = string.Empty;
    public int goldNum;

    /// <summary>0 free, 1 unlocked with gold, 2 unlocked by a rewarded video.</summary>
    public int lockState;

    public string icon = string.Empty;
    public string author = string.Empty;
    public int bpm;
    public string level = string.Empty;

    /// <summary>Forward speed of the run in units per second.</summary>
    public float speed;

    /// <summary>0: packaged with the game; otherwise fetched from the content server and cached.</summary>
    public int isDownload;
}
