using Beatweight.Engine;

namespace Beatweight.Platform;

/// <summary>The social SDK a phone build carried; on the desktop only its start-up remains, as a log line.</summary>
public static class SocialSdk
{
    private static bool initialised;

    static SocialSdk() => EngineReset.Register(static () => initialised = false);

    public static void Init()
    {
        if (initialised)
            return;
        initialised = true;
        Log.Info("social SDK initialised");
    }
}
