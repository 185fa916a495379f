using Beatweight.Engine;

namespace Beatweight.Platform;

/// <summary>The social SDK a phone build carried; on the desktop only its start-up remains, as a log line.</summary>
public static class SocialSdk
{
    private static readonly WorldLocal<bool> initialisedOfWorld = new(static () => false);

    private static ref bool initialised => ref initialisedOfWorld.Value;

    public static void Init()
    {
        if (initialised)
            return;
        initialised = true;
        Log.Info("social SDK initialised");
    }
}
