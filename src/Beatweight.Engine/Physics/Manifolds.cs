using System.Numerics;

namespace Beatweight.Engine;

/// <summary>
/// Contact points between two boxes, and between a capsule and a box, for the rigid-body step.
/// Box against box finds the axis of least overlap among the fifteen separating-axis candidates;
/// a face axis gives the incident face clipped to the reference face (up to eight points), an edge
/// axis the closest points of the two edges.
/// </summary>
internal static class Manifolds
{
    public const int MaxPoints = 8;

    /// <summary>Contacts of box a with box b; the normal points from a to b. Zero when apart by more than the margin.</summary>
    public static int BoxBox(in OrientedBox a, in OrientedBox b, float margin, Span<ContactPoint> points, out Vector3 normal)
    {
        normal = default;
        Vector3 t = b.Center - a.Center;
        float bestFace = float.NegativeInfinity;
        int faceAxis = -1;
        bool faceOfA = true;
        for (int i = 0; i < 3; i++)
        {
            Vector3 axis = a.Axis(i);
            float sep = MathF.Abs(Vector3.Dot(t, axis)) - (a.HalfOf(i) + b.Radius(axis));
            if (sep > margin)
                return 0;
            if (sep > bestFace)
            {
                bestFace = sep;
                faceAxis = i;
                faceOfA = true;
            }
        }
        for (int j = 0; j < 3; j++)
        {
            Vector3 axis = b.Axis(j);
            float sep = MathF.Abs(Vector3.Dot(t, axis)) - (a.Radius(axis) + b.HalfOf(j));
            if (sep > margin)
                return 0;
            // A face of b must be clearly better to win over a face of a: the choice then does not flicker.
            if (sep > (0.98f * bestFace) + 0.001f)
            {
                bestFace = sep;
                faceAxis = j;
                faceOfA = false;
            }
        }
        float bestEdge = float.NegativeInfinity;
        int edgeA = -1;
        int edgeB = -1;
        Vector3 edgeAxis = default;
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                Vector3 axis = Vector3.Cross(a.Axis(i), b.Axis(j));
                float length = axis.Length();
                if (length < 1e-4f)
                    continue;
                axis /= length;
                float sep = MathF.Abs(Vector3.Dot(t, axis)) - (a.Radius(axis) + b.Radius(axis));
                if (sep > margin)
                    return 0;
                if (sep > bestEdge)
                {
                    bestEdge = sep;
                    edgeA = i;
                    edgeB = j;
                    edgeAxis = axis;
                }
            }
        }

        if (edgeA >= 0 && bestEdge > (0.95f * bestFace) + 0.002f)
        {
            normal = Vector3.Dot(edgeAxis, t) < 0f ? -edgeAxis : edgeAxis;
            points[0] = EdgeContact(a, b, edgeA, edgeB, normal, -bestEdge);
            return 1;
        }

        if (faceOfA)
        {
            Vector3 n = a.Axis(faceAxis);
            if (Vector3.Dot(n, t) < 0f)
                n = -n;
            normal = n;
            return FaceContacts(a, faceAxis, n, b, margin, points);
        }
        else
        {
            // b's face is the reference: its normal points at a, so the a-to-b normal is its opposite.
            Vector3 n = b.Axis(faceAxis);
            if (Vector3.Dot(n, t) > 0f)
                n = -n;
            normal = -n;
            return FaceContacts(b, faceAxis, n, a, margin, points);
        }
    }

    /// <summary>Contacts of a capsule (segment and radius) with a box; the normal points from the capsule to the box.</summary>
    public static bool CapsuleBox(Vector3 p0, Vector3 p1, float radius, in OrientedBox box, float margin, out ContactPoint point, out Vector3 normal)
    {
        point = default;
        normal = default;
        Vector3 a = box.ToLocal(p0);
        Vector3 b = box.ToLocal(p1);
        float distanceSquared = Geometry.SegmentBoxDistanceSquared(a, b, box.Half, out float t);
        float reach = radius + margin;
        if (distanceSquared > reach * reach)
            return false;
        Vector3 onSegment = a + ((b - a) * t);
        Vector3 onBox = Vector3.Clamp(onSegment, -box.Half, box.Half);
        float distance = MathF.Sqrt(distanceSquared);
        if (distance > 1e-5f)
        {
            Vector3 localNormal = (onBox - onSegment) / distance;
            normal = (box.AxisX * localNormal.X) + (box.AxisY * localNormal.Y) + (box.AxisZ * localNormal.Z);
            point = new ContactPoint(box.ToWorld(onBox), radius - distance);
            return true;
        }
        // The segment runs inside the box: push out through the nearest face.
        int axis = 0;
        float least = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float room = box.Half[i] - MathF.Abs(onSegment[i]);
            if (room < least)
            {
                least = room;
                axis = i;
            }
        }
        float side = onSegment[axis] >= 0f ? 1f : -1f;
        normal = -box.Axis(axis) * side;
        point = new ContactPoint(box.ToWorld(onSegment), radius + least);
        return true;
    }

    private static ContactPoint EdgeContact(in OrientedBox a, in OrientedBox b, int edgeA, int edgeB, Vector3 normal, float depth)
    {
        // The edge of a furthest along the normal, and the edge of b furthest against it.
        Vector3 pa = a.Center;
        Vector3 pb = b.Center;
        for (int k = 0; k < 3; k++)
        {
            if (k != edgeA)
            {
                Vector3 axis = a.Axis(k);
                pa += axis * (a.HalfOf(k) * (Vector3.Dot(axis, normal) >= 0f ? 1f : -1f));
            }
            if (k != edgeB)
            {
                Vector3 axis = b.Axis(k);
                pb += axis * (b.HalfOf(k) * (Vector3.Dot(axis, normal) <= 0f ? 1f : -1f));
            }
        }
        Vector3 da = a.Axis(edgeA);
        Vector3 db = b.Axis(edgeB);
        Vector3 r = pa - pb;
        float dadb = Vector3.Dot(da, db);
        float denominator = 1f - (dadb * dadb);
        float s = 0f;
        if (denominator > 1e-8f)
        {
            float c = Vector3.Dot(da, r);
            float f = Vector3.Dot(db, r);
            s = ((dadb * f) - c) / denominator;
        }
        s = Math.Clamp(s, -a.HalfOf(edgeA), a.HalfOf(edgeA));
        float u = Math.Clamp(Vector3.Dot(pa + (da * s) - pb, db), -b.HalfOf(edgeB), b.HalfOf(edgeB));
        Vector3 ca = pa + (da * s);
        Vector3 cb = pb + (db * u);
        return new ContactPoint((ca + cb) * 0.5f, depth);
    }

    private static int FaceContacts(in OrientedBox reference, int refAxis, Vector3 refNormal, in OrientedBox incident, float margin, Span<ContactPoint> points)
    {
        // The face of the incident box that looks most against the reference normal.
        int incAxis = 0;
        float most = -1f;
        for (int i = 0; i < 3; i++)
        {
            float d = MathF.Abs(Vector3.Dot(incident.Axis(i), refNormal));
            if (d > most)
            {
                most = d;
                incAxis = i;
            }
        }
        Vector3 incNormal = incident.Axis(incAxis);
        if (Vector3.Dot(incNormal, refNormal) > 0f)
            incNormal = -incNormal;
        Vector3 incCenter = incident.Center + (incNormal * incident.HalfOf(incAxis));
        int i1 = (incAxis + 1) % 3;
        int i2 = (incAxis + 2) % 3;
        Vector3 e1 = incident.Axis(i1) * incident.HalfOf(i1);
        Vector3 e2 = incident.Axis(i2) * incident.HalfOf(i2);

        Span<Vector3> polygon = stackalloc Vector3[MaxPoints];
        Span<Vector3> scratch = stackalloc Vector3[MaxPoints];
        polygon[0] = incCenter + e1 + e2;
        polygon[1] = incCenter - e1 + e2;
        polygon[2] = incCenter - e1 - e2;
        polygon[3] = incCenter + e1 - e2;
        int count = 4;

        Vector3 refCenter = reference.Center + (refNormal * reference.HalfOf(refAxis));
        int r1 = (refAxis + 1) % 3;
        int r2 = (refAxis + 2) % 3;
        Vector3 u = reference.Axis(r1);
        Vector3 v = reference.Axis(r2);
        float hu = reference.HalfOf(r1);
        float hv = reference.HalfOf(r2);
        float cu = Vector3.Dot(refCenter, u);
        float cv = Vector3.Dot(refCenter, v);
        count = Clip(polygon, count, scratch, u, cu + hu);
        count = Clip(scratch, count, polygon, -u, -cu + hu);
        count = Clip(polygon, count, scratch, v, cv + hv);
        count = Clip(scratch, count, polygon, -v, -cv + hv);

        float refPlane = Vector3.Dot(refCenter, refNormal);
        int found = 0;
        for (int i = 0; i < count && found < points.Length; i++)
        {
            Vector3 p = polygon[i];
            float depth = refPlane - Vector3.Dot(p, refNormal);
            if (depth < -margin)
                continue;
            points[found++] = new ContactPoint(p + (refNormal * (depth * 0.5f)), depth);
        }
        return found;
    }

    // One clipping pass: keeps the part of the polygon where dot(p, n) <= limit.
    private static int Clip(ReadOnlySpan<Vector3> input, int count, Span<Vector3> output, Vector3 n, float limit)
    {
        int written = 0;
        if (count == 0)
            return 0;
        Vector3 previous = input[count - 1];
        float previousDistance = Vector3.Dot(previous, n) - limit;
        for (int i = 0; i < count; i++)
        {
            Vector3 current = input[i];
            float distance = Vector3.Dot(current, n) - limit;
            bool currentInside = distance <= 0f;
            bool previousInside = previousDistance <= 0f;
            if (currentInside != previousInside && written < output.Length)
            {
                float f = previousDistance / (previousDistance - distance);
                output[written++] = previous + ((current - previous) * f);
            }
            if (currentInside && written < output.Length)
                output[written++] = current;
            previous = current;
            previousDistance = distance;
        }
        return written;
    }
}
