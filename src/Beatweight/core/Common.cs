using System.Numerics;
using Beatweight.Engine;

namespace Beatweight.Core;

/// <summary>The parking position, the runner's physics layer and the time service's address.</summary>
public static class Common
{
    public const float MaxDistance = 5000f;

    /// <summary>Where objects not in use wait; a pooled object is free exactly when it stands here.</summary>
    public static readonly Vector3 HidePos = MaxDistance * Vector3.One;

    public static readonly Vector2 HideUIPos = new(MaxDistance, MaxDistance);

    /// <summary>The runner's layer: the run camera's and the ground query's masks leave it out.</summary>
    public const int PlayerLayer = 9;

    /// <summary>Layer 9, the runner's, as a mask.</summary>
    public const int PlayerMask = 1 << PlayerLayer;

    public const string ServerTimePath = "/rest/api3.do?api=mtop.common.getTimestamp";

    /// <summary>The time service's address: its base address (see <see cref="TimeServiceBase"/>) and the fixed path.</summary>
    public static string ServerTimeURL => TimeServiceBase(TimeServiceHost) + ServerTimePath;

    /// <summary>
    /// The time service setting: a full base address ("http://127.0.0.1:5080"), or a bare host, with
    /// or without a port, that is reached over HTTPS.
    /// </summary>
    public static string TimeServiceHost => GameSettings.Get("TimeService:Host", "127.0.0.1");

    /// <summary>
    /// The base address without a trailing slash. A value with a scheme keeps its scheme, host and
    /// port (and any path before ours); a bare host ("time.example.test", "10.0.0.2:8443", "[::1]")
    /// gets "https://". A value that is no address at all is reported and the default host is used.
    /// </summary>
    public static string TimeServiceBase(string setting)
    {
        string text = setting.Trim();
        if (!text.Contains("://", StringComparison.Ordinal))
            text = "https://" + text;
        if (Uri.TryCreate(text, UriKind.Absolute, out Uri? uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0 && string.IsNullOrEmpty(uri.Query) && string.IsNullOrEmpty(uri.Fragment))
        {
            return uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
        }
        Log.Error("TimeService:Host \"" + setting + "\" is not a host or an http(s) address; the time service at https://127.0.0.1 is used");
        return "https://127.0.0.1";
    }
}
