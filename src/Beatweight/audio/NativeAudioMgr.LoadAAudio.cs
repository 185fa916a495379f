using Beatweight.Data;
using Beatweight.Engine;
using Beatweight.Net;

namespace Beatweight.Audio;

/// <summary>The music player's load over the loader road's file download.</summary>
public partial class NativeAudioMgr
{
    private AAudioRoad? aAudio;

    /// <summary>
    /// Loads the song into the sound backend and tells <paramref name="_audioReadSuccess"/> its id
    /// when it is ready to play: a packaged song from the packaged data, a cached one from the
    /// cache, any other brought into the cache first by the loader's file road. No progress goes
    /// out and no screen opens on the way.
    /// </summary>
    public void LoadAAudio(int _songID, AudioLoadSucce? _audioReadSuccess) =>
        (aAudio ??= new AAudioRoad()).Load(_songID, _audioReadSuccess);

    /// <summary>The backend's handle of the song most recently loaded this way, 0 before any.</summary>
    internal int AAudioHandle => aAudio?.Handle ?? 0;

    /// <summary>
    /// The steps of the load, on the sound backend directly: the player's own loading steps are not
    /// on every branch yet. One caller slot, as the player's other load: a later call takes over.
    /// </summary>
    private sealed class AAudioRoad
    {
        private readonly Dictionary<int, int> songOfHandle = [];
        private readonly Action<int> ready;
        private readonly DownLoadSuccess downloaded;
        private AudioLoadSucce? callback;

        public AAudioRoad()
        {
            ready = OnReady;
            downloaded = Downloaded;
        }

        public int Handle { get; private set; }

        public void Load(int songID, AudioLoadSucce? audioReadSuccess)
        {
            callback = audioReadSuccess;
            if (SongCommonData.InStreaming(songID))
                Open(songID, SongCache.PackagedSongPath(songID));
            else if (File.Exists(SongCache.CachedSongPath(songID)))
                Downloaded(songID);
            else
                LoadMgr.Instance.LoadHttpMp3(songID, downloaded);
        }

        private void Downloaded(int songID) => Open(songID, SongCache.CachedSongPath(songID));

        private void Open(int songID, string path)
        {
            Handle = AudioBackend.Current.LoadMusic(path, ready);
            songOfHandle[Handle] = songID;
        }

        private void OnReady(int handle)
        {
            int songID = songOfHandle.GetValueOrDefault(handle);
            Log.Info("  ReadSuccess    " + songID);
            callback?.Invoke(songID);
        }
    }
}
