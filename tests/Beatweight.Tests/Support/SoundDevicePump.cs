using System.Diagnostics;
using System.Threading;
using Beatweight.Engine;

namespace Beatweight.Tests.Support;

/// <summary>Frames for tests on the sound device: feeding its streams and draining the frame-thread queue.</summary>
public static class SoundDevicePump
{
    /// <summary>Runs frames until the condition holds or time is up; whether it held.</summary>
    public static bool Until(RaylibAudioBackend audio, Func<bool> condition, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            World.Current.MainThread.Drain();
            audio.Update();
            if (condition())
                return true;
            Thread.Sleep(5);
        }
        return condition();
    }

    /// <summary>Loads a song and runs frames until its stream reports ready; its handle.</summary>
    public static int LoadAndWait(RaylibAudioBackend audio, string path)
    {
        int reported = 0;
        int handle = audio.LoadMusic(path, h => reported = h);
        Assert.True(Until(audio, () => reported != 0, seconds: 10), "the stream never became ready");
        Assert.Equal(handle, reported);
        return handle;
    }
}
