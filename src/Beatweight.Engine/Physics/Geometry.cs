using System.Numerics;

namespace Beatweight.Engine;

/// <summary>Exact distance and overlap tests between segments, boxes and rays.</summary>
internal static class Geometry
{
    /// <summary>
    /// Squared distance from the segment a–b to the box of half size <paramref name="half"/> centred
    /// on the origin (box space), and the segment parameter of the nearest point. The squared
    /// distance along the segment is a convex piecewise quadratic: its pieces change only where a
    /// coordinate crosses a face plane, so the minimum of each piece, solved in closed form, gives
    /// the exact answer.
    /// </summary>
    public static float SegmentBoxDistanceSquared(Vector3 a, Vector3 b, Vector3 half, out float t)
    {
        Vector3 d = b - a;
        Span<float> breaks = stackalloc float[8];
        int n = 0;
        breaks[n++] = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float da = d[axis];
            if (MathF.Abs(da) < 1e-12f)
                continue;
            float h = half[axis];
            float p = a[axis];
            float t0 = (-h - p) / da;
            float t1 = (h - p) / da;
            if (t0 > 0f && t0 < 1f)
                breaks[n++] = t0;
            if (t1 > 0f && t1 < 1f)
                breaks[n++] = t1;
        }
        breaks[n++] = 1f;
        // Insertion sort: at most eight values.
        for (int i = 1; i < n; i++)
        {
            float v = breaks[i];
            int j = i - 1;
            while (j >= 0 && breaks[j] > v)
            {
                breaks[j + 1] = breaks[j];
                j--;
            }
            breaks[j + 1] = v;
        }

        float best = float.PositiveInfinity;
        t = 0f;
        for (int k = 0; k + 1 < n; k++)
        {
            float lo = breaks[k];
            float hi = breaks[k + 1];
            float mid = (lo + hi) * 0.5f;
            float qa = 0f;
            float qb = 0f;
            for (int axis = 0; axis < 3; axis++)
            {
                float p = a[axis] + (mid * d[axis]);
                float h = half[axis];
                float offset;
                if (p < -h)
                    offset = a[axis] + h;
                else if (p > h)
                    offset = a[axis] - h;
                else
                    continue;
                qa += d[axis] * d[axis];
                qb += 2f * d[axis] * offset;
            }
            float candidate = qa > 1e-20f ? Math.Clamp(-qb / (2f * qa), lo, hi) : (qb > 0f ? lo : hi);
            float value = PointBoxDistanceSquared(a + (candidate * d), half);
            if (value < best)
            {
                best = value;
                t = candidate;
            }
        }
        return best;
    }

    /// <summary>Squared distance from a point to the box centred on the origin (box space).</summary>
    public static float PointBoxDistanceSquared(Vector3 p, Vector3 half)
    {
        Vector3 excess = Vector3.Max(Vector3.Abs(p) - half, Vector3.Zero);
        return excess.LengthSquared();
    }

    /// <summary>Whether a capsule (segment and radius) touches a box.</summary>
    public static bool CapsuleTouchesBox(Vector3 p0, Vector3 p1, float radius, in OrientedBox box) =>
        SegmentBoxDistanceSquared(box.ToLocal(p0), box.ToLocal(p1), box.Half, out _) <= radius * radius;

    /// <summary>Whether two boxes overlap (separating-axis test over the fifteen candidate axes).</summary>
    public static bool BoxesOverlap(in OrientedBox a, in OrientedBox b)
    {
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (int i = 0; i < 3; i++)
        {
            Vector3 ai = a.Axis(i);
            for (int j = 0; j < 3; j++)
            {
                r[(i * 3) + j] = Vector3.Dot(ai, b.Axis(j));
                absR[(i * 3) + j] = MathF.Abs(r[(i * 3) + j]) + 1e-6f;
            }
        }
        Vector3 tw = b.Center - a.Center;
        var t = new Vector3(Vector3.Dot(tw, a.AxisX), Vector3.Dot(tw, a.AxisY), Vector3.Dot(tw, a.AxisZ));
        Vector3 ha = a.Half;
        Vector3 hb = b.Half;
        for (int i = 0; i < 3; i++)
        {
            float rb = (hb.X * absR[i * 3]) + (hb.Y * absR[(i * 3) + 1]) + (hb.Z * absR[(i * 3) + 2]);
            if (MathF.Abs(t[i]) > ha[i] + rb)
                return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = (ha.X * absR[j]) + (ha.Y * absR[3 + j]) + (ha.Z * absR[6 + j]);
            float tb = (t.X * r[j]) + (t.Y * r[3 + j]) + (t.Z * r[6 + j]);
            if (MathF.Abs(tb) > ra + hb[j])
                return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3;
            int i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3;
                int j2 = (j + 2) % 3;
                float ra = (ha[i1] * absR[(i2 * 3) + j]) + (ha[i2] * absR[(i1 * 3) + j]);
                float rb = (hb[j1] * absR[(i * 3) + j2]) + (hb[j2] * absR[(i * 3) + j1]);
                float tl = (t[i2] * r[(i1 * 3) + j]) - (t[i1] * r[(i2 * 3) + j]);
                if (MathF.Abs(tl) > ra + rb)
                    return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Where a ray from outside first meets a box: the distance along the (unit) direction and the
    /// face normal there. A ray that starts inside the box does not hit it.
    /// </summary>
    public static bool RayBox(Vector3 origin, Vector3 direction, float maxDistance, in OrientedBox box, out float distance, out Vector3 normal)
    {
        Vector3 o = box.ToLocal(origin);
        Vector3 d = box.DirectionToLocal(direction);
        Vector3 h = box.Half;
        distance = 0f;
        normal = default;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z)
            return false;
        float tNear = 0f;
        float tFar = maxDistance;
        int nearAxis = -1;
        float nearSign = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float da = d[axis];
            float oa = o[axis];
            float ha = h[axis];
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -ha || oa > ha)
                    return false;
                continue;
            }
            float inv = 1f / da;
            float t0 = (-ha - oa) * inv;
            float t1 = (ha - oa) * inv;
            float sign = -1f;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
                sign = 1f;
            }
            if (t0 > tNear)
            {
                tNear = t0;
                nearAxis = axis;
                nearSign = sign;
            }
            if (t1 < tFar)
                tFar = t1;
            if (tNear > tFar)
                return false;
        }
        if (nearAxis < 0)
            return false;
        distance = tNear;
        normal = box.Axis(nearAxis) * nearSign;
        return true;
    }
}
