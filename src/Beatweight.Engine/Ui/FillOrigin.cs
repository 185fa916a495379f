namespace Beatweight.Engine;

/// <summary>
/// The side a fill starts from. A horizontal fill uses left or right (anything else means left),
/// a vertical one bottom or top (anything else means bottom); a radial sweep starts at any side.
/// </summary>
public enum FillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}
