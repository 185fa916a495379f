using Beatweight.Data;
using Beatweight.Net;

namespace Beatweight.Audio;

/// <summary>The music player's load over the loader road's file download.</summary>
public partial class NativeAudioMgr
{
    /// <summary>
    /// Loads the song into the sound backend and tells <paramref name="_audioReadSuccess"/> its id
    /// when it is ready to play: a packaged song from the packaged data, a cached one from the
    /// cache, any other brought into the cache first by the loader's file road. No progress goes
    /// out and no screen opens on the way. It takes the caller slot of the player's other load.
    /// </summary>
    public void LoadAAudio(int _songID, AudioLoadSucce? _audioReadSuccess)
    {
        SongID = _songID;
        audioLoadSucce = _audioReadSuccess;
        if (SongCommonData.InStreaming(_songID))
            PackagedLoad(_songID);
        else if (SongCache.LocalSongPath(_songID) is not null)
            DownLoadSuccess(_songID);
        else
            LoadMgr.Instance.LoadHttpMp3(_songID, downLoadSuccess);
    }

    /// <summary>The backend's handle of the song most recently asked for, 0 while it has none.</summary>
    internal int AAudioHandle => Dic.GetValueOrDefault(SongID);
}
