namespace Beatweight.Engine;

/// <summary>
/// The sound of the game: music streams behind integer handles and effect clips. The only code that
/// reaches the sound device; the game goes through <see cref="Current"/>. A host makes one (the
/// window host the device's, falling back to silence; the headless host the silent one on its own
/// clock), and every call is made on the frame thread.
/// </summary>
/// <remarks>
/// The music player's plug-in table maps onto it one to one: load (file, root, asynchronous,
/// readiness callback) → <see cref="LoadMusic(string, Action{int})"/> with the resolved path, the handle returned at once
/// and the callback run on the frame thread with that handle; start → <see cref="Start"/>; set volume
/// (left, right −1 for both) → <see cref="SetVolume"/>; duration → <see cref="DurationMs"/>; position →
/// <see cref="PositionMs"/>; pause → <see cref="Pause"/>; release → <see cref="Release"/>. Playing in
/// the background is never done.
/// </remarks>
public abstract class AudioBackend : IDisposable
{
    // Each world has its own sound: silent on the engine's clock until a host hands it the device's;
    // ending the world releases it.
    private static readonly WorldLocal<AudioBackend> currentOfWorld = new(static () => new SilentAudioBackend(new AudioOptions(), SilentAudioBackend.EngineClock));

    /// <summary>Makes a backend with the settings.</summary>
    protected AudioBackend(AudioOptions options)
    {
        Options = options;
        MusicVolume = options.MusicVolume;
        EffectsVolume = options.EffectsVolume;
    }

    /// <summary>The music's share of its full volume now, 0 to 1 (the settings screen moves it while music plays).</summary>
    public float MusicVolume { get; private set; }

    /// <summary>The effects' share of their full volume now, 0 to 1.</summary>
    public float EffectsVolume { get; private set; }

    /// <summary>Whether everything is silenced (the mute key); the volumes are kept for unmuting.</summary>
    public bool Muted { get; private set; }

    /// <summary>What music volumes are multiplied by: nothing while muted.</summary>
    protected float MusicGain => Muted ? 0f : MusicVolume;

    /// <summary>What effect volumes are multiplied by: nothing while muted.</summary>
    protected float EffectsGain => Muted ? 0f : EffectsVolume;

    /// <summary>Sets the mix at once, playing music included; values are held to 0 to 1.</summary>
    public void SetMix(float musicVolume, float effectsVolume, bool muted)
    {
        MusicVolume = float.IsFinite(musicVolume) ? Math.Clamp(musicVolume, 0f, 1f) : MusicVolume;
        EffectsVolume = float.IsFinite(effectsVolume) ? Math.Clamp(effectsVolume, 0f, 1f) : EffectsVolume;
        Muted = muted;
        OnMixChanged();
    }

    /// <summary>The mix changed: a backend that sounds applies it to what plays.</summary>
    protected virtual void OnMixChanged()
    {
    }

    /// <summary>The backend of the running host (the current world's).</summary>
    public static AudioBackend Current => currentOfWorld.Value;

    /// <summary>The settings it was made with.</summary>
    public AudioOptions Options { get; }

    /// <summary>Whether this backend is heard (false for the silent one).</summary>
    public abstract bool IsAudible { get; }

    /// <summary>Makes the backend current; the one it replaces is disposed.</summary>
    public static void Use(AudioBackend backend)
    {
        ref AudioBackend current = ref currentOfWorld.Value;
        AudioBackend old = current;
        current = backend;
        if (!ReferenceEquals(old, backend))
            old.Dispose();
    }

    /// <summary>
    /// Makes the backend the settings ask for: the sound device, or the silent backend on the
    /// monotonic clock when the settings say silent or no device opens (one warning line; the game
    /// goes on).
    /// </summary>
    public static AudioBackend Open(AudioOptions options)
    {
        if (!options.Silent)
        {
            if (RaylibAudioBackend.TryOpen(options) is RaylibAudioBackend device)
                return device;
            Log.Warning("no sound device opened; the game goes on without sound");
        }
        return new SilentAudioBackend(options, RaylibAudioBackend.NowMs);
    }

    /// <summary>
    /// Starts loading a music file and returns its handle at once. When the stream is ready,
    /// <paramref name="ready"/> runs on the frame thread with that handle; a file that cannot be
    /// played logs an error and never reports ready.
    /// </summary>
    public int LoadMusic(string path, Action<int>? ready) => LoadMusic(path, ready, null);

    /// <summary>
    /// As <see cref="LoadMusic(string, Action{int})"/>, but the stream is only the stretch of the song
    /// <paramref name="cut"/> names, slowed to its speed with the pitch kept (null: the whole song).
    /// Its position and duration are then the stream's own; <see cref="MusicCut.SongMs"/> turns them
    /// into song time.
    /// </summary>
    public abstract int LoadMusic(string path, Action<int>? ready, MusicCut? cut);

    /// <summary>Whether the stream reported ready and is not released.</summary>
    public abstract bool IsReady(int handle);

    /// <summary>Starts playing, or resumes where <see cref="Pause"/> stopped; a song that ran to its end starts again from 0.</summary>
    public abstract void Start(int handle);

    /// <summary>Pauses; the position stays.</summary>
    public abstract void Pause(int handle);

    /// <summary>Pauses and puts the stream back at its first sample.</summary>
    public abstract void Rewind(int handle);

    /// <summary>Whether the stream plays now.</summary>
    public abstract bool IsPlaying(int handle);

    /// <summary>Sets the stream's volume, 0 to 1 (times the music volume setting).</summary>
    public abstract void SetVolume(int handle, float volume);

    /// <summary>The song's length in milliseconds; 0 until ready.</summary>
    public abstract double DurationMs(int handle);

    /// <summary>The position in milliseconds from the song's first sample, fixed for the frame.</summary>
    public abstract double PositionMs(int handle);

    /// <summary>
    /// How far ahead of what is heard now a sound started now lands in a playing stream, in
    /// milliseconds: what the mixer takes and the device holds before it sounds. A cue meant to
    /// sound with the music's moment T starts when the heard position reaches T less this.
    /// </summary>
    public virtual double MixAheadMs(int handle) => 0;

    /// <summary>Frees the stream; the handle is then unknown.</summary>
    public abstract void Release(int handle);

    /// <summary>Readies a clip's sound so that playing it reads no file.</summary>
    public abstract void PrepareClip(AudioClip clip);

    /// <summary>Plays a clip once, over whatever else plays.</summary>
    public abstract void PlayClip(AudioClip clip, float volume);

    /// <summary>One frame: feeds the streams and moves their clocks. The host calls it before the frame's logic.</summary>
    public abstract void Update();

    /// <summary>Frees every stream and clip.</summary>
    public abstract void Dispose();
}
