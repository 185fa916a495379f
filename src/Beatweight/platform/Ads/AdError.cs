/*
 * Immutable code and message pairs that AdNetwork passes to its load and display failure events,
 * compared by value.
 */
namespace Beatweight.Platform;

/// <summary>Why an ad did not load or show.</summary>
public sealed record AdError(int Code, string Message)
{
    public static readonly AdError NoFill = new(204, "No fill");
    public static readonly AdError NotInitialised = new(-5601, "the ad network is not initialised");
    /// <summary>
    /// Also covers a show attempted before start-up completes, and is tested ahead of
    /// AlreadyShowing.
    /// </summary>
    public static readonly AdError NotReady = new(-24, "the ad is not ready");
    public static readonly AdError AlreadyShowing = new(-23, "another full-screen ad is showing");
}
