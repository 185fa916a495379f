/*
 * Tests the exact box of each collider the grid walk offers against the query shape, gathering
 * touches in fields the caller reads back after passing the struct by reference.
 */
using System.Numerics;

namespace Beatweight.Engine;

/// <summary>The narrow phase of the overlap queries: a capsule or a box against each collider the grid offers.</summary>
internal struct OverlapVisitor : IColliderVisitor
{
    public bool IsBox;
    public Vector3 Point0;
    public Vector3 Point1;
    public float Radius;
    public OrientedBox Box;
    public int LayerMask;
    public bool HitTriggers;
    public bool StopAtFirst;
    public List<BoxCollider>? List;
    public BoxCollider[]? Buffer;
    public int Count;

    /// <inheritdoc/>
    public bool Visit(int slot, ref ColliderEntry entry)
    {
        BoxCollider c = entry.Collider!;
        if (!PhysicsWorld.Accepts(c, LayerMask, HitTriggers))
            return true;
        bool touches = IsBox
            ? Geometry.BoxesOverlap(Box, entry.Box)
            : Geometry.CapsuleTouchesBox(Point0, Point1, Radius, entry.Box);
        if (!touches)
            return true;
        // Counted before the early stop, so a yes-or-no query still ends with Count above zero.
        Count++;
        if (StopAtFirst)
            return false;
        if (List is not null)
            List.Add(c);
        else if (Buffer is not null)
        {
            // The 17th touch on 16 slots grows the array to 32 and lands at index 16; resizing
            // replaces the array, so the caller must take Buffer back.
            if (Count > Buffer.Length)
                Array.Resize(ref Buffer, Buffer.Length * 2);
            Buffer[Count - 1] = c;
        }
        return true;
    }
}
