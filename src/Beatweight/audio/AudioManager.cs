using Beatweight.Core;

namespace Beatweight.Audio;

/// <summary>Sound effects. TODO: the hit and glass sounds arrive with the audio.</summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    /// <summary>Plays one of the hit sounds, drawn at random.</summary>
    public void PlayRandomAudio()
    {
    }

    /// <summary>Plays the named sound once.</summary>
    public void PlayOneShot(string name) => _ = name;

    public override void Dispose()
    {
    }
}
