namespace Beatweight.Platform;

/// <summary>The kinds of ad the built-in ad network serves.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
}
