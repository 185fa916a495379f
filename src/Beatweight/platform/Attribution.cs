using Beatweight.Engine;

namespace Beatweight.Platform;

/// <summary>The install-attribution SDK a phone build carried; on the desktop only its start remains, as a log line.</summary>
public static class Attribution
{
    public const string Production = "production";

    /// <summary>Starts attribution for the app token in an environment. The token is an account value and is never written out.</summary>
    public static void Start(string appToken, string environment)
    {
        if (string.IsNullOrEmpty(appToken))
        {
            Log.Error("attribution: no app token, not started");
            return;
        }
        Log.Info("attribution started (" + environment + ")");
    }
}
