using Beatweight.Core;
using Beatweight.Data;
using Beatweight.Engine;
using Beatweight.Net;

namespace Beatweight.Audio;

/// <summary>
/// The music player whose position is the clock of every run. Its songs are the sound backend's
/// music streams, one handle per load; readiness arrives on the frame thread. Its frame tick (the
/// fade-out) is registered as it is constructed, so it runs before the state machine's.
/// </summary>
public partial class NativeAudioMgr : Singleton<NativeAudioMgr>
{
    // The player's own view of each handle it loaded: the volume it set, and, when a test's clock
    // stands in for the stream's, where that clock puts the song.
    private readonly Dictionary<int, Track> tracks = [];
    // Streams replaced by a later load that were still preparing: each is released right after
    // its readiness report, so the report still comes (and resolves as the table says).
    private readonly HashSet<int> releaseOnReady = [];
    private readonly List<int> replaced = [];
    private readonly Action<int> readSuccess;
    private readonly Net.DownLoadSuccess downLoadSuccess;
    private int _musicID;
    private AudioLoadSucce? audioLoadSucce;
    private bool fading;

    public int ClipLength;
    public bool _SlowStop;
    public float nowVolume = 1f;
    public float slowSpeed = 1f;
    public bool Destory;

    /// <summary>Song id to player handle; entries are replaced, never removed.</summary>
    public Dictionary<int, int> Dic = [];

    public NativeAudioMgr()
    {
        readSuccess = ReadSuccess;
        downLoadSuccess = DownLoadSuccess;
        FrameUpdateManager.RegisterUpdate(FrameCallbackOrder.Music, _Update);
    }

    /// <summary>The song the run means (its id, or the handle of a file loaded by path): every playback operation acts on it.</summary>
    public int MeantSong { get; set; }

    /// <summary>The song most recently asked for.</summary>
    public int SongID { get; private set; }

    /// <summary>The song whose music last reported ready (0 before any): where a failed download's BACK returns.</summary>
    public int LastReadySong { get; private set; }

    /// <summary>
    /// Where the position comes from. Null (the game): the backend's stream, the trusted music
    /// clock. A test that wants the music somewhere particular puts a hand-stepped clock here; the
    /// song then moves by that clock while it plays and stops at the end of its file.
    /// </summary>
    public IMusicClock? Clock { get; set; }

    /// <summary>
    /// The stretch of the song the next load plays (a practice run's section, perhaps slowed); null:
    /// the whole song. The position and the length the run reads are song time either way.
    /// </summary>
    public MusicCut? Cut { get; set; }

    /// <summary>Whether the current song is paused (or was never started).</summary>
    public bool IsPaused => Clock is null ? !AudioBackend.Current.IsPlaying(MusicID) : CurrentTrack() is not { Playing: true } track || AtEnd(track);

    /// <summary>The volume last set on the current song, 0 to 1.</summary>
    public float Volume => CurrentTrack()?.Volume ?? 0f;

    // Every playback operation acts on the song the run names as current; 0 (no stream) while its
    // download still runs, and the backend ignores a handle it does not know.
    private int MusicID => Dic.TryGetValue(MeantSong, out int handle) ? handle : 0;

    /// <summary>Makes the song's file available (downloading it when it is neither packaged nor cached) and loads it; reports readiness on a later frame.</summary>
    public void LoadNativeAudio(int _songID, AudioLoadSucce? _audioSuccess)
    {
        SongID = _songID;
        audioLoadSucce = _audioSuccess;
        if (SongCommonData.InStreaming(_songID))
        {
            PackagedLoad(_songID);
            return;
        }
        if (SongCache.ReadyToPlay(_songID))
        {
            // Cached (and still whole), or the player's own song, which is never downloaded.
            DownLoadSuccess(_songID);
            return;
        }
        TraceLoad(_songID, 0, "download");
        WebRequestManager.Instance.DownLoadSongByID(SongID, OnHandleProgress, OnHandleDone, error => OnHandleFail(_songID, error));
    }

    /// <summary>
    /// Loads a packaged file with no readiness report; it becomes the current song at once. The
    /// backend prepares every stream in the background, so it plays from the next frame on.
    /// </summary>
    public void LoadNativeAudio(string filePath)
    {
        int handle = Open(Path.Combine(Storage.StreamingAssetsPath, filePath), null);
        SongID = handle;
        _musicID = handle;
        MeantSong = handle;
        AddMusic(handle, handle);
        TraceLoad(handle, handle, "file");
    }

    /// <summary>Starts or resumes at full volume; ends a fade.</summary>
    public virtual void Play()
    {
        _SlowStop = false;
        fading = false;
        int handle = MusicID;
        AudioBackend backend = AudioBackend.Current;
        backend.Start(handle);
        SetVolume(handle, 1f);
        ClipLength = (int)SongMs(backend.DurationMs(handle));
        if (Clock is IMusicClock clock && tracks.TryGetValue(handle, out Track? track) && backend.IsReady(handle) && (!track.Playing || AtEnd(track)))
        {
            // As the stream does: a song that ran to its end starts again from 0.
            if (AtEnd(track))
                track.PositionMs = 0;
            track.Playing = true;
            track.StartedAt = clock.Seconds;
        }
        TraceAt("play");
    }

    /// <summary>Pauses; the position stays.</summary>
    public virtual void Pause()
    {
        int handle = MusicID;
        if (Clock is not null && tracks.TryGetValue(handle, out Track? track) && track.Playing)
        {
            track.PositionMs = Position(track);
            track.Playing = false;
        }
        AudioBackend.Current.Pause(handle);
        TraceAt("pause");
    }

    /// <summary>Pauses and goes back to the start of what was loaded (of the cut, when there is one).</summary>
    public void Rewind()
    {
        int handle = MusicID;
        if (Clock is not null && tracks.TryGetValue(handle, out Track? track))
        {
            track.PositionMs = 0;
            track.Playing = false;
        }
        AudioBackend.Current.Rewind(handle);
        TraceAt("rewind");
    }

    public void StopAudio() => Pause();

    public void ContinueAudio(int _times) => Play();

    public void SlowStop() => _SlowStop = true;

    /// <summary>Pauses and releases the current song's stream, once.</summary>
    public void AudioEnd()
    {
        if (Destory)
            return;
        Destory = true;
        int handle = MusicID;
        TraceAt("end");
        AudioBackend.Current.Pause(handle);
        AudioBackend.Current.Release(handle);
        tracks.Remove(handle);
    }

    /// <summary>How far ahead of what is heard a sound started now lands in the current song (0 on a clock of the tests' own).</summary>
    public double MixAheadMs
    {
        get
        {
            if (Clock is not null)
                return 0;
            // The mixer holds stream time; a slowed cut's song time moves slower through it.
            double at = AudioBackend.Current.PositionMs(MusicID);
            return SongMs(at + AudioBackend.Current.MixAheadMs(MusicID)) - SongMs(at);
        }
    }

    /// <summary>Milliseconds from the first sample of the current song (song time, also in a cut).</summary>
    public int getCurrentPosition()
    {
        if (Clock is null)
            return (int)SongMs(AudioBackend.Current.PositionMs(MusicID));
        return CurrentTrack() is Track track ? (int)SongMs(Position(track)) : 0;
    }

    // A cut's stream position as song time.
    private double SongMs(double streamMs) => CurrentTrack()?.Cut is MusicCut cut ? cut.SongMs(streamMs) : streamMs;

    public void _Update()
    {
        if (!_SlowStop)
            return;
        if (!fading)
        {
            // The run sets the flag itself at its end, so the fade is told here rather than in SlowStop.
            fading = true;
            TraceAt("fade");
        }
        nowVolume -= slowSpeed * Time.DeltaTime;
        if (nowVolume <= 0f)
        {
            nowVolume = 0f;
            _SlowStop = false;
            fading = false;
        }
        SetVolume(MusicID, nowVolume);
    }

    public override void Dispose()
    {
    }

    private void PackagedLoad(int _songID)
    {
        int handle = Open(SongCache.PackagedSongPath(_songID), readSuccess);
        _musicID = handle;
        AddMusic(_songID, handle);
        TraceLoad(_songID, handle, "packaged");
    }

    private void DownLoadSuccess(int _songID)
    {
        int handle = Open(SongCache.LocalSongPath(_songID) ?? SongCache.CachedSongPath(_songID), readSuccess);
        _musicID = handle;
        AddMusic(_songID, handle);
        TraceLoad(_songID, handle, "cached");
    }

    private void AddMusic(int _songID, int _MusicID) => Dic[_songID] = _MusicID;

    private void ReadSuccess(int _MusicID)
    {
        _musicID = _MusicID;
        int songID = 0;
        foreach (KeyValuePair<int, int> pair in Dic)
        {
            if (pair.Value == _MusicID)
                songID = pair.Key;
        }
        Log.Info("  ReadSuccess    " + songID);
        if (songID != 0)
            LastReadySong = songID;
        if (Trace.Enabled)
            Trace.Write("music", ("phase", "ready"), ("song", songID), ("handle", _MusicID), ("duration", (int)AudioBackend.Current.DurationMs(_MusicID)));
        audioLoadSucce?.Invoke(songID);
        nowVolume = 1f;
        Destory = false;
        if (releaseOnReady.Remove(_MusicID))
            Release(_MusicID);
    }

    private static void OnHandleProgress(float progress) => MessageManager.BroadMessage(DownloadTip.ProgressMessage, progress);

    private void OnHandleDone(int id, AudioClip? clip)
    {
        _ = clip;
        DownLoadSuccess(id);
    }

    // The tip stays open with the reason and the ways on; a late failure of a song no longer wanted is dropped.
    private void OnHandleFail(int songID, string error)
    {
        if (songID == MeantSong)
            MessageManager.BroadMessage(DownloadTip.FailMessage, error);
    }

    // The player holds one song at a time: a new load replaces every stream opened before it, so
    // readying song after song keeps one open file and one decoder, not one per run.
    private int Open(string path, Action<int>? ready)
    {
        ReleaseReplaced();
        int handle = AudioBackend.Current.LoadMusic(path, ready, Cut);
        tracks[handle] = new Track(handle) { Cut = Cut };
        return handle;
    }

    private void ReleaseReplaced()
    {
        AudioBackend backend = AudioBackend.Current;
        replaced.Clear();
        foreach (int handle in tracks.Keys)
            replaced.Add(handle);
        foreach (int handle in replaced)
        {
            if (backend.IsReady(handle))
                Release(handle);
            else
                releaseOnReady.Add(handle);
        }
    }

    private void Release(int handle)
    {
        AudioBackend.Current.Pause(handle);
        AudioBackend.Current.Release(handle);
        tracks.Remove(handle);
    }

    private void SetVolume(int handle, float volume)
    {
        AudioBackend.Current.SetVolume(handle, volume);
        if (tracks.TryGetValue(handle, out Track? track))
            track.Volume = volume;
    }

    private Track? CurrentTrack() => tracks.GetValueOrDefault(MusicID);

    private double Position(Track track)
    {
        if (!track.Playing || Clock is not IMusicClock clock)
            return track.PositionMs;
        double position = track.PositionMs + ((clock.Seconds - track.StartedAt) * 1000.0);
        double length = AudioBackend.Current.DurationMs(track.Handle);
        return length > 0 && position >= length ? length : position;
    }

    // On the test's clock the song has passed the end of its file: it stands there, stopped.
    private bool AtEnd(Track track)
    {
        double length = AudioBackend.Current.DurationMs(track.Handle);
        return length > 0 && Position(track) >= length;
    }

    private void TraceLoad(int songID, int handle, string from)
    {
        if (Trace.Enabled)
            Trace.Write("music", ("phase", "load"), ("song", songID), ("handle", handle), ("from", from));
    }

    private void TraceAt(string phase)
    {
        if (Trace.Enabled)
            Trace.Write("music", ("phase", phase), ("song", MeantSong), ("position", getCurrentPosition()));
    }

    private sealed class Track(int handle)
    {
        public readonly int Handle = handle;
        public bool Playing;
        public double PositionMs;
        public double StartedAt;
        public float Volume = 1f;
        public MusicCut? Cut;
    }
}
