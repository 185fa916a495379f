namespace Beatweight.Platform;

/// <summary>What the ad network has on screen, the full-screen ad winning over the banner.</summary>
public enum AdOverlayKind
{
    /// <summary>Nothing.</summary>
    None,

    /// <summary>The banner strip only.</summary>
    Banner,

    /// <summary>A full-screen interstitial with its close button.</summary>
    Interstitial,

    /// <summary>A full-screen rewarded video with its countdown and close button.</summary>
    RewardedVideo,
}
