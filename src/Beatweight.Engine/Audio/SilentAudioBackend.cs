using Beatweight.Formats;

namespace Beatweight.Engine;

/// <summary>
/// The backend when no sound is wanted or no device opens: nothing is heard, but every stream keeps
/// a position that follows the clock it is given and ends at the file's own length, so a run plays
/// exactly as it would with sound. The headless host gives it the engine's clock, so tests step it.
/// </summary>
public sealed class SilentAudioBackend(AudioOptions options, Func<double> nowMs) : AudioBackend(options)
{
    private readonly Dictionary<int, SilentStream> streams = [];
    private readonly List<SilentStream> playing = [];
    private int nextHandle = 1;

    /// <summary>The engine's real time in milliseconds (the headless host's sum of steps).</summary>
    public static Func<double> EngineClock { get; } = static () => Time.RealTimeSinceStartup * 1000.0;

    /// <inheritdoc/>
    public override bool IsAudible => false;

    /// <summary>Clips played so far (nothing is heard; tests count them).</summary>
    public int ClipsPlayed { get; private set; }

    /// <summary>The name of the clip played last, or null.</summary>
    public string? LastClip { get; private set; }

    /// <inheritdoc/>
    public override int LoadMusic(string path, Action<int>? ready, MusicCut? cut)
    {
        int handle = nextHandle++;
        var stream = new SilentStream();
        streams[handle] = stream;
        // The length from the file's header, read by the reader of its kind (MP3, WAV, OGG, FLAC).
        if (AudioFileInfo.Read(path) is not AudioFileInfo info || info.Seconds <= 0)
        {
            Log.Error("sound: cannot play " + path);
            return handle;
        }
        MainThread.Post(() =>
        {
            if (!streams.TryGetValue(handle, out SilentStream? arrived) || !ReferenceEquals(arrived, stream))
                return;
            stream.DurationMs = cut is MusicCut part ? CutMs(part, info) : info.DurationMs;
            stream.Ready = true;
            ready?.Invoke(handle);
        });
        return handle;
    }

    /// <inheritdoc/>
    public override bool IsReady(int handle) => streams.TryGetValue(handle, out SilentStream? s) && s.Ready;

    /// <inheritdoc/>
    public override void Start(int handle)
    {
        if (!streams.TryGetValue(handle, out SilentStream? s) || !s.Ready || s.Playing)
            return;
        if (s.Position >= s.DurationMs)
            s.Position = 0;
        s.StartedAt = nowMs();
        s.StartPosition = s.Position;
        s.Playing = true;
        playing.Add(s);
    }

    /// <inheritdoc/>
    public override void Pause(int handle)
    {
        if (!streams.TryGetValue(handle, out SilentStream? s) || !s.Playing)
            return;
        Advance(s, nowMs());
        s.Playing = false;
        playing.Remove(s);
    }

    /// <inheritdoc/>
    public override void Rewind(int handle)
    {
        Pause(handle);
        if (streams.TryGetValue(handle, out SilentStream? s))
            s.Position = 0;
    }

    /// <inheritdoc/>
    public override bool IsPlaying(int handle) => streams.TryGetValue(handle, out SilentStream? s) && s.Playing;

    /// <inheritdoc/>
    public override void SetVolume(int handle, float volume)
    {
        if (streams.TryGetValue(handle, out SilentStream? s))
            s.Volume = Math.Clamp(volume, 0f, 1f);
    }

    /// <summary>The volume last set on a stream (nothing is heard; tests read it).</summary>
    public float VolumeOf(int handle) => streams.TryGetValue(handle, out SilentStream? s) ? s.Volume : 0f;

    /// <inheritdoc/>
    public override double DurationMs(int handle) => streams.TryGetValue(handle, out SilentStream? s) ? s.DurationMs : 0;

    /// <inheritdoc/>
    public override double PositionMs(int handle) => streams.TryGetValue(handle, out SilentStream? s) ? s.Position : 0;

    /// <inheritdoc/>
    public override void Release(int handle)
    {
        if (streams.Remove(handle, out SilentStream? s))
            playing.Remove(s);
    }

    /// <inheritdoc/>
    public override void PrepareClip(AudioClip clip)
    {
    }

    /// <inheritdoc/>
    public override void PlayClip(AudioClip clip, float volume)
    {
        ClipsPlayed++;
        LastClip = clip.Name;
    }

    /// <inheritdoc/>
    public override void Update()
    {
        if (playing.Count == 0)
            return;
        double now = nowMs();
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            SilentStream s = playing[i];
            Advance(s, now);
            if (s.Position >= s.DurationMs)
            {
                s.Playing = false;
                playing.RemoveAt(i);
            }
        }
    }

    /// <inheritdoc/>
    public override void Dispose()
    {
        streams.Clear();
        playing.Clear();
    }

    // As long as the sounding backend's stream of the cut: the cut's frames, slowed.
    private static double CutMs(MusicCut cut, AudioFileInfo info)
    {
        long fileFrames = (long)Math.Round(info.Seconds * info.SampleRate);
        (_, long count) = cut.Frames(info.SampleRate, fileFrames);
        return MusicCut.StretchedFrames(count, cut.Speed) * 1000.0 / info.SampleRate;
    }

    private static void Advance(SilentStream s, double now) =>
        s.Position = Math.Min(s.DurationMs, s.StartPosition + Math.Max(0, now - s.StartedAt));

    private sealed class SilentStream
    {
        public bool Ready;
        public bool Playing;
        public double DurationMs;
        public double Position;
        public double StartPosition;
        public double StartedAt;
        public float Volume = 1f;
    }
}
