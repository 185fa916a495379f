namespace Beatweight.Engine;

/// <summary>
/// Plays clips through the audio backend. One-shots overlap each other and whatever the source
/// plays; <see cref="Play"/> sounds the source's own clip once and keeps its playback time.
/// </summary>
public sealed class AudioSource : Component
{
    private float startedAt;
    private float startTime;
    private bool playing;

    /// <summary>The clip to play.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Volume, 0 to 1.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Whether the source counts as playing past the clip's end. The backend plays clips once; music goes through its streams.</summary>
    public bool Loop { get; set; }

    /// <summary>Whether the clip is playing: from <see cref="Play"/> until its length has passed (or always, when looping).</summary>
    public bool IsPlaying => playing && (Loop || Clip is null || PlaybackTime < Clip.Length);

    /// <summary>
    /// Seconds into the clip: it runs while playing and stands while paused or stopped; setting it
    /// moves it (held to the clip). The backend sounds a clip from its start, so a moved time is
    /// kept, not heard.
    /// </summary>
    public float PlaybackTime
    {
        get
        {
            float at = playing ? startTime + (Time.RealTimeSinceStartup - startedAt) : startTime;
            return Clip is null || Loop ? at : Math.Min(at, Clip.Length);
        }
        set
        {
            startTime = Math.Max(0f, Clip is null ? value : Math.Min(value, Clip.Length));
            startedAt = Time.RealTimeSinceStartup;
        }
    }

    /// <summary>Plays the clip from the source's playback time.</summary>
    public void Play()
    {
        if (Clip is null)
        {
            playing = false;
            return;
        }
        if (!Loop && PlaybackTime >= Clip.Length)
            startTime = 0f;
        else if (playing)
            startTime = PlaybackTime;
        startedAt = Time.RealTimeSinceStartup;
        playing = true;
        AudioBackend.Current.PlayClip(Clip, Volume);
    }

    /// <summary>Plays a clip once at the source's volume times <paramref name="volumeScale"/>, over whatever else plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        AudioBackend.Current.PlayClip(clip, Volume * volumeScale);
    }

    /// <summary>Stops playing; the playback time goes back to 0.</summary>
    public void Stop()
    {
        playing = false;
        startTime = 0f;
    }

    /// <summary>Pauses playing; the playback time stays.</summary>
    public void Pause()
    {
        startTime = PlaybackTime;
        playing = false;
    }
}
