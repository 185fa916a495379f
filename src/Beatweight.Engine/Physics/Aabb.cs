/*
 * Builds, grows and compares axis-aligned bounds with plain per-axis arithmetic; nothing here
 * reorders the corners, so callers must keep Min at or below Max.
 */
using System.Numerics;

namespace Beatweight.Engine;

/// <summary>An axis-aligned box in world space, by its corners.</summary>
internal struct Aabb(Vector3 min, Vector3 max)
{
    public Vector3 Min = min;
    public Vector3 Max = max;

    public static Aabb Around(Vector3 a, Vector3 b, float radius)
    {
        var r = new Vector3(radius);
        return new Aabb(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r);
    }

    /// <summary>
    /// Inclusive on each axis, so boxes that only share a face still overlap.
    /// </summary>
    public readonly bool Overlaps(in Aabb other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public readonly Aabb Expanded(float margin)
    {
        var m = new Vector3(margin);
        return new Aabb(Min - m, Max + m);
    }
}
