/*
 * Picks which property or callback a tween's steps read from and write to.
 */
namespace Beatweight.Engine;

/// <summary>What a tween drives.</summary>
internal enum TweenKind
{
    Position,
    LocalPosition,
    PositionAxis,
    LocalPositionAxis,
    Rotation,
    LocalRotation,
    Scale,
    AnchorPosition,
    AnchorPositionAxis,
    Value,
    IntValue,
}
