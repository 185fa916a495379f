using Beatweight.Core;
using Beatweight.Data;
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.Net;
using Beatweight.UI;

namespace Beatweight.Audio;

/// <summary>
/// The music player whose position is the clock of every run. Its frame tick (the fade-out) is
/// registered as it is constructed, so it runs before the state machine's.
/// TODO: the player below is a stand-in with the real one's handles, readiness and position; it
/// makes no sound. Its handles go to the engine's music streams once the audio backend has them
/// (their position is the true music clock); until then the position follows <see cref="Clock"/>
/// while playing and stops at the end of the file.
/// </summary>
public partial class NativeAudioMgr : Singleton<NativeAudioMgr>
{
    private readonly Dictionary<int, Track> tracks = [];
    private readonly List<int> pendingReady = [];
    private int nextHandle = 1;
    private int _musicID;
    private AudioLoadSucce? audioLoadSucce;

    public int ClipLength;
    public bool _SlowStop;
    public float nowVolume = 1f;
    public float slowSpeed = 1f;
    public bool Destory;

    /// <summary>Song id to player handle; entries are replaced, never removed.</summary>
    public Dictionary<int, int> Dic = [];

    public NativeAudioMgr() => FrameUpdateManager.RegisterUpdate(_Update);

    /// <summary>The song most recently asked for.</summary>
    public int SongID { get; private set; }

    /// <summary>Where the position's time comes from; tests put a hand-stepped clock here.</summary>
    public IMusicClock Clock { get; set; } = GameTimeClock.Shared;

    /// <summary>Whether the current song is paused (or was never started).</summary>
    public bool IsPaused => CurrentTrack() is not { Playing: true };

    /// <summary>The volume of the current song, 0 to 1.</summary>
    public float Volume => CurrentTrack()?.Volume ?? 0f;

    // Every playback operation acts on the song the run names as current.
    private int MusicID => Dic.TryGetValue(PlayerManager.Instance.ToPalyMp3ID, out int handle) ? handle : 0;

    /// <summary>Makes the song's file available (downloading it when it is neither packaged nor cached) and loads it; reports readiness on a later frame.</summary>
    public void LoadNativeAudio(int _songID, AudioLoadSucce? _audioSuccess)
    {
        SongID = _songID;
        audioLoadSucce = _audioSuccess;
        if (SongCommonData.InStreaming(_songID))
        {
            AddMusic(_songID, Load(SongCache.PackagedSongPath(_songID), async: true));
            return;
        }
        if (File.Exists(SongCache.CachedSongPath(_songID)))
        {
            DownLoadSuccess(_songID);
            return;
        }
        WebRequestManager.Instance.DownLoadSongByID(SongID, OnHandleProgress, OnHandleDone, OnHandleFail);
    }

    /// <summary>Loads a packaged file at once, without a readiness report; it becomes the current song.</summary>
    public void LoadNativeAudio(string filePath)
    {
        int handle = Load(Path.Combine(Storage.StreamingAssetsPath, filePath), async: false);
        SongID = handle;
        _musicID = handle;
        PlayerManager.Instance.ToPalyMp3ID = handle;
        AddMusic(handle, handle);
    }

    /// <summary>Starts or resumes at full volume; ends a fade.</summary>
    public virtual void Play()
    {
        _SlowStop = false;
        if (CurrentTrack() is not Track track)
            return;
        if (!track.Playing)
        {
            track.Playing = true;
            track.StartedAt = Clock.Seconds;
        }
        track.Volume = 1f;
        ClipLength = track.LengthMs;
    }

    /// <summary>Pauses; the position stays.</summary>
    public virtual void Pause()
    {
        if (CurrentTrack() is { Playing: true } track)
        {
            track.PositionMs = Position(track);
            track.Playing = false;
        }
    }

    public void StopAudio() => Pause();

    public void ContinueAudio(int _times) => Play();

    public void SlowStop() => _SlowStop = true;

    /// <summary>Pauses and releases the current song's player, once.</summary>
    public void AudioEnd()
    {
        if (Destory)
            return;
        Destory = true;
        Pause();
        tracks.Remove(MusicID);
    }

    /// <summary>Milliseconds from the start of the current song's file.</summary>
    public int getCurrentPosition() => CurrentTrack() is Track track ? (int)Position(track) : 0;

    public void _Update()
    {
        ReportReady();
        if (!_SlowStop)
            return;
        nowVolume -= slowSpeed * Time.DeltaTime;
        if (nowVolume <= 0f)
        {
            nowVolume = 0f;
            _SlowStop = false;
        }
        if (CurrentTrack() is Track track)
            track.Volume = nowVolume;
    }

    public override void Dispose()
    {
    }

    private void DownLoadSuccess(int _songID) => AddMusic(_songID, Load(SongCache.CachedSongPath(_songID), async: true));

    private void AddMusic(int _songID, int _MusicID)
    {
        _musicID = _MusicID;
        Dic[_songID] = _MusicID;
    }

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
        audioLoadSucce?.Invoke(songID);
        nowVolume = 1f;
        Destory = false;
    }

    private static void OnHandleProgress(float progress) => MessageManager.BroadMessage(TipLogic.ProgressMessage, progress);

    private void OnHandleDone(int id, AudioClip? clip)
    {
        _ = clip;
        DownLoadSuccess(id);
    }

    private static void OnHandleFail(string error)
    {
        _ = error;
        UIPanelManager.Instance.ClosePanel(PanelType.TipPanel);
    }

    private int Load(string path, bool async)
    {
        int handle = nextHandle++;
        tracks[handle] = new Track { LengthMs = Mp3Length.Milliseconds(path) };
        // The real player prepares its file in the background and answers on a later frame.
        if (async)
            pendingReady.Add(handle);
        return handle;
    }

    private void ReportReady()
    {
        if (pendingReady.Count == 0)
            return;
        // Reports answered now may start new loads; those answer on the frame after.
        int count = pendingReady.Count;
        for (int i = 0; i < count; i++)
            ReadSuccess(pendingReady[i]);
        pendingReady.RemoveRange(0, count);
    }

    private Track? CurrentTrack() => tracks.GetValueOrDefault(MusicID);

    private double Position(Track track)
    {
        double position = track.Playing ? track.PositionMs + ((Clock.Seconds - track.StartedAt) * 1000.0) : track.PositionMs;
        if (track.Playing && track.LengthMs > 0 && position >= track.LengthMs)
        {
            // The end of the file: the player stops there.
            track.Playing = false;
            track.PositionMs = track.LengthMs;
            return track.LengthMs;
        }
        return position;
    }

    private sealed class Track
    {
        public int LengthMs;
        public bool Playing;
        public double PositionMs;
        public double StartedAt;
        public float Volume = 1f;
    }
}
