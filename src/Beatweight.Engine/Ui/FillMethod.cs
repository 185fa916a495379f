namespace Beatweight.Engine;

/// <summary>How a fill amount below one cuts an image.</summary>
public enum FillMethod
{
    /// <summary>A bar growing sideways from the fill origin (left or right).</summary>
    Horizontal,

    /// <summary>A bar growing from the fill origin (bottom or top).</summary>
    Vertical,

    /// <summary>A sweep about the centre, starting at the fill origin's side.</summary>
    Radial360,
}
