namespace Beatweight.Engine;

/// <summary>
/// Plays clips through the audio backend. One-shots overlap each other and whatever the source
/// plays; <see cref="Play"/> sounds the source's own clip once.
/// </summary>
public sealed class AudioSource : Component
{
    private float startedAt;
    /// <summary>The clip to play.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Volume, 0 to 1.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Whether the source counts as playing past the clip's end. The backend plays clips once; music goes through its streams.</summary>
    public bool Loop { get; set; }

    /// <summary>Whether the clip is playing: from <see cref="Play"/> until its length has passed (or always, when looping).</summary>
    public bool IsPlaying => playing && (Loop || Clip is null || Time.RealTimeSinceStartup - startedAt < Clip.Length);

    private bool playing;

    /// <summary>Plays the clip from the start.</summary>
    public void Play()
    {
        playing = Clip is not null;
        if (Clip is null)
            return;
        startedAt = Time.RealTimeSinceStartup;
        AudioBackend.Current.PlayClip(Clip, Volume);
    }

    /// <summary>Plays a clip once at the source's volume times <paramref name="volumeScale"/>, over whatever else plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        AudioBackend.Current.PlayClip(clip, Volume * volumeScale);
    }

    /// <summary>Stops playing.</summary>
    public void Stop() => playing = false;

    /// <summary>Pauses playing.</summary>
    public void Pause() => playing = false;
}
