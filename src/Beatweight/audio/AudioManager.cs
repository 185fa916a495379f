using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Net;

namespace Beatweight.Audio;

/// <summary>
/// The sound effects of the run (a hit sound at random on every contact, glass through a door),
/// and a second way of playing a song, on the scene's music source. The effects are loaded once at
/// start, so a hit never reads a file.
/// </summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    public const string MissingShotLine = "the shotName is not exist:";

    /// <summary>The effects loaded at start: the six hit sounds and the glass.</summary>
    public static readonly string[] EffectNames = ["1", "2", "3", "4", "5", "6", "glass"];

    // "1" to "6" by number, so a hit builds no text.
    private static readonly string[] hitNames = ["1", "2", "3", "4", "5", "6"];

    public AudioSource? audioSource;
    public AudioSource? shotSource;
    public AudioLoadSucce? loadSucess;
    public Dictionary<string, AudioClip> clipDic = [];
    public int ClipLength;

    private readonly Action<float> setMusicVolume;
    private readonly Action audioEnd;
    private readonly ReadMp3Success downLoaded;
    private readonly ReadMp3Success decoded;
    private Random random = new();

    public AudioManager()
    {
        setMusicVolume = SetMusicVolume;
        audioEnd = AudioEnd;
        downLoaded = OnDownLoaded;
        decoded = OnDecoded;
    }

    /// <summary>Seconds into the song on the music source.</summary>
    public float PlayingTime => audioSource?.PlaybackTime ?? 0f;

    protected override void Init()
    {
        base.Init();
        audioSource = GameCommons.MusicSource;
        shotSource = GameCommons.BGSource;
        // Its own draws from the run's seed: the door draws stay as they are, and a seeded run repeats.
        random = GameSettings.Seed is int seed ? new Random(seed) : new Random();
        foreach (string name in EffectNames)
        {
            if (AudioClip.Load("Audio/" + name) is AudioClip clip)
                clipDic[name] = clip;
        }
    }

    /// <summary>Plays one of the hit sounds, drawn at random.</summary>
    public void PlayRandomAudio() => PlayOneShot(hitNames[random.Next(1, 7) - 1]);

    /// <summary>Plays the named sound once, over whatever else sounds.</summary>
    public void PlayOneShot(string shotName)
    {
        if (clipDic.TryGetValue(shotName, out AudioClip? clip))
        {
            Shoot(clip);
            return;
        }
        // Not one of ours: read from the package each time, and said each time it is missing.
        if (AudioClip.Load("Audio/" + shotName) is AudioClip loaded)
            Shoot(loaded);
        else
            Log.Error(MissingShotLine + shotName);
    }

    /// <summary>Brings the song into the cache when it is not there, then decodes it onto the music source.</summary>
    public void LoadAudio(int _id, AudioLoadSucce? _sucess)
    {
        if (audioSource is not null)
            audioSource.Volume = 1f;
        loadSucess = _sucess;
        WebRequestManager.Instance.DownLoadSongByID(_id, OnHandleProgress, downLoaded, OnHandleFail);
    }

    /// <summary>Plays the song from the source's time, once.</summary>
    public void Play()
    {
        if (audioSource is null)
            return;
        audioSource.Loop = false;
        audioSource.Play();
    }

    public void Pause() => audioSource?.Pause();

    /// <summary>Stops the song with the volume back at full.</summary>
    public void AudioEnd()
    {
        if (audioSource is null)
            return;
        audioSource.Stop();
        audioSource.Volume = 1f;
    }

    /// <summary>Fades the song out over half a second, then stops it.</summary>
    public void SlowStop()
    {
        if (audioSource is null)
            return;
        Tween.Value(audioSource.Volume, 0f, 0.5f, setMusicVolume).SetTarget(audioSource).OnComplete(audioEnd);
    }

    /// <summary>Four seconds further into the song.</summary>
    public void AddSpeed()
    {
        if (audioSource is not null)
            audioSource.PlaybackTime += 4f;
    }

    public override void Dispose() => clipDic.Clear();

    private void Shoot(AudioClip clip)
    {
        if (shotSource is not null)
            shotSource.PlayOneShot(clip);
        else
            AudioBackend.Current.PlayClip(clip, 1f);
    }

    private void SetMusicVolume(float volume)
    {
        if (audioSource is not null)
            audioSource.Volume = volume;
    }

    // The download manager hands over no clip: the cached file is decoded into one.
    private void OnDownLoaded(int id, AudioClip? clip)
    {
        if (clip is not null)
            OnDecoded(id, clip);
        else
            WebRequestManager.Instance.DownLoadLocalSong(id, decoded, OnHandleFail);
    }

    private void OnDecoded(int id, AudioClip? clip)
    {
        if (audioSource is null || clip is null)
            return;
        audioSource.PlaybackTime = 0f;
        audioSource.Clip = clip;
        audioSource.PlaybackTime = 0f;
        ClipLength = (int)clip.Length;
        if (Trace.Enabled)
            Trace.Write("music", ("phase", "clip"), ("song", id), ("length", ClipLength));
        loadSucess?.Invoke(id);
    }

    private static void OnHandleProgress(float progress) => MessageManager.BroadMessage(DownloadTip.ProgressMessage, progress);

    private static void OnHandleFail(string error)
    {
        _ = error;
        DownloadTip.Hide();
    }
}
