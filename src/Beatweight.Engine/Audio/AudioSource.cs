namespace Beatweight.Engine;

/// <summary>Plays a clip. The audio backend, when there is one, makes it heard.</summary>
public sealed class AudioSource : Component
{
    /// <summary>The clip to play.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Volume, 0 to 1.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Whether the clip starts over at its end.</summary>
    public bool Loop { get; set; }

    /// <summary>Whether the clip is playing.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Plays the clip from the start.</summary>
    public void Play() => IsPlaying = Clip is not null;

    /// <summary>Stops playing.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Pauses playing.</summary>
    public void Pause() => IsPlaying = false;
}
