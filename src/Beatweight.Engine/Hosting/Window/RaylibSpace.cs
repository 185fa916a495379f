using System.Numerics;

namespace Beatweight.Engine;

/// <summary>
/// The one place where the game's left-handed, y-up space meets Raylib's right-handed one:
/// z is mirrored. Every position, direction and model matrix the renderer hands to Raylib passes here.
/// </summary>
internal static class RaylibSpace
{
    private static readonly Matrix4x4 mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>A point or direction in Raylib's space.</summary>
    public static Vector3 Convert(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>A model matrix as Raylib expects it (mirrored, column vectors).</summary>
    /// <remarks>The mirror on both sides keeps the determinant, so triangle winding survives.</remarks>
    public static Matrix4x4 Model(in Matrix4x4 gameWorld) => Matrix4x4.Transpose(mirror * gameWorld * mirror);
}
