namespace Beatweight.Platform;

/// <summary>Where a banner stands on the screen.</summary>
public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}
