/*
 * Turns a transform matrix, or a centre and rotation, into a box, then answers extent and
 * nearest-point questions by dot products with its axes. Point queries go through box space:
 * ToLocal projects onto the axes, the work is done against Half, and ToWorld leads back. That
 * round trip holds only while the axes are unit length and perpendicular, which the public fields
 * do not enforce.
 */
using System.Numerics;

namespace Beatweight.Engine;

/// <summary>A box in world space: centre, three unit axes and the half size along each.</summary>
internal struct OrientedBox
{
    public Vector3 Center;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 Half;

    /// <summary>
    /// Needs a unit quaternion, since the rotated axes are not normalised here.
    /// </summary>
    public OrientedBox(Vector3 center, Quaternion rotation, Vector3 half)
    {
        Center = center;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        Half = Vector3.Abs(half);
    }

    /// <summary>The box of a collider's local centre and size under an object's local-to-world matrix (row vectors).</summary>
    public static OrientedBox FromMatrix(in Matrix4x4 world, Vector3 localCenter, Vector3 localSize)
    {
        var rowX = new Vector3(world.M11, world.M12, world.M13);
        var rowY = new Vector3(world.M21, world.M22, world.M23);
        var rowZ = new Vector3(world.M31, world.M32, world.M33);
        float sx = rowX.Length();
        float sy = rowY.Length();
        float sz = rowZ.Length();
        // Skew from a non-uniform parent scale is squared away; boxes stay boxes.
        Vector3 ax = sx > 1e-12f ? rowX / sx : Vector3.UnitX;
        Vector3 ay = sy > 1e-12f ? rowY / sy : Vector3.UnitY;
        // Takes out the part of ay along ax to make them perpendicular. If they are parallel
        // nothing remains, and normalising zero gives NaN, which the finite check detects.
        ay = Vector3.Normalize(ay - (Vector3.Dot(ay, ax) * ax));
        if (!float.IsFinite(ay.X))
            ay = MathF.Abs(ax.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitZ, ax)) : Vector3.Normalize(Vector3.Cross(ax, Vector3.UnitX));
        Vector3 az = Vector3.Cross(ax, ay);
        // Under a mirroring matrix the cross product points against rowZ; flipping it makes the
        // axes left-handed.
        if (Vector3.Dot(az, rowZ) < 0f)
            az = -az;
        // Row lengths carry the scale: local size 2 under scale 3 gives half size 3.
        return new OrientedBox
        {
            Center = Vector3.Transform(localCenter, world),
            AxisX = ax,
            AxisY = ay,
            AxisZ = az,
            Half = new Vector3(MathF.Abs(localSize.X) * sx, MathF.Abs(localSize.Y) * sy, MathF.Abs(localSize.Z) * sz) * 0.5f,
        };
    }

    public readonly OrientedBox Grown(float margin)
    {
        OrientedBox copy = this;
        copy.Half += new Vector3(margin);
        return copy;
    }

    public readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    public readonly float HalfOf(int i) => i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;

    public readonly Aabb Bounds()
    {
        // Sums each axis's absolute share: a unit cube turned 45 degrees about Y reaches 0.354 +
        // 0.354 = 0.707 along X.
        Vector3 extent = (Vector3.Abs(AxisX) * Half.X) + (Vector3.Abs(AxisY) * Half.Y) + (Vector3.Abs(AxisZ) * Half.Z);
        return new Aabb(Center - extent, Center + extent);
    }

    public readonly Vector3 ToLocal(Vector3 point)
    {
        Vector3 d = point - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 DirectionToLocal(Vector3 direction) =>
        new(Vector3.Dot(direction, AxisX), Vector3.Dot(direction, AxisY), Vector3.Dot(direction, AxisZ));

    public readonly Vector3 ToWorld(Vector3 local) => Center + (AxisX * local.X) + (AxisY * local.Y) + (AxisZ * local.Z);

    /// <summary>
    /// An inside point passes the clamp unchanged; Half must not be negative, or the limits cross.
    /// </summary>
    public readonly Vector3 ClosestPoint(Vector3 point) => ToWorld(Vector3.Clamp(ToLocal(point), -Half, Half));

    /// <summary>Half the box's extent along a unit direction.</summary>
    public readonly float Radius(Vector3 direction) =>
        (Half.X * MathF.Abs(Vector3.Dot(AxisX, direction))) +
        (Half.Y * MathF.Abs(Vector3.Dot(AxisY, direction))) +
        (Half.Z * MathF.Abs(Vector3.Dot(AxisZ, direction)));
}
