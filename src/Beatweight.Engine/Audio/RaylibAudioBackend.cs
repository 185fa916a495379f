using System.Diagnostics;
using System.Threading;
using Beatweight.Formats;
using Raylib_cs;

namespace Beatweight.Engine;

/// <summary>
/// The backend on the sound device: Raylib music streams behind handles, each with a
/// <see cref="MusicClock"/>, and effect clips as sounds with a few voices each so they overlap.
/// Files are opened and decoded on a worker; the readiness report comes through
/// <see cref="MainThread"/>. The streams are fed by a thread of their own, not by the frame: a frame
/// that takes a quarter of a second leaves nothing unheard.
/// </summary>
public sealed class RaylibAudioBackend : AudioBackend
{
    private const int VoicesPerClip = 4;

    // Each stream holds two halves of this many frames (93 ms at 44.1 kHz each) ahead of the mixer;
    // the feeder tops up a half as soon as the mixer has emptied it, so it may be late by up to one
    // half before anything goes unheard. The mixer reads in its own small takes, so the depth adds
    // nothing to what is heard after it.
    private const int HalfBufferFrames = 4096;
    private const int FeedIntervalMs = 2;

    // Every call into the sound library's music streams is made under this lock: the feeder's and the
    // frame thread's alike.
    private readonly Lock feed = new();
    private readonly Thread feeder;
    private readonly PulseLatency? deviceLatency = PulseLatency.TryStart();
    private volatile bool feeding = true;
    private readonly Dictionary<int, MusicStream> streams = [];
    private readonly List<MusicStream> playing = [];
    private readonly Dictionary<string, ClipVoices> clips = [];
    private int nextHandle = 1;
    private bool disposed;

    private RaylibAudioBackend(AudioOptions options)
        : base(options)
    {
        feeder = new Thread(Feed) { IsBackground = true, Name = "music feed", Priority = ThreadPriority.AboveNormal };
        feeder.Start();
    }

    /// <summary>
    /// Times a stream may have run dry since the device opened: a top-up came later than the half of
    /// the stream that was left could last. It counts every possible gap, so none is missed; 0 means
    /// the music was never starved.
    /// </summary>
    public int Underruns => Volatile.Read(ref underruns);

    private int underruns;

    /// <inheritdoc/>
    public override bool IsAudible => true;

    /// <summary>Milliseconds of the monotonic clock the streams' clocks run on.</summary>
    public static double NowMs() => Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;

    /// <summary>Opens the sound device; null when none opens.</summary>
    public static RaylibAudioBackend? TryOpen(AudioOptions options)
    {
        // The fallback to silence says so in one line of ours, not in Raylib's own warnings.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        NativeQuiet.Run(Raylib.InitAudioDevice);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
            return null;
        Raylib.SetAudioStreamBufferSizeDefault(HalfBufferFrames);
        return new RaylibAudioBackend(options);
    }

    /// <summary>
    /// What the device adds after the mixer's take: the sound server's figure for this game's stream
    /// where it gives one (<see cref="DeviceLatencyMeasured"/>), else Audio:OutputLatencyMs.
    /// </summary>
    public double DeviceLatencyMs => deviceLatency?.LatencyMs is double ms && !double.IsNaN(ms) ? ms : Options.OutputLatencyMs;

    /// <summary>Whether <see cref="DeviceLatencyMs"/> is the device's own figure rather than the setting's.</summary>
    public bool DeviceLatencyMeasured => deviceLatency?.LatencyMs is double ms && !double.IsNaN(ms);

    /// <summary>How far what is heard lies behind the mixer's count of a stream: its take plus the device latency.</summary>
    public double HeardLatencyMs(int handle) =>
        streams.TryGetValue(handle, out MusicStream? s) ? s.Clock.HeardLatencyMs : DeviceLatencyMs;

    /// <inheritdoc/>
    public override double MixAheadMs(int handle) => IsPlaying(handle) ? HeardLatencyMs(handle) : 0;


    /// <summary>
    /// The first channel of a whole file as the music streams' decoder gives it, lead included (for
    /// checking where the song starts; no device needed).
    /// </summary>
    internal static unsafe float[] DecodeFirstChannel(string path)
    {
        Wave wave = Raylib.LoadWave(path);
        try
        {
            float* samples = Raylib.LoadWaveSamples(wave);
            try
            {
                var channel = new float[wave.SampleCount];
                for (long n = 0; n < channel.Length; n++)
                    channel[n] = samples[n * wave.Channels];
                return channel;
            }
            finally
            {
                Raylib.UnloadWaveSamples(samples);
            }
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }

    /// <summary>The raw position of a stream: milliseconds of the song up to the last sample the mixer took (tools read it).</summary>
    public double RawPositionMs(int handle)
    {
        if (!streams.TryGetValue(handle, out MusicStream? s) || !s.Loaded)
            return 0;
        lock (feed)
            return Raw(s);
    }

    /// <inheritdoc/>
    public override int LoadMusic(string path, Action<int>? ready, MusicCut? cut)
    {
        int handle = nextHandle++;
        var stream = new MusicStream(path, new MusicClock(Options.OutputLatencyMs));
        streams[handle] = stream;
        Task.Run(() =>
        {
            // Each kind of file is read by its own header reader: the MP3 one on MP3 files only.
            AudioFileInfo? info = AudioFileInfo.Read(path);
            // The sound library has no FLAC decoder: ours decodes the song whole, here off the frame
            // thread, and the library streams the samples from memory.
            // A cut is decoded by our readers too, and slowed here, so the stream plays it as it is.
            DecodedWave? wave = cut is MusicCut part && info is AudioFileInfo known
                ? DecodeCut(path, known, part)
                : info?.Kind == AudioFileKind.Flac ? DecodeFlac(path) : null;
            Music music = wave is not null ? OpenWave(wave) : cut is not null ? default : Raylib.LoadMusicStream(path);
            MainThread.Post(() => Arrive(handle, stream, music, info, wave, ready));
        });
        return handle;
    }

    /// <inheritdoc/>
    public override bool IsReady(int handle) => streams.TryGetValue(handle, out MusicStream? s) && s.Loaded;

    /// <inheritdoc/>
    public override void Start(int handle)
    {
        if (!streams.TryGetValue(handle, out MusicStream? s) || !s.Loaded || s.Playing)
            return;
        lock (feed)
        {
            if (s.Ended)
                Reopen(s);
            double now = NowMs();
            s.Playing = true;
            playing.Add(s);
            if (s.TailFromMs is not null)
            {
                // The sound is all handed over; what is left of the song runs on the clock.
                s.TailFromMs = now;
                s.TailFromPosition = s.Position;
                return;
            }
            if (s.Started)
            {
                Raylib.ResumeMusicStream(s.Music);
            }
            else
            {
                Raylib.PlayMusicStream(s.Music);
                s.Started = true;
            }
            s.Clock.LatencyMs = DeviceLatencyMs;
            s.Clock.Start(s.Position, now, Raw(s));
            s.LastFedMs = now;
        }
    }

    /// <inheritdoc/>
    public override void Pause(int handle)
    {
        if (!streams.TryGetValue(handle, out MusicStream? s) || !s.Playing)
            return;
        lock (feed)
        {
            double now = NowMs();
            if (s.TailFromMs is double tailFrom)
            {
                s.Position = Math.Min(s.DurationMs, s.TailFromPosition + (now - tailFrom));
            }
            else
            {
                Raylib.PauseMusicStream(s.Music);
                s.Clock.Pause(now);
                s.Position = Math.Clamp(s.Clock.PositionMs, 0, s.DurationMs);
            }
            s.Playing = false;
            playing.Remove(s);
        }
    }

    /// <inheritdoc/>
    public override void Rewind(int handle)
    {
        Pause(handle);
        if (streams.TryGetValue(handle, out MusicStream? s) && s.Loaded)
            Reopen(s);
    }

    /// <inheritdoc/>
    public override bool IsPlaying(int handle) => streams.TryGetValue(handle, out MusicStream? s) && s.Playing;

    /// <inheritdoc/>
    public override void SetVolume(int handle, float volume)
    {
        if (!streams.TryGetValue(handle, out MusicStream? s))
            return;
        s.Volume = Math.Clamp(volume, 0f, 1f);
        if (!s.Loaded)
            return;
        lock (feed)
            Raylib.SetMusicVolume(s.Music, s.Volume * MusicGain);
    }

    /// <inheritdoc/>
    protected override void OnMixChanged()
    {
        lock (feed)
        {
            foreach (MusicStream s in streams.Values)
            {
                if (s.Loaded)
                    Raylib.SetMusicVolume(s.Music, s.Volume * MusicGain);
            }
        }
    }

    /// <inheritdoc/>
    public override double DurationMs(int handle) => streams.TryGetValue(handle, out MusicStream? s) ? s.DurationMs : 0;

    /// <inheritdoc/>
    public override double PositionMs(int handle) => streams.TryGetValue(handle, out MusicStream? s) ? s.Position : 0;

    /// <inheritdoc/>
    public override void Release(int handle)
    {
        if (!streams.Remove(handle, out MusicStream? s))
            return;
        lock (feed)
        {
            playing.Remove(s);
            if (s.Loaded)
                Raylib.UnloadMusicStream(s.Music);
            s.Loaded = false;
        }
        s.Wave?.Dispose();
    }

    /// <inheritdoc/>
    public override void PrepareClip(AudioClip clip) => VoicesOf(clip);

    /// <inheritdoc/>
    public override void PlayClip(AudioClip clip, float volume)
    {
        ClipVoices? voices = VoicesOf(clip);
        if (voices is null)
            return;
        // Each voice plays one at a time; taking them in turn lets a few hits of the same clip overlap.
        Sound sound = voices.Sounds[voices.Next];
        voices.Next = (voices.Next + 1) % voices.Sounds.Length;
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f) * EffectsGain);
        Raylib.PlaySound(sound);
    }

    /// <summary>How many of a clip's voices sound now (tests read it).</summary>
    internal int VoicesPlaying(AudioClip clip)
    {
        if (!clips.TryGetValue(clip.FilePath, out ClipVoices? voices))
            return 0;
        int count = 0;
        foreach (Sound sound in voices.Sounds)
        {
            if (Raylib.IsSoundPlaying(sound))
                count++;
        }
        return count;
    }

    /// <inheritdoc/>
    public override void Update()
    {
        if (playing.Count == 0)
            return;
        double latency = DeviceLatencyMs;
        lock (feed)
        {
            double now = NowMs();
            for (int i = playing.Count - 1; i >= 0; i--)
            {
                MusicStream s = playing[i];
                if (s.TailFromMs is null && !Raylib.IsMusicStreamPlaying(s.Music))
                {
                    // The stream stops itself once the last of the file is handed over, with that
                    // last piece still to be heard: the rest of the song runs on the clock from here.
                    s.TailFromMs = now;
                    s.TailFromPosition = s.Position;
                }
                if (s.TailFromMs is double tailFrom)
                {
                    s.Position = Math.Min(s.DurationMs, s.TailFromPosition + (now - tailFrom));
                    if (s.Position < s.DurationMs)
                        continue;
                    s.Playing = false;
                    s.Ended = true;
                    s.TailFromMs = null;
                    s.Clock.Set(s.DurationMs);
                    playing.RemoveAt(i);
                    continue;
                }
                s.Clock.LatencyMs = latency;
                s.Clock.Update(now, Raw(s));
                s.Position = Math.Clamp(s.Clock.PositionMs, 0, s.DurationMs);
            }
        }
    }

    /// <inheritdoc/>
    public override void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        feeding = false;
        feeder.Join();
        deviceLatency?.Dispose();
        foreach (MusicStream s in streams.Values)
        {
            if (s.Loaded)
                Raylib.UnloadMusicStream(s.Music);
            s.Loaded = false;
            s.Wave?.Dispose();
        }
        streams.Clear();
        playing.Clear();
        foreach (ClipVoices voices in clips.Values)
        {
            for (int i = 1; i < voices.Sounds.Length; i++)
                Raylib.UnloadSoundAlias(voices.Sounds[i]);
            Raylib.UnloadSound(voices.Sounds[0]);
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
    }

    // The feeder: tops up every playing stream a few times a frame, whatever the frame is doing.
    private void Feed()
    {
        while (feeding)
        {
            Thread.Sleep(FeedIntervalMs);
            lock (feed)
            {
                double now = NowMs();
                foreach (MusicStream s in playing)
                {
                    if (s.TailFromMs is not null)
                        continue;
                    // Half the stream is always full when a top-up ends, and it lasts this long.
                    double lasts = HalfBufferFrames * 1000.0 / Math.Max(1u, s.Music.Stream.SampleRate);
                    if (now - s.LastFedMs > lasts)
                        Interlocked.Increment(ref underruns);
                    s.LastFedMs = now;
                    Raylib.UpdateMusicStream(s.Music);
                }
            }
        }
    }

    private static double Raw(MusicStream s) => Raylib.GetMusicTimePlayed(s.Music) * 1000.0 - s.LeadMs;

    private static DecodedWave? DecodeFlac(string path)
    {
        try
        {
            using FlacReader reader = FlacReader.Open(path);
            return DecodedWave.Decode(reader, reader.Info.BitsPerSample, reader.Info.Samples);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            // Reported as a song that cannot be played, once the stream arrives on the frame thread.
            return null;
        }
    }

    private static DecodedWave? DecodeCut(string path, AudioFileInfo info, MusicCut cut)
    {
        try
        {
            using AudioReader reader = NativeDecoders.All.Open(path, info.Kind);
            long fileFrames = (long)Math.Round(info.Seconds * info.SampleRate);
            (long first, long count) = cut.Frames(info.SampleRate, fileFrames);
            float[] samples = MusicCutReader.ReadFrames(reader, info.LeadSamples + first, count);
            float[] slowed = TimeStretch.Stretch(samples, reader.Channels, reader.SampleRate, cut.Speed);
            using var cutReader = new MusicCutReader(slowed, reader.SampleRate, reader.Channels);
            return DecodedWave.Decode(cutReader, 16, slowed.Length / reader.Channels);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static unsafe Music OpenWave(DecodedWave wave)
    {
        fixed (byte* type = ".wav\0"u8)
            return Raylib.LoadMusicStreamFromMemory((sbyte*)type, wave.Data, wave.Length);
    }

    private void Arrive(int handle, MusicStream stream, Music music, AudioFileInfo? info, DecodedWave? wave, Action<int>? ready)
    {
        bool valid = Raylib.IsMusicValid(music);
        if (disposed || !streams.TryGetValue(handle, out MusicStream? current) || !ReferenceEquals(current, stream))
        {
            // Released (or the backend closed) while it loaded.
            if (valid && !disposed)
            {
                lock (feed)
                    Raylib.UnloadMusicStream(music);
            }
            wave?.Dispose();
            return;
        }
        if (!valid)
        {
            Log.Error("sound: cannot play " + stream.Path);
            wave?.Dispose();
            return;
        }
        music.Looping = false;
        stream.Music = music;
        stream.Wave = wave;
        // The header's length is the one the silent backend and the analysis use too; the stream's
        // own stands in only for a file no header reader reads.
        bool whole = wave is null || info?.Kind == AudioFileKind.Flac;
        stream.LeadMs = whole && info is AudioFileInfo known ? known.LeadSamples * 1000.0 / known.SampleRate : 0;
        stream.DurationMs = whole && info is AudioFileInfo timed && timed.Seconds > 0 ? timed.DurationMs : Raylib.GetMusicTimeLength(music) * 1000.0;
        stream.Loaded = true;
        lock (feed)
            Raylib.SetMusicVolume(music, stream.Volume * MusicGain);
        ready?.Invoke(handle);
    }

    /// <summary>
    /// A song that ran to its end starts again on a fresh stream. Raylib 5.5 reads a stream's time as
    /// the end of the song for the first few buffers after a seek to 0, which would throw the clock
    /// to the end; a fresh stream starts clean, and opening one takes about a millisecond.
    /// </summary>
    private void Reopen(MusicStream s)
    {
        Raylib.UnloadMusicStream(s.Music);
        Music music = s.Wave is not null ? OpenWave(s.Wave) : Raylib.LoadMusicStream(s.Path);
        music.Looping = false;
        s.Music = music;
        s.Started = false;
        s.Ended = false;
        s.Position = 0;
        Raylib.SetMusicVolume(music, s.Volume * MusicGain);
    }

    private ClipVoices? VoicesOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip.FilePath, out ClipVoices? voices))
            return voices;
        Sound sound = Raylib.LoadSound(clip.FilePath);
        if (!Raylib.IsSoundValid(sound))
        {
            Log.Error("sound: cannot play " + clip.FilePath);
            return null;
        }
        var sounds = new Sound[VoicesPerClip];
        sounds[0] = sound;
        for (int i = 1; i < sounds.Length; i++)
            sounds[i] = Raylib.LoadSoundAlias(sound);
        voices = new ClipVoices(sounds);
        clips[clip.FilePath] = voices;
        return voices;
    }

    private sealed class MusicStream(string path, MusicClock clock)
    {
        public string Path { get; } = path;

        public MusicClock Clock { get; } = clock;

        public Music Music;
        public bool Loaded;
        public bool Started;
        public bool Playing;
        public bool Ended;
        public DecodedWave? Wave;
        public double LastFedMs;
        public double? TailFromMs;
        public double TailFromPosition;
        public double LeadMs;
        public double DurationMs;
        public double Position;
        public float Volume = 1f;
    }

    private sealed class ClipVoices(Sound[] sounds)
    {
        public Sound[] Sounds { get; } = sounds;

        public int Next;
    }
}
