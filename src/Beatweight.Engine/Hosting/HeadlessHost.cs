namespace Beatweight.Engine;

/// <summary>
/// Drives the loop without a window or any native call: frame times and input come from a script,
/// and real time is the sum of the steps, so a run is exactly repeatable.
/// </summary>
public sealed class HeadlessHost(EngineLoop loop, IFrameScript script)
{
    // The host's sound is the silent backend on the engine's clock, so a test steps the music too.
    private readonly AudioBackend audio = UseSilentAudio();
    private float realTime;
    private int frame;

    /// <summary>Frames run so far.</summary>
    public int Frame => frame;

    /// <summary>The silent backend this host plays music on.</summary>
    public SilentAudioBackend Audio => (SilentAudioBackend)audio;

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        frame++;
        float delta = frame == 1 ? 0f : script.DeltaFor(frame);
        realTime += delta;
        loop.RunFrame(delta, realTime, script.InputFor(frame));
    }

    /// <summary>Runs a number of frames, fewer when the loop is asked to quit.</summary>
    public void Run(int frames)
    {
        for (int i = 0; i < frames && !loop.QuitRequested; i++)
            Step();
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the limit or the loop was asked to quit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            if (loop.QuitRequested)
                return false;
            Step();
        }
        return condition();
    }

    private static SilentAudioBackend UseSilentAudio()
    {
        var silent = new SilentAudioBackend(new AudioOptions { Device = "silent" }, SilentAudioBackend.EngineClock);
        AudioBackend.Use(silent);
        return silent;
    }
}
