/*
 * Tests each collider passed to Visit against one ray and keeps the closest accepted hit in its
 * own fields, so a copy of the struct would not share the result.
 */
using System.Numerics;

namespace Beatweight.Engine;

/// <summary>The narrow phase of a raycast: keeps the nearest collider the ray enters.</summary>
internal struct RayVisitor : IRayVisitor
{
    public Vector3 Origin;
    public Vector3 Direction;
    public float MaxDistance;
    public int LayerMask;
    public bool HitTriggers;
    /// <summary>
    /// Must start above any distance wanted, since a hit counts only when strictly below it.
    /// </summary>
    public float Nearest;
    public Vector3 Normal;
    public BoxCollider? Hit;

    /// <inheritdoc/>
    public readonly float NearestHit => Nearest;

    /// <inheritdoc/>
    public void Visit(int slot, ref ColliderEntry entry)
    {
        BoxCollider c = entry.Collider!;
        if (!PhysicsWorld.Accepts(c, LayerMask, HitTriggers))
            return;
        // With MaxDistance 10 and Nearest 4 the limit is 4; a tie at 4 then fails the strict
        // comparison, so the collider visited first stays.
        float limit = MathF.Min(MaxDistance, Nearest);
        if (Geometry.RayBox(Origin, Direction, limit, entry.Box, out float distance, out Vector3 normal) && distance < Nearest)
        {
            Nearest = distance;
            Normal = normal;
            Hit = c;
        }
    }
}
