namespace Beatweight.Engine;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClear
{
    /// <summary>Colour and depth, with the camera's background colour.</summary>
    SolidColor,

    /// <summary>Depth only: draws on top of the cameras before it.</summary>
    DepthOnly,

    /// <summary>Nothing.</summary>
    Nothing,
}
