using Beatweight.Core;

namespace Beatweight.Audio;

/// <summary>Sound effects. TODO: the hit and glass sounds arrive with the audio.</summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    public override void Dispose()
    {
    }
}
