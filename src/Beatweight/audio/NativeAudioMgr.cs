using Beatweight.Core;

namespace Beatweight.Audio;

/// <summary>
/// The music player whose position is the clock of every run. Its frame tick (the fade-out) is
/// registered as it is constructed, so it runs before the state machine's.
/// TODO: loading, playing and the position arrive with the music backend.
/// </summary>
public partial class NativeAudioMgr : Singleton<NativeAudioMgr>
{
    public NativeAudioMgr() => FrameUpdateManager.RegisterUpdate(Update);

    public bool IsPaused { get; protected set; }

    public virtual void Pause() => IsPaused = true;

    public virtual void Play() => IsPaused = false;

    public void Update()
    {
    }

    public override void Dispose()
    {
    }
}
