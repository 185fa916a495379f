namespace Beatweight.Services;

/// <summary>Where an ad is shown. The lower-case names go to analytics as "placement".</summary>
public enum PlacementType
{
    /// <summary>The interstitial before the results screen; an unlock video from the results screen's songs.</summary>
    settlement = 0,

    /// <summary>An unlock video from the song list.</summary>
    songpage = 1,

    /// <summary>The revive video; the interstitial on retry.</summary>
    gamepage = 2,
}
