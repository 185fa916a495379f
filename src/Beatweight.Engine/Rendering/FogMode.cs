namespace Beatweight.Engine;

/// <summary>How fog thickens with distance.</summary>
public enum FogMode
{
    /// <summary>From nothing at the start distance to full at the end distance.</summary>
    Linear,

    /// <summary>Exponential in distance times density.</summary>
    Exponential,

    /// <summary>Exponential in the square of distance times density.</summary>
    ExponentialSquared,
}
