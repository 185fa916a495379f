using System.Numerics;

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

    /// <summary>The time service over HTTPS; its host is a setting.</summary>
    public static string ServerTimeURL => "https://" + TimeServiceHost + ServerTimePath;

    /// <summary>The host (and port) of the time service; the built-in content server answers when none is set.</summary>
    public static string TimeServiceHost => GameSettings.Get("TimeService:Host", "127.0.0.1");
}
