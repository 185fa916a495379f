namespace Beatweight.Data;

public static class SongCommonData
{
    /// <summary>Whether the song's music is packaged with the game (its catalogue row's isDownload is 0).</summary>
    public static bool InStreaming(int _songId) => SongListManager.Instance.GetDownLoadState(_songId);
}
